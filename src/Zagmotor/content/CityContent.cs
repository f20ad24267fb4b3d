using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Content;

/// <summary>
/// The city as the scene holds it: the part models, the mesh library generator, the coin template, the three
/// chunks and the city generation manager, the light, and the main camera's placement.
/// </summary>
public static class CityContent
{
    /// <summary>The city moves at the vehicle's sideways speed, so the vehicle follows a leg of the road.</summary>
    public const float CITY_SPEED = 3f;

    /// <summary>Half of the visible width of the world.</summary>
    public const float CAMERA_HALF_WIDTH = 2.6f;

    /// <summary>Looking down the road from behind and above; far enough back that a chunk has left the picture before it moves on.</summary>
    public static readonly Vec3 CameraPosition = new(0f, 12.49f, -12f);
    public const float CAMERA_PITCH = 40f;

    /// <summary>The front corners of the stand-in vehicle, where coins are picked up and the road's edge is felt.</summary>
    public static readonly Vec3 VehicleFrontLeft = new(-0.14f, 0f, 0.26f);
    public static readonly Vec3 VehicleFrontRight = new(0.14f, 0f, 0.26f);

    /// <summary>Sunlight from behind on the left: the two walls a building shows differ in shade.</summary>
    public static void SetLighting(Scene scene)
    {
        scene.Lighting.Direction = Vector3.Normalize(new Vec3(0.35f, -0.85f, 0.4f));
        scene.Lighting.LightColor = new Rgba(0.46f, 0.45f, 0.43f);
        scene.Lighting.Ambient = new Rgba(0.62f, 0.63f, 0.66f);
    }

    /// <summary>Fills a library generator with the part models.</summary>
    public static void FillLibraryGenerator(CityMeshLibraryGenerator generator)
    {
        generator.set1 = BuildingModels.Create();
        generator.nonPlayableCars = PropModels.ParkedCars();
        generator.trees = PropModels.Trees();
        generator.roadParts = RoadModels.Create();
        generator.leftFloorMesh = RoadModels.LeftGround();
        generator.rightFloorMesh = RoadModels.RightGround();
    }

    /// <summary>The coin template: the gold disc, its renderer and its <see cref="CoinObject"/>.</summary>
    public static GameObject CreateCoinTemplate(Scene scene)
    {
        var coin = scene.CreateTemplate("Coin");
        coin.AddComponent<MeshFilter>().Mesh = PropModels.Coin();
        coin.AddComponent<MeshRenderer>().Material = new Material("coin");
        coin.AddComponent<CoinObject>();
        return coin;
    }

    /// <summary>
    /// The library generator, the three chunks and the manager, as children of a "City" object. Call between
    /// <see cref="Scene.BeginLoad"/> and <see cref="Scene.EndLoad"/> so the fields are set before creation. The
    /// vehicle may be given later (the game sets it when a run begins).
    /// </summary>
    public static CityGenerationManager CreateCity(Scene scene, PlayerController? vehicle, Camera mainCamera)
    {
        var city = scene.CreateObject("City");
        var generatorObject = scene.CreateObject("CityMeshLibraryGenerator", city.Transform);
        var generator = generatorObject.AddComponent<CityMeshLibraryGenerator>();
        FillLibraryGenerator(generator);

        var coin = CreateCoinTemplate(scene);
        var material = new Material("city");
        CityChunk Chunk(string name)
        {
            var o = scene.CreateObject(name, city.Transform);
            var chunk = o.AddComponent<CityChunk>();
            chunk.coinTemplate = coin;
            chunk.material = material;
            return chunk;
        }

        var manager = city.AddComponent<CityGenerationManager>();
        manager.cityMeshLibraryGenerator = generator;
        manager.frontChunk = Chunk("Chunk A");
        manager.middleChunk = Chunk("Chunk B");
        manager.backChunk = Chunk("Chunk C");
        manager.playerController = vehicle;
        manager.mainCamera = mainCamera;
        manager.movementSpeed = CITY_SPEED;
        return manager;
    }

    /// <summary>The main camera: orthographic, looking down the road, with its follower.</summary>
    public static CameraController CreateMainCamera(Scene scene)
    {
        var o = scene.CreateObject("Main Camera");
        o.Transform.Position = CameraPosition;
        o.Transform.Rotation = Rotation.Euler(CAMERA_PITCH, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.Background = new Rgba(0.74f, 0.86f, 0.93f);
        camera.Depth = 0;
        var follow = o.AddComponent<CameraController>();
        follow.halfWidth = CAMERA_HALF_WIDTH;
        return follow;
    }

    /// <summary>A stand-in vehicle: the small red car with its two front-corner markers.</summary>
    public static PlayerController CreateStandInVehicle(Scene scene)
    {
        var o = scene.CreateObject("Vehicle");
        o.AddComponent<MeshFilter>().Mesh = PropModels.Vehicle();
        o.AddComponent<MeshRenderer>().Material = new Material("vehicle");
        var vehicle = o.AddComponent<PlayerController>();
        vehicle.leftPointCollider = scene.CreateObject("FrontLeft", o.Transform);
        vehicle.leftPointCollider.Transform.LocalPosition = VehicleFrontLeft;
        vehicle.rightPointCollider = scene.CreateObject("FrontRight", o.Transform);
        vehicle.rightPointCollider.Transform.LocalPosition = VehicleFrontRight;
        return vehicle;
    }
}
