using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>Side an effect enters from.</summary>
public enum Position
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// One part of a panel's enter and exit animations. Each update advances the normalised time by the frame time ×
/// the effect's time scale, then evaluates the effect's curves at the new time. The panel zeroes the time when all
/// its effects have reached 1; until then an effect that is done early keeps going past 1.
/// </summary>
public abstract class UIAnimationEffect : Component
{
    protected internal float _animationTime;

    public float AnimationTime => _animationTime;

    /// <summary>Once at start-up: captures the authored resting state and moves to the start of the enter animation.</summary>
    public virtual void Init() { }
    /// <summary>Back to the start of the enter animation (after the exit).</summary>
    public virtual void Reset() { }
    public virtual void UpdateInAnimation() { }
    public virtual void UpdateOutAnimation() { }

    public bool IsAnimationFinished() => _animationTime >= 1f;
    public void ResetAnimationTime() => _animationTime = 0f;

    protected float Step(float timeScale)
    {
        _animationTime += Scene.Time.DeltaTime * timeScale;
        return _animationTime;
    }

    protected static float Eval(AnimationCurve? curve, float t) => curve?.Evaluate(t) ?? 0f;

    protected void SetUniformScale(float s) => Transform.LocalScale = new Vec3(s, s, s);

    /// <summary>A world point as a position relative to the panel object, z replaced by <paramref name="z"/>.</summary>
    protected static Vec3 LocalOffset(Vec3 world, GameObject panel, float z)
    {
        var p = world - panel.Transform.Position;
        p.Z = z;
        return p;
    }
}

/// <summary>Slides in from 6 units to one side and leaves the same way.</summary>
public sealed class SlideUIAnimationEffect : UIAnimationEffect
{
    public const float DISTANCE = 6f;

    public Position inPosition;
    /// <summary>Progress, 0 = off-screen, 1 = resting place.</summary>
    public AnimationCurve? inCurve, outCurve;
    public float inTimeScale = 1f, outTimeScale = 1f;
    private Vec3 _currentPosition;
    private float _deltaX;
    private Vec3 _initialLocalPosition;
    private Vec3 _targetLocalPosition;

    public override void Init()
    {
        _targetLocalPosition = _initialLocalPosition = Transform.LocalPosition;
        if (inPosition == Position.Right) _initialLocalPosition.X += DISTANCE;
        else if (inPosition == Position.Left) _initialLocalPosition.X -= DISTANCE;
        Move(_initialLocalPosition);
        _deltaX = _targetLocalPosition.X - _initialLocalPosition.X;
    }

    public override void Reset()
    {
        Move(_initialLocalPosition);
        _animationTime = 0f;
    }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        _currentPosition.X = _initialLocalPosition.X + Eval(inCurve, t) * _deltaX;
        Transform.LocalPosition = _currentPosition;
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        _currentPosition.X = _initialLocalPosition.X + Eval(outCurve, 1f - t) * _deltaX;
        Transform.LocalPosition = _currentPosition;
    }

    private void Move(Vec3 p)
    {
        _currentPosition = p;
        Transform.LocalPosition = p;
    }
}

/// <summary>
/// Enters from 6 units to one side and <see cref="yOffset"/> above, and leaves on the same line to the mirror point
/// on the other side, <see cref="yOffset"/> below.
/// </summary>
public sealed class DiagonalSlideUIAnimationEffect : UIAnimationEffect
{
    public const float DISTANCE = 6f;

    public Position inPosition;
    public AnimationCurve? inCurve, outCurve;
    public float inTimeScale = 1f, outTimeScale = 1f;
    public float yOffset;
    private Vec3 _currentPosition;
    private Vec3 _delta;
    private Vec3 _initialLocalPosition, _targetLocalPosition, _exitLocalPosition;

