using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// An outlined text: a fill label in front of nine copies in the outline colour, grown by the outline's thickness
/// and spread around it by what <see cref="strokeRounding"/> leaves of it (the game's widgets grow them the whole
/// thickness in place). The ten labels are children of the widget's root; <see cref="RedrawText"/> lays them out,
/// the game only sets text and colour.
/// </summary>
public sealed class StrokedText : Component
{
    public const int LABEL_COUNT = 10;
    /// <summary>How far behind the fill label the outline copies sit (along the UI camera's view).</summary>
    public const float OUTLINE_DEPTH = 0.01f;

    public string text = "";
    public Rgba fillColor = Rgba.White;
    public Rgba strokeColor = Rgba.Black;
    public float strokeThickness = 0.1f;
    /// <summary>
    /// Share of the thickness that the outline copies grow by instead of being spread by (0: spread the full
    /// thickness, 1: grow them all the thickness in place). Nine copies spread the full thickness leave notches
    /// between them along curves; closer copies that are grown join into a smooth outline of about the same width.
    /// </summary>
    public float strokeRounding;
    public TextAnchor textAnchor = TextAnchor.MiddleCenter;
    /// <summary>Index 0 is the fill, 1..9 the outline, from the upper left by rows.</summary>
    internal TextLabel[] _textMeshes = [];

    public void SetText(string text)
    {
        this.text = text;
        foreach (var label in _textMeshes) label.Text = text;
    }

    public void SetFillColor(Rgba color)
    {
        fillColor = color;
        _textMeshes[0].Color = color;
    }

    /// <summary>Shows or hides the whole widget (the fill label's parent, the root).</summary>
    public void SetActive(bool active) => _textMeshes[0].Transform.Parent!.GameObject.SetActive(active);

    /// <summary>Width of the fill label's rendered box in world units.</summary>
    public float GetWidth()
    {
        var b = _textMeshes[0].Bounds;
        return b.Max.X - b.Min.X;
    }

    /// <summary>The authoring step: rebuilds the ten-label layout from the widget's settings.</summary>
    public void RedrawText()
    {
        if (_textMeshes.Length != LABEL_COUNT)
            _textMeshes = GameObject.GetComponentsInChildren<TextLabel>(false).ToArray();
        float t = strokeThickness * (1f - strokeRounding);
        for (int i = 0; i < _textMeshes.Length; i++)
        {
            var label = _textMeshes[i];
            label.Text = text;
            label.Color = i == 0 ? fillColor : strokeColor;
            label.Transform.LocalPosition = LayoutPosition(i, t);
            label.Dilation = i == 0 ? 0f : strokeThickness * strokeRounding;
            label.Anchor = textAnchor;
        }
    }

    /// <summary>Local position of label <paramref name="index"/> for an outline thickness <paramref name="t"/>.</summary>
    public static Vec3 LayoutPosition(int index, float t)
    {
        if (index == 0) return Vec3.Zero;
        int k = index - 1;
        return new Vec3((k % 3 - 1) * t, (1 - k / 3) * t, OUTLINE_DEPTH);
    }
}

/// <summary>A text with one shadow copy placed and coloured when authored.</summary>
public sealed class ShadowedText : Component
{
    public TextLabel text = null!;
    public TextLabel shadow = null!;

    public void SetText(string text)
    {
        this.text.Text = text;
        shadow.Text = text;
    }

    public float GetWidth()
    {
        var b = text.Bounds;
        return b.Max.X - b.Min.X;
    }
}

/// <summary>The blink shared by the blinkers: alpha follows a sine whose phase starts at π/2 (fully opaque).</summary>
internal static class Blink
{
    public const float START_PHASE = 1.5707964f;
    public const float TWO_PI = 6.2831855f;

    public static float Alpha(float radian) => (MathF.Sin(radian) + 1f) * 0.5f;

    /// <summary>
    /// The next phase. It is kept within one turn: the sine is the same, and a phase that grew without bound would
    /// lose the step to float rounding after some days on screen and freeze the blink.
    /// </summary>
    public static float Advance(float radian, float deltaTime, float secondsPerCycle)
    {
        radian += deltaTime / secondsPerCycle * TWO_PI;
        if (radian >= TWO_PI) radian %= TWO_PI;
        return radian;
    }
}

/// <summary>Pulses a text label's alpha, by itself, from the first frame its object is active.</summary>
public sealed class TextBlinker : Component
{
    public float secondsPerCycle = 1f;
    private Rgba _color;
    private float _radian;
    private TextLabel? _label;

    internal float Phase { get => _radian; set => _radian = value; }

    protected internal override void OnFirstActive()
    {
        _label = GetComponent<TextLabel>();
        if (_label != null) _color = _label.Color;
        _radian = Blink.START_PHASE;
    }

    protected internal override void OnFrame()
    {
        if (_label == null) return;
        float alpha = Blink.Alpha(_radian);
        _label.Color = new Rgba(_color.r, _color.g, _color.b, alpha);
        _radian = Blink.Advance(_radian, Scene.Time.DeltaTime, secondsPerCycle);
    }
}

/// <summary>Pulses an outlined text (fill and outline with the same alpha), by itself, once active.</summary>
public sealed class StrokedTextBlinker : Component
{
    public float secondsPerCycle = 1f;
    private float _radian;
    private TextLabel[] _textMeshes = [];
    private Rgba _fillColor;
    private Rgba _strokeColor;

    internal float Phase { get => _radian; set => _radian = value; }

    protected internal override void OnFirstActive()
    {
        _textMeshes = GameObject.GetComponentsInChildren<TextLabel>(false).ToArray();
        if (_textMeshes.Length > 0) _fillColor = _textMeshes[0].Color;
        _strokeColor = _textMeshes.Length > 1 ? _textMeshes[1].Color : _fillColor;
        _radian = Blink.START_PHASE;
    }

    protected internal override void OnFrame()
    {
        float alpha = Blink.Alpha(_radian);
        for (int i = 0; i < _textMeshes.Length; i++)
        {
            var c = i == 0 ? _fillColor : _strokeColor;
            _textMeshes[i].Color = new Rgba(c.r, c.g, c.b, alpha);
        }
        _radian = Blink.Advance(_radian, Scene.Time.DeltaTime, secondsPerCycle);
    }
}

/// <summary>Pulses a sprite's alpha while switched on by <see cref="StartBlinking"/>; <see cref="Init"/> stops it, opaque.</summary>
public sealed class SpriteBlinker : Component
{
    public float secondsPerCycle = 1f;
    private Rgba _color;
    private float _radian;
    private SpriteRenderer? _spriteRenderer;
    private bool _blink;

    internal float Phase { get => _radian; set => _radian = value; }
    public bool IsBlinking => _blink;

    public void Init()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>()!;
        _color = _spriteRenderer.Color;
        _color.a = 1f;
        _spriteRenderer.Color = _color;
        _radian = Blink.START_PHASE;
        _blink = false;
    }

    public void StartBlinking() => _blink = true;

    protected internal override void OnFrame()
    {
        if (!_blink || _spriteRenderer == null) return;
        _color.a = Blink.Alpha(_radian);
        _spriteRenderer.Color = _color;
        _radian = Blink.Advance(_radian, Scene.Time.DeltaTime, secondsPerCycle);
    }
}
