using System.Numerics;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// The vehicle templates as the scene's resources hold them. "Character/" + name: the drivable vehicle, its mesh on
/// the root (y up, front +z, wheels on the ground at y = 0) with a <see cref="PlayerController"/> whose two corner
/// markers are its children at the front corners. "Display/" + name: the same model for the shop, a single object
/// standing on its x-y plane with up +z and its front towards −y, the way the shop's panels turn their models
/// (the information panel's (−90°, 135°, 0°) shows it upright, front towards the viewer's right), with a
/// <see cref="Rotator"/> that spins it about its up axis. "Display/RepairKit": the repair kit's red toolbox, made
/// the same way. Display models are at game scale (a car is about 0.7 long); the shop scales them to its slots.
/// </summary>
public static class VehicleTemplates
{
    public const string DISPLAY_FOLDER = "Display/";

    public static string VehiclePath(ItemId id) => GameManager.VEHICLE_RESOURCE_FOLDER + id;

    /// <summary>Path of the shop model of a vehicle or of the repair kit.</summary>
    public static string DisplayPath(ItemId id) => DISPLAY_FOLDER + id;

    /// <summary>The flat colour the vehicle shows in where buildings stand in front of it.</summary>
    public static readonly Rgba SilhouetteColor = new(1f, 0.76f, 0.1f, 1f);

    /// <summary>Turns a model from the game's axes (y up, front +z) into the display axes (z up, front −y).</summary>
    public static readonly Quaternion DisplayTurn = Rotation.Euler(90f, 0f, 0f);

    /// <summary>
    /// Registers every vehicle's template and display model and the repair kit's display model. A path that is
    /// already registered keeps what it has.
    /// </summary>
    public static void Register(Scene scene)
    {
        var material = new Material("vehicle");
        foreach (var id in Catalogue.VehicleIds)
        {
            string path = VehiclePath(id), display = DisplayPath(id);
            bool needVehicle = !scene.Resources.Contains(path), needDisplay = !scene.Resources.Contains(display);
            if (!needVehicle && !needDisplay) continue;
            var model = VehicleModels.Build(id);
            if (needVehicle) scene.Resources.Register(path, CreateVehicle(scene, model, material));
            if (needDisplay) scene.Resources.Register(display, CreateDisplay(scene, id.ToString(), model.Mesh, material));
        }
        string kit = DisplayPath(ItemId.RepairKit);
        if (!scene.Resources.Contains(kit))
            scene.Resources.Register(kit, CreateDisplay(scene, "RepairKit", RepairKitModel.Build(), material));
    }

    /// <summary>The shop model of a vehicle or of the repair kit (after <see cref="Register"/>).</summary>
    public static GameObject DisplayModel(Scene scene, ItemId id) => scene.Resources.LoadTemplate(DisplayPath(id));

    /// <summary>A drivable vehicle: the model on the root and a controller with its two front-corner markers.</summary>
    internal static GameObject CreateVehicle(Scene scene, VehicleModel model, Material material)
    {
        var vehicle = scene.CreateTemplate(model.Id.ToString());
        vehicle.AddComponent<MeshFilter>().Mesh = model.Mesh;
        var renderer = vehicle.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.ShowThroughColor = SilhouetteColor;
        var controller = vehicle.AddComponent<PlayerController>();
        controller.leftPointCollider = scene.CreateTemplate("LeftPointCollider", vehicle.Transform);
        controller.leftPointCollider.Transform.LocalPosition = new Vec3(-model.HalfWidth, 0f, model.Front);
        controller.rightPointCollider = scene.CreateTemplate("RightPointCollider", vehicle.Transform);
        controller.rightPointCollider.Transform.LocalPosition = new Vec3(model.HalfWidth, 0f, model.Front);
        return vehicle;
    }

    /// <summary>A display model: one object, the mesh turned into display axes, and its rotator.</summary>
    internal static GameObject CreateDisplay(Scene scene, string name, Mesh gameMesh, Material material)
    {
        var o = scene.CreateTemplate(name);
        o.AddComponent<MeshFilter>().Mesh = Turned(gameMesh, DisplayTurn, name + " (display)");
        o.AddComponent<MeshRenderer>().Material = material;
        o.AddComponent<Rotator>();
        return o;
    }

    /// <summary>A copy of a mesh with its positions and normals turned.</summary>
    internal static Mesh Turned(Mesh source, Quaternion turn, string name)
    {
        var m = source.Clone();
        m.Name = name;
        var p = source.Positions.ToArray();
        var n = source.Normals.ToArray();
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = Vector3.Transform(p[i], turn);
            n[i] = Vector3.Transform(n[i], turn);
        }
        m.SetVertices(p);
        m.SetNormals(n);
        return m;
    }
}
