using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The part of a camera's picture that only slides. Meshes that keep their look and all move by the same shift in
/// camera space (the city streaming past under a camera that follows sideways) form a layer, drawn and smoothed
/// once into a canvas a margin larger than the view; each frame the canvas is put into the window at the whole
/// pixel the layer has slid to, and only the other meshes (the vehicle, spinning coins) are drawn and smoothed,
/// inside their own rectangles. The canvas is drawn again when the layer changes (a mesh joins or leaves it, is
/// refilled or repainted), when the view's set-up or the light changes, and when the slide outruns the margin.
/// </summary>
/// <remarks>
/// On a software renderer the meshes and the smoothing filter cost most of a frame; putting the canvas in the window is
/// one read per pixel. The whole picture is drawn as if the camera stood on the layer's pixel grid: the layer at a
/// whole-pixel shift, the other meshes moved by the same fraction of a pixel (at most half), so the two agree exactly.
/// Depths in the canvas are those of the moment it was drawn; the other meshes are drawn with the layer's slide in
/// depth taken off, so they meet the layer where they did. A mesh joins the layer only after it has moved with it
/// for a few frames, so that something that moves on its own does not keep the canvas being drawn again.
/// </remarks>
internal sealed unsafe class SlidingLayer : IDisposable
{
    /// <summary>How far (camera units) the layer may slide in depth before the canvas is drawn again.</summary>
    private const float DEPTH_MARGIN = 4f;

