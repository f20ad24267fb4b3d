using Raylib_cs;

namespace Zagmotor.Desktop;

/// <summary>
/// Opens the native window as the command line asks: size, vsync and frame cap; resizable, at the frame buffer's
/// full resolution on a high-DPI screen, and kept running while minimised (the library would otherwise stop the
/// loop there, and the game would come back without knowing it had been away; the session freezes it instead).
/// </summary>
internal static class WindowSetup
{
    public static bool Open(LaunchOptions options)
    {
        if (SystemCheck.OpenGlProblem() is { } gl)
        {
            Console.Error.WriteLine($"zagmotor: cannot open a window: {gl}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Zagmotor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zagmotor: no window could be opened (is there a display?)");
            return false;
        }
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
