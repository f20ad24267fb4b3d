using Raylib_cs;
using Zagmotor.Content;
using Zagmotor.Desktop.Audio;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Session;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// The native window: places it, reads the mouse, the wheel and the keys into the game's play area, lets the
/// session step the scene with the real frame time, draws it, serves screen captures at the end of the frame, and
/// keeps the window's place and fullscreen in the settings.
/// </summary>
internal static class WindowHost
{
    /// <summary>Longest frame the game is told about, so a stall does not become a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    public static int Run(LaunchOptions options, StopSignal stop, Replays.Replay? replay = null)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"zagmotor: cannot open a window: {problem}; --headless runs the game without one");
            return 1;
        }
        var settings = SettingsFile.Load(options.DataDir, Console.Error.WriteLine);
        var stats = options.FrameStats ? new FrameStats() : null;

        // The text's glyphs are made on worker threads while the window opens: the first frames would wait for them.
        GlyphAtlases.Prepare(Platform.Font.Default, GlyphAtlases.GameText);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device is opened and the scene built on workers while this thread opens the window and readies
        // the renderer (a sound server may take a while to answer); neither touches the window, and both are this
        // thread's alone from the hand-over on. The scene is built at the asked size; the first frame fits it to
        // the play area the window really has.
        var opening = Task.Run(() =>
        {
            var device = RaylibAudioDevice.Open();
            if (device == null) Console.Error.WriteLine("zagmotor: no sound device found; the game plays silently");
            return device;
        });
        var building = Task.Run(() =>
        {
            var built = new GameSession(options, new OpeningAudioDevice(opening), settings, replay);
            built.StepHeldStart();
            return built;
        });
        Task<Texture[]>? icon = WindowIcon.Paint();
        if (!WindowSetup.Open(options))
        {
            CloseAudio(opening, building);
            return 1;
        }
        var surface = WindowSurface.Find();
        surface?.SetBackground(Renderer.Backdrop.r, Renderer.Backdrop.g, Renderer.Backdrop.b);
        var windowed = WindowPlacement.Apply(options, settings);
        WindowSetup.Show(surface);
        // While the scene is still being built and the shaders compile: the splash's ground at once, as a phone
        // shows an app's launch screen before the app draws.
        ShowLaunchFrame(CurrentPlayArea());
        stats?.LaunchShown();

        var renderer = new Renderer(EdgeSmoothingChoice.Choose(options.AntiAliasing && settings.AntiAliasing, options.EdgeSmoothing, Gl.Renderer(), Gl.MaxSamples()));
        var raw = RawButtonReader.Open();
        int code = 0;
        try
        {
            var area = CurrentPlayArea();
            renderer.WarmUp(area.FrameWidth, area.FrameHeight);
            var session = building.GetAwaiter().GetResult();
            var audio = opening.Result;
            var scene = session.Scene;
            stop.FlushSaves = session.FlushSaves;
            DisplayLoss.Install(() => session.Quit(Console.Out));
            var capture = new FrameCapture(options.CapturePresses);
            var input = new WindowInput(raw);
            var place = new WindowPlacement(session, windowed);
            var report = options.ReportLayout ? new LayoutReport(session, Console.Out) : null;
            var rest = new RestingWindow();
            var garbage = new StartupGarbage();
            var trim = new NativeHeapTrim();
            while (!stop.Requested && !Raylib.WindowShouldClose())
            {
                area = CurrentPlayArea();
                scene.ResizeScreen(area.Width, area.Height);

                float dt = options.FrameTime is double fixedTime ? (float)fixedTime : rest.FrameTime(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
                var frame = input.Read(area);
                report?.Input(frame, area);
                var requests = session.Frame(frame, dt);
                report?.Frame(area);
                if (requests.HasFlag(HostRequest.ToggleFullscreen)) place.ToggleFullscreen();
                session.RequestDueSnapshots(scene.Time.Time, capture.Window);

                // A frame is drawn only for the size the window has now (one for the size it had would be shown cut
                // or beside a strip of nothing), and while frozen only when the picture may have changed.
                bool frozen = session.IsFrozen;
                bool draw = rest.ShouldDraw(frozen, frame, area);
                if (scene.Screen.HoldFrames || !draw || WindowSetup.IsStale(surface))
                {
                    // A frame the game keeps off the screen, or a frozen picture already shown: nothing is drawn or
                    // swapped, captures wait for a shown one.
                    input.DrainRaw();
                    Raylib.PollInputEvents();
                }
                else
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(scene, area, exact: !options.CaptureAsShown && capture.Due(scene));
                    capture.Serve(scene, area, frame.WentDown);
                    input.DrainRaw();
                    if (WindowSetup.IsStale(surface))
                    {
                        // Resized while it was drawn: not shown; the next frame is drawn for the new size.
                        Rlgl.DrawRenderBatchActive();
                        Raylib.PollInputEvents();
                    }
                    else
                    {
                        Raylib.EndDrawing();
                        stats?.FrameShown(frozen);
                        if (icon?.IsCompleted == true)
                        {
                            WindowIcon.Apply(icon.Result);
                            icon = null;
                        }
                    }
                }
                audio?.Update();
                place.Track();
                garbage.Step(renderer.PicturesUploaded);
                trim.Step();
                if (frozen) session.Rested(rest.Rest());
                else rest.Awake();

                if (session.QuitDue(scene.Time.Time)) break;
            }
            place.Remember();
            capture.Finish();
            session.Quit(Console.Out);
            if (stats != null) Console.WriteLine(stats.Summary());
            code = session.ExitCode;
        }
        finally
        {
            raw?.Dispose();
            surface?.Dispose();
            renderer.Dispose();
            CloseAudio(opening, building);
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>
    /// Closes the sound device, if it opened, once its opening and the scene's building (which uses it) have ended in
    /// any way.
    /// </summary>
    private static void CloseAudio(Task<RaylibAudioDevice?> opening, Task building)
    {
        ((IAsyncResult)opening).AsyncWaitHandle.WaitOne();
        ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
        if (opening.IsCompletedSuccessfully) opening.Result?.Dispose();
    }

    private static void ShowLaunchFrame(PlayArea area)
    {
        static Color C(Rgba8 c) => new(c.r, c.g, c.b, (byte)255);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(C(Renderer.Backdrop));
        // Drawing here is in window units, the play area in frame buffer pixels (more of them on a high-DPI screen).
        float k = (float)Raylib.GetScreenWidth() / Math.Max(1, area.FrameWidth);
        Raylib.DrawRectangleGradientV((int)(area.X * k), (int)(area.Y * k), (int)MathF.Ceiling(area.Width * k), (int)MathF.Ceiling(area.Height * k), C(GameHost.SplashTop.ToRgba8()), C(GameHost.SplashBottom.ToRgba8()));
        Raylib.EndDrawing();
    }

    /// <summary>The play area of the frame buffer (its size in pixels, larger than the window's on a high-DPI screen).</summary>
    private static PlayArea CurrentPlayArea() => PlayArea.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}

