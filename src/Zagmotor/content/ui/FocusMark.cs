using Zagmotor.Platform;
using Zagmotor.UI;
using static Zagmotor.Content.SpritePainter;

namespace Zagmotor.Content;

/// <summary>
/// The focus for keys and pads: four bright corner brackets in the UI's ink around the focused button, breathing
/// gently and gliding from one button to the next. Drawn by a camera of its own over the game's UI and its notices
/// (under the pause overlay), one world unit to a screen pixel, far from the game's world, so it marks a button
/// of any camera (the shop's list included).
/// </summary>
public sealed class FocusMark : Component
{
    public const int LAYER = 27;
    public const float CAMERA_DEPTH = 2.65f;
    /// <summary>Pixels the brackets stand off the button, and how far they breathe out and in.</summary>
    public const float MARGIN = 0.06f, BREATH = 0.025f;
    public const float BREATH_SECONDS = 1.1f;
    /// <summary>How quickly the brackets glide to a new button (per second, exponential).</summary>
    public const float GLIDE = 22f;

    private const int TexSize = 72;
    private const float Elbow = 14f, Arm = 48f;
    private static readonly Vec3 FarAway = new(10_000f, -10_000f, 0f);

    private Camera _camera = null!;
    private readonly Transform[] _corners = new Transform[4];
    private Vec2 _min, _max;
    private bool _placed;
    private float _time;

    /// <summary>The box the brackets stand around now (pixels), once shown.</summary>
    public (Vec2 Min, Vec2 Max) Box => (_min, _max);
    public bool Shown => GameObject.ActiveSelf;

    public static FocusMark Create(Scene scene)
    {
        var root = scene.CreateObject("FocusMark");
        root.Layer = LAYER;
        root.Transform.Position = FarAway;
        var camera = scene.CreateObject("FocusCamera", root.Transform).AddComponent<Camera>();
        camera.GameObject.Layer = LAYER;
        camera.Depth = CAMERA_DEPTH;
        camera.Clear = CameraClear.DepthOnly;
        camera.CullingMask = Layers.Mask(LAYER);

        var sprite = Bracket();
        var mark = root.AddComponent<FocusMark>();
        mark._camera = camera;
        for (int i = 0; i < 4; i++)
        {
            var sr = UIFactory.Sprite(scene, "Corner" + i, root.Transform, new Vec3(0f, 0f, 10f), sprite);
            sr.GameObject.Layer = LAYER;
            // Bottom left, bottom right, top right, top left: the bracket's arms turned to run along the edges.
            sr.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, i * MathF.PI / 2f);
            mark._corners[i] = sr.Transform;
        }
        root.SetActive(false);
        return mark;
    }

    /// <summary>Marks the target's box, or hides the mark for null.</summary>
    public void Show(FocusTarget? target)
    {
        if (target is not { } t)
        {
            if (Shown) GameObject.SetActive(false);
            _placed = false;
            return;
        }
        if (!Shown) GameObject.SetActive(true);
        float dt = Scene.Time.DeltaTime;
        _time += dt;
        if (!_placed)
        {
            (_min, _max) = (t.Min, t.Max);
            _placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-GLIDE * dt);
            _min = Vec2.Lerp(_min, t.Min, k);
            _max = Vec2.Lerp(_max, t.Max, k);
        }
        Place(t);
    }

    private void Place(FocusTarget t)
    {
        var screen = Scene.Screen;
        _camera.OrthographicSize = screen.Height * 0.5f;
        // The button's own size sets the brackets', so they look alike at any window size.
        float size = MathF.Min(t.Max.X - t.Min.X, t.Max.Y - t.Min.Y);
        float arm = Math.Clamp(size * 0.42f, 8f, screen.Width * 0.09f);
        float breath = 0.5f - 0.5f * MathF.Cos(_time * 2f * MathF.PI / BREATH_SECONDS);
        float off = size * (MARGIN + BREATH * breath);
        float scale = arm / (Arm / UISprites.PIXELS_PER_UNIT);
        var lo = _min - new Vec2(off);
        var hi = _max + new Vec2(off);
        var half = new Vec2(screen.Width * 0.5f, screen.Height * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // Bottom left, bottom right, top right, top left.
            var p = new Vec2(i is 1 or 2 ? hi.X : lo.X, i >= 2 ? hi.Y : lo.Y) - half;
            _corners[i].LocalPosition = new Vec3(p.X, p.Y, 10f);
            _corners[i].LocalScale = new Vec3(scale, scale, 1f);
        }
    }

    /// <summary>One corner: an L of two round-ended bars, white to warm yellow, with an ink outline and a soft shadow.</summary>
    private static Sprite Bracket()
    {
        var p = new SpritePainter(TexSize, TexSize);
        var elbow = new Vec2(Elbow, Elbow);
        const float r = 5.5f;
        Shape l = Union(Capsule(elbow, elbow + new Vec2(Arm, 0f), r), Capsule(elbow, elbow + new Vec2(0f, Arm), r));
        p.Soft(Moved(Grow(l, 3f), new Vec2(1.5f, -2.5f)), new Rgba(0.05f, 0.08f, 0.25f, 0.35f), 3f);
        p.Fill(Grow(l, 3.2f), UISprites.Navy);
        p.Fill(l, Vertical(Elbow - r, UISprites.Hex(0xFFD23F), Elbow + Arm + r, UISprites.Hex(0xFFF6C8)));
        var texture = p.ToTexture("FocusBracket");
        return new Sprite(texture, new Rect(0, 0, TexSize, TexSize), UISprites.PIXELS_PER_UNIT, new Vec2(Elbow / TexSize, Elbow / TexSize), "FocusBracket");
    }
}
