using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// Stand-in vehicle templates under "Character/" until the real models come with the shop: each is an empty
/// object with a <see cref="PlayerController"/> and its two front-corner markers. A path already registered is kept.
/// </summary>
internal static class StandInVehicles
{
    public static void Register(Scene scene)
    {
        VehicleTemplates.Register(scene);
        for (var id = ItemId.Sedan; id <= ItemId.MiniCooper; id++)
        {
            string path = GameManager.VEHICLE_RESOURCE_FOLDER + id;
            if (scene.Resources.Contains(path)) continue;
            var vehicle = scene.CreateTemplate(id.ToString());
            var controller = vehicle.AddComponent<PlayerController>();
            controller.leftPointCollider = scene.CreateTemplate("LeftPointCollider", vehicle.Transform);
            controller.leftPointCollider.Transform.LocalPosition = new Vec3(-0.25f, 0f, 0.5f);
            controller.rightPointCollider = scene.CreateTemplate("RightPointCollider", vehicle.Transform);
            controller.rightPointCollider.Transform.LocalPosition = new Vec3(0.25f, 0f, 0.5f);
            scene.Resources.Register(path, vehicle);
        }
    }
}
