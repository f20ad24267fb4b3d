using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>A quick swell of an element's scale and back, for a counter that has just changed.</summary>
public sealed class ScaleBump : Component
{
    /// <summary>Extra scale over the normalised time (0 at rest).</summary>
    public AnimationCurve? curve;
    public float duration = 0.25f;

    private Vec3 _restScale = Vec3.One;
    private float _time = float.MaxValue;

    public bool IsPlaying => _time < duration;

    protected internal override void OnCreate() => _restScale = Transform.LocalScale;

    public void Bump()
    {
        _time = 0f;
        Apply(0f);
    }

    protected internal override void OnFrame()
    {
        if (_time >= duration) return;
        _time += Scene.Time.DeltaTime;
        Apply(_time >= duration ? 1f : _time / duration);
    }

    private void Apply(float t) => Transform.LocalScale = _restScale * (1f + (curve?.Evaluate(t) ?? 0f));
}
