using Material = Zagmotor.Platform.Material;
using Mesh = Zagmotor.Platform.Mesh;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// A tiny scene drawn once before the first frame, into the back buffer and never shown: software GL compiles a
/// shader for each state it is first drawn with, and this way the compiling happens while the game's scene is
/// still being built on another thread, not in the first frame. It holds what every frame draws: a lit mesh with
/// vertex colours under a camera that clears, and a sprite and a text label under one that clears only depth.
/// </summary>
internal static class RendererWarmUp
{
    private const int WorldLayer = Layers.Default, OverlayLayer = Layers.UI;

    public static void Run(Renderer renderer, int width, int height)
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()), width, height);
        var cam = scene.CreateObject("WarmUpCamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vec3(0, 0, -10);
        var overlay = scene.CreateObject("WarmUpOverlay").AddComponent<Camera>();
        overlay.Clear = CameraClear.DepthOnly;
        overlay.Depth = 1;
        // As the game's first frames: the world's camera draws meshes only, the overlay sprites and text only.
        cam.CullingMask = Layers.Mask(WorldLayer);
        overlay.CullingMask = Layers.Mask(OverlayLayer);

        var mesh = new Mesh("WarmUp");
        mesh.SetVertices((ReadOnlySpan<Vec3>)[new Vec3(-1, -1, 0), new Vec3(0, 1, 0), new Vec3(1, -1, 0)]);
        mesh.SetNormals((ReadOnlySpan<Vec3>)[-Vec3.UnitZ, -Vec3.UnitZ, -Vec3.UnitZ]);
        mesh.SetColors((ReadOnlySpan<Rgba8>)[new Rgba8(255, 0, 0, 255), new Rgba8(0, 255, 0, 255), new Rgba8(0, 0, 255, 255)]);
        mesh.SetTriangles((ReadOnlySpan<int>)[0, 1, 2]);
        var meshObject = scene.CreateObject("WarmUpMesh");
        meshObject.Layer = WorldLayer;
        meshObject.AddComponent<MeshFilter>().Mesh = mesh;
        meshObject.AddComponent<MeshRenderer>().Material = new Material("WarmUp");

        var texture = new Texture(2, 2, [new(255, 255, 255, 255), new(255, 255, 255, 0), new(255, 255, 255, 0), new(255, 255, 255, 255)], "WarmUp");
        var sprite = scene.CreateObject("WarmUpSprite");
        sprite.Layer = OverlayLayer;
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture, 1f, "WarmUp");
        var label = scene.CreateObject("WarmUpLabel");
        label.Layer = OverlayLayer;
        label.AddComponent<TextLabel>().Text = "Zagmotor 0123456789";

        renderer.Draw(scene, PlayArea.Fit(width, height));
        Rlgl.DrawRenderBatchActive();
        Sliding(renderer);
    }

    /// <summary>
    /// A few small frames in which a mesh slides steadily past one that stays: it joins a sliding layer, whose
    /// canvas is drawn in parts, put in the window with the other mesh drawn over it, and moved on, so that the
    /// first run's frames find those shaders compiled too. The layer is let go after.
    /// </summary>
    private static void Sliding(Renderer renderer)
    {
        const int Size = 100; // not a power of two, as a window is not: software GL compiles for either
        var scene = new Scene(new PlatformServices(Path.GetTempPath()), Size, Size);
        var cam = scene.CreateObject("WarmUpCamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vec3(0, 0, -10);
        cam.CullingMask = Layers.Mask(WorldLayer);
        var sliding = Triangle(scene, "WarmUpSliding");
        Triangle(scene, "WarmUpStill").Transform.LocalPosition = new Vec3(0, 0, -1);
        // Past the joining frames and on until the slide outruns the canvas's margin.
        for (int frame = 0; frame < LayerTracker.STEADY_FRAMES + 6; frame++)
        {
            sliding.Transform.LocalPosition = new Vec3(-3f + 1.5f * frame, 0, 0);
            renderer.Draw(scene, PlayArea.Fit(Size, Size));
        }
        Rlgl.DrawRenderBatchActive();
        renderer.ForgetLayers();
    }

    private static GameObject Triangle(Scene scene, string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices((ReadOnlySpan<Vec3>)[new Vec3(-1, -1, 0), new Vec3(0, 1, 0), new Vec3(1, -1, 0)]);
        mesh.SetNormals((ReadOnlySpan<Vec3>)[-Vec3.UnitZ, -Vec3.UnitZ, -Vec3.UnitZ]);
        mesh.SetColors((ReadOnlySpan<Rgba8>)[new Rgba8(255, 0, 0, 255), new Rgba8(0, 255, 0, 255), new Rgba8(0, 0, 255, 255)]);
        mesh.SetTriangles((ReadOnlySpan<int>)[0, 1, 2]);
        var o = scene.CreateObject(name);
        o.Layer = WorldLayer;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(name);
        return o;
    }
}
