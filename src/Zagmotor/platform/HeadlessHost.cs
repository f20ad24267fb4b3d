namespace Zagmotor.Platform;

/// <summary>
/// Runs a scene without a window at a fixed frame time, for tests, soak runs and benchmarks. Screen captures are
/// written as pictures of the cameras' background colours in their viewports (nothing is rasterised).
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<string> _captures = new();
    private Rgba8[] _pixels = [];

    public HeadlessHost(Scene scene, float frameTime = 1f / 60f)
    {
        Scene = scene;
        FrameTime = frameTime;
        // No real time here: the same seed and inputs give the same run, frame for frame.
        scene.WaitsForWorkers = true;
    }

    public Scene Scene { get; }
    public float FrameTime { get; }

    /// <summary>One frame with the pointer held or released at a position (pixels, origin bottom left).</summary>
    public void Frame(bool pointerDown, Vec2 pointerPosition)
    {
        PointerUsed(pointerDown || pointerPosition != Scene.Input.Position);
        Scene.Input.SetHeld(pointerDown, pointerPosition);
        Step();
    }

    /// <summary>
    /// One frame with these actions, from the keys, the pointer resting as it was. The confirm button is held
    /// after a <see cref="GameAction.ConfirmDown"/> until a <see cref="GameAction.ConfirmUp"/>.
    /// </summary>
    public void Act(params GameAction[] actions) => Act(InputDevice.Keys, 0f, actions);

    /// <summary>One frame with these actions and this much list scrolling from <paramref name="device"/>.</summary>
    public void Act(InputDevice device, float scroll, params GameAction[] actions)
    {
        bool held = Scene.Actions.ConfirmHeld;
        foreach (var a in actions)
        {
            if (a == GameAction.ConfirmDown) held = true;
            else if (a == GameAction.ConfirmUp) held = false;
        }
        var p = Scene.Input;
        p.Set(false, false, p.IsDown, p.Position);
        Scene.Actions.Set(actions, held, scroll, device);
        Scene.Step(FrameTime);
        TakeCaptures();
        Scene.Actions.Clear();
    }

    /// <summary>The confirm button pressed in one frame and released in the next, as a key is.</summary>
    public void Confirm()
    {
        Act(GameAction.ConfirmDown);
        Act(GameAction.ConfirmUp);
    }

    private void PointerUsed(bool used)
    {
        var a = Scene.Actions;
        a.Clear();
        if (used && a.LastDevice != InputDevice.Pointer) a.Set(null, a.ConfirmHeld, 0f, InputDevice.Pointer);
    }

    /// <summary>One frame with the pointer as it was (its edges cleared).</summary>
    public void Frame() => Frame(Scene.Input.IsDown, Scene.Input.Position);

    /// <summary>A tap: pointer down in one frame, up in the next.</summary>
    public void Tap(Vec2 position)
    {
        Frame(true, position);
        Frame(false, position);
    }

    /// <summary>A click that goes down and up between two frames: both edges in one frame, released after it.</summary>
    public void Click(Vec2 position)
    {
        PointerUsed(true);
        Scene.Input.Set(wentDown: true, wentUp: true, isDown: false, position);
        Step();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Scene.Time.Time + seconds - FrameTime * 0.001;
        while (Scene.Time.Time < end) Frame();
    }

    private void Step()
    {
        Scene.Step(FrameTime);
        TakeCaptures();
    }

    private void TakeCaptures()
    {
        if (!Scene.Capture.HasPending) return;
        Scene.Capture.TakePending(_captures);
        foreach (var path in _captures) WriteCapture(path);
        _captures.Clear();
    }

    private void WriteCapture(string path)
    {
        int w = Scene.Screen.Width, h = Scene.Screen.Height;
        if (_pixels.Length != w * h) _pixels = new Rgba8[w * h];
        var pixels = _pixels;
        Array.Clear(pixels);
        var cams = Scene.Cameras.Where(c => c.IsActiveAndEnabled && c.Clear == CameraClear.SolidColor).OrderBy(c => c.Depth);
        foreach (var cam in cams)
        {
            var r = cam.PixelRect;
            var col = cam.Background.ToRgba8();
            col.a = 255;
            int x0 = Math.Max(0, (int)r.x), x1 = Math.Min(w, (int)(r.x + r.width));
            int y0 = Math.Max(0, (int)r.y), y1 = Math.Min(h, (int)(r.y + r.height));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    pixels[(h - 1 - y) * w + x] = col;
        }
        try
        {
            using var png = new MemoryStream();
            Png.Write(png, w, h, pixels);
            SafeFile.Replace(path, png.GetBuffer().AsSpan(0, (int)png.Length), followLinks: false, durable: false);
            Scene.Capture.Report(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Scene.Services.Log.Info($"Screen capture not written ({SafeFile.Cause(e)}): {path}");
            Scene.Capture.Report(path, ScreenCapture.WhyNotWritten(e));
        }
    }

    public void Pause(bool paused) => Scene.SetPaused(paused);
    public void Quit() => Scene.Quit();
}
