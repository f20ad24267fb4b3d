using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Fixtures;

/// <summary>A turn of the road (or the start tile, index 0) as the driver meets it.</summary>
internal sealed record TurnInfo(int Index, int Heading, int LegIn);

/// <param name="Travelled">Road travelled (in z) when the drive ended.</param>
/// <param name="TurnLines">Road travelled when each turn's centre line was reached.</param>
/// <param name="OffTilesAt">Road travelled when the vehicle's centre first lay over no road tile, if it did.</param>
internal sealed record DriveResult(bool Crashed, float Travelled, int TurnsPassed, float MaxTapMismatch,
    IReadOnlyList<float> TurnLines, float? OffTilesAt);

/// <summary>
/// Drives a vehicle over generated road: three chunks laid out and recycled as the city manager does it, the road
/// moving towards −z at the vehicle's sideways speed, and a driver who taps at the turns as a plan says.
/// </summary>
/// <remarks>
/// The off-road colliders come from the blocks with the same formula the city build uses when it processes a
/// chunk's blocks (ground piece corner and collider tip at 0.35355338 beyond the anchor tile); the build itself
/// (meshes, buildings) is not needed here.
/// </remarks>
internal sealed class RoadDrive
{
    public const float SPEED = 3f;
    public const float FRAME = 1f / 60f;
    private const float S = RoadWorld.S;
    private const float HALF_S = 0.35355338f;
    private const float CAMERA_Z = -6f;

    private readonly RoadWorld _world = new();
    private readonly CityChunkGenerator _gen;
    private CityChunk _front, _middle, _back;
    private bool _waitingForVehicleToLeaveFront;
    private readonly Queue<(CityChunk chunk, int row, int heading, int global)> _marks = new();
    private int _chunkSerial, _lastMarkGlobal;

    public readonly PlayerController Vehicle;

    public RoadDrive(int seed)
    {
        _gen = new CityChunkGenerator(new CityMeshLibrary(), new MyRandom(seed), MeshBuilder.Instance);
        _front = _world.AddChunk("Front", 0, -13.5f);
        _middle = _world.AddChunk("Middle", 80, _front.GetTailZPos());
        _back = _world.AddChunk("Back", 160, _middle.GetTailZPos());
        _gen.Init();
        _gen.GenerateFirstRoadData(_front);
        Mark(_front, first: true);
        _gen.GenerateRoadData(_middle);
        Mark(_middle);
        AddColliders(_front);
        _gen.GenerateRoadData(_back);
        Mark(_back);
        AddColliders(_middle);
        _waitingForVehicleToLeaveFront = true;

        var car = _world.Scene.CreateObject("Vehicle");
        Vehicle = car.AddComponent<PlayerController>();
        Vehicle.leftPointCollider = _world.Scene.CreateObject("FrontLeft", car.Transform);
        Vehicle.leftPointCollider.Transform.LocalPosition = new Vec3(-0.15f, 0f, 0.3f);
        Vehicle.rightPointCollider = _world.Scene.CreateObject("FrontRight", car.Transform);
        Vehicle.rightPointCollider.Transform.LocalPosition = new Vec3(0.15f, 0f, 0.3f);
        Vehicle.Init();

        // The drive begins with the start tile under the vehicle.
        MoveCity(-(_front.Transform.Position.Z + 25 * S));
    }

    /// <summary>
    /// Drives until a crash or the given number of rows. At each turn the plan gives how far before the turn
    /// tile's centre line to tap (0 = exactly on it), or null to let it pass without a tap.
    /// </summary>
    public DriveResult Drive(int rows, Func<TurnInfo, float?> plan)
    {
        float travelled = 0f, maxMismatch = 0f;
        float? offTiles = null;
        int index = 0;
        var lines = new List<float>();
        float? tapBefore = NextPlan(plan, index);

        while (travelled < rows * S)
        {
            bool tap = false;
            while (_marks.Count > 0 && TapLineAhead(tapBefore) <= 1e-4f)
            {
                var mark = _marks.Dequeue();
                lines.Add(travelled);
                if (tapBefore is float before)
                {
                    if (Vehicle.direction != mark.heading) tap = true;
                    else if (index > 0) throw new InvalidOperationException($"Turn {index} does not change the heading.");
                    if (before == 0f)
                    {
                        float turnX = mark.chunk.Transform.Position.X + RoadWorld.TileX(mark.row, mark.chunk.GetRoadData(mark.row, Constants.ROAD_POSITION));
                        if (index > 0) maxMismatch = MathF.Max(maxMismatch, MathF.Abs(Vehicle.Transform.Position.X - turnX));
                    }
                }
                index++;
                tapBefore = NextPlan(plan, index);
            }

            // Land each frame that reaches the next tap line exactly on it.
            float dt = FRAME;
            float ahead = TapLineAhead(tapBefore);
            if (ahead > 1e-4f && ahead < SPEED * FRAME) dt = ahead / SPEED;

            var scene = _world.Scene;
            scene.Input.Set(tap, false, tap, new Vec2(270f, 480f));
            scene.Step(dt);
            Vehicle.MyUpdate();
            MoveCity(-dt * SPEED);
            travelled += dt * SPEED;
            LateUpdate();

            if (Collides(Vehicle.direction, Vehicle.GetPointCollider()))
                return new DriveResult(true, travelled, index, maxMismatch, lines, offTiles);
            if (offTiles == null && travelled > S && ClosestRoadTile(Vehicle.Transform.Position).Y < 0f) offTiles = travelled;
        }
        return new DriveResult(false, travelled, index, maxMismatch, lines, offTiles);
    }

