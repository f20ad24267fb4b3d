using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;

namespace Zagmotor.Sandboxes;

/// <summary>
/// The rolling city with the Sedan and the following camera. The mouse steers (a click swaps the
/// diagonal); with autoplay a driver taps at the turns through the pointer. Leaving the road starts a new city.
/// </summary>
public sealed class CitySandbox : Sandbox
{
    internal CitySandboxRunner? Runner { get; private set; }

    public override void Build(Scene scene, SandboxOptions options)
    {
        CityContent.SetLighting(scene);
        scene.BeginLoad();
        var camera = CityContent.CreateMainCamera(scene);
        VehicleTemplates.Register(scene);
        var vehicle = scene.Instantiate(scene.Resources.LoadTemplate("Character/Sedan")).GetComponent<PlayerController>()!;
        var city = CityContent.CreateCity(scene, vehicle, camera.GetComponent<Camera>()!);
        var runner = scene.CreateObject("City Sandbox").AddComponent<CitySandboxRunner>();
        runner.vehicle = vehicle;
        runner.city = city;
        runner.cameraController = camera;
        runner.autoplay = options.Autoplay;
        scene.EndLoad();
        Runner = runner;
    }

    public override string? ExitSummary =>
        Runner is { } r ? $"chunks rotated: {r.city!.RotationCount}, crashes: {r.Crashes}" : null;
}

/// <summary>Drives the city each frame the way the gameplay screen does.</summary>
internal sealed class CitySandboxRunner : Component
{
    public PlayerController? vehicle;
    public CityGenerationManager? city;
    public CameraController? cameraController;
    public bool autoplay;

    private CityAutoDriver? _driver;

    public int Crashes { get; private set; }
    public int CoinsCollected { get; private set; }
    public int Frames { get; private set; }
    internal CityAutoDriver? Driver => _driver;

    protected internal override void OnCreate()
    {
        cameraController!.Configure();
        cameraController.target = vehicle!.GameObject;
        city!.playerController = vehicle;
        if (autoplay) _driver = new CityAutoDriver(Scene, vehicle, city);
        StartGame();
    }

    private void StartGame()
    {
        vehicle!.Init();
        city!.Init();
        cameraController!.Init();
        _driver?.Reset();
    }

    protected internal override void OnFrame()
    {
        Frames++;
        _driver?.Steer();
        var v = vehicle!;
        var c = city!;
        v.MyUpdate();
        c.MyUpdate();
        c.MyLateUpdate();
        if (c.CoinCollides(v.leftPointCollider!.Transform.Position, v.rightPointCollider!.Transform.Position)) CoinsCollected++;
        if (c.Collides(v.direction, v.GetPointCollider()))
        {
            Crashes++;
            StartGame();
        }
        cameraController!.CustomUpdate();
        c.GlobalUpdate();
    }
}

/// <summary>
/// A driver who taps exactly at the turns: each frame it takes the stretch of road centre line under the vehicle
/// (over the starting platform, the line onto the start tile) and taps when swapping the diagonal now keeps the
/// vehicle closer to that line after the frame than driving on would. It taps through the pointer, before the
/// vehicle reads it.
/// </summary>
internal sealed class CityAutoDriver
{
    private const float S = 0.70710677f;

    private readonly Scene _scene;
    private readonly PlayerController _vehicle;
    private readonly CityGenerationManager _city;
    private CityChunk? _firstChunk;
    private int _firstChunkRotations;
    private bool _holding;

    public int Taps { get; private set; }

    /// <summary>How far to the right of the centre line (in x) the driver keeps: 0 on the line.</summary>
    public float offset;

    public CityAutoDriver(Scene scene, PlayerController vehicle, CityGenerationManager city)
    {
        _scene = scene;
        _vehicle = vehicle;
        _city = city;
    }

    /// <summary>A new game: the front chunk holds the starting platform until it moves on.</summary>
    public void Reset()
    {
        _firstChunk = _city.frontChunk;
        _firstChunkRotations = _city.RotationCount;
    }

    public void Steer()
    {
        var input = _scene.Input;
        var at = new Vec2(_scene.Screen.Width * 0.5f, _scene.Screen.Height * 0.5f);
        if (_holding)
        {
            input.Set(false, true, false, at);
            _holding = false;
        }
        if (!ShouldTap()) return;
        input.Set(true, false, true, at);
        _holding = true;
        Taps++;
    }

    internal bool ShouldTap()
    {
        float dt = _scene.Time.DeltaTime;
        float a = _vehicle.movementSpeed * dt, b = _city.movementSpeed * dt;
        var p = _vehicle.Transform.Position;
        if (!CentreLine(p.Z + b * 0.5f, out float x0, out float z0, out float h)) return false;
        float e = p.X - (x0 + h * (p.Z - z0)) - offset;
        float hv = _vehicle.xDirectionNormal;
        float keep = MathF.Abs(e + hv * a - h * b);
        float swap = MathF.Abs(e - hv * a - h * b);
        return swap < keep - 1e-5f;
    }

    /// <summary>The road centre line at world z: a point on it and its heading in x per unit of z (±1).</summary>
    private bool CentreLine(float z, out float x0, out float z0, out float h)
    {
        if (Line(_city.frontChunk!, z, out x0, out z0, out h)) return true;
        if (Line(_city.middleChunk!, z, out x0, out z0, out h)) return true;
        return Line(_city.backChunk!, z, out x0, out z0, out h);
    }

    private bool Line(CityChunk chunk, float z, out float x0, out float z0, out float h)
    {
        x0 = z0 = h = 0;
        if (!_city.RoadRowsReadable(chunk)) return false;
        float cz = chunk.myTransform.Position.Z;
        float lz = z - cz;
        if (lz < 0f || lz >= Constants.ROWS_PER_CHUNK * S) return false;
        int r = (int)MathF.Floor(lz / S);
        if (chunk == _firstChunk && _city.RotationCount == _firstChunkRotations && r <= CityChunkGenerator.START_ROW)
        {
            // Over the starting platform: the line through the start tile along the road's first step.
            r = CityChunkGenerator.START_ROW;
            x0 = 0f;
        }
        else x0 = TileX(chunk, r);
        z0 = cz + r * S;
        h = TileX(chunk, r + 1) > x0 ? 1f : -1f;
        return true;
    }

    private static float TileX(CityChunk chunk, int row) =>
        chunk.StartX(row) + chunk.GetRoadData(row, Constants.ROAD_POSITION) * 2f * S;
}
