namespace Zagmotor.Platform;

/// <summary>
/// Desktop stand-in for a rewarded video: a short break shown full screen by an overlay camera of its own, with a
/// countdown. A click once <see cref="SkipAfter"/> seconds have passed skips it. Always ready; every show gets
/// exactly one result, on the main thread: finished, skipped, or failed when a break is already running.
/// </summary>
public sealed class RewardedBreak : IRewardedVideo
{
    /// <summary>The rendering layer of the overlay; only the overlay camera draws it.</summary>
    public const int OverlayLayer = 31;

    /// <summary>Where the overlay sits in the world, far from any content.</summary>
    public static readonly Vec3 OverlayOrigin = new(0, 50000, 0);

    private Scene? _scene;
    private BreakOverlay? _overlay;

    public RewardedBreak(float duration = 5f, float skipAfter = 1f)
    {
        Duration = duration;
        SkipAfter = skipAfter;
    }

    public float Duration { get; }
    public float SkipAfter { get; }
    public bool IsShowing => _overlay is { Running: true };
    /// <summary>A break is showing and a tap now skips it.</summary>
    public bool CanSkip => _overlay is { Running: true, CanSkip: true };

    /// <summary>The scene the breaks are shown in (it is made after the services it receives).</summary>
    public void Attach(Scene scene) => _scene = scene;

    public bool IsReady(string placement) => _scene != null;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        var scene = _scene ?? throw new InvalidOperationException("The rewarded break has no scene yet.");
        if (IsShowing)
        {
            scene.Post(() => onResult(ShowResult.Failed));
            return;
        }
        _overlay ??= BreakOverlay.Create(scene, this);
        _overlay.Begin(onResult);
    }
}

/// <summary>The running break: counts down, takes the skip click and delivers the result.</summary>
internal sealed class BreakOverlay : Component
{
    /// <summary>Shown once a skip is taken: the keys that skip it as well as the click.</summary>
    public const string HINT = "Click, Space, Enter\nor Escape to skip";

    private RewardedBreak _owner = null!;
    private TextLabel _countdown = null!;
    private TextLabel _hint = null!;
    private Action<ShowResult>? _onResult;
    private float _elapsed;
    private int _shownSeconds = -1;

    public bool Running => _onResult != null;
    public bool CanSkip => _elapsed >= _owner.SkipAfter;

    public static BreakOverlay Create(Scene scene, RewardedBreak owner)
    {
        var root = scene.CreateObject("RewardedBreak");
        root.Transform.Position = RewardedBreak.OverlayOrigin;
        root.Layer = RewardedBreak.OverlayLayer;

        var camObj = scene.CreateObject("BreakCamera", root.Transform);
        camObj.Transform.LocalPosition = new Vec3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Depth = 1000f;
        cam.CullingMask = Layers.Mask(RewardedBreak.OverlayLayer);
        cam.Clear = CameraClear.SolidColor;
        cam.Background = new Rgba(0.07f, 0.08f, 0.11f);

        Label(scene, root, "BreakTitle", "Short break", new Vec3(0, 1.6f, 0), 0.7f, new Rgba(1f, 1f, 1f));
        var countdown = Label(scene, root, "BreakCountdown", "", new Vec3(0, 0, 0), 1.6f, new Rgba(1f, 0.8f, 0.2f));
        var hint = Label(scene, root, "BreakHint", HINT, new Vec3(0, -1.85f, 0), 0.45f, new Rgba(0.7f, 0.75f, 0.8f));

        var overlay = root.AddComponent<BreakOverlay>();
        overlay._owner = owner;
        overlay._countdown = countdown;
        overlay._hint = hint;
        root.SetActive(false);
        return overlay;
    }

    private static TextLabel Label(Scene scene, GameObject root, string name, string text, Vec3 at, float size, Rgba color)
    {
        var o = scene.CreateObject(name, root.Transform);
        o.Layer = RewardedBreak.OverlayLayer;
        o.Transform.LocalPosition = at;
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Anchor = TextAnchor.MiddleCenter;
        return label;
    }

    public void Begin(Action<ShowResult> onResult)
    {
        _onResult = onResult;
        _elapsed = 0;
        _shownSeconds = -1;
        UpdateTexts();
        GameObject.SetActive(true);
    }

    protected internal override void OnFrame()
    {
        if (_onResult == null) return;
        _elapsed += Scene.Time.DeltaTime;
        if (_elapsed >= _owner.Duration) { End(ShowResult.Finished); return; }
        if (_elapsed >= _owner.SkipAfter && Scene.Input.WentDown) { End(ShowResult.Skipped); return; }
        UpdateTexts();
    }

    private void UpdateTexts()
    {
        int seconds = (int)MathF.Ceiling(_owner.Duration - _elapsed);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        _hint.GameObject.SetActive(_elapsed >= _owner.SkipAfter);
    }

    private void End(ShowResult result)
    {
        var callback = _onResult!;
        _onResult = null;
        GameObject.SetActive(false);
        callback(result);
    }
}
