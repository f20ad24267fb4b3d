using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Scenery;

namespace Zagmotor.Road;

/// <summary>
/// The rolling city: three chunks laid end to end that move towards −z past the vehicle. When the vehicle has left
/// the front chunk, a worker thread continues the road and builds the back chunk's mesh data, colliders and coins;
/// the main thread puts the mesh in place on a later frame, and only then may the front chunk, once it is behind
/// the camera, move to the far end.
/// </summary>
/// <remarks>
/// Hand-over. Three flags, no lock. The main thread sets <c>_isBackChunkGenerating</c> before it starts a worker and
/// clears it only after it has collected the result; the worker's last act is to set <c>_buildBackChunkMesh</c>.
/// Flags are written with release and read with acquire semantics, so everything the worker wrote is visible once
/// the main thread sees its flag. While a worker runs the chunk roles never change and the mesh builder is the
/// worker's alone.
///
/// What the main thread leaves alone while a worker owns the data:
/// - the back chunk (colliders, coins, road rows) from the start of a worker until its result is collected:
///   <see cref="Collides"/>, <see cref="CoinCollides"/>, <see cref="ClosestRoadTile"/> and
///   <see cref="GlobalUpdate"/> skip it. It lies a chunk length ahead of the vehicle, so no answer changes.
/// - the front chunk's road rows from the start of a worker until the next rotation: the worker rewrites them
///   with the stretch after the back chunk, so <see cref="ClosestRoadTile"/> skips the front chunk then (the
///   vehicle has left it; its colliders and coins stay as they were and are still consulted).
///
/// Without real time (<see cref="Scene.WaitsForWorkers"/>) the hand-over check first waits for a running worker, so
/// its result is collected in the frame after it started, however busy the machine is.
///
/// A replay must collect each result in the frame its recording did, so it sets <see cref="HandOverGate"/>: the
/// check then waits for the worker in exactly the frames the gate names and collects nothing in the others.
///
/// A new game while a worker runs: <see cref="Init()"/> first waits for the worker to finish (a chunk build takes
/// about 60 µs), then drops its result, so nothing is rebuilt under a running worker and a stale chunk
/// never reaches the new game.
/// </remarks>
public class CityGenerationManager : Component
{
    public const float FIRST_CHUNK_Z = -13.5f;

    /// <summary>The vehicle; its position is the vehicle position.</summary>
    public PlayerController? playerController;

    public CityMeshLibraryGenerator? cityMeshLibraryGenerator;

    /// <summary>The three chunks in road order; the front one is nearest the camera. Roles, not objects.</summary>
    public CityChunk? frontChunk, middleChunk, backChunk;

    /// <summary>The main camera: the front chunk moves to the end once it is wholly behind it.</summary>
    public Camera? mainCamera;

    /// <summary>Units per second the city moves towards the vehicle.</summary>
    public float movementSpeed = 1f;

    /// <summary>
    /// A mesh builder of this city's own, for a city whose worker may build while another city's in the process
    /// does (a ghost's, or games side by side); null: the process's one builder.
    /// </summary>
    public MeshBuilder? meshBuilder;

    /// <summary>How far the city has moved towards the vehicle since the run's city was laid out.</summary>
    public double Travelled { get; private set; }

    internal int[] _roadsPosition = null!;
    internal CityChunkGenerator _cityChunkGenerator = null!;

    /// <summary>Displacement of the chunks in the current frame (only z is used).</summary>
    public Vec3 delta;

    /// <summary>The last road-tile answer of <see cref="ClosestRoadTile"/>.</summary>
    public Vec3 deltaAndDirection;

    private bool _isFirstChunkAtTheBack;
    private bool _isBackChunkGenerating;
    private bool _buildBackChunkMesh;

    private Thread? _worker;
    private Action _generatingBackMesh = null!;

    /// <summary>Chunk rotations since creation.</summary>
    public int RotationCount { get; private set; }

