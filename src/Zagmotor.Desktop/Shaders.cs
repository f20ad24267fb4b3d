/*
 * Compiles one GLSL program and feeds it the light, matrices and material of each mesh draw. The
 * constructor builds the program and looks up its uniform locations once. In a mesh pass, Begin
 * enables the program and sets what the draws share, SetDraw then sets what differs before each
 * mesh is drawn, and End disables the program. Uniforms keep their values between calls, so a draw
 * without its own SetDraw would reuse the previous mesh's matrices and colour.
 */
using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// The mesh shader: vertex colour × material colour × texture, lit by one directional light plus an ambient
/// term (or unlit). Attribute locations are Raylib's defaults, so its own attribute binding agrees.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    /// <summary>
    /// These must equal the layout(location = n) numbers in the vertex source below; change both
    /// together.
    /// </summary>
    public const int PositionLocation = 0, UVLocation = 1, NormalLocation = 2, ColorLocation = 3;

    /// <summary>
    /// The normal is multiplied with w = 0, so the translation part of normalMatrix cannot shift
    /// it.
    /// </summary>
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 normalMatrix;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // Texture rows are stored from the top; v = 0 is the bottom of the picture.
            fragUV = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = (normalMatrix * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light scales rgb only, so alpha stays as texture and colours made it. Interpolation shortens
    /// normals, hence the division by len; a zero normal gets ambient alone. With ambient 0.2,
    /// light 0.8 and a normal 60° off the light, d = 0.5 and the factor is 0.2 + 0.8 · 0.5 = 0.6.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 materialColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor * materialColor;
            if (lit != 0)
            {
                float len = length(fragNormal);
                float d = len > 0.0 ? max(dot(fragNormal / len, -lightDirection), 0.0) : 0.0;
                c.rgb *= ambient + lightColor * d;
            }
            finalColor = c;
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _normalMatrix, _texture, _materialColor, _lightDirection, _lightColor, _ambient, _lit;

    public MeshShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The mesh shader did not compile.");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _normalMatrix = Raylib.GetShaderLocation(_shader, "normalMatrix");
        _texture = Raylib.GetShaderLocation(_shader, "texture0");
        _materialColor = Raylib.GetShaderLocation(_shader, "materialColor");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
    }

    public void Begin(Lighting lighting)
    {
        // Uniforms go to the program in use, so enabling it comes before the setters here and in
        // SetDraw.
        Rlgl.EnableShader(_shader.Id);
        // Normalising a zero vector would give NaN, so a missing direction becomes straight down.
        // The vector points the way the light travels; the shader negates it, so (0, -1, 0) fully
        // lights a normal of (0, 1, 0).
        var dir = lighting.Direction.LengthSquared() > 0 ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        SetVec3(_lightDirection, dir);
        SetVec3(_lightColor, new Vec3(lighting.LightColor.r, lighting.LightColor.g, lighting.LightColor.b));
        SetVec3(_ambient, new Vec3(lighting.Ambient.r, lighting.Ambient.g, lighting.Ambient.b));
        // The sampler reads texture unit 0, the slot Renderer.DrawMeshes makes active before
        // binding each texture.
        int unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Per draw: the matrices in row-vector form (world = local · model). GLSL multiplies column vectors, so the
    /// clip matrix goes up transposed; the normals need the inverse transpose, whose transpose is the inverse.
    /// </summary>
    public void SetDraw(in Matrix4x4 model, in Matrix4x4 viewProjection, Rgba color, bool lit)
    {
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
        // A model scaled to zero on an axis has no inverse; its normals then stay in model space.
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(_normalMatrix, inverse);
        var c = new Vector4(color.r, color.g, color.b, color.a);
        Rlgl.SetUniform(_materialColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        int l = lit ? 1 : 0;
        Rlgl.SetUniform(_lit, &l, (int)ShaderUniformDataType.Int, 1);
    }

    public void End() => Rlgl.DisableShader();

    private static void SetVec3(int location, Vec3 v) =>
        Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
