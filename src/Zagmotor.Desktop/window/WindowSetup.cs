using Raylib_cs;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// Opens the native window as the command line asks: size, vsync and frame cap; resizable, at the frame buffer's
/// full resolution on a high-DPI screen, hidden until it is placed, and kept running while minimised (the library would otherwise stop the
/// loop there, and the game would come back without knowing it had been away; the session freezes it instead).
/// </summary>
internal static class WindowSetup
{
    public static bool Open(LaunchOptions options)
    {
        if (SystemCheck.OpenGlProblem() is { } gl)
        {
            StartFailure.Report($"cannot open a window: {gl}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it is placed: a window shown at once is cut by the desktop to fit the screen, shown at the
        // wrong size, then resized, with a frame or two of nothing in between.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Zagmotor");
        if (!Raylib.IsWindowReady())
        {
            StartFailure.Report("no window could be opened (is there a display?)");
            return false;
        }
        if (Gl.Load() is { } missing)
        {
            Raylib.CloseWindow();
            StartFailure.Report($"cannot open a window: {missing}");
            return false;
        }
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        PointerMapping.Reset();
        return true;
    }

    /// <summary>Longest wait for the desktop to give the placed window its size.</summary>
    private static readonly TimeSpan PlaceWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Shows the placed window and waits (briefly) until the library knows the size the desktop gave it, so the
    /// first picture is drawn for that size.
    /// </summary>
    public static void Show(WindowSurface? surface)
    {
        // A software renderer (Mesa's) sizes its back buffer when the window is made and again only after a
        // picture is shown: the first one on the screen would be drawn into a buffer of the size the window was
        // made at and put up offset by the difference (a band of nothing, the picture cut). One picture shown
        // while the window is still hidden, where nobody sees it, lets the first one on the screen fit its size.
        // Swapped by itself: a whole frame of the library would wait out the frame cap before the launch frame.
        Raylib.ClearBackground(new Color(Renderer.Backdrop.r, Renderer.Backdrop.g, Renderer.Backdrop.b, (byte)255));
        Raylib.SwapScreenBuffer();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var end = DateTime.UtcNow + PlaceWait;
        do Raylib.PollInputEvents();
        while (IsStale(surface) && DateTime.UtcNow < end);
    }

    /// <summary>Looks in a row after which a size the library has not heard of no longer holds the pictures back.</summary>
    private const int MAX_STALE_LOOKS = 60;
    private static int _staleLooks;

    /// <summary>
    /// The window has a size the library has not yet heard of: a picture drawn now would not fit it. The library
    /// hears of it within a poll or two; should it never, the pictures go on after about half a second.
    /// </summary>
    public static bool IsStale(WindowSurface? surface)
    {
        bool stale = surface?.Size() is { } real && real != (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _staleLooks = stale ? _staleLooks + 1 : 0;
        return stale && _staleLooks <= MAX_STALE_LOOKS;
    }
}
