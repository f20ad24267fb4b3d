using Raylib_cs;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// The bare window (<c>--sandbox empty</c>): the game's window set-up, then only clear and swap each frame. It is the
/// yardstick the game's frame and start-up times are compared with.
/// </summary>
internal static class EmptyWindow
{
    public static int Run(LaunchOptions options, StopSignal stop)
    {
        var stats = options.FrameStats ? new FrameStats() : null;
        if (!WindowSetup.Open(options)) return 1;
        try
        {
            double time = 0;
            while (!stop.Requested && !Raylib.WindowShouldClose())
            {
                time += Math.Clamp(Raylib.GetFrameTime(), 0f, WindowHost.MaxFrameTime);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
                stats?.FrameShown();
                if (options.QuitAfter is double q && time >= q) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        if (stats != null) Console.WriteLine(stats.Summary());
        return 0;
    }
}
