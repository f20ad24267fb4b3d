using System.Numerics;
using Raylib_cs;

namespace Zagmotor.Desktop;

/// <summary>
/// Smooths jagged edges after the meshes are drawn (fast approximate anti-aliasing): a rectangle of the frame
/// buffer is copied to a texture and drawn back through a filter that finds the edges from the brightness of
/// the diagonal neighbours and blends two taps along them. Flat areas are left as they were. Used in place of multisampling,
/// which on software GL costs more than drawing the game (four samples for every pixel of every clear and draw).
/// </summary>
internal sealed unsafe class Fxaa : IDisposable
{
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

    // The corners are read as they are, the two taps along the edge filtered; the lookups use the fragment's own
    // window position, as the copy keeps every pixel where it was.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const float REDUCE_MUL = 0.03125;
        const float REDUCE_MIN = 0.0078125;
        const float SPAN_MAX = 4.0;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 centre = texelFetch(texture0, p, 0);
            float lNW = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float lNE = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);
            float lSW = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float lSE = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            // The edge runs across the brightness gradient; in a flat area the gradient is nil, both taps land on
            // this pixel's centre and it stays as drawn.
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * REDUCE_MUL, REDUCE_MIN);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 blended = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(blended, centre.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private uint _texture;
    private int _width, _height;

    public Fxaa()
    {
        _shader = ShaderPrograms.Load(Vertex, Fragment, "anti-aliasing");
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>
    /// Filters the rectangle (window pixels, origin at the bottom left) of a frame buffer of the given size. Leaves
    /// the viewport, scissor, matrices and depth test for the caller to set again.
    /// </summary>
    public void Apply(int screenWidth, int screenHeight, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        EnsureTexture(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Gl.CopyFrameToBoundTexture(x, y, width, height);
        Rlgl.DisableTexture();

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var texel = new Vector2(1f / screenWidth, 1f / screenHeight);
        Raylib.SetShaderValue(_shader, _texel, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Rlgl.SetTexture(_texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The whole screen in clip space; the scissor keeps it to the rectangle. Texture rows run from the bottom,
        // as the frame buffer's do.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-1, 1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private void EnsureTexture(int width, int height)
    {
        if (_texture != 0 && width == _width && height == _height) return;
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(_texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _width = width;
        _height = height;
    }

    public void Dispose()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        Raylib.UnloadShader(_shader);
    }
}
