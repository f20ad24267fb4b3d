using System.Numerics;
using Zagmotor.Content;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;
using Zagmotor.Sandboxes;

namespace Zagmotor.Desktop.Tests;

/// <summary>The backend sandbox run in a real window once; its capture is read back and checked against the scene.</summary>
public sealed class BackendShot : IDisposable
{
    private readonly Lazy<(int w, int h, Rgba8[] pixels)> _shot;
    private readonly TempFolder _tmp = new();

    public BackendShot()
    {
        // The same scene, built without a window, tells where everything is and how it should look.
        Scene = new Scene(new PlatformServices(_tmp.Path), 540, 960);
        new BackendSandbox().Build(Scene, new SandboxOptions());
        _shot = new Lazy<(int, int, Rgba8[])>(() =>
        {
            var path = _tmp.File("shot.png");
            var run = Game.Run(["--sandbox", "backend", "--size", "540x960", "--quit-after", "3", "--snapshot", $"2={path}", "--data-dir", _tmp.Path], window: true);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
            return Png.Read(path);
        });
    }

    public Scene Scene { get; }
    public int Width => _shot.Value.w;
    public int Height => _shot.Value.h;

    /// <summary>The pixel at screen coordinates (origin at the bottom left, as the cameras use).</summary>
    public Rgba8 At(float x, float y) => _shot.Value.pixels[(Height - 1 - (int)y) * Width + (int)x];

    public Camera Camera(string name) => Scene.Find(name)!.GetComponent<Camera>()!;

    /// <summary>The pixel where a world point lands through a camera.</summary>
    public Rgba8 AtWorld(string camera, Vec3 world)
    {
        var s = Camera(camera).WorldToScreenPoint(world);
        return At(s.X, s.Y);
    }

    public void Dispose() => _tmp.Dispose();
}

public class BackendSnapshotTests : IClassFixture<BackendShot>
{
    private readonly BackendShot _shot;
    public BackendSnapshotTests(BackendShot shot) { _shot = shot; }

    private static void Near(Rgba8 expected, Rgba8 actual, int tolerance = 3, string what = "")
    {
        bool ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    [WindowFact]
    public void The_capture_has_the_window_size_and_each_camera_clears_its_own_viewport()
    {
        Assert.Equal((540, 960), (_shot.Width, _shot.Height));
        var main = BackendSandbox.MainBackground.ToRgba8();
        var inset = BackendSandbox.InsetBackground.ToRgba8();
        // The inset camera covers the lower right quarter: x 270..540, y 0..480.
        Near(inset, _shot.At(272, 2), what: "inset, inner corner");
        Near(inset, _shot.At(537, 477), what: "inset, top right");
        Near(main, _shot.At(267, 2), what: "just left of the inset");
        Near(main, _shot.At(537, 483), what: "just above the inset");
        Near(main, _shot.At(5, 955), what: "top left");
    }

    [WindowFact]
    public void Only_faces_towards_the_camera_and_only_layers_in_its_mask_are_drawn()
    {
        var main = BackendSandbox.MainBackground.ToRgba8();
        var front = _shot.Scene.Find("FrontQuad")!.Transform.Position;
        var back = _shot.Scene.Find("BackQuad")!.Transform.Position;
        var hidden = _shot.Scene.Find("InsetOnlySprite")!.Transform.Position;

        Near(new Rgba8(255, 255, 255), _shot.AtWorld("MainCamera", front), what: "quad facing the camera");
        Near(main, _shot.AtWorld("MainCamera", back), what: "quad facing away");
        Near(main, _shot.AtWorld("MainCamera", hidden), what: "sprite on a layer the camera does not draw");
    }

    [WindowFact]
    public void A_camera_that_clears_only_depth_draws_over_the_others_and_keeps_their_colours()
    {
        var marker = _shot.Scene.Find("OverlayQuad")!.Transform.Position;
        Near(BackendSandbox.OverlayColor, _shot.AtWorld("OverlayCamera", marker), what: "overlay quad over the box");
        // Next to it the box drawn by the main camera is still there.
        var beside = _shot.AtWorld("OverlayCamera", marker + new Vec3(-0.3f, 0, 0));
        Assert.True(beside.r > 100 && beside.r > beside.g && beside.g > beside.b, $"beside the overlay quad: {beside}");
    }

    /// <summary>Every face of a lit solid that faces the camera shows its colour shaded by the light.</summary>
    [WindowFact]
    public void Lit_meshes_are_shaded_per_face_by_the_light_and_ambient()
    {
        foreach (var (obj, camera) in new[] { ("Box", "MainCamera"), ("Prism", "InsetCamera") })
        {
            var o = _shot.Scene.Find(obj)!;
            var mesh = o.GetComponent<MeshFilter>()!.Mesh!;
            var cam = _shot.Camera(camera);
            var light = _shot.Scene.Lighting;
            var shades = new List<float>();
            var pos = mesh.Positions; var nor = mesh.Normals; var col = mesh.Colors; var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(nor[idx[t]], o.Transform.LocalToWorld));
                if (Vector3.Dot(normal, cam.Transform.Forward) > -0.2f) continue; // facing away or edge-on
                var centre = o.Transform.TransformPoint((pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3);
                float d = MathF.Max(0, Vector3.Dot(normal, -Vector3.Normalize(light.Direction)));
                var shade = new Vec3(light.Ambient.r, light.Ambient.g, light.Ambient.b) + new Vec3(light.LightColor.r, light.LightColor.g, light.LightColor.b) * d;
                var c = col[idx[t]];
                var expected = new Rgba8((byte)MathF.Round(c.r * shade.X), (byte)MathF.Round(c.g * shade.Y), (byte)MathF.Round(c.b * shade.Z));
                Near(expected, _shot.AtWorld(camera, centre), 4, $"{obj} triangle {t / 3}");
                shades.Add(shade.X);
            }
            Assert.True(shades.Count >= 4, $"{obj}: only {shades.Count} triangles face the camera");
            Assert.True(shades.Max() - shades.Min() > 0.2f, $"{obj}: faces are not shaded differently");
        }
    }

