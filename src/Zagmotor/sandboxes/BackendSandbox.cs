using Zagmotor.Content;
using System.Diagnostics;
using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Sandboxes;

/// <summary>
/// A still scene that shows what the window backend draws, with exact colours and places so that a capture can be
/// checked pixel by pixel: a lit box, a textured tile, two overlapping sprites, text labels with several anchors,
/// a quad facing the camera and one facing away, a second camera with its own viewport in the lower right, and a
/// full-screen overlay camera that clears only depth.
/// </summary>
public sealed class BackendSandbox : Sandbox
{
    /// <summary>Objects on this layer are drawn only by the inset camera.</summary>
    public const int InsetLayer = 8;
    public static readonly Vec3 InsetOrigin = new(100, 0, 0);
    /// <summary>Objects on this layer are drawn only by the overlay camera, over everything else.</summary>
    public const int OverlayLayer = 9;
    public static readonly Vec3 OverlayOrigin = new(200, 0, 0);
    public static readonly Rgba8 OverlayColor = new(0, 200, 0);

    public static readonly Rgba MainBackground = new(0.20f, 0.30f, 0.45f);
    public static readonly Rgba InsetBackground = new(0.10f, 0.35f, 0.20f);
    public static readonly Rgba8 BoxColor = new(240, 150, 60);
    public static readonly Rgba8 PrismColor = new(240, 210, 50);
    public static readonly Rgba RedSprite = new(220 / 255f, 40 / 255f, 40 / 255f);
    public static readonly Rgba BlueSprite = new(40 / 255f, 90 / 255f, 230 / 255f);
    public static readonly Rgba8[] Checker =
    [
        new(255, 0, 0), new(0, 255, 0),   // top row: red, green
        new(0, 0, 255), new(255, 255, 0), // bottom row: blue, yellow
    ];

    private Scene? _scene;
    private readonly Stopwatch _clock = new();

    public override void Build(Scene scene, SandboxOptions options)
    {
        _scene = scene;
        _clock.Start();
        scene.Lighting.Direction = Vector3.Normalize(new Vec3(0.4f, -0.6f, 0.7f));
        scene.Lighting.LightColor = new Rgba(0.7f, 0.7f, 0.7f);
        scene.Lighting.Ambient = new Rgba(0.3f, 0.3f, 0.3f);

        var main = scene.CreateObject("MainCamera");
        main.Transform.Position = new Vec3(0, 0, -10);
        var mainCam = main.AddComponent<Camera>();
        mainCam.OrthographicSize = 5f;
        mainCam.Depth = 0;
        mainCam.Background = MainBackground;
        mainCam.CullingMask = Layers.Everything & ~Layers.Mask(InsetLayer) & ~Layers.Mask(OverlayLayer);

        var box = MeshObject(scene, "Box", Solids.Box(new Vec3(2f, 2f, 2f), BoxColor), lit: true);
        box.Transform.Position = new Vec3(0, 2.2f, 0);
        box.Transform.Rotation = Rotation.Euler(-25, 35, 0); // top, front and right faces in view

        var tile = MeshObject(scene, "Tile", Solids.Quad(1.6f, 1.6f, Rgba8White), lit: false);
        tile.Transform.Position = new Vec3(-1.7f, -3.6f, 0);
        tile.GetComponent<MeshRenderer>()!.Material!.MainTexture = new Texture(2, 2, Checker.ToArray(), "Checker") { Smooth = false };

        var front = MeshObject(scene, "FrontQuad", Solids.Quad(0.6f, 0.6f, Rgba8White), lit: false);
        front.Transform.Position = new Vec3(-2.3f, 3.3f, 0);
        var back = MeshObject(scene, "BackQuad", Solids.Quad(0.6f, 0.6f, new Rgba8(255, 0, 255)), lit: false);
        back.Transform.Position = new Vec3(-2.3f, 2.5f, 0);
        back.Transform.Rotation = Rotation.Yaw(180); // faces away from the camera: culled

        var rounded = new Sprite(RoundedSquare(64, 14), 64f / 1.2f, "RoundedSquare");
        SpriteObject(scene, "RedSprite", rounded, RedSprite, new Vec3(-1.9f, -1.2f, 0), 0);
        SpriteObject(scene, "BlueSprite", rounded, BlueSprite, new Vec3(-1.1f, -1.8f, -1f), 0);
        var hidden = SpriteObject(scene, "InsetOnlySprite", rounded, new Rgba(1, 0, 1), new Vec3(2.2f, 3.3f, 0), 0);
        hidden.Layer = InsetLayer; // in the main camera's view, but not in its culling mask

        Label(scene, "Title", "ZAGMOTOR", new Vec3(0, 4.85f, 0), 0.9f, TextAnchor.UpperCenter, TextAlignment.Center, Rgba.White);
        Label(scene, "Corner", "bottom left", new Vec3(-2.75f, -4.95f, 0), 0.45f, TextAnchor.LowerLeft, TextAlignment.Left, new Rgba(1f, 0.85f, 0.2f));
        Label(scene, "Lines", "two\nlines", new Vec3(2.75f, 0.95f, 0), 0.4f, TextAnchor.UpperRight, TextAlignment.Right, new Rgba(0.6f, 1f, 0.6f));

        var inset = scene.CreateObject("InsetCamera");
        inset.Transform.Position = InsetOrigin + new Vec3(0, 0, -10);
        var insetCam = inset.AddComponent<Camera>();
        insetCam.OrthographicSize = 2.5f;
        insetCam.Depth = 1;
        insetCam.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);
        insetCam.Background = InsetBackground;
        insetCam.CullingMask = Layers.Mask(InsetLayer);

