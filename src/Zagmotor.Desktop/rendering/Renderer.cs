using System.Numerics;
using Material = Zagmotor.Platform.Material;
using Raylib_cs;
using Transform = Zagmotor.Platform.Transform;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Draws the scene into the play area of the window: the backdrop around it, then every active camera in order of
/// depth, each inside its viewport rectangle (which is relative to the play area, the game's screen). Opaque meshes
/// first (depth tested and written, back faces culled), then sprites and text labels back to front, blended,
/// depth tested but not written.
/// </summary>
/// <remarks>
/// On software GL every full-screen pass costs about as much as a frame of the bare window, so the renderer does
/// none it can tell is needless: clears take the stencil along (a clear of depth alone has to keep the stencil
/// bits of every pixel), a depth-only clear waits until the camera draws a mesh, and sprites and labels skip the
/// depth test while the depth buffer holds nothing of the camera's (the test could not fail).
/// </remarks>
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
    private readonly SilhouetteShader _silhouette = new();
    private readonly List<MeshRenderer> _showThrough = new();
    private readonly MeshUploader _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly TextRenderer _text = new();
    private Fxaa? _fxaa;
    private MultisampleTarget? _multisample;
    private readonly TexturePreloader _preloader = new();
    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<Camera, SlidingLayer> _layers = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _rects = new();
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

    /// <summary>Around the play area: the game's navy, darkened, so the picture stands out without a hard frame.</summary>
    public static readonly Rgba8 Backdrop = new(0x14, 0x1C, 0x3C);

    /// <param name="edges">How the meshes' edges are smoothed (the filter leaves text and sprites, drawn after, untouched).</param>
    public Renderer(EdgeSmoothing edges) => SetEdges(edges);

    public EdgeSmoothing Edges { get; private set; }

    /// <summary>
    /// Smooths edges by another method from the next frame on (the options screen's switch): the old method's
    /// targets and the sliding layers drawn with them are let go, and the new method starts from nothing.
    /// </summary>
    public void SetEdges(EdgeSmoothing edges)
    {
        if (edges == Edges && (_fxaa != null || _multisample != null || edges == EdgeSmoothing.Off)) return;
        _fxaa?.Dispose();
        _multisample?.Dispose();
        foreach (var layer in _layers.Values) layer.Dispose();
        _layers.Clear();
        _madeLayer?.Dispose();
        _madeLayer = null;
        Edges = edges;
        _fxaa = edges == EdgeSmoothing.Filter ? new Fxaa() : null;
        _multisample = edges == EdgeSmoothing.Multisample ? new MultisampleTarget() : null;
    }

    /// <summary>Every picture the scene's sprites had at start is on the GPU (see <see cref="TexturePreloader"/>).</summary>
    public bool PicturesUploaded => _preloader.AllUploaded;

    /// <summary>Draws a small scene once, unseen, so that the first real frame finds its shaders compiled.</summary>
    public void WarmUp(int width, int height)
    {
        RendererWarmUp.Run(this, width, height);
        // The targets a sliding camera's canvas needs, for the play area as it is now: made and touched before the
        // first frame, not in the first frame of the first run.
        if (_multisample != null) return;
        var area = PlayArea.Fit(width, height);
        var layer = new SlidingLayer();
        if (!layer.MakeTargets(area.Width, area.Height))
        {
            layer.Dispose();
            return;
        }
        _madeLayer?.Dispose();
        _madeLayer = layer;
        var (cw, ch) = SlidingLayer.CanvasSize(area.Width, area.Height);
        if (_fxaa != null && _fxaa.BeginOffscreen(Math.Max(width, cw), Math.Max(height, ch)))
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, Math.Max(width, cw), Math.Max(height, ch));
            Gl.ClearAll();
            Fxaa.EndOffscreen();
        }
    }

    /// <summary>Lets every camera's sliding layer go (the warm-up's).</summary>
    internal void ForgetLayers()
    {
        foreach (var layer in _layers.Values) layer.Dispose();
        _layers.Clear();
    }

    /// <summary>A sliding layer with its targets made at warm-up, for the first camera that slides.</summary>
    private SlidingLayer? _madeLayer;

    /// <summary>Numbers the frames, for the world matrices worked out once per frame.</summary>
    private int _pass;

    /// <param name="exact">The frame is captured: a sliding camera's canvas is drawn whole for it (see <see cref="SlidingLayer"/>).</param>
    public void Draw(Scene scene, PlayArea area, bool exact = false)
    {
        _exact = exact;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        if (++_pass <= 0) _pass = 1;
        bool multisampled = _multisample?.Begin(area.FrameWidth, area.FrameHeight) == true;

        SortCameras(scene);
        // Around the play area the backdrop; inside it, what no camera covers stays black. A first camera that
        // paints the whole play area makes the black needless, and the backdrop too when there is no margin.
        bool covered = _cameras.Count > 0 && PaintsWholeScreen(_cameras[0], scene.Screen);
        bool margin = area.Width < area.FrameWidth || area.Height < area.FrameHeight;
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, area.FrameWidth, area.FrameHeight);
        if (margin)
        {
            Rlgl.ClearColor(Backdrop.r, Backdrop.g, Backdrop.b, 255);
            Gl.ClearAll();
        }
        if (!covered)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.Bottom, area.Width, area.Height);
            Rlgl.ClearColor(0, 0, 0, 255);
            Gl.ClearAll();
        }
        foreach (var cam in _cameras) DrawCamera(scene, cam, area);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGLBackFaces);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, area.FrameWidth, area.FrameHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (multisampled) _multisample!.Resolve();
        _preloader.Step(scene, _textures);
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

    private static bool PaintsWholeScreen(Camera cam, ScreenInfo screen)
    {
        var r = cam.PixelRect;
        return cam.Clear == CameraClear.SolidColor && cam.OrthographicSize > 0
            && r.x <= 0 && r.y <= 0 && r.x + r.width >= screen.Width && r.y + r.height >= screen.Height;
    }

    /// <summary>Orthographic projection in row-vector form: camera space to clip space.</summary>
    internal static Matrix4x4 Projection(Camera cam) => Projection(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize, cam.NearClip, cam.FarClip);

    private static Matrix4x4 Projection(float halfWidth, float halfHeight, float near, float far)
    {
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Screen pixels per camera unit of the camera being drawn (for the size sprites are drawn at).</summary>
    private float _pixelsPerUnit = 1f;

    private void DrawCamera(Scene scene, Camera cam, PlayArea area)
    {
        var r = cam.PixelRect;
        if (cam.OrthographicSize > 0) _pixelsPerUnit = r.height / (2f * cam.OrthographicSize);
        int x0 = Math.Clamp((int)MathF.Round(r.x), 0, scene.Screen.Width);
        int y0 = Math.Clamp((int)MathF.Round(r.y), 0, scene.Screen.Height);
        int x1 = Math.Clamp((int)MathF.Round(r.x + r.width), 0, scene.Screen.Width);
        int y1 = Math.Clamp((int)MathF.Round(r.y + r.height), 0, scene.Screen.Height);
        if (x1 <= x0 || y1 <= y0 || cam.OrthographicSize <= 0) return;

        // The projection covers the whole viewport rectangle; the scissor keeps clearing and drawing in the play
        // area. Both are moved from the game's screen to where the play area sits in the frame buffer.
        int ox = area.X, oy = area.Bottom;
        Rlgl.Viewport(ox + (int)MathF.Round(r.x), oy + (int)MathF.Round(r.y), Math.Max(1, (int)MathF.Round(r.width)), Math.Max(1, (int)MathF.Round(r.height)));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(ox + x0, oy + y0, x1 - x0, y1 - y0);
        if (_multisample == null && cam.Clear == CameraClear.SolidColor && DrawSliding(scene, cam, area, x0, y0, x1, y1)) return;
        // A camera that clears its picture draws its meshes off screen, for the filter to read straight into the window.
        bool offscreen = _fxaa != null && cam.Clear == CameraClear.SolidColor && _fxaa.BeginOffscreen(area.FrameWidth, area.FrameHeight);
        Clear(cam);

        var view = cam.WorldToCamera;
        var projection = Projection(cam);
        bool drawn = DrawMeshes(scene, cam, view * projection, out var drawnMin, out var drawnMax);
        // The show-through pass draws meshes again where they already are: it goes with them, before the filter.
        DrawShowThrough(scene, cam, view * projection);
        DrawTranslucent(scene, cam, view * projection);
        if (drawn && _fxaa != null)
        {
            // Only where meshes were drawn, one pixel more for the filter's reach, within the camera's scissor.
            drawnMin = Vector2.Clamp(drawnMin, -Vector2.One, Vector2.One);
            drawnMax = Vector2.Clamp(drawnMax, -Vector2.One, Vector2.One);
            int fx0 = Math.Max(x0, (int)MathF.Floor(r.x + (drawnMin.X + 1f) * 0.5f * r.width) - 1);
            int fy0 = Math.Max(y0, (int)MathF.Floor(r.y + (drawnMin.Y + 1f) * 0.5f * r.height) - 1);
            int fx1 = Math.Min(x1, (int)MathF.Ceiling(r.x + (drawnMax.X + 1f) * 0.5f * r.width) + 1);
            int fy1 = Math.Min(y1, (int)MathF.Ceiling(r.y + (drawnMax.Y + 1f) * 0.5f * r.height) + 1);
            if (offscreen)
            {
                // The window gets the camera's clear where no mesh was drawn, the filtered meshes over it.
                // The meshes' depth goes along only for sprites and labels drawn after them.
                bool keepDepth = CollectBlended(scene, cam, view);
                if (fx0 > x0 || fy0 > y0 || fx1 < x1 || fy1 < y1) ClearInWindow(cam);
                else if (!keepDepth) Fxaa.EndOffscreen();
                if (!keepDepth)
                {
                    Gl.ClearDepth();
                    _depth = DepthState.Clear;
                }
                _fxaa.ApplyOffscreen(ox + fx0, oy + fy0, fx1 - fx0, fy1 - fy0, keepDepth);
            }
            else _fxaa.Apply(area.FrameWidth, area.FrameHeight, ox + fx0, oy + fy0, fx1 - fx0, fy1 - fy0);
            Rlgl.Viewport(ox + (int)MathF.Round(r.x), oy + (int)MathF.Round(r.y), Math.Max(1, (int)MathF.Round(r.width)), Math.Max(1, (int)MathF.Round(r.height)));
            Rlgl.Scissor(ox + x0, oy + y0, x1 - x0, y1 - y0);
        }
        else if (offscreen) ClearInWindow(cam);
        if (!offscreen || !drawn) CollectBlended(scene, cam, view);
        DrawBlended(view, projection);
    }

    private bool _exact;

    /// <summary>
    /// A camera whose picture is mostly a sliding layer (see <see cref="SlidingLayer"/>): the canvas is brought up to
    /// this frame and put into the window, and the other meshes are drawn over it. With the filter they are drawn
    /// inside their own rectangles, off screen over a copy of the canvas with its depth, and filtered into the
    /// window; without smoothing, straight into the window over the canvas's colour and depth. Everything is shown
    /// in the frame it is drawn for, on every path. False (nothing drawn) while no mesh has joined the layer: the
    /// camera is then drawn as usual.
    /// </summary>
    private bool DrawSliding(Scene scene, Camera cam, PlayArea area, int x0, int y0, int x1, int y1)
    {
        var r = cam.PixelRect;
        int width = Math.Max(1, (int)MathF.Round(r.width)), height = Math.Max(1, (int)MathF.Round(r.height));
        float halfHeight = cam.OrthographicSize, halfWidth = halfHeight * cam.Aspect;
        if (!_layers.TryGetValue(cam, out var layer))
        {
            _layers[cam] = layer = _madeLayer ?? new SlidingLayer();
            _madeLayer = null;
        }
        var view = cam.WorldToCamera;
        layer.Update(scene, cam, view, _pass, _meshes, width / (2f * halfWidth), height / (2f * halfHeight));
        if (!layer.HasMembers || !layer.Usable) return false;
        // A captured frame without smoothing is drawn as usual: exactly the meshes where they are, nothing snapped.
        if (_exact && _fxaa == null) return false;

        // While most of the view is meshes outside the layer (a new run's city before it has joined), drawing it as
        // usual costs less than the canvas with them all drawn over it.
        if (!_exact && layer.HoldsLittle)
        {
            layer.Place(width, height, out _, out var early);
            var earlyProjection = view * Projection(halfWidth, halfHeight, cam.NearClip, cam.FarClip) * Matrix4x4.CreateTranslation(early.X, early.Y, 0);
            CollectRects(scene, cam, layer, earlyProjection, r, x0, y0, x1, y1, blended: false);
            long covered = 0;
            foreach (var (a, b, c, d) in _rects) covered += (long)(c - a) * (d - b);
            if (covered * 10 > (long)(x1 - x0) * (y1 - y0) * 6) return false;
        }

        var (cw, ch) = SlidingLayer.CanvasSize(width, height);
        var (near, far) = SlidingLayer.DepthRange(cam.NearClip, cam.FarClip);
        var canvasSnap = layer.CanvasSnap(cw, ch);
        var canvasProjection = Projection(halfWidth * cw / width, halfHeight * ch / height, near, far) * Matrix4x4.CreateTranslation(canvasSnap.X, canvasSnap.Y, 0);
        int scratchWidth = Math.Max(area.FrameWidth, cw), scratchHeight = Math.Max(area.FrameHeight, ch);
        if (!layer.Prepare(width, height, halfWidth, halfHeight, cam.NearClip, cam.FarClip, cam.Background, scene.Lighting, canvasProjection,
                whole: _exact)
            || !DrawParts(scene, cam, layer, view, canvasProjection, cw, ch, scratchWidth, scratchHeight))
        {
            layer.GiveUp();
            return false;
        }
        layer.Place(width, height, out var origin, out var snap);

        // Everything else as if the camera stood on the layer's pixel grid, with the layer's slide in depth taken off.
        var projection = Matrix4x4.CreateTranslation(0, 0, -layer.DepthSlide) * Projection(halfWidth, halfHeight, near, far)
            * Matrix4x4.CreateTranslation(snap.X, snap.Y, 0);
        var viewProjection = view * projection;
        int ox = area.X, oy = area.Bottom;
        int vx = ox + (int)MathF.Round(r.x), vy = oy + (int)MathF.Round(r.y);
        bool blended = CollectBlended(scene, cam, view);

        if (_fxaa == null)
        {
            // Unsmoothed: the canvas, with its depth only where the other meshes are drawn straight over it (a
            // depth written for every pixel costs a software renderer more than the colour alone).
            CollectRects(scene, cam, layer, viewProjection, r, x0, y0, x1, y1, blended);
            Rlgl.EnableScissorTest();
            foreach (var (rx0, ry0, rx1, ry1) in _rects)
            {
                Rlgl.Scissor(ox + rx0, oy + ry0, rx1 - rx0, ry1 - ry0);
                layer.PutWithDepth((vx, vy), origin, area.FrameWidth, area.FrameHeight);
            }
            foreach (var (px0, py0, px1, py1) in Outside(_rects, x0, y0, x1, y1))
            {
                Rlgl.Scissor(ox + px0, oy + py0, px1 - px0, py1 - py0);
                layer.PutColour((vx, vy), width, height, origin);
            }
            Rlgl.Viewport(vx, vy, width, height);
            Rlgl.Scissor(ox + x0, oy + y0, x1 - x0, y1 - y0);
            DrawOverCanvas(scene, cam, viewProjection, layer);
            DrawBlended(view, projection);
            return true;
        }

        CollectRects(scene, cam, layer, viewProjection, r, x0, y0, x1, y1, blended);
        if (_rects.Count > 0)
        {
            // Off screen: the canvas with its depth in each rectangle, then the other meshes over it.
            if (!_fxaa.BeginOffscreen(scratchWidth, scratchHeight))
            {
                layer.GiveUp();
                return false;
            }
            Rlgl.EnableScissorTest();
            foreach (var (rx0, ry0, rx1, ry1) in _rects)
            {
                // Two pixels more: the filter reads a pixel's neighbours, and along an edge up to a pixel beyond.
                int sx0 = Math.Max(0, ox + rx0 - 2), sy0 = Math.Max(0, oy + ry0 - 2);
                Rlgl.Scissor(sx0, sy0, Math.Min(scratchWidth, ox + rx1 + 2) - sx0, Math.Min(scratchHeight, oy + ry1 + 2) - sy0);
                layer.PutWithDepth((vx, vy), origin, scratchWidth, scratchHeight);
            }
            Rlgl.Viewport(vx, vy, width, height);
            Rlgl.Scissor(ox + x0, oy + y0, x1 - x0, y1 - y0);
            DrawOverCanvas(scene, cam, viewProjection, layer);
            Fxaa.EndOffscreen();
        }

        // The window: the rectangles filtered from off screen (with their depth where sprites or labels follow,
        // which are drawn only inside them), then the canvas around them.
        foreach (var (rx0, ry0, rx1, ry1) in _rects)
            _fxaa.ApplyOffscreen(ox + rx0, oy + ry0, rx1 - rx0, ry1 - ry0, withDepth: blended);
        Rlgl.EnableScissorTest();
        foreach (var (px0, py0, px1, py1) in Outside(_rects, x0, y0, x1, y1))
        {
            Rlgl.Scissor(ox + px0, oy + py0, px1 - px0, py1 - py0);
            layer.PutColour((vx, vy), width, height, origin);
        }

        // Without sprites or labels to follow, nothing reads the window's depth for this camera.
        _depth = DepthState.Drawn;
        Rlgl.Viewport(vx, vy, width, height);
        Rlgl.Scissor(ox + x0, oy + y0, x1 - x0, y1 - y0);
        DrawBlended(view, projection);
        return true;
    }

    /// <summary>
    /// The canvas's parts due this frame (<see cref="SlidingLayer.Parts"/>): the layer alone over the camera's clear,
    /// each part drawn with the filter's reach around it (through a projection cut to that much of the canvas, so
    /// only the meshes there are drawn), as the layer was when the canvas was drawn or last moved on (the slide since
    /// taken back). A canvas due to move on is first moved into the layer's spare target, which then holds it. With
    /// the filter, the parts' colour is drawn in the off-screen target (the scratch, at least the canvas's size) and
    /// smoothed into the canvas, their depth straight into the canvas's; without smoothing, all straight into the canvas.
    /// </summary>
    private bool DrawParts(Scene scene, Camera cam, SlidingLayer layer, in Matrix4x4 view, in Matrix4x4 canvasProjection, int cw, int ch,
        int scratchWidth, int scratchHeight)
    {
        var parts = layer.Parts;
        if (parts.Count == 0) return true;
        int reach = _fxaa != null ? 3 : 0;
        if (layer.MovesOn)
        {
            layer.MoveOnIntoSpare();
            if (!layer.Usable) return false;
        }
        if (_fxaa != null)
        {
            if (!_fxaa.BeginOffscreenInto(layer.Canvas, scratchWidth, scratchHeight)) return false;
        }
        else layer.Canvas.Bind();
        var (slideX, slideY, slideZ) = layer.PartsSlide;
        var back = Matrix4x4.CreateTranslation(0, 0, -slideZ);
        var slideBack = Matrix4x4.CreateTranslation(-2f * slideX / cw, -2f * slideY / ch, 0);
        Rlgl.EnableScissorTest();
        foreach (var (a, b, c, d) in parts)
        {
            int x0 = Math.Max(0, a - reach), y0 = Math.Max(0, b - reach), x1 = Math.Min(cw, c + reach), y1 = Math.Min(ch, d + reach);
            Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            Clear(cam);
            // Canvas clip space to that of the viewport over (x0, y0)-(x1, y1).
            float sx = (float)cw / (x1 - x0), sy = (float)ch / (y1 - y0);
            var cut = Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateTranslation(sx * (1f - 2f * x0 / cw) - 1f, sy * (1f - 2f * y0 / ch) - 1f, 0);
            DrawMeshes(scene, cam, view * back * canvasProjection * slideBack * cut, out _, out _, layer, layerOnly: true);
        }
        if (_fxaa != null)
        {
            foreach (var (a, b, c, d) in parts) _fxaa.ApplyOffscreen(a, b, c - a, d - b, withDepth: false, into: layer.Canvas.Frame);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>
    /// The rectangles (screen pixels inside the camera's scissor) where meshes outside the layer show, each a pixel
    /// larger for the filter's reach, and, with <paramref name="blended"/>, where the sprites and labels collected
    /// for the camera will be drawn (they need the depth there); overlapping ones merged.
    /// </summary>
    private void CollectRects(Scene scene, Camera cam, SlidingLayer layer, in Matrix4x4 viewProjection, Rect r, int x0, int y0, int x1, int y1, bool blended)
    {
        _rects.Clear();
        if (blended)
            foreach (var item in _blended)
            {
                var bounds = item.Renderer is SpriteRenderer sr ? sr.LocalBounds : ((TextLabel)item.Renderer).LocalBounds;
                // A few pixels more: a glyph's edge may reach past the label's box.
                AddOnScreen(item.Renderer.Transform.LocalToWorldInPass(_pass) * viewProjection, bounds.Min, bounds.Max, 4, r, x0, y0, x1, y1);
            }
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (layer.Contains(mr) || _meshes.DrawnBy(cam, mr) == null) continue;
            var bounds = mr.Filter!.Mesh!.Bounds;
            AddOnScreen(mr.Transform.LocalToWorldInPass(_pass) * viewProjection, bounds.Min, bounds.Max, 1, r, x0, y0, x1, y1);
        }
    }

    /// <summary>The screen rectangle of a box (local space, with its local-to-clip matrix), <paramref name="pad"/> pixels larger, merged in.</summary>
    private void AddOnScreen(in Matrix4x4 localToClip, Vector3 min, Vector3 max, int pad, Rect r, int x0, int y0, int x1, int y1)
    {
        if (!new ClipTest(localToClip).MayShow(min, max, out var clipMin, out var clipMax)) return;
        clipMin = Vector2.Clamp(clipMin, -Vector2.One, Vector2.One);
        clipMax = Vector2.Clamp(clipMax, -Vector2.One, Vector2.One);
        var rect = (
            Math.Max(x0, (int)MathF.Floor(r.x + (clipMin.X + 1f) * 0.5f * r.width) - pad),
            Math.Max(y0, (int)MathF.Floor(r.y + (clipMin.Y + 1f) * 0.5f * r.height) - pad),
            Math.Min(x1, (int)MathF.Ceiling(r.x + (clipMax.X + 1f) * 0.5f * r.width) + pad),
            Math.Min(y1, (int)MathF.Ceiling(r.y + (clipMax.Y + 1f) * 0.5f * r.height) + pad));
        if (rect.Item3 > rect.Item1 && rect.Item4 > rect.Item2) AddMerged(rect);
    }

    /// <summary>Adds a rectangle, merged with every one it overlaps (repeatedly, as a merge can reach further ones).</summary>
    private void AddMerged((int X0, int Y0, int X1, int Y1) a)
    {
        for (int i = 0; i < _rects.Count; i++)
        {
            var b = _rects[i];
            if (a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1)
            {
                _rects.RemoveAt(i);
                AddMerged((Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1)));
                return;
            }
        }
        _rects.Add(a);
    }

    private readonly List<(int X0, int Y0, int X1, int Y1)> _outside = new();
    private readonly List<int> _edges = new();

    /// <summary>The part of the view outside <paramref name="rects"/> (which do not overlap), as bands of rectangles.</summary>
    private List<(int X0, int Y0, int X1, int Y1)> Outside(List<(int X0, int Y0, int X1, int Y1)> rects, int x0, int y0, int x1, int y1)
    {
        _outside.Clear();
        _edges.Clear();
        _edges.Add(y0);
        _edges.Add(y1);
        foreach (var r in rects) { _edges.Add(r.Y0); _edges.Add(r.Y1); }
        _edges.Sort();
        for (int e = 0; e + 1 < _edges.Count; e++)
        {
            int ya = _edges[e], yb = _edges[e + 1];
            if (yb <= ya) continue;
            // Across the band, from left to right: the gaps between the rectangles that span it.
            int x = x0;
            while (x < x1)
            {
                int next = x1, skip = x;
                foreach (var r in rects)
                {
                    if (r.Y0 > ya || r.Y1 < yb) continue;
                    if (r.X0 <= x && r.X1 > x) skip = Math.Max(skip, r.X1);
                    else if (r.X0 > x) next = Math.Min(next, r.X0);
                }
                if (skip > x) { x = skip; continue; }
                _outside.Add((x, ya, next, yb));
                x = next;
            }
        }
        return _outside;
    }

    /// <summary>What the depth buffer holds for the camera being drawn.</summary>
    private enum DepthState
    {
        /// <summary>Only the clear value (or stale depths a pending clear would wipe): no depth test can fail.</summary>
        Clear,
        /// <summary>Stale depths that a depth-only clear, not yet done, would wipe before the first mesh.</summary>
        ClearPending,
        /// <summary>Depths drawn by this camera, or kept from earlier ones (<see cref="CameraClear.Nothing"/>).</summary>
        Drawn,
    }

    private DepthState _depth;

    private void Clear(Camera cam)
    {
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                var c = cam.Background.ToRgba8();
                Rlgl.ClearColor(c.r, c.g, c.b, 255);
                Gl.ClearAll();
                _depth = DepthState.Clear;
                break;
            case CameraClear.DepthOnly:
                _depth = DepthState.ClearPending;
                break;
            default:
                _depth = DepthState.Drawn;
                break;
        }
    }

    /// <summary>Leaves the off-screen target and gives the window the camera's clear; what the depth holds is kept.</summary>
    private void ClearInWindow(Camera cam)
    {
        Fxaa.EndOffscreen();
        var depth = _depth;
        Clear(cam);
        _depth = depth;
    }

    /// <summary>Before a mesh is drawn: the depth-only clear the camera asked for, if still owed.</summary>
    private void DepthForMeshes()
    {
        if (_depth == DepthState.ClearPending) Gl.ClearDepth();
        _depth = DepthState.Drawn;
    }

    /// <summary>Over the canvas put with its depth: the meshes not in the layer, then those seen through and the translucent ones.</summary>
    private void DrawOverCanvas(Scene scene, Camera cam, in Matrix4x4 viewProjection, SlidingLayer layer)
    {
        _depth = DepthState.Drawn;
        DrawMeshes(scene, cam, viewProjection, out _, out _, layer, layerOnly: false);
        DrawShowThrough(scene, cam, viewProjection);
        DrawTranslucent(scene, cam, viewProjection);
    }

    /// <summary>The camera's meshes; true if any was drawn, with the clip-space rectangle they cover.</summary>
    private bool DrawMeshes(Scene scene, Camera cam, in Matrix4x4 viewProjection, out Vector2 drawnMin, out Vector2 drawnMax,
        SlidingLayer? layer = null, bool layerOnly = false)
    {
        drawnMin = new Vector2(float.PositiveInfinity);
        drawnMax = new Vector2(float.NegativeInfinity);
        bool any = false;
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
            if (IsTranslucent(mr)) continue;
            if (layer != null && layer.Contains(mr) != layerOnly) continue;
            if (_meshes.DrawnBy(cam, mr) is not { } gpu) continue;
            var mesh = mr.Filter!.Mesh!;
            var model = mr.Transform.LocalToWorldInPass(_pass);
            var localToClip = model * viewProjection;
            var bounds = mesh.Bounds;
            if (!new ClipTest(localToClip).MayShow(bounds.Min, bounds.Max, out var clipMin, out var clipMax)) continue;
            if (!any) DepthForMeshes();
            any = true;
            drawnMin = Vector2.Min(drawnMin, clipMin);
            drawnMax = Vector2.Max(drawnMax, clipMax);
            var material = mr.Material ?? DefaultMaterial;
            bool textured = material.MainTexture != null;
            if (textured) Rlgl.EnableTexture(_textures.Id(material.MainTexture!));
            _shader.SetDraw(model, localToClip, material.Color, material.Lit, textured);
            MeshUploader.Draw(gpu, localToClip);
        }
        Rlgl.DisableTexture();
        _shader.End();
        return any;
    }

    /// <summary>A mesh whose material is not wholly opaque (a ghost): drawn after every opaque one, blended.</summary>
    private static bool IsTranslucent(MeshRenderer mr) => mr.Material is { } m && m.Color.a < 1f;

    /// <summary>
    /// Translucent meshes, after all others: depth tested against them, so what stands in front hides them, and
    /// blended over what is behind. Each is drawn twice: first into the depth buffer alone, then in colour where it
    /// is nearest (rlgl tests depth with less-or-equal), so its far faces never show through its near ones.
    /// </summary>
    private void DrawTranslucent(Scene scene, Camera cam, in Matrix4x4 viewProjection)
    {
        var renderers = scene.MeshRenderers;
        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!IsTranslucent(mr) || !mr.IsActiveAndEnabled || !cam.Draws(mr.GameObject.Layer) || mr.Filter?.Mesh is not { } mesh) continue;
            if (_meshes.Prepare(mesh) is not { } gpu) continue;
            if (!begun)
            {
                DepthForMeshes();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullGLFrontFaces);
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                _shader.Begin(scene.Lighting);
                begun = true;
            }
            var material = mr.Material!;
            var model = mr.Transform.LocalToWorldInPass(_pass);
            var localToClip = model * viewProjection;
            _shader.SetDraw(model, localToClip, material.Color, material.Lit, textured: false);
            Rlgl.ColorMask(false, false, false, false);
            MeshUploader.Draw(gpu, localToClip);
            Rlgl.ColorMask(true, true, true, true);
            MeshUploader.Draw(gpu, localToClip);
        }
        if (begun) _shader.End();
    }

    /// <summary>
    /// Meshes that show through others (<see cref="MeshRenderer.ShowThroughColor"/>), after all meshes: first their
    /// flat shape with the depth test off, over whatever covers them, then the meshes as usual again, which win
    /// wherever they are in front (rlgl tests depth with less-or-equal, so the same triangles pass again).
    /// </summary>
    private void DrawShowThrough(Scene scene, Camera cam, in Matrix4x4 viewProjection)
    {
        _showThrough.Clear();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.ShowThroughColor != null && _meshes.DrawnBy(cam, mr) != null) _showThrough.Add(mr);
        }
        if (_showThrough.Count == 0) return;

        DepthForMeshes();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        _silhouette.Begin();
        foreach (var mr in _showThrough)
        {
            if (_meshes.Prepare(mr.Filter!.Mesh!) is not { } gpu) continue;
            var localToClip = mr.Transform.LocalToWorldInPass(_pass) * viewProjection;
            _silhouette.SetDraw(localToClip, mr.ShowThroughColor!.Value);
            MeshUploader.Draw(gpu, localToClip);
        }
        _silhouette.End();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        _shader.Begin(scene.Lighting);
        Rlgl.ActiveTextureSlot(0);
        foreach (var mr in _showThrough)
        {
            if (_meshes.Prepare(mr.Filter!.Mesh!) is not { } gpu) continue;
            var material = mr.Material ?? DefaultMaterial;
            bool textured = material.MainTexture != null;
            if (textured) Rlgl.EnableTexture(_textures.Id(material.MainTexture!));
            var model = mr.Transform.LocalToWorldInPass(_pass);
            var localToClip = model * viewProjection;
            _shader.SetDraw(model, localToClip, material.Color, material.Lit, textured);
            MeshUploader.Draw(gpu, localToClip);
        }
        Rlgl.DisableTexture();
        _shader.End();
    }

    /// <summary>The camera's sprites and labels into <see cref="_blended"/>, unsorted; true if there are any.</summary>
    private bool CollectBlended(Scene scene, Camera cam, in Matrix4x4 view)
    {
        _blended.Clear();
        int seq = 0;
        foreach (var sr in scene.SpriteRenderers)
        {
            if (sr.Sprite == null || sr.Color.a <= 0f || !sr.IsActiveAndEnabled || !cam.Draws(sr.GameObject.Layer)) continue;
            _blended.Add(new BlendedItem { Depth = Depth(sr.Transform, view, _pass), SortingOrder = sr.SortingOrder, Sequence = seq++, Renderer = sr });
        }
        foreach (var tl in scene.TextLabels)
        {
            if (tl.Text.Length == 0 || tl.Color.a <= 0f || !tl.IsActiveAndEnabled || !cam.Draws(tl.GameObject.Layer)) continue;
            _blended.Add(new BlendedItem { Depth = Depth(tl.Transform, view, _pass), SortingOrder = tl.SortingOrder, Sequence = seq++, Renderer = tl });
        }
        return _blended.Count > 0;
    }

    /// <summary>The sprites and labels collected by <see cref="CollectBlended"/>, back to front.</summary>
    private void DrawBlended(in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (_blended.Count == 0) return;
        _blended.Sort(BackToFront);

        Rlgl.DisableBackfaceCulling();
        if (_depth == DepthState.Drawn) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        foreach (var item in _blended)
        {
            var toCamera = item.Renderer.Transform.LocalToWorldInPass(_pass) * view;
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

    private static float Depth(Transform t, in Matrix4x4 view, int pass) => Vector3.Transform(t.LocalToWorldInPass(pass).Translation, view).Z;

    private void DrawSprite(SpriteRenderer sr, in Matrix4x4 toCamera)
    {
        var sprite = sr.Sprite!;
        var tex = sprite.Texture;
        var b = sr.LocalBounds;
        var px = sprite.PixelRect;
        float w = tex.Width, h = tex.Height;
        var c = sr.Color.ToRgba8();
        // At least its own size: a picture popping in grows from nothing, and its copy should not grow with it.
        float drawn = Math.Max(1f, new Vector3(toCamera.M11, toCamera.M12, toCamera.M13).Length()) * _pixelsPerUnit / sprite.PixelsPerUnit;
        Rlgl.SetTexture(_textures.Id(tex, drawn));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Quads.Add(toCamera, b.Min.X, b.Max.Y, b.Max.X, b.Min.Y, px.x / w, px.y / h, (px.x + px.width) / w, (px.y + px.height) / h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _fxaa?.Dispose();
        foreach (var layer in _layers.Values) layer.Dispose();
        _madeLayer?.Dispose();
        _multisample?.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _silhouette.Dispose();
    }
}
