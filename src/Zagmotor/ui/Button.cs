using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// A sprite that shows its pressed picture when a press lands on it and reports a tap at the next release. It
/// reads no input itself: its panel offers it the press position and the release.
/// </summary>
public class Button : Component, ISpriteSwaps
{
    public const int NORMAL = 0;
    public const int TOUCH = 1;

    /// <summary>What the panel reports when this button is tapped; each screen gives the ids their meaning.</summary>
    public int id;
    public int state = NORMAL;
    public Sprite? normalSprite;
    public Sprite? touchSprite;
    protected SpriteRenderer _spriteRenderer = null!;
    private bool _active;

    public virtual void Init() => _spriteRenderer = GetComponent<SpriteRenderer>()!;

    public int GetId() => id;

    public virtual bool Touched(Vec3 touchPosition)
    {
        if (!Contains(touchPosition)) return false;
        SetState(TOUCH);
        _spriteRenderer.Sprite = touchSprite;
        return true;
    }

    public virtual bool Tap()
    {
        if (state != TOUCH) return false;
        SetState(NORMAL);
        _spriteRenderer.Sprite = normalSprite;
        return true;
    }

    public virtual void SetState(int state) => this.state = state;

    /// <summary>Its normal and pressed pictures.</summary>
    public virtual Sprite? SpriteSwap(int index) => index switch { 0 => normalSprite, 1 => touchSprite, _ => null };

    /// <summary>Shows or hides the button; a hidden button is offered no input.</summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _active = active;
    }

    public bool IsActive() => _active;

    /// <summary>The centre of the button's picture in world space.</summary>
    public Vec3 Centre => _spriteRenderer.Bounds.Center;

    /// <summary>The button's picture in world space.</summary>
    public Bounds Bounds => _spriteRenderer.Bounds;

    /// <summary>Whether a press at the point would land on this button (nothing changes).</summary>
    public virtual bool Covers(Vec3 point) => Contains(point);

    /// <summary>Inside the sprite's world box, edges included; z is ignored.</summary>
    protected bool Contains(Vec3 touchPosition)
    {
        var b = _spriteRenderer.Bounds;
        var centre = b.Center;
        var half = b.Extents;
        return MathF.Abs(centre.X - touchPosition.X) <= half.X && MathF.Abs(centre.Y - touchPosition.Y) <= half.Y;
    }
}

/// <summary>A button with a text that sinks a little while pressed.</summary>
public class LabelButton : Button
{
    public ShadowedText label = null!;
    protected Vec3 _labelNormalOffset;
    protected Vec3 _touchedOffset = new(0f, -0.05f, 0f);

    public override void Init()
    {
        base.Init();
        _labelNormalOffset = label.Transform.LocalPosition;
    }

    public override void SetState(int state)
    {
        this.state = state;
        if (state == TOUCH) label.Transform.LocalPosition = _labelNormalOffset + _touchedOffset;
        else if (state == NORMAL) label.Transform.LocalPosition = _labelNormalOffset;
    }

    public void SetText(string text) => label.SetText(text);
}

/// <summary>A button with an icon and a text centred together as a group (a price with its coin).</summary>
public class IconLabelButton : Button
{
    public ShadowedText label = null!;
    /// <summary>Drawn to the left of the text; its renderer's width sets the spacing.</summary>
    public GameObject icon = null!;
    protected Vec3 _labelNormalOffset;
    protected Vec3 _iconNormalOffset;
    protected Vec3 _touchedOffset = new(0f, -0.05f, 0f);

    public override void Init()
    {
        base.Init();
        _labelNormalOffset = label.Transform.LocalPosition;
        _iconNormalOffset = icon.Transform.LocalPosition;
    }

    public override void SetState(int state)
    {
        this.state = state;
        if (state == TOUCH)
        {
            label.Transform.LocalPosition = _labelNormalOffset + _touchedOffset;
            icon.Transform.LocalPosition = _iconNormalOffset + _touchedOffset;
        }
        else if (state == NORMAL)
        {
            label.Transform.LocalPosition = _labelNormalOffset;
            icon.Transform.LocalPosition = _iconNormalOffset;
        }
    }

    /// <summary>Sets the text and lays icon and text out around the button's centre, whatever the state.</summary>
    public void SetText(string text)
    {
        label.SetText(text);
        float w = label.GetWidth();
        var ib = RendererBounds.Of(icon);
        float iw = 1.25f * (ib.Max.X - ib.Min.X);
        _labelNormalOffset.X = 0.5f * iw;
        _iconNormalOffset.X = -0.5f * (w + iw);
        label.Transform.LocalPosition = _labelNormalOffset;
        icon.Transform.LocalPosition = _iconNormalOffset;
    }
}

/// <summary>
/// A button that cannot be pressed until a waiting time is over, with a text counting the time down. A press on
/// it while it waits is taken (no other button gets it) but leads to no tap.
/// </summary>
public class TimerButton : Button
{
    public TextLabel timerText = null!;
    public int timerInMinutes;
    private int _elapseMinutes;
    /// <summary>
    /// Whether any minutes have been reported yet. The first report always writes the text: a wait that began less
    /// than a minute ago reports 0, the starting value, and must still show the time left rather than the authored text.
    /// </summary>
    private bool _reported;

    public override bool Touched(Vec3 touchPosition)
    {
        if (!Contains(touchPosition)) return false;
        if (_elapseMinutes >= timerInMinutes)
        {
            SetState(TOUCH);
            _spriteRenderer.Sprite = touchSprite;
        }
        return true;
    }

    /// <summary>The whole minutes since the waiting began; the text changes at most once a minute.</summary>
    public void SetElapsedInMinutes(int minutes)
    {
        if (_reported && minutes == _elapseMinutes) return;
        _reported = true;
        _elapseMinutes = minutes;
        if (minutes >= timerInMinutes)
        {
            timerText.Text = "";
            return;
        }
        int r = timerInMinutes - minutes;
        timerText.Text = string.Concat((r / 60).ToString(System.Globalization.CultureInfo.InvariantCulture), "h ",
            (r % 60).ToString(System.Globalization.CultureInfo.InvariantCulture), "m");
    }
}

/// <summary>The world box drawn by whichever renderer an object carries.</summary>
internal static class RendererBounds
{
    public static Bounds Of(GameObject o)
    {
        if (o.GetComponent<SpriteRenderer>() is { } sr) return sr.Bounds;
        if (o.GetComponent<MeshRenderer>() is { } mr) return mr.Bounds;
        if (o.GetComponent<TextLabel>() is { } tl) return tl.Bounds;
        var p = o.Transform.Position;
        return new Bounds(p, p);
    }
}