        var prism = MeshObject(scene, "Prism", Solids.Prism(1.8f, 1.4f, PrismColor), lit: true);
        prism.Layer = InsetLayer;
        prism.Transform.Position = InsetOrigin + new Vec3(0, -0.3f, 0);
        prism.Transform.Rotation = Rotation.Euler(20, -30, 0);
        // A full-screen camera over the others that clears only depth, as a UI camera does: its quad shows on top
        // of the box although it lies farther from its camera than the box from the main one.
        var overlay = scene.CreateObject("OverlayCamera");
        overlay.Transform.Position = OverlayOrigin + new Vec3(0, 0, -50);
        var overlayCam = overlay.AddComponent<Camera>();
        overlayCam.OrthographicSize = 5f;
        overlayCam.Depth = 2;
        overlayCam.Clear = CameraClear.DepthOnly;
        overlayCam.CullingMask = Layers.Mask(OverlayLayer);
        var marker = MeshObject(scene, "OverlayQuad", Solids.Quad(0.3f, 0.3f, OverlayColor), lit: false);
        marker.Layer = OverlayLayer;
        marker.Transform.Position = OverlayOrigin + new Vec3(0, 2.2f, 0);

        var cam2 = Label(scene, "InsetLabel", "CAM 2", InsetOrigin + new Vec3(0, 1.7f, 0), 0.6f, TextAnchor.MiddleCenter, TextAlignment.Center, Rgba.White);
        cam2.GameObject.Layer = InsetLayer;
    }

    public override string? ExitSummary
    {
        get
        {
            if (_scene == null) return null;
            double wall = _clock.Elapsed.TotalSeconds;
            int frames = _scene.Time.FrameCount;
            return FormattableString.Invariant(
                $"backend: {frames} frames, {_scene.Time.Time:0.00} s of game time, {(wall > 0 ? frames / wall : 0):0.0} frames per second");
        }
    }

    private static readonly Rgba8 Rgba8White = new(255, 255, 255);

    private static GameObject MeshObject(Scene scene, string name, Mesh mesh, bool lit)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(name) { Lit = lit };
        return o;
    }

    private static GameObject SpriteObject(Scene scene, string name, Sprite sprite, Rgba color, Vec3 at, int order)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        sr.SortingOrder = order;
        return o;
    }

    private static TextLabel Label(Scene scene, string name, string text, Vec3 at, float size, TextAnchor anchor, TextAlignment alignment, Rgba color)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Anchor = anchor;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A white square with rounded, anti-aliased corners on a transparent ground.</summary>
    internal static Texture RoundedSquare(int size, float radius)
    {
        var pixels = new Rgba8[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle, sampled at the pixel centre.
                float px = MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius);
                float py = MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius);
                float outside = new Vec2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                pixels[y * size + x] = new Rgba8(255, 255, 255, (byte)MathF.Round(coverage * 255));
            }
        }
        return new Texture(size, size, pixels, "RoundedSquare");
    }
}