    public override void Init()
    {
        var p = Transform.LocalPosition;
        _targetLocalPosition = _initialLocalPosition = _exitLocalPosition = p;
        if (inPosition == Position.Right)
        {
            _initialLocalPosition.X = p.X + DISTANCE;
            _exitLocalPosition.X = p.X - DISTANCE;
        }
        else if (inPosition == Position.Left)
        {
            _initialLocalPosition.X = p.X - DISTANCE;
            _exitLocalPosition.X = p.X + DISTANCE;
        }
        _initialLocalPosition.Y = p.Y + yOffset;
        _exitLocalPosition.Y = p.Y - yOffset;
        Move(_initialLocalPosition);
        _delta = _targetLocalPosition - _initialLocalPosition;
    }

    public override void Reset()
    {
        Move(_initialLocalPosition);
        _animationTime = 0f;
    }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Move(_initialLocalPosition + Eval(inCurve, t) * _delta);
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Move(_exitLocalPosition - Eval(outCurve, 1f - t) * _delta);
    }

    private void Move(Vec3 p)
    {
        _currentPosition = p;
        Transform.LocalPosition = p;
    }
}

/// <summary>Fades a sprite's alpha between <see cref="outTargetAlpha"/> (left) and <see cref="inTargetAlpha"/> (entered).</summary>
public sealed class FadeUIAnimationEffect : UIAnimationEffect
{
    public AnimationCurve? inCurve, outCurve;
    public float inTimeScale = 1f, outTimeScale = 1f;
    public float inTargetAlpha;
    public float outTargetAlpha;
    private float _delta;
    private SpriteRenderer _spriteRenderer = null!;
    private Rgba _color;

    public override void Init()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>()!;
        _color = _spriteRenderer.Color;
        Apply(outTargetAlpha);
        _delta = inTargetAlpha - outTargetAlpha;
    }

    /// <summary>Nothing: the alpha stays where the exit left it.</summary>
    public override void Reset() { }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Apply(outTargetAlpha + Eval(inCurve, t) * _delta);
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Apply(outTargetAlpha + Eval(outCurve, 1f - t) * _delta);
    }

    private void Apply(float alpha)
    {
        _color.a = alpha;
        _spriteRenderer.Color = _color;
    }
}

/// <summary>Moves a sprite's colour from <see cref="color1"/> to <see cref="color2"/> when entering and on to <see cref="color3"/> when leaving.</summary>
public sealed class ColorTransitionUIAnimationEffect : UIAnimationEffect
{
    public AnimationCurve? inCurve, outCurve;
    public float inTimeScale = 1f, outTimeScale = 1f;
    public Rgba color1, color2, color3;
    private Rgba _currentColor;
    private Rgba _delta1, _delta2;
    private SpriteRenderer _spriteRenderer = null!;

    public override void Init()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>()!;
        Apply(color1);
        _delta1 = Minus(color2, color1);
        _delta2 = Minus(color3, color2);
    }

    public override void Reset()
    {
        Apply(color1);
        _animationTime = 0f;
    }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Apply(PlusScaled(color1, Eval(inCurve, t), _delta1));
    }

    /// <summary>The exit curve is read forwards (at t), unlike the other effects' exits.</summary>
    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Apply(PlusScaled(color2, Eval(outCurve, t), _delta2));
    }

    private void Apply(Rgba c)
    {
        _currentColor = c;
        _spriteRenderer.Color = c;
    }

    private static Rgba Minus(Rgba a, Rgba b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    private static Rgba PlusScaled(Rgba a, float k, Rgba d) => new(a.r + k * d.r, a.g + k * d.g, a.b + k * d.b, a.a + k * d.a);
}

/// <summary>
/// Pops up from nothing when entering; when leaving it flies to a target object while its scale follows a curve
/// (a received item flying into its counter).
/// </summary>
public sealed class PopUIAnimationEffect : UIAnimationEffect
{
    /// <summary>Progress of the flight, 0 = start, 1 = target.</summary>
    public AnimationCurve? outPositionCurve;
    public AnimationCurve? inScaleCurve, outScaleCurve;
    public float inTimeScale, outTimeScale;
    /// <summary>The panel's object: target points are made relative to it.</summary>
    public GameObject parentUIPanelTransform = null!;
    public GameObject? targetTransform;
    public float targetScale;
    private Vec3 _from, _to, _currentPosition, _delta;
    private float _currentScale;

    public override void Init()
    {
        _from = Transform.LocalPosition;
        Scale(0f);
    }

