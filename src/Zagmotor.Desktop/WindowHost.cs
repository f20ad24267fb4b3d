using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// The native window: feeds the mouse to the scene as the pointer, steps it with the real frame time, draws it,
/// serves screen captures at the end of the frame, and reports focus loss, minimising and closing.
/// </summary>
internal static class WindowHost
{
    /// <summary>Longest frame the game is told about, so a stall does not become a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    public static int Run(LaunchOptions options, StopSignal stop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var stats = options.FrameStats ? new FrameStats() : null;
        var audio = RaylibAudioDevice.Open();
        // The scene is built on a worker while this thread opens the window and readies the renderer; nothing in
        // the scene touches the window, and the scene is this thread's alone from the hand-over on.
        var building = Task.Run(() => new GameSession(options, (IAudioDevice?)audio ?? SilentAudioDevice.Instance));
        if (!WindowSetup.Open(options))
        {
            audio?.Dispose();
            return 1;
        }
        var renderer = new Renderer(options.AntiAliasing);
        renderer.WarmUp(options.Width, options.Height);
        try
        {
            var session = building.GetAwaiter().GetResult();
            var scene = session.Scene;
            var capture = new FrameCapture();
            var pause = new PauseTracker();
            while (!stop.Requested && !Raylib.WindowShouldClose())
            {
                if (pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is bool paused)
                    scene.SetPaused(paused);

                ReadPointer(scene);

                scene.Step(options.FrameTime is double fixedTime ? (float)fixedTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
                session.RequestDueSnapshots(scene.Time.Time);

                if (scene.Screen.HoldFrames)
                {
                    // A frame the game keeps off the screen: nothing is drawn or swapped, captures wait for a shown one.
                    Raylib.PollInputEvents();
                }
                else
                {
                    Raylib.BeginDrawing();
                    renderer.Draw(scene);
                    capture.Serve(scene);
                    Raylib.EndDrawing();
                    stats?.FrameShown();
                }
                audio?.Update();

                if (session.QuitDue(scene.Time.Time)) break;
            }
            session.Quit(Console.Out);
            if (stats != null) Console.WriteLine(stats.Summary());
        }
        finally
        {
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// The left mouse button is the touch; the space bar taps too, where the mouse points. Edges are the library's
    /// per-frame comparison of the button state, so a click that goes down and up between two frames is not seen.
    /// </summary>
    private static void ReadPointer(Scene scene)
    {
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsKeyPressed(KeyboardKey.Space);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsKeyReleased(KeyboardKey.Space);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space);
        scene.Input.Set(down, up, held, new Vec2(mouse.X, scene.Screen.Height - mouse.Y));
    }
}

/// <summary>
/// Turns the window's focus and minimised state into pause and resume reports. Focus counts only once the window
/// has had it, so a desktop that never focuses the window (a bare virtual screen) does not pause the game.
/// </summary>
internal sealed class PauseTracker
{
    private bool _hadFocus;
    private bool _paused;

    /// <summary>The new pause state when it changed, else null.</summary>
    public bool? Update(bool focused, bool minimized)
    {
        _hadFocus |= focused;
        bool paused = minimized || (_hadFocus && !focused);
        if (paused == _paused) return null;
        _paused = paused;
        return paused;
    }
}