/// <summary>Small solids built in code, with one colour, flat normals and outward-facing triangles.</summary>
internal static class Solids
{
    public static Mesh Box(Vec3 size, Rgba8 color)
    {
        var h = size / 2;
        var faces = new List<Vec3[]>();
        Vec3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        faces.Add([P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)]);
        faces.Add([P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)]);
        faces.Add([P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)]);
        faces.Add([P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)]);
        faces.Add([P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)]);
        faces.Add([P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)]);
        return Build("Box", faces, color);
    }

    /// <summary>A prism along z whose end faces are an isosceles triangle of the given base and height.</summary>
    public static Mesh Prism(float length, float width, Rgba8 color)
    {
        float z = length / 2, w = width / 2, top = width * 0.6f, bottom = -width * 0.4f;
        Vec3 a0 = new(-w, bottom, -z), b0 = new(w, bottom, -z), c0 = new(0, top, -z);
        Vec3 a1 = new(-w, bottom, z), b1 = new(w, bottom, z), c1 = new(0, top, z);
        var faces = new List<Vec3[]>
        {
            new[] { a0, b0, c0 }, new[] { a1, b1, c1 },
            new[] { a0, b0, b1, a1 }, new[] { b0, c0, c1, b1 }, new[] { c0, a0, a1, c1 },
        };
        return Build("Prism", faces, color);
    }

    /// <summary>A flat quad in the xy plane facing −z (towards a camera looking along +z), with UVs 0..1.</summary>
    public static Mesh Quad(float width, float height, Rgba8 color)
    {
        float x = width / 2, y = height / 2;
        var mesh = new Mesh("Quad");
        mesh.SetVertices(new Vec3[] { new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0) });
        mesh.SetNormals(new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ });
        mesh.SetColors(new[] { color, color, color, color });
        mesh.SetUV(new Vec2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>Fans each convex face, turned so that it faces away from the solid's centre.</summary>
    private static Mesh Build(string name, List<Vec3[]> faces, Rgba8 color)
    {
        var centre = Vector3.Zero;
        int n = 0;
        foreach (var f in faces) foreach (var p in f) { centre += p; n++; }
        centre /= n;

        var positions = new List<Vec3>();
        var normals = new List<Vec3>();
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            var normal = Vector3.Normalize(Vector3.Cross(face[1] - face[0], face[2] - face[0]));
            var faceCentre = Vector3.Zero;
            foreach (var p in face) faceCentre += p;
            faceCentre /= face.Length;
            bool flip = Vector3.Dot(normal, faceCentre - centre) < 0;
            if (flip) normal = -normal;
            int start = positions.Count;
            foreach (var p in face) { positions.Add(p); normals.Add(normal); }
            for (int i = 1; i + 1 < face.Length; i++)
            {
                if (flip) triangles.AddRange([start, start + i + 1, start + i]);
                else triangles.AddRange([start, start + i, start + i + 1]);
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetColors(Enumerable.Repeat(color, positions.Count).ToArray());
        mesh.SetTriangles(triangles);
        return mesh;
    }
}
