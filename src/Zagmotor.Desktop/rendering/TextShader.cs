using System.Numerics;
using Raylib_cs;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The text shader: the atlas holds distance fields (<see cref="GlyphAtlas"/>); a fragment is covered by how far it
/// lies inside the outline (the vertex's edge value: the font's outline, or further out for a dilated label),
/// measured in screen pixels through the field's screen-space slope, so the edge is one pixel soft at any scale.
/// </summary>
internal sealed unsafe class TextShader : IDisposable
{
    public const int PositionLocation = 0, UVLocation = 1, EdgeLocation = 2, ColorLocation = 3;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in float vertexEdge;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out float fragEdge;
        out vec4 fragColor;
        void main()
        {
            fragUV = vertexTexCoord;
            fragEdge = vertexEdge;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragUV;
        in float fragEdge;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragUV).r - fragEdge;
            float slope = max(length(vec2(dFdx(d), dFdy(d))), 1e-6);
            float coverage = clamp(d / slope + 0.5, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _texture;

    public TextShader()
    {
        _shader = ShaderPrograms.Load(Vertex, Fragment, "text");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _texture = Raylib.GetShaderLocation(_shader, "texture0");
    }

    /// <summary><paramref name="clip"/> maps camera space to clip space, in the form Raylib keeps its matrices.</summary>
    public void Begin(in Matrix4x4 clip, uint texture)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, clip);
        int unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
    }

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