    /// <summary>Aims the coming exit at <paramref name="target"/>; call before the exit starts.</summary>
    public void SetTargetTransform(GameObject target)
    {
        targetTransform = target;
        _to = LocalOffset(target.Transform.Position, parentUIPanelTransform, _from.Z);
        _delta = _to - _from;
    }

    /// <summary>Back to the authored place, invisible. The time is the panel's to zero.</summary>
    public override void Reset()
    {
        Move(_from);
        Scale(0f);
    }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Scale(Eval(inScaleCurve, t) * targetScale);
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Move(_from + Eval(outPositionCurve, t) * _delta);
        Scale(Eval(outScaleCurve, t) * targetScale);
    }

    private void Move(Vec3 p)
    {
        _currentPosition = p;
        Transform.LocalPosition = p;
    }

    private void Scale(float s)
    {
        _currentScale = s;
        SetUniformScale(s);
    }
}

/// <summary>The plain pop: the scale follows a curve in, and the exit curve backwards out.</summary>
public sealed class PopV2UIAnimationEffect : UIAnimationEffect
{
    public AnimationCurve? inScaleCurve, outScaleCurve;
    public float inTimeScale, outTimeScale;
    public float targetScale;
    private float _currentScale;

    public override void Init() => Scale(0f);

    public override void Reset() => Scale(0f);

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Scale(Eval(inScaleCurve, t) * targetScale);
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Scale(Eval(outScaleCurve, 1f - t) * targetScale);
    }

    private void Scale(float s)
    {
        _currentScale = s;
        SetUniformScale(s);
    }
}

/// <summary>
/// Flies in from a far point to its resting place while its scale follows a curve, and flies back out. The far
/// point is a marker object, or any world point given by <see cref="SetTarget"/> until the next reset.
/// </summary>
public sealed class DoublePopUIAnimationEffect : UIAnimationEffect
{
    /// <summary>Progress of the flight, 0 = far point, 1 = resting place.</summary>
    public AnimationCurve? inPositionCurve, outPositionCurve;
    public AnimationCurve? inScaleCurve, outScaleCurve;
    public float inTimeScale, outTimeScale;
    public GameObject uiPanelTransform = null!;
    /// <summary>Marks the default far point.</summary>
    public GameObject position1Transform = null!;
    public float targetScale;
    private Vec3 _localPosition1, _localPosition2, _localPosition3;
    private Vec3 _from, _to, _delta, _currentPosition;
    private float _currentScale;

    public override void Init()
    {
        _localPosition1 = LocalOffset(position1Transform.Transform.Position, uiPanelTransform, Transform.LocalPosition.Z);
        _localPosition2 = Transform.LocalPosition;
        Move(_localPosition1);
        AimAt(_localPosition1);
        Scale(0f);
    }

    /// <summary>Back at the default far point, invisible. The time is the panel's to zero.</summary>
    public override void Reset()
    {
        Move(_localPosition1);
        AimAt(_localPosition1);
        Scale(0f);
    }

    /// <summary>The coming exit ends at <paramref name="target"/> (a world point) instead of the marker.</summary>
    public void SetTarget(Vec3 target)
    {
        _localPosition3 = LocalOffset(target, uiPanelTransform, _localPosition2.Z);
        AimAt(_localPosition3);
    }

    public override void UpdateInAnimation()
    {
        float t = Step(inTimeScale);
        Move(_from + Eval(inPositionCurve, t) * _delta);
        Scale(Eval(inScaleCurve, 1f - t) * targetScale);
    }

    public override void UpdateOutAnimation()
    {
        float t = Step(outTimeScale);
        Move(_from + Eval(outPositionCurve, 1f - t) * _delta);
        Scale(Eval(outScaleCurve, t) * targetScale);
    }

    private void AimAt(Vec3 far)
    {
        _from = far;
        _to = _localPosition2;
        _delta = _to - _from;
    }

    private void Move(Vec3 p)
    {
        _currentPosition = p;
        Transform.LocalPosition = p;
    }

    private void Scale(float s)
    {
        _currentScale = s;
        SetUniformScale(s);
    }
}