    [WindowFact]
    public void Textures_map_v_0_to_the_bottom_and_blended_sprites_draw_back_to_front()
    {
        var tile = _shot.Scene.Find("Tile")!.Transform.Position;
        var c = BackendSandbox.Checker;
        Near(c[0], _shot.AtWorld("MainCamera", tile + new Vec3(-0.4f, 0.4f, 0)), what: "tile top left");
        Near(c[1], _shot.AtWorld("MainCamera", tile + new Vec3(0.4f, 0.4f, 0)), what: "tile top right");
        Near(c[2], _shot.AtWorld("MainCamera", tile + new Vec3(-0.4f, -0.4f, 0)), what: "tile bottom left");
        Near(c[3], _shot.AtWorld("MainCamera", tile + new Vec3(0.4f, -0.4f, 0)), what: "tile bottom right");

        var red = BackendSandbox.RedSprite.ToRgba8();
        var blue = BackendSandbox.BlueSprite.ToRgba8();
        var redAt = _shot.Scene.Find("RedSprite")!.Transform.Position;
        var blueAt = _shot.Scene.Find("BlueSprite")!.Transform.Position;
        Near(red, _shot.AtWorld("MainCamera", redAt + new Vec3(-0.2f, 0.2f, 0)), what: "red sprite");
        Near(blue, _shot.AtWorld("MainCamera", blueAt), what: "blue sprite");
        // Where they overlap the nearer one (blue) is drawn last, over the red one.
        Near(blue, _shot.AtWorld("MainCamera", ((redAt + blueAt) / 2) with { Z = 0 }), what: "overlap");
        // The rounded corner is transparent: the background shows through.
        var corner = _shot.Scene.Find("RedSprite")!.GetComponent<SpriteRenderer>()!.Bounds.Min;
        Near(BackendSandbox.MainBackground.ToRgba8(), _shot.AtWorld("MainCamera", corner + new Vec3(0.02f, 0.02f, 0)), 6, "sprite corner");
    }

