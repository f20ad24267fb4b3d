using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// Stand-in vehicle templates under "Character/" until the real models land: each is the city sandbox's small red
/// car with a <see cref="PlayerController"/> and its two front-corner markers. A path already registered is kept.
/// </summary>
internal static class StandInVehicles
{
    public static void Register(Scene scene)
    {
        VehicleTemplates.Register(scene);
        Mesh? model = null;
        Material? material = null;
        for (var id = ItemId.Sedan; id <= ItemId.MiniCooper; id++)
        {
            string path = GameManager.VEHICLE_RESOURCE_FOLDER + id;
            if (scene.Resources.Contains(path)) continue;
            model ??= PropModels.Vehicle();
            material ??= new Material("vehicle");
            var vehicle = scene.CreateTemplate(id.ToString());
            vehicle.AddComponent<MeshFilter>().Mesh = model;
            vehicle.AddComponent<MeshRenderer>().Material = material;
            var controller = vehicle.AddComponent<PlayerController>();
            controller.leftPointCollider = scene.CreateTemplate("LeftPointCollider", vehicle.Transform);
            controller.leftPointCollider.Transform.LocalPosition = CityContent.VehicleFrontLeft;
            controller.rightPointCollider = scene.CreateTemplate("RightPointCollider", vehicle.Transform);
            controller.rightPointCollider.Transform.LocalPosition = CityContent.VehicleFrontRight;
            scene.Resources.Register(path, vehicle);
        }
    }
}
