using System.Numerics;
using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// A textured quad over a whole viewport, through the bound shader: the passes that work on a picture pixel by pixel
/// (the smoothing filter, the sliding layer's copies) draw with it.
/// </summary>
internal static class FullScreenQuad
{
    /// <summary>The vertex shader of such passes: clip-space corners, texture coordinates passed on.</summary>
    public const string Vertex = """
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

    /// <summary>
    /// Draws the quad over the viewport (x, y, width, height; window pixels from the bottom left), showing the
    /// texture from (u0, v0) at its bottom left to (u1, v1) at its top right.
    /// </summary>
    public static void Draw(uint texture, int x, int y, int width, int height, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Texture rows run from the bottom, as the frame buffer's do.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(-1, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(-1, -1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(1, -1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}

/// <summary>Two ints, as a shader's ivec2 uniform takes them.</summary>
internal struct Int2
{
    public int X, Y;

    public Int2(int x, int y) { X = x; Y = y; }
}
