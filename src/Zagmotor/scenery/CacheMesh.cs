using Zagmotor.Platform;

namespace Zagmotor.Scenery;

/// <summary>
/// A part mesh kept as four plain arrays that any thread may read. Variants share the arrays they do not change;
/// nothing writes into them once the part library has been made.
/// </summary>
public sealed class CacheMesh
{
    public Vec3[] vertices;
    public Vec3[] normals;
    public Rgba8[] colors32;
    public int[] triangles;

    /// <summary>An empty mesh; <see cref="Cache"/> or <see cref="Init"/> fills it.</summary>
    public CacheMesh()
    {
        vertices = normals = Array.Empty<Vec3>();
        colors32 = Array.Empty<Rgba8>();
        triangles = Array.Empty<int>();
    }

    public CacheMesh(int verticesCount, int trianglesCount)
    {
        vertices = new Vec3[verticesCount];
        normals = new Vec3[verticesCount];
        colors32 = new Rgba8[verticesCount];
        triangles = new int[trianglesCount];
    }

    public int VertexCount => vertices.Length;

    public void Init()
    {
        vertices = normals = Array.Empty<Vec3>();
        colors32 = Array.Empty<Rgba8>();
        triangles = Array.Empty<int>();
    }

    /// <summary>Copies an engine mesh; a mesh without colours reads as opaque white, one without normals as zero normals.</summary>
    public void Cache(Mesh? mesh)
    {
        if (mesh == null) { Init(); return; }
        int n = mesh.VertexCount;
        vertices = mesh.Positions.ToArray();
        normals = new Vec3[n];
        var sourceNormals = mesh.Normals;
        sourceNormals[..Math.Min(sourceNormals.Length, n)].CopyTo(normals);
        colors32 = new Rgba8[n];
        var sourceColors = mesh.Colors;
        if (sourceColors.Length > 0) sourceColors[..Math.Min(sourceColors.Length, n)].CopyTo(colors32);
        else Array.Fill(colors32, new Rgba8(255, 255, 255, 255));
        triangles = mesh.GetTriangles();
    }

    /// <summary>Shares the geometry of <paramref name="orig"/> and takes its colours with every exact <paramref name="from"/> turned into <paramref name="to"/>.</summary>
    public void CopyReplaceColor(CacheMesh orig, Rgba8 from, Rgba8 to)
    {
        vertices = orig.vertices;
        normals = orig.normals;
        triangles = orig.triangles;
        var src = orig.colors32;
        var dst = new Rgba8[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = src[i] == from ? to : src[i];
        colors32 = dst;
    }
}

public static class CacheMeshHelper
{
    /// <summary>The mirror image in the plane x = 0; triangles are rewound so they keep facing outwards. Colours are shared.</summary>
    public static CacheMesh CopyMirrorX(CacheMesh cacheMesh)
    {
        var m = new CacheMesh(cacheMesh.vertices.Length, cacheMesh.triangles.Length);
        var v = cacheMesh.vertices;
        var nrm = cacheMesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            m.vertices[i] = new Vec3(-v[i].X, v[i].Y, v[i].Z);
            if (i < nrm.Length) m.normals[i] = new Vec3(-nrm[i].X, nrm[i].Y, nrm[i].Z);
        }
        var t = cacheMesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            m.triangles[i] = t[i];
            m.triangles[i + 1] = t[i + 2];
            m.triangles[i + 2] = t[i + 1];
        }
        m.colors32 = cacheMesh.colors32;
        return m;
    }
}