/// <summary>
/// The mouse and the keys for one frame. The left button is the touch. Its edges come from the X server's raw
/// events where there are any (see <see cref="RawButtonReader"/>), so a press and a release between two frames are
/// one tap; elsewhere from the window library's per-frame edges. Keys come from the library's key queue, which
/// keeps every press however short.
/// </summary>
/// <remarks>
/// The raw events come over a connection of our own and carry no position; the position is the library's, which
/// learns of the pointer's moves when it polls. A press read before that poll would take the place the pointer
/// had before it moved there (a click sent with its move read 126 pixels off). So the raw events are drained just
/// before the library polls (<see cref="DrainRaw"/>) and used after it: every move that came before them is known.
/// </remarks>
internal sealed class WindowInput
{
    private readonly RawButtonReader? _raw;
    private readonly ClickEdges _edges = new();
    private readonly List<HostKey> _keys = new();
    private readonly Action _press, _release;
    /// <summary>Raw presses (true) and releases drained before the library's last poll, in order.</summary>
    private readonly List<bool> _drained = new();
    private bool _countable;
    private bool _hadFocus;
    private bool _wasFocused;
    private bool _libraryDown;
    private int _upWhileHeld;

    public WindowInput(RawButtonReader? raw)
    {
        _raw = raw;
        _press = () => _drained.Add(true);
        _release = () => _drained.Add(false);
    }

    /// <summary>Just before the window library polls its events: the raw button events so far.</summary>
    public void DrainRaw() => _raw?.Drain(_press, _release);

    public HostFrame Read(PlayArea area)
    {
        PointerMapping.Reset();
        var mouse = PointerMapping.ToFrame(Raylib.GetMousePosition(), area.FrameWidth, area.FrameHeight);
        var (position, inside) = area.ToScreen(mouse.X, mouse.Y);
        bool focused = Raylib.IsWindowFocused();
        // A press that came with the focus is the click that brought the window back, not a tap: a press counts
        // once the window was focused in the frame before (or on a desktop that never focuses it).
        _countable = inside && ((focused && _wasFocused) || !_hadFocus);
        _hadFocus |= focused;
        _wasFocused = focused;

        bool down, up, held;
        if (_raw != null)
        {
            foreach (bool press in _drained)
                if (press) _edges.Press(_countable);
                else _edges.Release();
            _drained.Clear();
            // A release the server never sent (the focus taken mid-press) must not hold the button forever: once
            // the library has seen it up in two frames after the press, it is up.
            if (_upWhileHeld >= 2) _edges.Release();
            (down, up, held) = _edges.Next();
            _upWhileHeld = held && !down && !Raylib.IsMouseButtonDown(MouseButton.Left) ? _upWhileHeld + 1 : 0;
        }
        else
        {
            down = Raylib.IsMouseButtonPressed(MouseButton.Left) && _countable;
            up = Raylib.IsMouseButtonReleased(MouseButton.Left) && _libraryDown;
            _libraryDown = (_libraryDown || down) && !up && Raylib.IsMouseButtonDown(MouseButton.Left);
            held = _libraryDown;
        }

        _keys.Clear();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            HostKey? k = key switch
            {
                KeyboardKey.Space => HostKey.Space,
                KeyboardKey.Enter or KeyboardKey.KpEnter => alt ? HostKey.Fullscreen : HostKey.Enter,
                KeyboardKey.Escape => HostKey.Escape,
                KeyboardKey.P => HostKey.P,
                KeyboardKey.M => HostKey.M,
                KeyboardKey.R => HostKey.R,
                KeyboardKey.F11 => HostKey.Fullscreen,
                _ => null,
            };
            if (k is { } hk) _keys.Add(hk);
        }

        return new HostFrame
        {
            Focused = focused,
            Minimized = Raylib.IsWindowMinimized(),
            WentDown = down,
            WentUp = up,
            IsDown = held,
            Position = position,
            Wheel = Raylib.GetMouseWheelMove(),
            Keys = _keys,
        };
    }
}
