using System.Diagnostics;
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
        while (SizeUnheard(surface) && DateTime.UtcNow < end);
    }

    /// <summary>Longest a size the library has not heard of holds the pictures back.</summary>
    private static readonly TimeSpan StaleHold = TimeSpan.FromSeconds(0.5);
    /// <summary>When the window first had the size the library has not heard of (a timestamp), or null.</summary>
    private static long? _unheardSince;

    /// <summary>
    /// The window has a size the library has not yet heard of: a picture drawn now would not fit it. The library
    /// hears of it within a poll or two; should it never, the pictures go on after half a second, at any frame rate.
    /// </summary>
    public static bool IsStale(WindowSurface? surface) =>
        SizeUnheard(surface) && Stopwatch.GetElapsedTime(_unheardSince!.Value) < StaleHold;

    private static bool SizeUnheard(WindowSurface? surface)
    {
        bool unheard = surface?.Size() is { } real && real != (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!unheard) _unheardSince = null;
        else _unheardSince ??= Stopwatch.GetTimestamp();
        return unheard;
    }
}
