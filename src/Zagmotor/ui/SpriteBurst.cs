using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// A one-shot effect on a sprite: played at a point, it grows, drifts and fades over its duration, then hides.
/// Scale and alpha follow curves of the normalised time (0..1); the object stays active, so playing it again
/// costs nothing but a few field writes.
/// </summary>
public sealed class SpriteBurst : Component
{
    /// <summary>Uniform scale over the normalised time.</summary>
    public AnimationCurve? scaleCurve;
    /// <summary>Alpha over the normalised time.</summary>
    public AnimationCurve? alphaCurve;
    public float duration = 0.4f;
    /// <summary>Seconds after <see cref="Play"/> before it shows.</summary>
    public float delay;
    /// <summary>World units per second it moves while it plays.</summary>
    public Vec3 drift;

    private SpriteRenderer? _renderer;
    private float _time = float.MaxValue;
    private Vec3 _at;

    public bool IsPlaying => _time < duration;

    protected internal override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Hide();
    }

    /// <summary>Starts at a world point (its z is kept from the object: the UI layer's depth).</summary>
    public void Play(Vec3 world)
    {
        _at = new Vec3(world.X, world.Y, Transform.Position.Z);
        _time = -delay;
        Apply(0f);
        if (delay > 0f) Hide();
    }

    protected internal override void OnFrame()
    {
        if (_time >= duration) return;
        _time += Scene.Time.DeltaTime;
        if (_time < 0f) return;
        if (_time >= duration)
        {
            Hide();
            return;
        }
        Apply(_time / duration);
    }

    private void Apply(float t)
    {
        Transform.Position = _at + drift * (t * duration);
        float s = scaleCurve?.Evaluate(t) ?? 1f;
        Transform.LocalScale = new Vec3(s, s, s);
        if (_renderer != null) _renderer.Color = _renderer.Color with { a = alphaCurve?.Evaluate(t) ?? 1f };
    }

    private void Hide()
    {
        if (_renderer != null) _renderer.Color = _renderer.Color with { a = 0f };
    }
}
