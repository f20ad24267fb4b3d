using BenchmarkDotNet.Attributes;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;
using Zagmotor.Road;
using Zagmotor.Sandboxes;

namespace Zagmotor.Benchmarks.Daily;

/// <summary>
/// A daily run racing a ghost: a whole frame of the game with the ghost's game played beside it, and making the
/// ghost's game (done on the main menu). Budget: the ghost adds nothing to a steady frame's allocations, and
/// well under a millisecond to its time; making it takes less than two frames at 60 Hz.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmarks
{
    private const int STEADY_FRAMES = 240;

    private HeadlessHost _host = null!;
    private CityGenerationManager _city = null!;
    private GameManager _manager = null!;
    private DailyRuns _daily = null!;
    private Replay _ghost = null!;

    /// <summary>A game whose autoplayer drives daily runs without a miss, racing <paramref name="ghost"/>.</summary>
    private static (HeadlessHost host, GameManager manager, DailyRuns daily) Game(Replay ghost, float drive)
    {
        var scene = new Scene(new PlatformServices(Path.Combine(Path.GetTempPath(), "zagmotor-bench-" + Guid.NewGuid().ToString("N"))));
        Directory.CreateDirectory(scene.Services.DataFolder);
        GameScene.Build(scene, GameAutoplay.Create);
        var player = scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
        player.driveBeforeCrash = player.driveAfterContinue = drive;
        var daily = scene.Find("Daily")!.GetComponent<DailyRuns>()!;
        if (daily.RaceWith(ghost, "ghost") is { } why) throw new InvalidOperationException(why);
        return (new HeadlessHost(scene), scene.Find("GameManager")!.GetComponent<GameManager>()!, daily);
    }

    [GlobalSetup]
    public void Setup()
    {
        RandomSeed.Set(3);
        var today = DailyRoad.Today(SystemClock.Instance);
        var gone = new Replay { RunSeed = DailyRoad.SeedOf(today), Frames = [new ReplayFrame(1f / 60f, FrameMarks.None)] };
        // The ghost: two minutes of good driving on today's road, then a miss.
        var (recorder, recorded, _) = Game(gone, 120f);
        var keeper = recorder.Scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;
        while (keeper.LastRun == null) recorder.Frame();
        _ghost = keeper.LastRun;

        (_host, _manager, _daily) = Game(_ghost, float.MaxValue);
        _city = _manager.cityGenerationManager!;
        while (_daily.Ghost == null) _host.Frame();
        Frames(600);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.Frame();
            if (_city.IsBackChunkGenerating) SpinWait.SpinUntil(() => _city.BuildBackChunkMesh);
        }
    }

    /// <summary>Drives on to just after a rotation: the next worker is five seconds away.</summary>
    [IterationSetup(Target = nameof(SteadyFrameRacingAGhost))]
    public void AfterRotation()
    {
        int r = _city.RotationCount;
        while (_city.RotationCount == r) Frames(1);
    }

    /// <summary>Every measured frame was one of driving beside a ghost still on its run.</summary>
    [GlobalCleanup]
    public void StillRacing()
    {
        if (_manager.StateManager!.Current is not GamePlayScreen || _daily.Ghost is not { Ended: false })
            throw new InvalidOperationException("The run or its ghost ended: the frames measured were not all frames of racing.");
    }

    [Benchmark(OperationsPerInvoke = STEADY_FRAMES)]
    [InvocationCount(1)]
    public void SteadyFrameRacingAGhost() => Frames(STEADY_FRAMES);

    [Benchmark]
    public GhostRace MakeTheGhostsGame() => GhostRace.Prepare(_host.Scene, _ghost);
}
