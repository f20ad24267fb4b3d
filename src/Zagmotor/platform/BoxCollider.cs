/*
 * Keeps a local box, given or taken from a mesh, and derives the world box from the current
 * transform at each read.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>A box fitted to a mesh, in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    public Vec3 Center;
    public Vec3 Size;

    public void FitTo(Mesh mesh)
    {
        Center = mesh.Bounds.Center;
        Size = mesh.Bounds.Size;
    }

    protected internal override void OnCreate()
    {
        // A nonzero Size set beforehand is kept; without a mesh, Size stays zero.
        if (Size == Vector3.Zero && GetComponent<MeshFilter>()?.Mesh is { } m) FitTo(m);
    }

    public Bounds WorldBounds => Bounds.FromCenterSize(Center, Size).Transformed(Transform.LocalToWorld);
}
