using Zagmotor.Sandboxes;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Tests.Fixtures;

/// <summary>
/// The whole game scene in a temporary data folder, run headless at 1/60 s with pointer frames, with every game
/// event recorded. Runs start from whatever screen holds the main menu's place, as the main menu would start them.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly TestWorld _world;
    private CityAutoDriver? _driver;
    private bool _pointerDown;

    public GameWorld(Action<GameManager>? configure = null, int seed = 7, float frameTime = 1f / 60f, bool autoplay = false,
        Func<DateTime>? utcNow = null)
    {
        _world = new TestWorld(utcNow);
        RandomSeed.Set(seed);
        Scene = _world.NewScene();
        Manager = GameScene.Build(Scene, autoplay ? GameAutoplay.Create : null);
        Manager.EventFired += (e, arg) => Events.Add((e, arg));
        configure?.Invoke(Manager);
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public GameManager Manager { get; }
    public List<(GameEvent gameEvent, int? arg)> Events { get; } = new();
    public string Folder => _world.Folder;
    public RecordingLinkOpener Links => (RecordingLinkOpener)Scene.Services.Links;
    public RecordingShareService Share => (RecordingShareService)Scene.Services.Share;

    public GameState? Current => Manager.StateManager!.Current;
    public TitleScreen Title => (TitleScreen)Manager._titleScreen!;
    public GamePlayScreen Play => (GamePlayScreen)Manager._gamePlayScreen!;
    public GameOverScreen GameOver => (GameOverScreen)Manager._gameOverScreen!;
    public CreditsScreen Credits => (CreditsScreen)Manager._creditsScreen!;
    public GameState MainMenu => Manager._mainMenuScreen!;
    public PlayerController Vehicle => Manager.playerController!;
    public Camera GuiCamera => Manager.GUICamera!;
    public int Frame => Scene.Time.FrameCount;

    public int Count(GameEvent e) => Events.Count(x => x.gameEvent == e);

    /// <summary>Frames (pointer up) until the condition holds; fails after the given game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        double end = Scene.Time.Time + maxSeconds;
        while (!done())
        {
            Assert.True(Scene.Time.Time < end, "the game did not get there in time");
            Step(false);
        }
    }

    /// <summary>One frame with the pointer held or not.</summary>
    public void Step(bool down, Vec2? at = null)
    {
        _pointerDown = down;
        Host.Frame(down, at ?? Middle);
    }

    public Vec2 Middle => new(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.5f);

    /// <summary>Where a UI object is on the screen, in pixels.</summary>
    public Vec2 OnScreen(GameObject o)
    {
        var p = GuiCamera.WorldToScreenPoint(o.Transform.Position);
        return new Vec2(p.X, p.Y);
    }

    /// <summary>Presses the panel's button with the id in one frame and releases it in the next.</summary>
    public void TapButton(UIPanel panel, int id)
    {
        var at = OnScreen(panel.buttons.Single(b => b.id == id).GameObject);
        Step(true, at);
        Step(false, at);
    }

    /// <summary>Start-up, splash and title, to the screen in the main menu's place.</summary>
    public void ToMainMenu() => RunUntil(() => Current == MainMenu);

    /// <summary>
    /// From the main menu's place: the vehicle set moving and the run begun, as the main menu does it (or as
    /// <paramref name="begin"/> does, a daily run say).
    /// </summary>
    public void StartRun(Action? begin = null)
    {
        if (Current != MainMenu) ToMainMenu();
        if (begin != null) begin();
        else
        {
            Vehicle.state = PlayerController.MOVING;
            Manager.ChangeState(GameManager.GAMEPLAY_STATE);
        }
        _driver = new CityAutoDriver(Scene, Vehicle, Play.cityGenerationManager);
        _driver.Reset();
    }

    /// <summary>Drives well (tapping through the pointer exactly at the turns) for the given time, or until a frame's check says stop.</summary>
    public void Drive(double seconds, Func<bool>? stop = null)
    {
        double end = Scene.Time.Time + seconds;
        while (Scene.Time.Time < end - 1e-6)
        {
            bool tap = !_pointerDown && Current == Play && Play._state == GamePlayScreen.GAMEPLAY_STATE && _driver!.ShouldTap();
            Step(tap);
            if (stop?.Invoke() == true) return;
        }
    }

    /// <summary>Drives on without tapping until the vehicle leaves the road.</summary>
    public void Crash() => RunUntil(() => Current != Play || Play._state != GamePlayScreen.GAMEPLAY_STATE, 20);

    public void Dispose()
    {
        RandomSeed.Set(null);
        _world.Dispose();
    }
}
