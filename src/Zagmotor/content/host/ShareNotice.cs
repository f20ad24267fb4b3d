using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Where a shared picture went, told at the bottom of the play area after SHARE: the file's name and its folder,
/// with OPEN FOLDER. The desktop has no share sheet; the picture stays in its one file, replaced by the next
/// capture. Drawn by a camera of its own over the game's (under the pause overlay), far from the game's world. A
/// press on its button opens the folder and goes no further; the notice goes after a few seconds by itself.
/// </summary>
[HostFacing]
internal sealed class ShareNotice : Component
{
    public const int LAYER = 28;
    public const float CAMERA_DEPTH = 2.6f;
    public const string BUTTON_TEXT = "OPEN FOLDER";
    public const float SHOW_SECONDS = 8f;
    /// <summary>Longest folder path shown whole; a longer one is shown by its end.</summary>
    private const int MAX_PATH_CHARS = 40;

    private static readonly Vec3 Place = new(-10_000f, -10_000f, 0f);
    private Camera _camera = null!;
    private Transform _card = null!;
    private TextLabel _title = null!, _folder = null!;
    private SpriteRenderer _button = null!;
    private float _left;

    /// <summary>Opens the folder the picture is in (set by the session; tests replace it).</summary>
    public Action OpenFolder { get; set; } = () => { };

    public static ShareNotice Create(Scene scene)
    {
        var root = scene.CreateObject("ShareNotice");
        root.Layer = LAYER;
        root.Transform.Position = Place;
        var camera = scene.CreateObject("ShareCamera", root.Transform).AddComponent<Camera>();
        camera.Depth = CAMERA_DEPTH;
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = Layers.Mask(LAYER);
        camera.OrthographicSize = 5f;

        // At the bottom edge, below the game-over card and the shop panel's buttons.
        var card = UIFactory.Sprite(scene, "Card", root.Transform, new Vec3(0f, -4.1f, 10f), UISprites.Card(5.6f, 1.4f, "ShareNoticeCard"), UISprites.Hex(0x1E2A4A, 0.96f));
        var title = UIFactory.Label(scene, "Title", card.Transform, new Vec3(0f, 0.42f, -0.1f), "", 0.26f, Rgba.White);
        var folder = UIFactory.Label(scene, "Folder", card.Transform, new Vec3(0f, 0.08f, -0.1f), "", 0.2f, UISprites.Hex(0xC9D3F0));
        var button = UIFactory.Sprite(scene, "Button", card.Transform, new Vec3(0f, -0.38f, -0.1f), UISprites.Card(2.6f, 0.5f, "ShareNoticeButton"), UISprites.Blue);
        UIFactory.Label(scene, "Text", button.Transform, new Vec3(0f, 0.01f, -0.1f), BUTTON_TEXT, 0.26f, Rgba.White);
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(true)) r.GameObject.Layer = LAYER;
        foreach (var l in root.GetComponentsInChildren<TextLabel>(true)) l.GameObject.Layer = LAYER;

        var notice = root.AddComponent<ShareNotice>();
        (notice._camera, notice._card, notice._title, notice._folder, notice._button) = (camera, card.Transform, title, folder, button);
        root.SetActive(false);
        if (scene.Find("Focus")?.GetComponent<UI.FocusNavigator>() is { } focus) focus.share = notice;
        return notice;
    }

    public bool Shown => GameObject.ActiveSelf;
    public string Title => _title.Text;
    public string Folder => _folder.Text;

    /// <summary>The picture was written to <paramref name="path"/>.</summary>
    public void Show(string path)
    {
        _title.Text = $"Picture saved as {Path.GetFileName(path)} in";
        string folder = Path.GetDirectoryName(path) ?? "";
        _folder.Text = folder.Length <= MAX_PATH_CHARS ? folder : "…" + folder[^(MAX_PATH_CHARS - 1)..];
        _left = SHOW_SECONDS;
        GameObject.SetActive(true);
    }

    /// <summary>Each window frame, frozen or not: the notice's own time.</summary>
    public void Tick(float deltaTime)
    {
        if (!Shown) return;
        _left -= deltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }

    /// <summary>The middle of OPEN FOLDER on the screen (pixels from the bottom left).</summary>
    internal Vec2 ButtonPoint
    {
        get
        {
            var p = _camera.WorldToScreenPoint(_button.Bounds.Center);
            return new Vec2(p.X, p.Y);
        }
    }

    /// <summary>OPEN FOLDER's box on the screen (pixels from the bottom left).</summary>
    internal (Vec2 Min, Vec2 Max) ButtonBox
    {
        get
        {
            var b = _button.Bounds;
            var lo = _camera.WorldToScreenPoint(b.Min);
            var hi = _camera.WorldToScreenPoint(b.Max);
            return (new Vec2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vec2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
        }
    }

    /// <summary>OPEN FOLDER pressed by the focus: the folder opens and the notice goes, as for a press on it.</summary>
    internal void Press()
    {
        if (!Shown) return;
        GameObject.SetActive(false);
        OpenFolder();
    }

    /// <summary>A press at a screen point: true (and the folder opened) when it lands on the button.</summary>
    public bool TakesPress(Vec2 screen)
    {
        if (!Shown) return false;
        var p = _camera.ScreenToWorldPoint(new Vec3(screen, 0f));
        var b = _button.Bounds;
        if (MathF.Abs(p.X - b.Center.X) > b.Extents.X || MathF.Abs(p.Y - b.Center.Y) > b.Extents.Y) return false;
        GameObject.SetActive(false);
        OpenFolder();
        return true;
    }
}
