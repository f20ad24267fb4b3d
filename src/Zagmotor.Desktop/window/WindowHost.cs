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
/// The native window: opens and places it, then runs the game's frames in it, each in five phases: read the
/// devices (<see cref="PollInput"/>), step the game (<see cref="Step"/>), draw (<see cref="Draw"/>), put the picture
/// on the screen (<see cref="Present"/>), and rest (<see cref="Rest"/>). At the end it keeps the window's place and
/// fullscreen in the settings.
/// </summary>
/// <remarks>
/// The window library reads the window's events only when a frame is presented (or, for a frame not shown, when
/// <see cref="Present"/> asks it to): what <see cref="PollInput"/> reads is what came in up to the end of the last
/// frame.
/// </remarks>
internal sealed class WindowHost
{
    /// <summary>Longest frame the game is told about, so a stall does not become a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly LaunchOptions _options;
    private readonly GameSession _session;
    private readonly Scene _scene;
    private readonly Renderer _renderer;
    /// <summary>How edges are smoothed while the options have smoothing on.</summary>
    private readonly EdgeSmoothing _smoothing;
    private readonly WindowSurface? _surface;
    private readonly RaylibAudioDevice? _audio;
    private readonly FrameStats? _stats;
    private readonly FrameCapture _capture;
    private readonly WindowInput _input;
    private readonly WindowPlacement _place;
    private readonly LayoutReport? _report;
    private readonly RestingWindow _rest = new();
    private readonly StartupGarbage _garbage = new();
    private readonly NativeHeapTrim _trim = new();
    private Task<Texture[]>? _icon;

    // This frame's, from one phase to the next.
    private PlayArea _area;
    private HostFrame _frame;
    private bool _frozen;

    private WindowHost(LaunchOptions options, GameSession session, Renderer renderer, EdgeSmoothing smoothing, WindowSurface? surface, RaylibAudioDevice? audio,
        RawButtonReader? raw, WindowRect windowed, FrameStats? stats, Task<Texture[]>? icon)
    {
        _options = options;
        _session = session;
        _scene = session.Scene;
        _renderer = renderer;
        _smoothing = smoothing;
        _surface = surface;
        _audio = audio;
        _stats = stats;
        _icon = icon;
        _input = new WindowInput(raw);
        _capture = new FrameCapture(options.CapturePresses);
        _place = new WindowPlacement(session, windowed);
        _report = options.ReportLayout ? new LayoutReport(session, Console.Out) : null;
    }

    public static int Run(LaunchOptions options, StopSignal stop, Replays.Replay? replay = null, Replays.Replay? ghost = null)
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
            var built = new GameSession(options, new OpeningAudioDevice(opening), settings, replay, ghost);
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

        // The method edge smoothing takes here when on; the command line and the settings say whether it is.
        var smoothing = EdgeSmoothingChoice.Choose(true, options.EdgeSmoothing, Gl.Renderer(), Gl.MaxSamples());
        var renderer = new Renderer(options.AntiAliasing && settings.AntiAliasing ? smoothing : EdgeSmoothing.Off);
        var raw = RawButtonReader.Open();
        try
        {
            var area = CurrentPlayArea();
            renderer.WarmUp(area.FrameWidth, area.FrameHeight);
            var session = building.GetAwaiter().GetResult();
            stop.FlushSaves = session.FlushSaves;
            DisplayLoss.Install(() => session.Quit(Console.Out));
            var host = new WindowHost(options, session, renderer, smoothing, surface, opening.Result, raw, windowed, stats, icon);
            host.Loop(stop);
            return host.End();
        }
        finally
        {
            raw?.Dispose();
            surface?.Dispose();
            renderer.Dispose();
            CloseAudio(opening, building);
            Raylib.CloseWindow();
        }
    }

    private void Loop(StopSignal stop)
    {
        while (!stop.Requested && !Raylib.WindowShouldClose())
        {
            PollInput();
            Step();
            Present(Draw());
            Rest();
            if (_session.QuitDue(_scene.Time.Time)) break;
        }
    }

    /// <summary>The play area as the window is now, the frame time, and every device's input as actions.</summary>
    private void PollInput()
    {
        _area = CurrentPlayArea();
        _scene.ResizeScreen(_area.Width, _area.Height);
        _dt = _options.FrameTime is double fixedTime ? (float)fixedTime : _rest.FrameTime(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
        _frame = _input.Read(_area, _dt);
        _report?.Input(_frame, _area);
    }

    private float _dt;

    /// <summary>The session's controls step the scene (or keep it frozen); what they ask of the window is done.</summary>
    private void Step()
    {
        var requests = _session.Frame(_frame, _dt);
        _report?.Frame(_area);
        if (requests.HasFlag(HostRequest.ToggleFullscreen)) _place.ToggleFullscreen();
        if (requests.HasFlag(HostRequest.MatchFullscreen)) _place.SetFullscreen(_session.Settings.Fullscreen);
        if (requests.HasFlag(HostRequest.EdgeSmoothingChanged)) _renderer.SetEdges(_session.Settings.AntiAliasing ? _smoothing : EdgeSmoothing.Off);
        _session.RequestDueSnapshots(_scene.Time.Time, _capture.Window);
        _frozen = _session.IsFrozen;
    }

    /// <summary>
    /// Draws the frame and serves the captures due; false when nothing is drawn: a frame the game keeps off the
    /// screen, a frozen picture already shown, or a window whose size changed (a frame for the size it had would
    /// be shown cut or beside a strip of nothing). Captures then wait for a shown frame.
    /// </summary>
    private bool Draw()
    {
        bool draw = _rest.ShouldDraw(_frozen, _frame, _area);
        if (_scene.Screen.HoldFrames || !draw || WindowSetup.IsStale(_surface)) return false;
        Raylib.BeginDrawing();
        _renderer.Draw(_scene, _area, exact: !_options.CaptureAsShown && _capture.Due(_scene));
        _capture.Serve(_scene, _area, _frame.WentDown);
        return true;
    }

    /// <summary>
    /// Shows a drawn frame, unless the window was resized while it was drawn; either way the window library then
    /// reads the window's events, with the raw button events drained just before (see <see cref="MouseReader"/>).
    /// </summary>
    private void Present(bool drawn)
    {
        _input.DrainRaw();
        if (!drawn)
        {
            Raylib.PollInputEvents();
            return;
        }
        if (WindowSetup.IsStale(_surface))
        {
            // Resized while it was drawn: not shown; the next frame is drawn for the new size.
            Rlgl.DrawRenderBatchActive();
            Raylib.PollInputEvents();
            return;
        }
        Raylib.EndDrawing();
        _stats?.FrameShown(_frozen);
        if (_icon?.IsCompleted == true)
        {
            WindowIcon.Apply(_icon.Result);
            _icon = null;
        }
    }

    /// <summary>The frame's housekeeping, then a frozen game waits out its check interval instead of drawing on.</summary>
    private void Rest()
    {
        _audio?.Update();
        _place.Track();
        _garbage.Step(_renderer.PicturesUploaded);
        _trim.Step();
        if (_frozen) _session.Rested(_rest.Rest());
        else _rest.Awake();
    }

    /// <summary>After the last frame: the window's place kept, the game ended as closing it does; the exit code.</summary>
    private int End()
    {
        _place.Remember();
        _capture.Finish();
        _session.Quit(Console.Out);
        if (_stats != null) Console.WriteLine(_stats.Summary());
        return _session.ExitCode;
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