    /// <summary>Worker results put into a chunk mesh since creation.</summary>
    public int HandOverCount { get; private set; }

    /// <summary>What a main-thread read of a chunk looks at, for <see cref="ChunkConsulted"/>.</summary>
    internal enum ChunkRead { Coins, Colliders, RoadRows }

    /// <summary>Test hook: called on the main thread with every chunk a read consults.</summary>
    internal Action<CityChunk, ChunkRead>? ChunkConsulted;

    internal bool IsFirstChunkAtTheBack => _isFirstChunkAtTheBack;
    internal bool IsBackChunkGenerating => Volatile.Read(ref _isBackChunkGenerating);
    internal bool BuildBackChunkMesh => Volatile.Read(ref _buildBackChunkMesh);
    internal CityChunkGenerator Generator => _cityChunkGenerator;

    private CityChunk Front => frontChunk!;
    private CityChunk Middle => middleChunk!;
    private CityChunk Back => backChunk!;

    protected internal override void OnCreate()
    {
        if (cityMeshLibraryGenerator == null || frontChunk == null || middleChunk == null || backChunk == null)
            throw new InvalidOperationException($"City \"{GameObject.Name}\" needs its mesh library generator and three chunks.");
        var library = cityMeshLibraryGenerator.GenerateCityMeshLibrary();
        _cityChunkGenerator = meshBuilder == null ? new CityChunkGenerator(library) : new CityChunkGenerator(library, new MyRandom(), meshBuilder);
        _roadsPosition = new int[Constants.ROAD_TABLE_SIZE];
        frontChunk.SetRoadsPosition(_roadsPosition);
        middleChunk.SetRoadsPosition(_roadsPosition);
        backChunk.SetRoadsPosition(_roadsPosition);
        _generatingBackMesh = GeneratingBackMesh;
    }

    /// <summary>
    /// While set, asked once per hand-over check: true makes it wait for a running worker and collect its result,
    /// false leaves a finished result for a later frame (a replay repeats the recorded hand-over frames).
    /// </summary>
    internal Func<bool>? HandOverGate { get; set; }

    /// <summary>Lays out the first three chunks of a run that depends on <paramref name="seed"/> alone (main thread).</summary>
    public void Init(int seed)
    {
        JoinWorker();
        _cityChunkGenerator.Restart(seed);
        Init();
    }

    /// <summary>Lays out the first three chunks of a game (main thread).</summary>
    public void Init()
    {
        JoinWorker();
        var gen = _cityChunkGenerator;
        LayOutFirstChunks(gen, Front, Middle, Back, built => gen.BuildMesh(built.GetMesh()));
        _isFirstChunkAtTheBack = true;
        Travelled = 0;
    }

    /// <summary>
    /// A new game's first three chunks: placed from <see cref="FIRST_CHUNK_Z"/> on, the road of all three laid, the
    /// front and middle chunks built; each is handed to <paramref name="built"/> while the generator holds its build.
    /// </summary>
    internal static void LayOutFirstChunks(CityChunkGenerator gen, CityChunk front, CityChunk middle, CityChunk back, Action<CityChunk> built)
    {
        gen.Init();
        front.Init();
        middle.Init();
        back.Init();
        front.roadPositionIndexOffset = 0;
        middle.roadPositionIndexOffset = Constants.ROWS_PER_CHUNK * 2;
        back.roadPositionIndexOffset = Constants.ROWS_PER_CHUNK * 4;

        front.Transform.Position = new Vec3(0f, 0f, FIRST_CHUNK_Z);
        middle.Transform.Position = new Vec3(0f, 0f, front.GetTailZPos());
        back.Transform.Position = new Vec3(0f, 0f, middle.GetTailZPos());

        gen.GenerateFirstRoadData(front);
        gen.GenerateRoadData(middle);
        gen.BuildFirstCityChunk(front);
        built(front);
        gen.GenerateRoadData(back);
        gen.BuildCityChunk(middle);
        built(middle);
    }

