using System.Diagnostics;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Rendering;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// A frozen game rests: the scene does not change, so the window keeps the picture it shows and the loop only
/// looks for the player about thirty times a second (<see cref="CheckInterval"/>) instead of drawing at the frame
/// cap. A frozen frame is drawn only when something may have changed the picture: the freeze itself (the pause
/// overlay appears), a new size, the focus or the minimised state changing (the window may have been uncovered),
/// or an action, click or wheel.
/// </summary>
internal sealed class RestingWindow
{
    /// <summary>How often a resting loop looks at the window's events, the stop signal and the clock.</summary>
    public static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1.0 / 30);

    private readonly Stopwatch _clock = new();
    private bool _drawnFrozen;
    private bool _focused, _minimized;
    private int _width, _height;

    private const float NominalFrame = 1f / 60;
    private int _sinceRest = int.MaxValue;

    /// <summary>Whether to draw this frame, after the session's step.</summary>
    public bool ShouldDraw(bool frozen, in HostFrame input, PlayArea area)
    {
        bool changed = input.Focused != _focused || input.Minimized != _minimized
            || area.FrameWidth != _width || area.FrameHeight != _height
            || input.WentDown || input.WentUp || input.Wheel != 0 || input.Actions is { Count: > 0 };
        (_focused, _minimized, _width, _height) = (input.Focused, input.Minimized, area.FrameWidth, area.FrameHeight);
        if (!frozen)
        {
            _drawnFrozen = false;
            return true;
        }
        if (input.Minimized) return false;
        bool draw = !_drawnFrozen || changed;
        _drawnFrozen = true;
        return draw;
    }

    /// <summary>
    /// Ends a frame of a frozen scene: waits out the check interval. Returns the seconds since the last frame's
    /// end, which an unattended run counts towards its end.
    /// </summary>
    public double Rest()
    {
        Thread.Sleep(CheckInterval);
        double seconds = _clock.Elapsed.TotalSeconds;
        _clock.Restart();
        _sinceRest = 0;
        return seconds;
    }

    /// <summary>A frame of a live scene ended.</summary>
    public void Awake()
    {
        _clock.Restart();
        if (_sinceRest < int.MaxValue) _sinceRest++;
    }

    /// <summary>
    /// The frame time to step with: the window library measures the first two frames after a rest across the
    /// rest, which the game must not see as one long frame.
    /// </summary>
    public float FrameTime(float measured) => _sinceRest < 2 ? Math.Min(measured, NominalFrame) : measured;
}
