using BenchmarkDotNet.Attributes;
using Zagmotor.Content;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Platform;
using Zagmotor.Road;
using Zagmotor.Sandboxes;
using Zagmotor.Scenery;

namespace Zagmotor.Benchmarks.Scenery;

/// <summary>
/// The city's chunk work: building the next chunk as the worker does (road walk and <c>BuildCityChunk</c>), the
/// main thread's hand-over of a built chunk into its engine mesh, and making the part library at start.
/// Budgets: a chunk build at most 2 ms (median), the hand-over at most 1 ms (also with the renderer's index ranges
/// bounded, as the window does when it uploads the handed-over mesh), the library at most 200 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneryChunkBenchmarks
{
    private CityMeshLibraryGenerator _libraryGenerator = null!;
    private CityChunkGenerator _generator = null!;
    private CityChunk _front = null!, _middle = null!, _back = null!;
    private CityChunk _handedOver = null!;
    private int _vertices;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        _libraryGenerator = new CityMeshLibraryGenerator();
        CityContent.FillLibraryGenerator(_libraryGenerator);
        var library = _libraryGenerator.GenerateCityMeshLibrary(new MyRandom(1));
        _generator = new CityChunkGenerator(library, new MyRandom(1), new MeshBuilder());

        var coin = CityContent.CreateCoinTemplate(scene);
        var roads = new int[Constants.ROAD_TABLE_SIZE];
        scene.BeginLoad();
        CityChunk Chunk(string name)
        {
            var c = scene.CreateObject(name).AddComponent<CityChunk>();
            c.coinTemplate = coin;
            c.material = new Material("city");
            return c;
        }
        _front = Chunk("A");
        _middle = Chunk("B");
        _back = Chunk("C");
        scene.EndLoad();
        int slot = 0;
        foreach (var c in new[] { _front, _middle, _back })
        {
            c.SetRoadsPosition(roads);
            c.Init();
            c.roadPositionIndexOffset = slot;
            slot += 80;
        }
        _generator.Init();
        _generator.GenerateFirstRoadData(_front);
        _generator.GenerateRoadData(_middle);
        _generator.BuildFirstCityChunk(_front);
        _generator.GenerateRoadData(_back);
        _generator.BuildCityChunk(_middle);
        for (int i = 0; i < 50; i++) NextChunk();
        _handedOver = _middle;
    }

    /// <summary>The worker's job for one chunk: the next stretch of road, then the back chunk's build.</summary>
    [Benchmark]
    public int NextChunk()
    {
        _generator.GenerateRoadData(_front);
        _generator.BuildCityChunk(_back);
        (_front, _middle, _back) = (_middle, _back, _front);
        return _vertices = _generator._meshBuilder.VertexCount;
    }

    /// <summary>The main thread's part: coin objects placed, the built data copied into the chunk's engine mesh.</summary>
    [Benchmark]
    public int HandOver()
    {
        var mesh = _handedOver.GetMesh();
        _generator.BuildMesh(mesh);
        return mesh.VertexCount;
    }

    private readonly Zagmotor.Desktop.Rendering.MeshRanges _ranges = new();

    /// <summary>The hand-over and what the window adds to that frame: the bounds of the mesh's index ranges.</summary>
    [Benchmark]
    public int HandOverWithRanges()
    {
        var mesh = _handedOver.GetMesh();
        _generator.BuildMesh(mesh);
        _ranges.Build(mesh.Positions, mesh.Indices);
        return _ranges.Count;
    }

    [Benchmark]
    public CityMeshLibrary GenerateLibrary() => _libraryGenerator.GenerateCityMeshLibrary(new MyRandom(1));

    /// <summary>The part models themselves, built in code when the scene is made.</summary>
    [Benchmark]
    public CityMeshLibraryGenerator BuildPartModels()
    {
        var g = new CityMeshLibraryGenerator();
        CityContent.FillLibraryGenerator(g);
        return g;
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// last chunk: {_vertices} vertices");
}

/// <summary>
/// Frames of driving in the city sandbox (headless, autoplay): vehicle, city scroll and hand-over, coins, crash
/// test, camera and coin spin. A steady frame (no chunk event in it) must allocate nothing; the whole cycle of a
/// chunk (worker start, hand-over, rotation) allocates only the worker's thread.
/// </summary>
[MemoryDiagnoser]
public class SceneryFrameBenchmarks
{
    private const int STEADY_FRAMES = 240;
    private const int CYCLE_FRAMES = 566;

    private HeadlessHost _host = null!;
    private CityGenerationManager _city = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        var sandbox = new CitySandbox();
        sandbox.Build(scene, new SandboxOptions { Autoplay = true });
        _host = new HeadlessHost(scene);
        _city = sandbox.Runner!.city!;
        Frames(3000);
    }

    /// <summary>Frames as at a real frame rate: a chunk worker (about a millisecond) finishes within its frame.</summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Frame();
            if (_city.IsBackChunkGenerating) SpinWait.SpinUntil(() => _city.BuildBackChunkMesh);
        }
    }

    /// <summary>Drives on to just after a rotation: the next worker is five seconds away.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void AfterRotation()
    {
        int r = _city.RotationCount;
        while (_city.RotationCount == r) Frames(1);
    }

    [Benchmark(OperationsPerInvoke = STEADY_FRAMES)]
    [InvocationCount(1)]
    public void SteadyFrame() => Frames(STEADY_FRAMES);

    [Benchmark(OperationsPerInvoke = CYCLE_FRAMES)]
    public void FrameOverAChunkCycle() => Frames(CYCLE_FRAMES);
}