    /// <summary>The worker's build: the next stretch of road into the front chunk's slot, then the back chunk.</summary>
    internal static void BuildNextChunk(CityChunkGenerator gen, CityChunk front, CityChunk back)
    {
        gen.GenerateRoadData(front);
        gen.BuildCityChunk(back);
    }

    /// <summary>A worker of the last game may still be building: let it finish, then forget its result.</summary>
    private void JoinWorker()
    {
        var worker = _worker;
        if (worker != null)
        {
            worker.Join();
            _worker = null;
        }
        Volatile.Write(ref _buildBackChunkMesh, false);
        Volatile.Write(ref _isBackChunkGenerating, false);
    }

    /// <summary>Road table entries of the first chunk's rows 0..25, which a new game does not lay out.</summary>
    public const int CARRIED_ENTRIES = 2 * (CityChunkGenerator.START_ROW + 1);

    /// <summary>
    /// The first chunk's rows 0..25 of the road table (column, road type for each row). A new game leaves them as
    /// the last game left them and the crash check reads them, so a run depends on them: a replay carries them.
    /// Set them after <see cref="Init(int)"/>, before the run's first frame.
    /// </summary>
    public int[] CarriedRoad
    {
        get => _roadsPosition[..CARRIED_ENTRIES];
        set => value.AsSpan(0, Math.Min(value.Length, CARRIED_ENTRIES)).CopyTo(_roadsPosition);
    }

    /// <summary>The spin angles of the coins of the three chunks in road order, two per chunk (a run's start picture).</summary>
    public float[] CoinSpins
    {
        get
        {
            var spins = new float[3 * CityChunk.COINS_PER_CHUNK];
            int k = 0;
            foreach (var chunk in new[] { Front, Middle, Back })
                foreach (var coin in chunk._coinObjects) spins[k++] = coin.rotation;
            return spins;
        }
        set
        {
            int k = 0;
            foreach (var chunk in new[] { Front, Middle, Back })
                foreach (var coin in chunk._coinObjects)
                {
                    if (k < value.Length) coin.rotation = value[k];
                    k++;
                    coin.ApplyRotation();
                }
        }
    }

    /// <summary>Moves the city towards the vehicle by one frame of driving.</summary>
    public void MyUpdate() => Move(-Scene.Time.DeltaTime * movementSpeed);

    /// <summary>Moves the city by deltaZ (the continue countdown eases the road under the vehicle).</summary>
    public void IntegrateDeltaToZPosition(float deltaZ) => Move(deltaZ);

    private void Move(float deltaZ)
    {
        delta.Z = deltaZ;
        Travelled -= deltaZ;
        MoveBy(Front);
        MoveBy(Middle);
        MoveBy(Back);
    }

    private void MoveBy(CityChunk chunk)
    {
        var t = chunk.myTransform;
        t.Position += delta;
    }

    /// <summary>Collects a finished worker, starts the next one, moves the front chunk to the end.</summary>
    public void MyLateUpdate()
    {
        bool collect;
        if (HandOverGate is { } gate)
        {
            collect = gate();
            if (collect) _worker?.Join();
        }
        else
        {
            if (Scene.WaitsForWorkers) _worker?.Join();
            collect = true;
        }
        if (collect && Volatile.Read(ref _buildBackChunkMesh))
        {
            Volatile.Write(ref _buildBackChunkMesh, false);
            _worker = null;
            _cityChunkGenerator.BuildMesh(Back.GetMesh());
            HandOverCount++;
            Volatile.Write(ref _isBackChunkGenerating, false);
        }

        if (_isFirstChunkAtTheBack && !Front.Contains(playerController!.Transform.Position))
        {
            _isFirstChunkAtTheBack = false;
            Volatile.Write(ref _isBackChunkGenerating, true);
            _worker = Threads.Start(_generatingBackMesh, "City chunk worker");
        }

        if (Volatile.Read(ref _isBackChunkGenerating)) return;

        if (Front.GetTailZPos() <= mainCamera!.Transform.Position.Z)
        {
            var oldFront = frontChunk;
            frontChunk = middleChunk;
            middleChunk = backChunk;
            backChunk = oldFront;
            Back.Transform.Position = new Vec3(0f, 0f, Middle.GetTailZPos());
            _isFirstChunkAtTheBack = true;
            RotationCount++;
        }
    }

