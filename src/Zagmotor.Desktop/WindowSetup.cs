using Raylib_cs;

namespace Zagmotor.Desktop;

/// <summary>Opens the native window as the command line asks: size, vsync and frame cap.</summary>
internal static class WindowSetup
{
    public static bool Open(LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Uncapped ? 0 : ConfigFlags.VSyncHint;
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
