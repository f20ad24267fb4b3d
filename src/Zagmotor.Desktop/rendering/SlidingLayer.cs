using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;
using Material = Zagmotor.Platform.Material;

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
    /// <summary>Frames a mesh must move with the layer before it joins it.</summary>
    public const int STEADY_FRAMES = 4;

    /// <summary>How far (camera units) the layer may slide in depth before the canvas is drawn again.</summary>
    private const float DEPTH_MARGIN = 4f;

    /// <summary>A mesh renderer as seen last frame.</summary>
    private sealed class Track
    {
        public Matrix4x4 ToView;
        public int Version = -1;
        public Material? Material;
        public Rgba Color;
        public Texture? Texture;
        public bool Lit;
        public int IndexCount;
        public bool HasDelta;
        public Vector3 Delta;
        public int Steady;
        public bool InLayer;
        public int Seen;
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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

    private readonly Shader _copy = ShaderPrograms.Load(Vertex, CopyFragment, "sliding layer");

    /// <summary>The canvas's colour over the viewport (view-sized, at <paramref name="at"/>), no blending, no depth.</summary>
    public void PutColour((int X, int Y) at, int width, int height, (int X, int Y) origin)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(at.X, at.Y, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(_canvasColour);
        float u0 = (float)origin.X / _canvasWidth, u1 = (float)(origin.X + width) / _canvasWidth;
        float v0 = (float)origin.Y / _canvasHeight, v1 = (float)(origin.Y + height) / _canvasHeight;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(-1, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly Shader _withDepth;
    private readonly int _shift, _depthSampler;
    private int _frame;

    // The canvas and what it was drawn for.
    private uint _canvas, _canvasColour, _canvasDepth;
    private int _canvasWidth, _canvasHeight;
    private bool _drawn;
    private (int W, int H, float HalfWidth, float HalfHeight, float Near, float Far, Rgba Background, Vec3 Light, Rgba LightColor, Rgba Ambient) _drawnFor;
    /// <summary>How far the layer has moved (camera space) since the canvas was drawn.</summary>
    private Vector3 _slide;
    private bool _changed;

    public SlidingLayer()
    {
        _withDepth = ShaderPrograms.Load(Vertex, Fragment, "sliding layer");
        _shift = Raylib.GetShaderLocation(_withDepth, "shift");
        _depthSampler = Raylib.GetShaderLocation(_withDepth, "depth");
    }

    /// <summary>Margin of the canvas beyond the view on each side, in pixels.</summary>
    public static (int X, int Y) Margin(int width, int height)
    {
        int m = Math.Max(32, (int)MathF.Round(0.06f * Math.Max(width, height)));
        return (m, m);
    }

    public bool HasMembers { get; private set; }

    public bool Contains(MeshRenderer mr) => _tracks.TryGetValue(mr, out var t) && t.Seen == _frame && t.InLayer;

    /// <summary>
    /// Looks at the camera's meshes for this frame: which move with the layer, how far it slid, and whether the
    /// canvas must be drawn again. <paramref name="meshes"/> uploads what changed, as drawing would.
    /// </summary>
    public void Update(Scene scene, Camera cam, in Matrix4x4 view, int pass, MeshUploader meshes, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        _frame++;
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.IsActiveAndEnabled || !cam.Draws(mr.GameObject.Layer)) continue;
            var mesh = mr.Filter?.Mesh;
            if (mesh == null || meshes.Prepare(mesh) == null) continue;
            if (!_tracks.TryGetValue(mr, out var t)) _tracks[mr] = t = new Track();
            var toView = mr.Transform.LocalToWorldInPass(pass) * view;
            var material = mr.Material;
            var color = material?.Color ?? Rgba.White;
            var texture = material?.MainTexture;
            bool lit = material?.Lit ?? true;
            bool sameLook = t.Seen == _frame - 1 && t.Version == mesh.Version && ReferenceEquals(t.Material, material)
                && t.Color == color && ReferenceEquals(t.Texture, texture) && t.Lit == lit && mr.ShowThroughColor == null;
            t.HasDelta = sameLook && SameTurn(t.ToView, toView);
            t.Delta = toView.Translation - t.ToView.Translation;
            (t.ToView, t.Version, t.Material, t.Color, t.Texture, t.Lit, t.IndexCount, t.Seen) = (toView, mesh.Version, material, color, texture, lit, mesh.IndexCount, _frame);
        }

        // The layer's shift: the one most of the drawn indices share.
        Vector3 shift = Vector3.Zero;
        int best = -1;
        foreach (var a in _tracks.Values)
        {
            if (a.Seen != _frame || !a.HasDelta) continue;
            int weight = 0;
            foreach (var b in _tracks.Values)
                if (b.Seen == _frame && b.HasDelta && Same(a.Delta, b.Delta, pixelsPerUnitX, pixelsPerUnitY)) weight += b.IndexCount;
            if (weight > best) (best, shift) = (weight, a.Delta);
        }

        bool members = false;
        _gone.Clear();
        foreach (var (mr, t) in _tracks)
        {
            if (t.Seen != _frame)
            {
                if (t.InLayer) _changed = true;
                _gone.Add(mr);
                continue;
            }
            bool moves = t.HasDelta && best >= 0 && Same(t.Delta, shift, pixelsPerUnitX, pixelsPerUnitY);
            t.Steady = moves ? t.Steady + 1 : 0;
            if (t.InLayer && !moves)
            {
                t.InLayer = false;
                _changed = true;
            }
            else if (!t.InLayer && t.Steady >= STEADY_FRAMES)
            {
                t.InLayer = true;
                _changed = true;
            }
            members |= t.InLayer;
        }
        foreach (var mr in _gone) _tracks.Remove(mr);
        HasMembers = members;
        if (best >= 0) _slide += shift;
    }

    /// <summary>
    /// Where the layer sits now: the canvas pixel under the view's bottom-left pixel, and the fraction of a pixel
    /// (clip units) by which the other meshes move to agree with it; false if the canvas must be drawn first.
    /// </summary>
    public bool Place(int width, int height, float halfWidth, float halfHeight, float near, float far, Rgba background, Lighting lighting,
        out (int X, int Y) origin, out Vector2 snap)
    {
        var (mx, my) = Margin(width, height);
        float px = _slide.X * width / (2f * halfWidth), py = _slide.Y * height / (2f * halfHeight);
        int sx = (int)MathF.Round(px), sy = (int)MathF.Round(py);
        origin = (mx - sx, my - sy);
        snap = new Vector2((sx - px) * 2f / width, (sy - py) * 2f / height);
        var setUp = (width, height, halfWidth, halfHeight, near, far, background, lighting.Direction, lighting.LightColor, lighting.Ambient);
        return _drawn && !_changed && setUp == _drawnFor && _canvasWidth == width + 2 * mx && _canvasHeight == height + 2 * my
            && Math.Abs(sx) <= mx - 2 && Math.Abs(sy) <= my - 2 && MathF.Abs(_slide.Z) <= DEPTH_MARGIN;
    }

    /// <summary>The layer's slide in depth since the canvas was drawn (camera units).</summary>
    public float DepthSlide => _slide.Z;

    /// <summary>Near and far planes of the canvas: the camera's, widened so that the depth slide stays inside.</summary>
    public static (float Near, float Far) DepthRange(float near, float far) => (near - DEPTH_MARGIN, far + DEPTH_MARGIN);

    /// <summary>Binds the canvas (made or resized as needed) for the filter to write into; the slide starts again.</summary>
    public uint BeginCanvas(int width, int height, float halfWidth, float halfHeight, float near, float far, Rgba background, Lighting lighting)
    {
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
        _changed = false;
        _slide = Vector3.Zero;
        _drawnFor = (width, height, halfWidth, halfHeight, near, far, background, lighting.Direction, lighting.LightColor, lighting.Ambient);
        return _canvas;
    }

    /// <summary>False once the canvas could not be made (the camera is then drawn as usual).</summary>
    public bool Usable => !_failed;

    private bool _failed;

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
        Raylib.BeginShaderMode(_withDepth);
        Raylib.SetShaderValue(_withDepth, _shift, new Vector2Int(origin.X - at.X, origin.Y - at.Y), ShaderUniformDataType.IVec2);
        var depth = new Texture2D { Id = _canvasDepth, Width = _canvasWidth, Height = _canvasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShaderValueTexture(_withDepth, _depthSampler, depth);
        FullScreenQuad.Draw(_canvasColour, frameWidth, frameHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Gl.DepthAlways(false);
    }

    private struct Vector2Int
    {
        public int X, Y;
        public Vector2Int(int x, int y) { X = x; Y = y; }
    }

    /// <summary>The same turn and scale (the upper 3×3 of the matrices) to well under a pixel anywhere a mesh reaches.</summary>
    private static bool SameTurn(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float E = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < E && MathF.Abs(a.M12 - b.M12) < E && MathF.Abs(a.M13 - b.M13) < E
            && MathF.Abs(a.M21 - b.M21) < E && MathF.Abs(a.M22 - b.M22) < E && MathF.Abs(a.M23 - b.M23) < E
            && MathF.Abs(a.M31 - b.M31) < E && MathF.Abs(a.M32 - b.M32) < E && MathF.Abs(a.M33 - b.M33) < E;
    }

    /// <summary>Two shifts agree to a hundredth of a pixel across the screen and a thousandth of a unit in depth.</summary>
    private static bool Same(Vector3 a, Vector3 b, float pixelsPerUnitX, float pixelsPerUnitY) =>
        MathF.Abs(a.X - b.X) * pixelsPerUnitX < 0.01f && MathF.Abs(a.Y - b.Y) * pixelsPerUnitY < 0.01f && MathF.Abs(a.Z - b.Z) < 1e-3f;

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
        Raylib.UnloadShader(_withDepth);
        Raylib.UnloadShader(_copy);
    }
}

/// <summary>A quad over the whole viewport (clip space), textured with the given texture, through the bound shader.</summary>
internal static class FullScreenQuad
{
    public static void Draw(uint texture, int frameWidth, int frameHeight)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, frameWidth, frameHeight);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Texture rows run from the bottom, as the frame buffer's do.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
