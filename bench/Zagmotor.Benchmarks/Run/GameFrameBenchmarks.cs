using Zagmotor.Sandboxes;
using BenchmarkDotNet.Attributes;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;

namespace Zagmotor.Benchmarks.Run;

/// <summary>
/// Whole frames of the game while a run is driven (the autoplayer taps at the turns and never misses one): the UI
/// input, the gameplay screen with its score, coins and crash test, the city and the camera, the sound manager.
/// Budget: a steady frame allocates nothing but the score label's digits once a second.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const int STEADY_FRAMES = 240;
    private const int CYCLE_FRAMES = 566;

    private HeadlessHost _host = null!;
    private CityGenerationManager _city = null!;
    private GameManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        RandomSeed.Set(3);
        var scene = new Scene(new PlatformServices(Path.Combine(Path.GetTempPath(), "zagmotor-bench-" + Guid.NewGuid().ToString("N"))));
        Directory.CreateDirectory(scene.Services.DataFolder);
        GameScene.Build(scene, GameAutoplay.Create);
        var player = scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
        player.driveBeforeCrash = player.driveAfterContinue = float.MaxValue;
        _manager = scene.Find("GameManager")!.GetComponent<GameManager>()!;
        var manager = _manager;
        _host = new HeadlessHost(scene);
        _city = manager.cityGenerationManager!;
        while (manager.StateManager!.Current is not GamePlayScreen) _host.Frame();
        Frames(1200);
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

    /// <summary>Every measured frame was one of driving: the run went on without a crash.</summary>
    [GlobalCleanup]
    public void StillDriving()
    {
        if (_manager.StateManager!.Current is not GamePlayScreen { _state: GamePlayScreen.GAMEPLAY_STATE } || _manager.GetGamePlayCount() != 1)
            throw new InvalidOperationException("The run ended: the frames measured were not all frames of driving.");
    }

    [Benchmark(OperationsPerInvoke = STEADY_FRAMES)]
    [InvocationCount(1)]
    public void SteadyFrame() => Frames(STEADY_FRAMES);

    [Benchmark(OperationsPerInvoke = CYCLE_FRAMES)]
    public void FrameOverAChunkCycle() => Frames(CYCLE_FRAMES);
}
