using System.Numerics;
using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// Smooths jagged edges after the meshes are drawn (fast approximate anti-aliasing): a filter finds the edges from
/// the brightness of the diagonal neighbours and blends two taps along them; a flat pixel (its neighbourhood's
/// brightness within a small range) is left as drawn, before the taps are read. A camera that clears its picture
/// draws its meshes into an off-screen target, and the filter reads them from there straight into the window,
/// with their depth when sprites or labels are drawn after them; one that draws over an earlier camera's picture
/// has its rectangle of the window copied to a texture and filtered back. Used in place of multisampling on
/// software GL, where that costs more than drawing the game (four samples for every pixel of every clear and draw).
/// </summary>
internal sealed unsafe class Fxaa : IDisposable
{
    // The corners are read as they are, the two taps along the edge filtered; the lookups use the fragment's own
    // window position, as the source keeps every pixel where it is in the window. Off screen, every pixel is
    // written (DEPTH carries the depth over too); in place, a flat pixel is already in the window and is left alone.
    private const string Fragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depth;
        uniform vec2 texel;
        uniform ivec2 shift;
        out vec4 finalColor;
        const float REDUCE_MUL = 0.03125;
        const float REDUCE_MIN = 0.0078125;
        const float SPAN_MAX = 4.0;
        const float FLAT = 0.03125;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy) - shift;
        #ifdef DEPTH
            gl_FragDepth = texelFetch(depth, p, 0).r;
        #endif
            vec4 centre = texelFetch(texture0, p, 0);
            float lNW = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float lNE = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lSW = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float lSE = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float lM = luma(centre.rgb);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < FLAT)
            {
        #ifdef OFFSCREEN
                finalColor = centre;
                return;
        #else
                discard;
        #endif
            }
            // The edge runs across the brightness gradient.
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * REDUCE_MUL, REDUCE_MIN);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * texel;
            vec2 uv = (gl_FragCoord.xy - vec2(shift)) * texel;
            vec3 blended = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(blended, centre.a);
        }
        """;

    private readonly Shader _inPlace, _offscreen, _offscreenDepth;
    private readonly int _inPlaceTexel, _offscreenTexel, _offscreenDepthTexel, _depthSampler;
    private readonly int _inPlaceShift, _offscreenShift, _offscreenDepthShift;
    private uint _copy;
    private int _copyWidth, _copyHeight;

    /// <summary>The camera's meshes are drawn here for the filter to read: colour filtered linearly (for the taps), and depth.</summary>
    private readonly OffscreenTarget _target = new(linear: true);

    public Fxaa()
    {
        _inPlace = ShaderPrograms.Load(FullScreenQuad.Vertex, "#version 330\n" + Fragment, "anti-aliasing");
        _offscreen = ShaderPrograms.Load(FullScreenQuad.Vertex, "#version 330\n#define OFFSCREEN\n" + Fragment, "anti-aliasing");
        _offscreenDepth = ShaderPrograms.Load(FullScreenQuad.Vertex, "#version 330\n#define OFFSCREEN\n#define DEPTH\n" + Fragment, "anti-aliasing");
        _inPlaceTexel = Raylib.GetShaderLocation(_inPlace, "texel");
        _offscreenTexel = Raylib.GetShaderLocation(_offscreen, "texel");
        _offscreenDepthTexel = Raylib.GetShaderLocation(_offscreenDepth, "texel");
        _depthSampler = Raylib.GetShaderLocation(_offscreenDepth, "depth");
        _inPlaceShift = Raylib.GetShaderLocation(_inPlace, "shift");
        _offscreenShift = Raylib.GetShaderLocation(_offscreen, "shift");
        _offscreenDepthShift = Raylib.GetShaderLocation(_offscreenDepth, "shift");
    }

    /// <summary>
    /// Binds the off-screen target (made at least the size asked, which covers the window's frame buffer) for a
    /// camera's clear and meshes; false if it cannot be made, and the camera draws into the window.
    /// </summary>
    public bool BeginOffscreen(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // A target somewhat larger serves as well (a sliding camera's is the canvas's size; the first frames of a
        // run draw without it): not made again for every change between the two.
        bool fits = _target.Frame != 0 && _target.Width >= screenWidth && _target.Height >= screenHeight
            && (long)_target.Width * _target.Height <= 2L * screenWidth * screenHeight;
        if (!fits && !_target.Ensure(screenWidth, screenHeight, out _)) return false;
        _target.Bind();
        return true;
    }

    /// <summary>
    /// As <see cref="BeginOffscreen"/>, but the depth goes straight into <paramref name="depthOf"/>'s (no larger
    /// than the target): the filter then carries the colour alone over into it, which a software renderer does at
    /// about half the cost of colour and depth.
    /// </summary>
    public bool BeginOffscreenInto(OffscreenTarget depthOf, int screenWidth, int screenHeight)
    {
        if (!BeginOffscreen(screenWidth, screenHeight)) return false;
        // Made anew each time (it holds no pixels): a texture remade under the same name would not be seen.
        if (_mixed != 0) Gl.DeleteFrameOnly(_mixed);
        _mixed = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_mixed, _target.Colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_mixed, depthOf.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_mixed))
        {
            Gl.DeleteFrameOnly(_mixed);
            _mixed = 0;
            Rlgl.DisableFramebuffer();
            return false;
        }
        Rlgl.EnableFramebuffer(_mixed);
        return true;
    }

    private uint _mixed;

    /// <summary>Back to the window after <see cref="BeginOffscreen"/>, with nothing drawn.</summary>
    public static void EndOffscreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Back to the window (or to frame buffer <paramref name="into"/>), and a rectangle of the off-screen target
    /// filtered into it at the same pixels, or moved by <paramref name="shift"/>; with its depth when asked. Leaves
    /// the viewport, scissor, matrices and depth test for the caller to set again.
    /// </summary>
    public void ApplyOffscreen(int x, int y, int width, int height, bool withDepth, uint into = 0, (int X, int Y) shift = default)
    {
        EndOffscreen();
        if (into != 0) Rlgl.EnableFramebuffer(into);
        if (width <= 0 || height <= 0) return;
        var t = _target;
        if (!withDepth)
        {
            Rlgl.DisableDepthTest();
            Raylib.BeginShaderMode(_offscreen);
            Pass(_offscreen, _offscreenTexel, _offscreenShift, shift, t.Colour, t.Width, t.Height, x, y, width, height);
            return;
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.DepthAlways(true);
        Raylib.BeginShaderMode(_offscreenDepth);
        Raylib.SetShaderValueTexture(_offscreenDepth, _depthSampler, t.DepthTexture);
        Pass(_offscreenDepth, _offscreenDepthTexel, _offscreenDepthShift, shift, t.Colour, t.Width, t.Height, x, y, width, height);
        Gl.DepthAlways(false);
    }

    /// <summary>
    /// Filters the rectangle (window pixels, origin at the bottom left) of a frame buffer of the given size in
    /// place. Leaves the viewport, scissor, matrices and depth test for the caller to set again.
    /// </summary>
    public void Apply(int screenWidth, int screenHeight, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        EnsureCopy(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_copy);
        // The filter reads a pixel's neighbours (and, along an edge, up to a pixel beyond): they are copied too.
        int cx = Math.Max(0, x - 2), cy = Math.Max(0, y - 2);
        Gl.CopyFrameToBoundTexture(cx, cy, Math.Min(screenWidth, x + width + 2) - cx, Math.Min(screenHeight, y + height + 2) - cy);
        Rlgl.DisableTexture();
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(_inPlace);
        Pass(_inPlace, _inPlaceTexel, _inPlaceShift, default, _copy, screenWidth, screenHeight, x, y, width, height);
    }

    /// <summary>The whole screen in clip space through the bound filter; the scissor keeps it to the rectangle.</summary>
    private static void Pass(Shader shader, int texelLocation, int shiftLocation, (int X, int Y) shift, uint source, int screenWidth, int screenHeight,
        int x, int y, int width, int height)
    {
        Raylib.SetShaderValue(shader, shiftLocation, new Int2(shift.X, shift.Y), ShaderUniformDataType.IVec2);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        var texel = new Vector2(1f / screenWidth, 1f / screenHeight);
        Raylib.SetShaderValue(shader, texelLocation, texel, ShaderUniformDataType.Vec2);
        FullScreenQuad.Draw(source, 0, 0, screenWidth, screenHeight);
        Raylib.EndShaderMode();
    }

    private void EnsureCopy(int width, int height)
    {
        if (_copy != 0 && width == _copyWidth && height == _copyHeight) return;
        if (_copy != 0) Rlgl.UnloadTexture(_copy);
        _copy = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Linear(_copy);
        _copyWidth = width;
        _copyHeight = height;
    }

    private static void Linear(uint texture)
    {
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Dispose()
    {
        if (_mixed != 0) Gl.DeleteFrameOnly(_mixed);
        _target.Dispose();
        if (_copy != 0) Rlgl.UnloadTexture(_copy);
        Raylib.UnloadShader(_inPlace);
        Raylib.UnloadShader(_offscreen);
        Raylib.UnloadShader(_offscreenDepth);
    }
}
