using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// "PAUSED" over the frozen picture: a dimming veil and two lines of outlined text, drawn by a camera of their own
/// over every other camera. The objects stand far from the game's world, on a layer of their own, so no other
/// camera sees them. The camera clears the depth (it draws no mesh, so nothing it draws is depth tested against
/// the city): the veil dims the whole play area and the text shows whole.
/// </summary>
[HostFacing]
public sealed class PauseOverlay
{
    public const int LAYER = 30;
    public const float CAMERA_DEPTH = 3f;
    public const string TITLE = "PAUSED";
    public const string HINT = "TAP TO RESUME";
    /// <summary>The game's navy, see-through.</summary>
    public static readonly Rgba Veil = new(0x1B / 255f, 0x2A / 255f, 0x6B / 255f, 0.6f);

    private static readonly Vec3 Place = new(10_000f, 10_000f, 0f);
    private readonly GameObject _root;

    public PauseOverlay(Scene scene)
    {
        _root = scene.CreateObject("PauseOverlay");
        _root.Layer = LAYER;
        _root.Transform.Position = Place;

        var camera = scene.CreateObject("PauseCamera", _root.Transform).AddComponent<Camera>();
        camera.GameObject.Layer = LAYER;
        camera.Depth = CAMERA_DEPTH;
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = Layers.Mask(LAYER);
        camera.OrthographicSize = 5f;

        var white = new Texture(1, 1, [new Rgba8(255, 255, 255)], "PauseVeil");
        var veil = Child(scene, "Veil", new Vec3(0f, 0f, 20f)).AddComponent<SpriteRenderer>();
        veil.Sprite = new Sprite(white, pixelsPerUnit: 1f, "PauseVeil");
        veil.Color = Veil;
        veil.Transform.LocalScale = new Vec3(100f, 100f, 1f);

        Label(scene, "Title", TITLE, 1.1f, 0.09f, new Vec3(0f, 0.45f, 10f));
        Label(scene, "Hint", HINT, 0.42f, 0.035f, new Vec3(0f, -0.6f, 10f));
        _root.SetActive(false);
    }

    public bool Shown => _root.ActiveSelf;

    public void Show(bool shown) => _root.SetActive(shown);

    private GameObject Child(Scene scene, string name, Vec3 localPosition)
    {
        var o = scene.CreateObject(name, _root.Transform);
        o.Layer = LAYER;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>White with the game's navy outline, as the counters and the countdown are.</summary>
    private void Label(Scene scene, string name, string text, float size, float outline, Vec3 localPosition)
    {
        var label = UIFactory.Stroked(scene, name, _root.Transform, localPosition, text, size, Rgba.White, UISprites.Navy, outline);
        foreach (var part in label.GameObject.GetComponentsInChildren<TextLabel>(true)) part.GameObject.Layer = LAYER;
        label.GameObject.Layer = LAYER;
    }
}
