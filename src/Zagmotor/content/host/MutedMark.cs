using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// A small "MUTED" in the play area's top right corner, under the repair kit counter, while M has the sound off:
/// drawn by a camera of its own over the game's (under the pause overlay), on a layer of its own, far from the
/// game's world. It keeps to the corner whatever the window's shape.
/// </summary>
[HostFacing]
internal sealed class MutedMark : Component
{
    public const int LAYER = 29;
    public const float CAMERA_DEPTH = 2.5f;
    public const string TEXT = "MUTED";
    /// <summary>Below the counters' row, in from the right edge (camera units; the camera shows 10 high).</summary>
    private const float TOP = 1.05f, RIGHT = 0.25f;

    private static readonly Vec3 Place = new(-10_000f, 10_000f, 0f);
    private Camera _camera = null!;
    private Transform _label = null!;

    public static MutedMark Create(Scene scene)
    {
        var root = scene.CreateObject("MutedMark");
        root.Layer = LAYER;
        root.Transform.Position = Place;
        var camera = scene.CreateObject("MutedCamera", root.Transform).AddComponent<Camera>();
        camera.GameObject.Layer = LAYER;
        camera.Depth = CAMERA_DEPTH;
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = Layers.Mask(LAYER);
        camera.OrthographicSize = 5f;

        var label = UIFactory.Stroked(scene, "MutedText", root.Transform, new Vec3(0f, 0f, 10f), TEXT, 0.3f, Rgba.White, UISprites.Navy, 0.028f,
            TextAnchor.UpperRight);
        foreach (var part in label.GameObject.GetComponentsInChildren<TextLabel>(true)) part.GameObject.Layer = LAYER;
        label.GameObject.Layer = LAYER;

        var mark = root.AddComponent<MutedMark>();
        mark._camera = camera;
        mark._label = label.Transform;
        root.SetActive(false);
        return mark;
    }

    public bool Shown => GameObject.ActiveSelf;

    public void Show(bool shown)
    {
        if (shown) Fit();
        GameObject.SetActive(shown);
    }

    protected internal override void OnScreenResized() => Fit();

    private void Fit()
    {
        float half = _camera.OrthographicSize;
        _label.LocalPosition = new Vec3(half * _camera.Aspect - RIGHT, half - TOP, 10f);
    }
}
