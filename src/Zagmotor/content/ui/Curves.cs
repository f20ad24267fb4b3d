using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>Curves for the UI's effects; the progress curves hold 0 until <c>start</c> and 1 from <c>end</c> (normalised time).</summary>
public static class Curves
{
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => AnimationCurve.Linear(t0, v0, t1, v1);

    public static AnimationCurve EaseInOut(float start, float end) =>
        new(new Keyframe(start, 0f), new Keyframe(end, 1f));

    /// <summary>Fast at first, settling gently.</summary>
    public static AnimationCurve EaseOut(float start, float end)
    {
        float slope = 2f / (end - start);
        return new AnimationCurve(new Keyframe(start, 0f, slope, slope), new Keyframe(end, 1f));
    }

    /// <summary>Slow at first, arriving fast.</summary>
    public static AnimationCurve EaseIn(float start, float end)
    {
        float slope = 2f / (end - start);
        return new AnimationCurve(new Keyframe(start, 0f), new Keyframe(end, 1f, slope, slope));
    }

    /// <summary>Overshoots by <paramref name="overshoot"/> before settling on 1 (a springy arrival).</summary>
    public static AnimationCurve BackOut(float start, float end, float overshoot)
    {
        float peak = start + (end - start) * 0.7f;
        float slope = 2.2f / (end - start);
        return new AnimationCurve(new Keyframe(start, 0f, slope, slope), new Keyframe(peak, 1f + overshoot), new Keyframe(end, 1f));
    }
}