    /// <summary>Worker thread: the next stretch of road into the front chunk's slot, then the back chunk's build.</summary>
    private void GeneratingBackMesh()
    {
        BuildNextChunk(_cityChunkGenerator, Front, Back);
        Volatile.Write(ref _buildBackChunkMesh, true);
    }

    /// <summary>Coin visibility and spin in every chunk; runs in every screen.</summary>
    public void GlobalUpdate()
    {
        Consult(Front, ChunkRead.Coins).MyUpdate();
        Consult(Middle, ChunkRead.Coins).MyUpdate();
        if (!Volatile.Read(ref _isBackChunkGenerating)) Consult(Back, ChunkRead.Coins).MyUpdate();
    }

    /// <summary>The road tile under a point over the chunks in road order, or (0, −1, 0).</summary>
    public Vec3 ClosestRoadTile(Vec3 point)
    {
        bool backBusy = Volatile.Read(ref _isBackChunkGenerating);
        if (_isFirstChunkAtTheBack && Hit(Front, point)) return deltaAndDirection;
        if (Hit(Middle, point)) return deltaAndDirection;
        if (!backBusy && Hit(Back, point)) return deltaAndDirection;
        return new Vec3(0f, -1f, 0f);
    }

    private bool Hit(CityChunk chunk, Vec3 point)
    {
        deltaAndDirection = Consult(chunk, ChunkRead.RoadRows).RoadTileContainsPoint(point);
        return deltaAndDirection.Y >= 0f;
    }

    /// <summary>Whether the point lies in an off-road collider of the given heading in any chunk.</summary>
    public bool Collides(int direction, Vec3 point)
    {
        if (Consult(Front, ChunkRead.Colliders).Collides(direction, point)) return true;
        if (Consult(Middle, ChunkRead.Colliders).Collides(direction, point)) return true;
        return !Volatile.Read(ref _isBackChunkGenerating) && Consult(Back, ChunkRead.Colliders).Collides(direction, point);
    }

    /// <summary>Collects at most one coin touched by either point, the earliest chunk first.</summary>
    public bool CoinCollides(Vec3 point1, Vec3 point2)
    {
        if (Taken(Consult(Front, ChunkRead.Coins), point1, point2)) return true;
        if (Taken(Consult(Middle, ChunkRead.Coins), point1, point2)) return true;
        return !Volatile.Read(ref _isBackChunkGenerating) && Taken(Consult(Back, ChunkRead.Coins), point1, point2);
    }

    /// <summary>World position of the coin the last <see cref="CoinCollides"/> that returned true took.</summary>
    public Vec3 LastCoinPosition { get; private set; }

    private bool Taken(CityChunk chunk, Vec3 point1, Vec3 point2)
    {
        if (!chunk.CoinCollides(point1, point2)) return false;
        LastCoinPosition = chunk.LastCoinPosition;
        return true;
    }

    /// <summary>
    /// Whether the main thread may read a chunk's road rows now: not the back chunk while a worker builds it, not
    /// the front chunk once a worker has been given its road slot.
    /// </summary>
    internal bool RoadRowsReadable(CityChunk chunk) =>
        chunk == frontChunk ? _isFirstChunkAtTheBack
        : chunk != backChunk || !Volatile.Read(ref _isBackChunkGenerating);

    private CityChunk Consult(CityChunk chunk, ChunkRead read)
    {
        ChunkConsulted?.Invoke(chunk, read);
        return chunk;
    }
}