    /// <summary>Each label's ink fills its computed bounds, with soft but sharp edges, and nothing of it lies outside.</summary>
    [WindowFact]
    public void Text_is_drawn_anti_aliased_within_the_bounds_the_label_reports()
    {
        foreach (var (name, camera) in new[] { ("Title", "MainCamera"), ("Corner", "MainCamera"), ("Lines", "MainCamera"), ("InsetLabel", "InsetCamera") })
        {
            var label = _shot.Scene.Find(name)!.GetComponent<TextLabel>()!;
            var cam = _shot.Camera(camera);
            var b = label.Bounds;
            var lo = cam.WorldToScreenPoint(b.Min);
            var hi = cam.WorldToScreenPoint(b.Max);
            var ink = label.Color.ToRgba8();
            int inkCount = 0, soft = 0, outside = 0;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int y = (int)lo.Y - 12; y <= (int)hi.Y + 12; y++)
            {
                for (int x = (int)lo.X - 12; x <= (int)hi.X + 12; x++)
                {
                    if (x < 0 || y < 0 || x >= _shot.Width || y >= _shot.Height) continue;
                    var p = _shot.At(x, y);
                    int dist = Math.Abs(p.r - ink.r) + Math.Abs(p.g - ink.g) + Math.Abs(p.b - ink.b);
                    bool inside = x >= lo.X - 2 && x <= hi.X + 2 && y >= lo.Y - 2 && y <= hi.Y + 2;
                    if (dist < 30)
                    {
                        if (!inside) { outside++; continue; }
                        inkCount++;
                        minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                        minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
                    }
                    else if (inside && dist < 200 && IsBetween(p, ink, cam.Background.ToRgba8())) soft++;
                }
            }
            float w = hi.X - lo.X, h = hi.Y - lo.Y;
            Assert.True(outside == 0, $"{name}: {outside} ink pixels outside its bounds");
            Assert.True(inkCount > w * h * 0.08f, $"{name}: too little ink ({inkCount} pixels in {w:0}×{h:0})");
            Assert.True(maxX - minX > w * 0.9f, $"{name}: ink spans {maxX - minX:0} of {w:0} pixels across");
            Assert.True(MathF.Abs((minX + maxX) / 2 - (lo.X + hi.X) / 2) <= 3, $"{name}: ink is off centre across its bounds");
            // None of these texts has descenders, so the ink ends at the last line's baseline.
            var glyphs = label.Glyphs;
            float baseline = cam.WorldToScreenPoint(label.Transform.TransformPoint(new Vec3(0, glyphs[^1].Baseline, 0))).Y;
            Assert.True(MathF.Abs(minY - baseline) <= 3, $"{name}: ink ends at y {minY}, the baseline is at {baseline:0.0}");
            Assert.True(maxY - minY > h * 0.45f, $"{name}: ink spans {maxY - minY:0} of {h:0} pixels up");
            Assert.True(soft > inkCount * 0.05f, $"{name}: edges are not anti-aliased ({soft} soft pixels)");
            // Sharp: the soft band along the ink's edge is at most a pixel wide, not a blur (a glyph raster scaled
            // up or minified from far larger gives 0.6 to 1 soft pixel per edge pixel here, sharp text under 0.55).
            int edge = EdgePixels(lo, hi, ink);
            Assert.True(soft < edge * 0.7f, $"{name}: edges are blurred ({soft} soft pixels along {edge} edge pixels)");
        }
    }

    /// <summary>A mesh that shows through: flat in its colour where the box covers it, itself where nothing does.</summary>
    [WindowFact]
    public void A_mesh_behind_another_shows_through_as_a_flat_shape_and_as_itself_where_it_is_in_front()
    {
        var quad = _shot.Scene.Find("ShowThroughQuad")!.Transform.Position;
        var box = _shot.Scene.Find("Box")!.Transform.Position;
        var covered = new Vec3(quad.X - 0.6f, quad.Y, quad.Z);
        var free = new Vec3(quad.X + 0.6f, quad.Y, quad.Z);
        Near(BackendSandbox.ShowThroughColor.ToRgba8(), _shot.AtWorld("MainCamera", covered), 1, "the quad behind the box");
        Near(BackendSandbox.ShowThroughQuadColor, _shot.AtWorld("MainCamera", free), 1, "the quad beside the box");
        // The box itself is still drawn where the quad is not.
        var boxPixel = _shot.AtWorld("MainCamera", box + new Vec3(-0.7f, 0, 0));
        Assert.True(boxPixel.r > 100 && boxPixel.r > boxPixel.g && boxPixel.g > boxPixel.b, $"the box: {boxPixel}");
    }

    /// <summary>Ink pixels inside the box with a neighbour that is not ink: the length of the ink's outline.</summary>
    private int EdgePixels(Vector3 lo, Vector3 hi, Rgba8 ink)
    {
        bool Ink(int x, int y)
        {
            var p = _shot.At(x, y);
            return Math.Abs(p.r - ink.r) + Math.Abs(p.g - ink.g) + Math.Abs(p.b - ink.b) < 30;
        }
        int n = 0;
        for (int y = (int)lo.Y - 1; y <= (int)hi.Y + 1; y++)
            for (int x = (int)lo.X - 1; x <= (int)hi.X + 1; x++)
                if (Ink(x, y) && (!Ink(x - 1, y) || !Ink(x + 1, y) || !Ink(x, y - 1) || !Ink(x, y + 1))) n++;
        return n;
    }

    /// <summary>A pixel on the line between the ink and the background colours (an anti-aliased edge).</summary>
    private static bool IsBetween(Rgba8 p, Rgba8 a, Rgba8 b)
    {
        bool Between(int v, int x, int y) => v >= Math.Min(x, y) - 8 && v <= Math.Max(x, y) + 8;
        return Between(p.r, a.r, b.r) && Between(p.g, a.g, b.g) && Between(p.b, a.b, b.b);
    }
}
