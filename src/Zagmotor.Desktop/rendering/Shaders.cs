using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// The mesh shaders: vertex colour × material colour (× texture), lit by one directional light plus an ambient
/// term (or unlit). The light is worked out per vertex: the game's meshes are flat-shaded, so every corner of a
/// face has the face's normal and the same light, and per-pixel lighting would give the same picture at a higher
/// price. Materials without a texture use a program that samples none. Attribute locations are Raylib's defaults,
/// so its own attribute binding agrees.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    public const int PositionLocation = 0, UVLocation = 1, NormalLocation = 2, ColorLocation = 3;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        uniform vec4 materialColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            // Texture rows are stored from the top; v = 0 is the bottom of the picture.
            fragUV = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            vec4 c = vertexColor * materialColor;
            if (lit != 0)
            {
                vec3 n = (normalMatrix * vec4(vertexNormal, 0.0)).xyz;
                float len = length(n);
                float d = len > 0.0 ? max(dot(n / len, -lightDirection), 0.0) : 0.0;
                c.rgb *= ambient + lightColor * d;
            }
            fragColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragUV) * fragColor; }
        """;

    private const string PlainFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>One compiled program and its uniform locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Mvp, NormalMatrix, Texture, MaterialColor, LightDirection, LightColor, Ambient, Lit;

        public Program(string fragment)
        {
            Shader = ShaderPrograms.Load(Vertex, fragment, "mesh");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            NormalMatrix = Raylib.GetShaderLocation(Shader, "normalMatrix");
            Texture = Raylib.GetShaderLocation(Shader, "texture0");
            MaterialColor = Raylib.GetShaderLocation(Shader, "materialColor");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
        }
    }

    private readonly Program _textured = new(TexturedFragment);
    private readonly Program _plain = new(PlainFragment);
    private Program? _current;
    private Lighting? _lighting;

    /// <summary>Starts a pass of mesh draws; <see cref="SetDraw"/> picks the program for each.</summary>
    public void Begin(Lighting lighting)
    {
        _lighting = lighting;
        _current = null;
    }

    private void Use(Program p)
    {
        if (_current == p) return;
        _current = p;
        Rlgl.EnableShader(p.Shader.Id);
        var lighting = _lighting!;
        var dir = lighting.Direction.LengthSquared() > 0 ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        SetVec3(p.LightDirection, dir);
        SetVec3(p.LightColor, new Vec3(lighting.LightColor.r, lighting.LightColor.g, lighting.LightColor.b));
        SetVec3(p.Ambient, new Vec3(lighting.Ambient.r, lighting.Ambient.g, lighting.Ambient.b));
        if (p.Texture >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// Per draw: the matrices in row-vector form (world = local · model). GLSL multiplies column vectors, so the
    /// clip matrix goes up transposed; the normals need the inverse transpose, whose transpose is the inverse.
    /// </summary>
    public void SetDraw(in Matrix4x4 model, in Matrix4x4 modelViewProjection, Rgba color, bool lit, bool textured)
    {
        var p = textured ? _textured : _plain;
        Use(p);
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(modelViewProjection));
        if (lit)
        {
            if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(p.NormalMatrix, inverse);
        }
        var c = new Vector4(color.r, color.g, color.b, color.a);
        Rlgl.SetUniform(p.MaterialColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        int l = lit ? 1 : 0;
        Rlgl.SetUniform(p.Lit, &l, (int)ShaderUniformDataType.Int, 1);
    }

    public void End()
    {
        Rlgl.DisableShader();
        _current = null;
    }

    private static void SetVec3(int location, Vec3 v) =>
        Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_plain.Shader);
    }
}

/// <summary>Compiles the renderer's programs; one that does not compile stops the start with its name.</summary>
internal static class ShaderPrograms
{
    public static Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The {what} shader did not compile.");
        return shader;
    }
}
