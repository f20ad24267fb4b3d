using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Where a shared picture went, told at the bottom of the play area after SHARE: the file's name and its folder,
/// with OPEN FOLDER; or, when this picture could not be written, why not, with no button (an older picture in the
/// folder is not this one). The desktop has no share sheet; the picture stays in its one file, replaced by the
/// next capture. Drawn by a camera of its own over the game's (under the pause overlay), far from the game's
/// world. A press on its button opens the folder and goes no further; a folder that cannot be opened is told in
/// the same place. The notice goes after a few seconds by itself, and at once when the screen it was shown on
/// (or that screen's open panel) goes, so that it never lies over another screen's buttons.
/// </summary>
[HostFacing]
internal sealed class ShareNotice : Component
{
    public const int LAYER = 28;
    public const float CAMERA_DEPTH = 2.6f;
    public const string BUTTON_TEXT = "OPEN FOLDER";
    public const string NOT_SAVED = "Picture not saved:";
    public const string NO_PICTURE = "no picture has been taken yet";
    public const string FOLDER_NOT_OPENED = "Sorry, the folder could not be opened:";
    public const float SHOW_SECONDS = 8f;
    /// <summary>Longest folder path shown whole; a longer one is shown by its end.</summary>
    private const int MAX_PATH_CHARS = 32;
    private const float TITLE_Y = 0.43f, FOLDER_Y = 0.08f;

    private static readonly Vec3 Place = new(-10_000f, -10_000f, 0f);
    private Camera _camera = null!;
    private Transform _card = null!;
    private TextLabel _title = null!, _folder = null!;
    private SpriteRenderer _button = null!;
    private float _left;
    private (GameState? Screen, int Step) _shownOn;
    private string _folderPath = "";
    private volatile bool _folderFailed;

    /// <summary>The game whose screen the notice belongs to; without it the notice goes only by time.</summary>
    public GameHost? Game { get; set; }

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
        var card = UIFactory.Sprite(scene, "Card", root.Transform, new Vec3(0f, -4.24f, 10f), UISprites.Card(5.6f, 1.44f, "ShareNoticeCard"), UISprites.Hex(0x1E2A4A, 0.96f));
        var title = UIFactory.Label(scene, "Title", card.Transform, new Vec3(0f, TITLE_Y, -0.1f), "", 0.29f, Rgba.White);
        var folder = UIFactory.Label(scene, "Folder", card.Transform, new Vec3(0f, FOLDER_Y, -0.1f), "", 0.29f, UISprites.Hex(0xC9D3F0));
        var button = UIFactory.Sprite(scene, "Button", card.Transform, new Vec3(0f, -0.38f, -0.1f), UISprites.Card(2.8f, 0.52f, "ShareNoticeButton"), UISprites.Blue);
        UIFactory.Label(scene, "Text", button.Transform, new Vec3(0f, 0.01f, -0.1f), BUTTON_TEXT, 0.29f, Rgba.White);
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

    /// <summary>OPEN FOLDER is offered.</summary>
    public bool OffersFolder => Shown && _button.GameObject.ActiveSelf;

    /// <summary>The picture was written to <paramref name="path"/>.</summary>
    public void Show(string path)
    {
        _folderPath = Path.GetDirectoryName(path) ?? "";
        Tell($"Picture saved as {Path.GetFileName(path)} in", Shortened(_folderPath), button: true);
    }

    /// <summary>This picture was not written, for <paramref name="cause"/> ("the disk is full").</summary>
    public void ShowNotSaved(string cause) => Tell(NOT_SAVED, cause, button: false);

    /// <summary>
    /// OPEN FOLDER found nothing to open the folder with; any thread may call it (an opener may tell only later),
    /// and the window's next frame tells it, with the folder's path to find it by hand.
    /// </summary>
    public void FolderNotOpened() => _folderFailed = true;

    private void Tell(string title, string detail, bool button)
    {
        _title.Text = title;
        _folder.Text = detail;
        _button.GameObject.SetActive(button);
        // Without the button the two lines sit in the middle of the card.
        float lift = button ? 0f : -0.21f;
        _title.Transform.LocalPosition = new Vec3(0f, TITLE_Y + lift, -0.1f);
        _folder.Transform.LocalPosition = new Vec3(0f, FOLDER_Y + lift, -0.1f);
        _left = SHOW_SECONDS;
        _shownOn = Game?.ScreenStep ?? default;
        GameObject.SetActive(true);
    }

    private static string Shortened(string folder) =>
        folder.Length <= MAX_PATH_CHARS ? folder : "…" + folder[^(MAX_PATH_CHARS - 1)..];

    /// <summary>Each window frame, frozen or not: the notice's own time, and the screen it belongs to.</summary>
    public void Tick(float deltaTime)
    {
        if (_folderFailed)
        {
            _folderFailed = false;
            Tell(FOLDER_NOT_OPENED, Shortened(_folderPath), button: false);
        }
        if (!Shown) return;
        _left -= deltaTime;
        if (_left <= 0f || (Game != null && Game.ScreenStep != _shownOn)) GameObject.SetActive(false);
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

    /// <summary>The card on the screen (pixels from the bottom left): what the notice covers.</summary>
    internal (Vec2 Min, Vec2 Max) ScreenRect => OnScreen(_card.GameObject.GetComponent<SpriteRenderer>()!.Bounds);

    /// <summary>OPEN FOLDER's box on the screen (pixels from the bottom left).</summary>
    internal (Vec2 Min, Vec2 Max) ButtonBox => OnScreen(_button.Bounds);

    private (Vec2 Min, Vec2 Max) OnScreen(Bounds b)
    {
        var lo = _camera.WorldToScreenPoint(b.Min);
        var hi = _camera.WorldToScreenPoint(b.Max);
        return (new Vec2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vec2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
    }

    /// <summary>OPEN FOLDER pressed by the focus: the folder opens and the notice goes, as for a press on it.</summary>
    internal void Press()
    {
        if (!OffersFolder) return;
        GameObject.SetActive(false);
        OpenFolder();
    }

    /// <summary>A press at a screen point: true (and the folder opened) when it lands on the button.</summary>
    public bool TakesPress(Vec2 screen)
    {
        if (!OffersFolder) return false;
        var p = _camera.ScreenToWorldPoint(new Vec3(screen, 0f));
        var b = _button.Bounds;
        if (MathF.Abs(p.X - b.Center.X) > b.Extents.X || MathF.Abs(p.Y - b.Center.Y) > b.Extents.Y) return false;
        GameObject.SetActive(false);
        OpenFolder();
        return true;
    }
}
