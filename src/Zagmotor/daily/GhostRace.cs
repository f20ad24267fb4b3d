using System.Numerics;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Replays;

namespace Zagmotor.Daily;

/// <summary>
/// A recorded daily run driving beside the player's: the recording is played in a game of its own, in a scene
/// nobody sees or hears, frame for frame as a replay plays (the road is the same, so it runs exactly as
/// recorded), and only its vehicle's place is shown in the player's scene, as a translucent copy of that vehicle.
/// </summary>
/// <remarks>
/// The ghost's game shares nothing with the player's: its own scene, record, city, worker and mesh builder, no
/// save, no sound, no screenshots; it steers, collides with and collects nothing of the player's run. It is kept in
/// step by time: after each frame of the player's run it plays its recorded frames up to the run's time so far
/// (one a frame when both run at the same rate). Where it is, is worked out from how far each city has moved, so
/// the copy stands on the player's road where the ghost's vehicle stands on its own.
/// </remarks>
public sealed class GhostRace
{
    /// <summary>How much of the ghost shows: the road and the buildings show through the rest.</summary>
    public const float OPACITY = 0.45f;
    public static readonly Rgba Tint = new(0.75f, 0.9f, 1f, OPACITY);
    /// <summary>Recorded frames played at most per frame of the run: after a stall the ghost catches up within bounds.</summary>
    private const int MAX_CATCH_UP = 240;
    /// <summary>Start-up, splash and title of the ghost's game take fewer frames than this.</summary>
    private const int MAX_START_FRAMES = 2000;
    /// <summary>
    /// The ghost's start-up and title are stepped in long frames: nothing of them reaches the run, which its replay
    /// starts afresh from the recorded seed, road, record and coins.
    /// </summary>
    private const float START_FRAME_TIME = 0.25f;

    private readonly Scene _scene;
    private readonly GameManager _game;
    private readonly ReplayKeeper _keeper;
    private double _time;
    private GameObject? _model;

    private GhostRace(Scene scene, GameManager game, ReplayKeeper keeper, Replay replay)
    {
        _scene = scene;
        _game = game;
        _keeper = keeper;
        Replay = replay;
    }

    public Replay Replay { get; }

    private static int _made;

    /// <summary>Ghosts' games made in this process (for tests: the one for a daily run is made ahead, on the menu).</summary>
    internal static int Made => Volatile.Read(ref _made);

    /// <summary>The ghost's game, for tests.</summary>
    internal GameManager Game => _game;

    /// <summary>The copy in the player's scene; null until the first frame of the run and after <see cref="Stop"/>.</summary>
    public GameObject? Model => _model;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _keeper.Player?.FramesPlayed ?? Replay.Frames.Count;

    /// <summary>The ghost's run has ended with its last crash: nothing more of it is shown.</summary>
    public bool Ended => FramesPlayed >= Replay.Frames.Count;

    /// <summary>The ghost's vehicle as the ghost's own game has it: its place and how far its city has moved.</summary>
    public (Vec3 position, Quaternion rotation, double travelled) Vehicle
    {
        get
        {
            var t = _game.playerController!.Transform;
            return (t.Position, t.Rotation, _game.cityGenerationManager!.Travelled);
        }
    }

    /// <summary>
    /// Makes the ghost's game and brings it to its main menu, where its replay starts the recorded run (from the
    /// recorded seed and road) with the next frame.
    /// The player's generators are not touched: the ghost's game draws its seeds aside from theirs.
    /// </summary>
    public static GhostRace Prepare(Scene player, Replay replay)
    {
        Interlocked.Increment(ref _made);
        var saved = RandomSeed.Save();
        try
        {
            var services = new PlatformServices(player.Services.DataFolder) { Clock = player.Services.Clock };
            var scene = new Scene(services, player.Screen.Width, player.Screen.Height) { WaitsForWorkers = true };
            var game = GameScene.Build(scene, ghost: true);
            var keeper = scene.Find(ReplayKeeper.OBJECT_NAME)!.GetComponent<ReplayKeeper>()!;
            // A game that only watches: it neither reads nor writes anything of the data folder.
            keeper.WatchOnly(replay);
            var race = new GhostRace(scene, game, keeper, replay);
            for (int i = 0; i < MAX_START_FRAMES && !game.IsOnMainMenu; i++) race.Step(START_FRAME_TIME);
            if (!game.IsOnMainMenu) throw new InvalidOperationException("The ghost's game did not reach its main menu.");
            return race;
        }
        finally
        {
            RandomSeed.Restore(saved);
        }
    }

    private void Step(float dt)
    {
        _scene.Input.SetHeld(false, _scene.Input.Position);
        _scene.Step(dt);
        // Nobody takes the ghost's pictures.
        _scene.Capture.DiscardPending();
    }

    /// <summary>
    /// After a frame of the player's run: plays the ghost up to <paramref name="runTime"/> seconds of its run and
    /// shows its vehicle on the player's road, where the main camera sees it and while its run lasts.
    /// </summary>
    public void Follow(double runTime, GameManager player)
    {
        var saved = RandomSeed.Save();
        try
        {
            for (int i = 0; i < MAX_CATCH_UP && !Ended; i++)
            {
                int next = FramesPlayed;
                float dt = Replay.Frames[next].DeltaTime;
                if (_time + dt > runTime + 1e-7) break;
                Step(dt);
                _time += dt;
            }
        }
        finally
        {
            RandomSeed.Restore(saved);
        }
        Show(player);
    }

    private void Show(GameManager player)
    {
        var scene = player.Scene;
        _model ??= CreateModel(scene);
        var (position, rotation, travelled) = Vehicle;
        var at = new Vec3(position.X, position.Y, (float)(travelled - player.cityGenerationManager!.Travelled));
        _model.Transform.Position = at;
        _model.Transform.Rotation = rotation;
        _model.SetActive(!Ended && InView(player.cityGenerationManager.mainCamera, scene.Screen, at));
    }

    /// <summary>Whether the main camera sees the point, with a vehicle's length to spare round the edges.</summary>
    private static bool InView(Camera? camera, ScreenInfo screen, Vec3 at)
    {
        if (camera == null) return true;
        var s = camera.WorldToScreenPoint(at);
        float margin = 0.15f * Math.Max(screen.Width, screen.Height);
        return s.X > -margin && s.X < screen.Width + margin && s.Y > -margin && s.Y < screen.Height + margin;
    }

    /// <summary>The player's own template of the ghost's vehicle lends its mesh (already on the GPU, shared).</summary>
    private GameObject CreateModel(Scene scene)
    {
        var path = VehicleTemplates.VehiclePath(Replay.Vehicle);
        var source = scene.Resources.Contains(path) ? scene.Resources.LoadTemplate(path) : _game.playerController!.GameObject;
        var model = scene.CreateObject("Ghost");
        model.AddComponent<MeshFilter>().Mesh = source.GetComponent<MeshFilter>()!.Mesh;
        var material = source.GetComponent<MeshRenderer>()!.Material?.Clone() ?? new Material("ghost");
        material.Name = "ghost";
        material.Color = Tint;
        model.AddComponent<MeshRenderer>().Material = material;
        return model;
    }

    /// <summary>Takes the copy away; the ghost's game is left to be collected.</summary>
    public void Stop()
    {
        if (_model != null && !_model.IsDestroyed) _model.Scene.Destroy(_model);
        _model = null;
    }
}