    private float? NextPlan(Func<TurnInfo, float?> plan, int index)
    {
        if (_marks.Count == 0) return 0f;
        var next = _marks.Peek();
        int legIn = next.global - _lastMarkGlobal;
        _lastMarkGlobal = next.global;
        return index == 0 ? 0f : plan(new TurnInfo(index, next.heading, legIn));
    }

    /// <summary>World z of the next turn's tap line (the vehicle is at z = 0).</summary>
    private float TapLineAhead(float? tapBefore)
    {
        if (_marks.Count == 0) return float.MaxValue;
        var m = _marks.Peek();
        return m.chunk.Transform.Position.Z + m.row * S - (tapBefore ?? 0f);
    }

    private void Mark(CityChunk chunk, bool first = false)
    {
        int serial = _chunkSerial++;
        if (first) _marks.Enqueue((chunk, 25, _gen._isRoadEntranceLeft ? VehicleDirection.RIGHT : VehicleDirection.LEFT, 25));
        for (int r = first ? 26 : 0; r < Constants.ROWS_PER_CHUNK; r++)
        {
            int type = chunk.GetRoadData(r, Constants.ROAD_TYPE);
            if (type >= 2) _marks.Enqueue((chunk, r, CityChunk.HeadingOf(type), serial * 40 + r));
        }
    }

    /// <summary>One collider per block of the chunk: left blocks a left wedge, right blocks a right one.</summary>
    private void AddColliders(CityChunk chunk)
    {
        chunk.ClearColliders();
        for (int i = 0; i < chunk.cityBlockingsCount; i++)
        {
            var b = _gen.GetCityBlockings(chunk.cityBlockingsIndexOffset + i);
            float a = RoadWorld.TileX(b.row, b.col), z = b.row * S;
            int n = b.rows;
            if (b.position == CityBlockingData.LEFT_SIDE) chunk.AddLeftCollider(a - S * n + HALF_S, z - S * n, a + HALF_S, z);
            else chunk.AddRightCollider(a + S * n - HALF_S, z - S * n, a - HALF_S, z);
        }
    }

    private void MoveCity(float dz)
    {
        var delta = new Vec3(0f, 0f, dz);
        foreach (var c in new[] { _front, _middle, _back }) c.Transform.Position += delta;
    }

    /// <summary>The manager's hand-over, done at once: build the back chunk when the vehicle leaves the front one,
    /// recycle the front chunk once it is behind the camera.</summary>
    private void LateUpdate()
    {
        if (_waitingForVehicleToLeaveFront && !_front.Contains(Vehicle.Transform.Position))
        {
            _waitingForVehicleToLeaveFront = false;
            _gen.GenerateRoadData(_front);
            Mark(_front);
            AddColliders(_back);
        }
        if (!_waitingForVehicleToLeaveFront && _front.GetTailZPos() <= CAMERA_Z)
        {
            (_front, _middle, _back) = (_middle, _back, _front);
            _back.Transform.Position = new Vec3(0f, 0f, _middle.GetTailZPos());
            _waitingForVehicleToLeaveFront = true;
        }
    }

    private bool Collides(int direction, Vec3 point) =>
        _front.Collides(direction, point) || _middle.Collides(direction, point) || _back.Collides(direction, point);

    private Vec3 ClosestRoadTile(Vec3 point)
    {
        foreach (var c in new[] { _front, _middle, _back })
        {
            var r = c.RoadTileContainsPoint(point);
            if (r.Y >= 0f) return r;
        }
        return new Vec3(0f, -1f, 0f);
    }
}
