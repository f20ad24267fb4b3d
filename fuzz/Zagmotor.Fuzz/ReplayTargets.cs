using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Shop;

namespace Zagmotor.Fuzz;

/// <summary>
/// What must hold for any bytes at all in a replay file. Shared by the AFL++ target and the test suite's mutation
/// run; a broken promise throws.
/// </summary>
public static class ReplayTargets
{
    /// <summary>
    /// The decoder never throws and always says why it refuses; what it reads encodes back to the very same bytes.
    /// Each input is also tried with its check sum made right, so that mutations reach the fields behind it.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> bytes)
    {
        Check(bytes);
        if (CheckSum.Sealed(bytes) is not { } sealedCopy) return;
        Check(sealedCopy);
    }

    /// <summary>
    /// What the decoder reads also plays to an end: in a headless game, within a frame for every frame of the file
    /// and a few more, without throwing. Each input is tried as it is and with its check sum made right.
    /// </summary>
    public static void Play(ReadOnlySpan<byte> bytes, PlaybackStage stage)
    {
        Check(bytes);
        if (ReplayFormat.TryDecode(bytes, out _, out _) is { } replay) stage.Play(replay);
        if (CheckSum.Sealed(bytes) is not { } sealedCopy) return;
        Check(sealedCopy);
        if (ReplayFormat.TryDecode(sealedCopy, out _, out _) is { } sealedReplay) stage.Play(sealedReplay);
    }

    /// <summary>A headless game that only watches, kept on its main menu between playbacks, in a temporary data folder.</summary>
    public sealed class PlaybackStage : IDisposable
    {
        /// <summary>Frames a playback may take beyond the file's own: the step into the run and the one out of it.</summary>
        public const int SPARE_FRAMES = 4;
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "zagmotor-fuzz-" + Guid.NewGuid().ToString("N"));
        private readonly GameManager _game;
        private readonly ReplayKeeper _keeper;
        private readonly HeadlessHost _host;

        public PlaybackStage()
        {
            Directory.CreateDirectory(_folder);
            RandomSeed.Set(1);
            var scene = new Scene(new PlatformServices(_folder) { Log = new NoLog() });
            _game = GameScene.Build(scene);
            _game.keepsRecord = false;
            _keeper = scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;
            _host = new HeadlessHost(scene);
            for (int i = 0; i < 3000 && !_game.IsOnMainMenu; i++) _host.Frame(false, System.Numerics.Vector2.Zero);
            if (!_game.IsOnMainMenu) throw new InvalidOperationException("the game did not reach its main menu");
        }

        /// <summary>Playbacks so far.</summary>
        public long Played { get; private set; }

        public void Play(Replay replay)
        {
            if (!_game.IsOnMainMenu) _game.ChangeState(GameManager.MAINMENU_STATE);
            if (!_keeper.Play(replay)) throw new InvalidOperationException("a playback did not start");
            long budget = replay.Frames.Count + SPARE_FRAMES;
            for (long n = 0; _keeper.IsPlaying; n++)
            {
                if (n > budget) throw new InvalidOperationException($"a playback of {replay.Frames.Count} frames did not end within {budget}");
                _host.Frame(false, System.Numerics.Vector2.Zero);
            }
            Played++;
        }

        public void Dispose()
        {
            RandomSeed.Set(null);
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }

        private sealed class NoLog : ILog
        {
            public void Info(string message) { }
        }
    }

    private static void Check(ReadOnlySpan<byte> bytes)
    {
        var replay = ReplayFormat.TryDecode(bytes, out var refusal, out string problem);
        if (replay == null)
        {
            if (refusal == ReplayRefusal.None || problem.Length == 0) throw new InvalidOperationException("a refusal without a reason");
            return;
        }
        if (refusal != ReplayRefusal.None) throw new InvalidOperationException("a replay read with a refusal");
        if (!ReplayFormat.Encode(replay).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException("a replay that was read encodes to other bytes");
    }

    /// <summary>Starting points: a steady run, a window's uneven one with presses on the dialog's buttons, a broken one.</summary>
    public static IEnumerable<(string name, byte[] bytes)> Seeds()
    {
        var steady = new Replay { RunSeed = 7, RepairKits = 1, Coins = 50, Frames = Enumerable.Repeat(new ReplayFrame(1f / 60f, FrameMarks.None), 200).ToArray() };
        yield return ("steady", ReplayFormat.Encode(steady));
        var rng = new Random(23);
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 300; i++)
        {
            var marks = (FrameMarks)(rng.Next(16) << 1) & ~FrameMarks.OnButton;
            int button = -1;
            if (rng.Next(20) == 0) (marks, button) = (marks | FrameMarks.WentDown | FrameMarks.OnButton, rng.Next(2));
            frames.Add(new ReplayFrame((float)(1 / 144.0 + rng.NextDouble() * 0.09), marks, button));
        }
        var window = new Replay
        {
            RunSeed = -5, Vehicle = ItemId.SchoolBus, RepairKits = 2, Coins = 999, HighScore = 31,
            CoinSpins = [1f, -2f, 3f, -4f, 5f, -6f], Frames = frames, EndScore = 12, EndCoins = 1001, EndRepairKits = 1,
        };
        yield return ("window", ReplayFormat.Encode(window));
        yield return ("short", ReplayFormat.Encode(steady)[..40]);
        // Taps now and then, held for a few frames: turns taken, a continue offer answered on its buttons.
        var driven = new List<ReplayFrame>();
        for (int i = 0; i < 400; i++)
        {
            var marks = (i % 37) switch { 0 => FrameMarks.WentDown | FrameMarks.IsDown, 1 or 2 => FrameMarks.IsDown, 3 => FrameMarks.WentUp, _ => FrameMarks.None };
            driven.Add(i % 97 == 50 ? new ReplayFrame(1f / 60f, FrameMarks.WentDown | FrameMarks.OnButton, i % 2) : new ReplayFrame(1f / 60f, marks));
        }
        yield return ("driven", ReplayFormat.Encode(new Replay
        {
            RunSeed = 3, RepairKits = 1, Coins = 5, Frames = driven,
            CarriedRoad = Enumerable.Range(0, 2 * ReplayFormat.CARRIED_ROWS).Select(i => i % 2 == 0 ? 1 + i / 2 % 5 : i / 2 % 4).ToArray(),
        }));
    }
}
