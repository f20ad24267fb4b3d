using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>Holds the mesh of its object.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material;
    private MeshFilter? _filter;

    public MeshFilter? Filter => _filter != null && _filter.GameObject == GameObject ? _filter : _filter = GetComponent<MeshFilter>();

    /// <summary>World-space box of the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Filter?.Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }
}
