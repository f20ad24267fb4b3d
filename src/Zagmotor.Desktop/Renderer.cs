using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;
using Material = Zagmotor.Platform.Material;
using Transform = Zagmotor.Platform.Transform;

namespace Zagmotor.Desktop;

/// <summary>
/// Draws the scene: every active camera in order of depth, each inside its viewport rectangle. Opaque meshes
/// first (depth tested and written, back faces culled), then sprites and text labels back to front, blended,
/// depth tested but not written.
/// </summary>
/// <remarks>
/// The game's space is left-handed: x right, y up, z away from the viewer, which is also how OpenGL's clip space
/// is laid out, so camera space maps to clip space without a flip. A front face (cross(b − a, c − a) towards the
/// viewer) then winds clockwise on screen, which OpenGL calls a back face: culling OpenGL's front faces removes
/// the game's back faces.
/// </remarks>
internal sealed class Renderer : IDisposable
{
    private const int CullGLFrontFaces = 0; // RL_CULL_FACE_FRONT
    private const int CullGLBackFaces = 1;  // RL_CULL_FACE_BACK, Raylib's default

    private readonly MeshShader _shader = new();
    private readonly MeshUploader _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<BlendedItem> _blended = new();
    private static readonly Material DefaultMaterial = new("Default");

    /// <summary>A sprite or label waiting for the back-to-front pass.</summary>
    private struct BlendedItem
    {
        public float Depth;
        public int SortingOrder;
        public int Sequence;
        public Component Renderer;
    }

    /// <summary>Farther first, then by sorting order, then in the order found (a cached delegate: sorting allocates nothing).</summary>
    private static readonly Comparison<BlendedItem> BackToFront = (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Draw(Scene scene)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        // What no camera covers stays black.
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();

        SortCameras(scene);
        foreach (var cam in _cameras) DrawCamera(scene, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGLBackFaces);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, scene.Screen.Width, scene.Screen.Height);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>Active cameras by depth; equal depths keep the order in which the cameras were made.</summary>
    private void SortCameras(Scene scene)
    {
        _cameras.Clear();
        foreach (var cam in scene.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            int i = _cameras.Count;
            _cameras.Add(cam);
            while (i > 0 && _cameras[i - 1].Depth > cam.Depth) { _cameras[i] = _cameras[i - 1]; i--; }
            _cameras[i] = cam;
        }
    }

    /// <summary>Orthographic projection in row-vector form: camera space to clip space.</summary>
    internal static Matrix4x4 Projection(Camera cam)
    {
        float halfHeight = cam.OrthographicSize;
        float halfWidth = halfHeight * cam.Aspect;
        float near = cam.NearClip, far = cam.FarClip;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    private void DrawCamera(Scene scene, Camera cam)
    {
        var r = cam.PixelRect;
        int x0 = Math.Clamp((int)MathF.Round(r.x), 0, scene.Screen.Width);
        int y0 = Math.Clamp((int)MathF.Round(r.y), 0, scene.Screen.Height);
        int x1 = Math.Clamp((int)MathF.Round(r.x + r.width), 0, scene.Screen.Width);
        int y1 = Math.Clamp((int)MathF.Round(r.y + r.height), 0, scene.Screen.Height);
        if (x1 <= x0 || y1 <= y0 || cam.OrthographicSize <= 0) return;

        // The projection covers the whole viewport rectangle; the scissor keeps clearing and drawing on screen.
        Rlgl.Viewport((int)MathF.Round(r.x), (int)MathF.Round(r.y), Math.Max(1, (int)MathF.Round(r.width)), Math.Max(1, (int)MathF.Round(r.height)));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Clear(cam);

        var view = cam.WorldToCamera;
        var projection = Projection(cam);
        DrawMeshes(scene, cam, view * projection);
        DrawBlended(scene, cam, view, projection);
    }

    private static void Clear(Camera cam)
    {
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                var c = cam.Background.ToRgba8();
                Rlgl.ClearColor(c.r, c.g, c.b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawMeshes(Scene scene, Camera cam, in Matrix4x4 viewProjection)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGLFrontFaces);
        _shader.Begin(scene.Lighting);
        Rlgl.ActiveTextureSlot(0);
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.IsActiveAndEnabled || !cam.Draws(mr.GameObject.Layer)) continue;
            var mesh = mr.Filter?.Mesh;
            if (mesh == null) continue;
            var gpu = _meshes.Prepare(mesh);
            if (gpu == null) continue;
            var material = mr.Material ?? DefaultMaterial;
            uint texture = material.MainTexture is { } t ? _textures.Id(t) : Rlgl.GetTextureIdDefault();
            Rlgl.EnableTexture(texture);
            _shader.SetDraw(mr.Transform.LocalToWorld, viewProjection, material.Color, material.Lit);
            MeshUploader.Draw(gpu);
        }
        Rlgl.DisableTexture();
        _shader.End();
    }

    private void DrawBlended(Scene scene, Camera cam, in Matrix4x4 view, in Matrix4x4 projection)
    {
        _blended.Clear();
        int seq = 0;
        foreach (var sr in scene.SpriteRenderers)
        {
            if (sr.Sprite == null || sr.Color.a <= 0f || !sr.IsActiveAndEnabled || !cam.Draws(sr.GameObject.Layer)) continue;
            _blended.Add(new BlendedItem { Depth = Depth(sr.Transform, view), SortingOrder = sr.SortingOrder, Sequence = seq++, Renderer = sr });
        }
        foreach (var tl in scene.TextLabels)
        {
            if (tl.Text.Length == 0 || tl.Color.a <= 0f || !tl.IsActiveAndEnabled || !cam.Draws(tl.GameObject.Layer)) continue;
            _blended.Add(new BlendedItem { Depth = Depth(tl.Transform, view), SortingOrder = tl.SortingOrder, Sequence = seq++, Renderer = tl });
        }
        if (_blended.Count == 0) return;
        _blended.Sort(BackToFront);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach (var item in _blended)
        {
            var toCamera = item.Renderer.Transform.LocalToWorld * view;
            if (item.Renderer is SpriteRenderer sr)
            {
                _text.Flush(); // text queued before the sprite lies behind it
                DrawSprite(sr, toCamera);
            }
            else _text.Draw((TextLabel)item.Renderer, toCamera);
        }
        _text.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static float Depth(Transform t, in Matrix4x4 view) => Vector3.Transform(t.Position, view).Z;

    private void DrawSprite(SpriteRenderer sr, in Matrix4x4 toCamera)
    {
        var sprite = sr.Sprite!;
        var tex = sprite.Texture;
        var b = sr.LocalBounds;
        var px = sprite.PixelRect;
        float w = tex.Width, h = tex.Height;
        var c = sr.Color.ToRgba8();
        Rlgl.SetTexture(_textures.Id(tex));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Quads.Add(toCamera, b.Min.X, b.Max.Y, b.Max.X, b.Min.Y, px.x / w, px.y / h, (px.x + px.width) / w, (px.y + px.height) / h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _text.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