    // The frame buffer's pixel plus the shift is the canvas pixel.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depth;
        uniform ivec2 shift;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) + shift;
            gl_FragDepth = texelFetch(depth, p, 0).r;
            finalColor = texelFetch(texture0, p, 0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private readonly LayerTracker _tracker = new();
    // Made when the layer is first drawn, so that a camera that never has one costs nothing at start.
    private Shader? _withDepth, _copy;
    private int _shift, _depthSampler;
    private bool _failed;
    /// <summary>Where the layer is (window pixels, exact) since it was made, and the whole pixel it was at when the canvas was drawn.</summary>
    private Vector2 _position;
    private (int X, int Y) _canvasAt;

    // The canvas and what it was drawn for.
    private uint _canvas, _canvasColour, _canvasDepth;
    private int _canvasWidth, _canvasHeight;
    private bool _drawn;
    private (int W, int H, float HalfWidth, float HalfHeight, float Near, float Far, Rgba Background, Vec3 Light, Rgba LightColor, Rgba Ambient) _drawnFor;

    /// <summary>
    /// Margin of the canvas beyond the view on each side, in pixels: more above and below, where the city streams
    /// in (about three pixels a frame on a tall window), than at the sides, where the camera only follows the vehicle.
    /// </summary>
    public static (int X, int Y) Margin(int width, int height) =>
        (Math.Max(24, (int)MathF.Round(0.04f * width)), Math.Max(32, (int)MathF.Round(0.15f * height)));

    public bool HasMembers => _tracker.HasMembers;


    public bool Contains(MeshRenderer mr) => _tracker.Contains(mr);

    /// <summary>
    /// Looks at the camera's meshes for this frame: which move with the layer, how far it slid, and whether the
    /// canvas must be drawn again. <paramref name="meshes"/> uploads what changed, as drawing would.
    /// </summary>
    public void Update(Scene scene, Camera cam, in Matrix4x4 view, int pass, MeshUploader meshes, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        _tracker.BeginFrame();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.IsActiveAndEnabled || !cam.Draws(mr.GameObject.Layer)) continue;
            var mesh = mr.Filter?.Mesh;
            if (mesh == null || meshes.Prepare(mesh) == null) continue;
            var m = mr.Material;
            var look = new LayerTracker.Look(mesh.Version, m, m?.Color ?? Rgba.White, m?.MainTexture, m?.Lit ?? true);
            // A mesh that shows through others is drawn twice, over them: never part of a flat picture.
            _tracker.See(mr, mr.Transform.LocalToWorldInPass(pass) * view, look, mesh.IndexCount, mayJoin: mr.ShowThroughColor == null);
        }
        _tracker.EndFrame(pixelsPerUnitX, pixelsPerUnitY);
        _position += new Vector2(_tracker.Shift.X * pixelsPerUnitX, _tracker.Shift.Y * pixelsPerUnitY);
    }

    /// <summary>
    /// Where the layer sits now: the canvas pixel under the view's bottom-left pixel, and the fraction of a pixel
    /// (clip units) by which everything else moves to agree with it; false if the canvas must be drawn first.
    /// </summary>
    public bool Place(int width, int height, float halfWidth, float halfHeight, float near, float far, Rgba background, Lighting lighting,
        out (int X, int Y) origin, out Vector2 snap)
    {
        var (mx, my) = Margin(width, height);
        var at = Pixel;
        int sx = at.X - _canvasAt.X, sy = at.Y - _canvasAt.Y;
        origin = (mx - sx, my - sy);
        snap = new Vector2((at.X - _position.X) * 2f / width, (at.Y - _position.Y) * 2f / height);
        var setUp = (width, height, halfWidth, halfHeight, near, far, background, lighting.Direction, lighting.LightColor, lighting.Ambient);
        Regrouped = !_drawn || _tracker.Changed || setUp != _drawnFor || _canvasWidth != width + 2 * mx || _canvasHeight != height + 2 * my;
        return !Regrouped && Math.Abs(sx) <= mx - 2 && Math.Abs(sy) <= my - 2 && MathF.Abs(_tracker.Slide.Z) <= DEPTH_MARGIN;
    }

    /// <summary>
    /// As <see cref="Place"/> found: the canvas is due for more than the slide (the layer gained or lost a mesh, the
    /// view or the light changed), so a picture of the frame before does not fit this one.
    /// </summary>
    public bool Regrouped { get; private set; }

    /// <summary>
    /// The whole pixel the layer is shown at (window pixels, from where it started): it moves by whole pixels, so a
    /// picture of it drawn at one frame fits another moved by the difference.
    /// </summary>
    public (int X, int Y) Pixel => ((int)MathF.Round(_position.X), (int)MathF.Round(_position.Y));

    /// <summary>For drawing the canvas: the fraction of a pixel (in the canvas's clip units) that puts the layer on its pixel.</summary>
    public Vector2 CanvasSnap(int canvasWidth, int canvasHeight)
    {
        var at = Pixel;
        return new Vector2((at.X - _position.X) * 2f / canvasWidth, (at.Y - _position.Y) * 2f / canvasHeight);
    }

    /// <summary>The layer's slide in depth since the canvas was drawn (camera units).</summary>
    public float DepthSlide => _tracker.Slide.Z;

    /// <summary>Near and far planes of the canvas: the camera's, widened so that the depth slide stays inside.</summary>
    public static (float Near, float Far) DepthRange(float near, float far) => (near - DEPTH_MARGIN, far + DEPTH_MARGIN);

    /// <summary>Binds the canvas (made or resized as needed) for the filter to write into; the slide starts again.</summary>
    public uint BeginCanvas(int width, int height, float halfWidth, float halfHeight, float near, float far, Rgba background, Lighting lighting)
    {
        if (_withDepth == null)
        {
            var shader = ShaderPrograms.Load(FullScreenQuad.Vertex, Fragment, "sliding layer");
            _shift = Raylib.GetShaderLocation(shader, "shift");
            _depthSampler = Raylib.GetShaderLocation(shader, "depth");
            _withDepth = shader;
            _copy = ShaderPrograms.Load(FullScreenQuad.Vertex, CopyFragment, "sliding layer");
        }
        var (mx, my) = Margin(width, height);
        int w = width + 2 * mx, h = height + 2 * my;
        if (_canvas == 0 || w != _canvasWidth || h != _canvasHeight)
        {
            Release();
            _canvas = Rlgl.LoadFramebuffer();
            _canvasColour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            _canvasDepth = Rlgl.LoadTextureDepth(w, h, false);
            Rlgl.FramebufferAttach(_canvas, _canvasColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(_canvas, _canvasDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            (_canvasWidth, _canvasHeight) = (w, h);
            if (!Rlgl.FramebufferComplete(_canvas)) Release();
            Rlgl.DisableFramebuffer();
        }
        _drawn = _canvas != 0;
        _failed |= _canvas == 0;
        _tracker.Restart();
        _canvasAt = Pixel;
        _drawnFor = (width, height, halfWidth, halfHeight, near, far, background, lighting.Direction, lighting.LightColor, lighting.Ambient);
        return _canvas;
    }

    /// <summary>False once the canvas could not be made (the camera is then drawn as usual).</summary>
    public bool Usable => !_failed;

    /// <summary>What the canvas needs cannot be made here: the camera is drawn as usual from now on.</summary>
    public void GiveUp() => _failed = true;

    /// <summary>
    /// Puts the canvas with its depth into the bound frame buffer inside the scissor, canvas pixel
    /// <paramref name="origin"/> at the view's bottom-left pixel <paramref name="at"/>. Leaves the viewport, scissor,
    /// matrices and depth test for the caller to set again.
    /// </summary>
    public void PutWithDepth((int X, int Y) at, (int X, int Y) origin, int frameWidth, int frameHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthAlways(true);
        Rlgl.DisableColorBlend();
        var shader = _withDepth!.Value;
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, _shift, new Int2(origin.X - at.X, origin.Y - at.Y), ShaderUniformDataType.IVec2);
        var depth = new Texture2D { Id = _canvasDepth, Width = _canvasWidth, Height = _canvasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShaderValueTexture(shader, _depthSampler, depth);
        FullScreenQuad.Draw(_canvasColour, 0, 0, frameWidth, frameHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Gl.DepthAlways(false);
    }

    /// <summary>
    /// The canvas's colour over the view (its bottom-left pixel at <paramref name="at"/> in the bound frame buffer),
    /// from canvas pixel <paramref name="origin"/>: a plain copy, texel for pixel, without blending or depth. Leaves
    /// the viewport, matrices and depth test for the caller to set again.
    /// </summary>
    public void PutColour((int X, int Y) at, int width, int height, (int X, int Y) origin)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy!.Value);
        FullScreenQuad.Draw(_canvasColour, at.X, at.Y, width, height,
            (float)origin.X / _canvasWidth, (float)origin.Y / _canvasHeight,
            (float)(origin.X + width) / _canvasWidth, (float)(origin.Y + height) / _canvasHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_canvasColour != 0) Rlgl.UnloadTexture(_canvasColour);
        if (_canvas != 0) Rlgl.UnloadFramebuffer(_canvas); // and its depth attachment
        _canvas = _canvasColour = _canvasDepth = 0;
        _drawn = false;
    }

    public void Dispose()
    {
        Release();
        if (_withDepth is { } d) Raylib.UnloadShader(d);
        if (_copy is { } c) Raylib.UnloadShader(c);
    }
}
