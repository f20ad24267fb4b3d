using System.Numerics;
using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Rendering;

/// <summary>One flat colour for a whole mesh: the shape of an object seen through what stands in front of it.</summary>
internal sealed unsafe class SilhouetteShader : IDisposable
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _color;

    public SilhouetteShader()
    {
        _shader = ShaderPrograms.Load(Vertex, Fragment, "silhouette");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _color = Raylib.GetShaderLocation(_shader, "color");
    }

    public void Begin() => Rlgl.EnableShader(_shader.Id);

    /// <summary>Per draw: local to clip in row-vector form, as the mesh shader takes it.</summary>
    public void SetDraw(in Matrix4x4 localToClip, Rgba color)
    {
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(localToClip));
        var c = new Vector4(color.r, color.g, color.b, color.a);
        Rlgl.SetUniform(_color, &c, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
