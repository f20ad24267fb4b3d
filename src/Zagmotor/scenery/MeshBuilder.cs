using System.Runtime.InteropServices;
using Zagmotor.Platform;

namespace Zagmotor.Scenery;

/// <summary>
/// The single buffer a chunk mesh is assembled in: parts are appended at their positions, then the whole buffer
/// goes into the chunk's engine mesh at once. The lists keep their capacity, so appending allocates nothing once
/// they have grown. One chunk build uses it at a time.
/// </summary>
public sealed class MeshBuilder
{
    public const int MESH_VERTICES_LIMIT = 65535;
    public const int MESH_TRIANGLES_LIMIT = 131070;

    /// <summary>
    /// Room kept for a chunk: the largest of ten thousand seeded chunks has about 23,400 vertices, so buffers of
    /// this size take every chunk without growing, at half the memory of the 16-bit limit (a larger one still fits:
    /// the buffers grow once).
    /// </summary>
    public const int MESH_VERTICES_RESERVED = 32768;
    public const int MESH_TRIANGLES_RESERVED = 2 * MESH_VERTICES_RESERVED;

    private static MeshBuilder? instance;

    private readonly List<Vec3> _vertices = new(MESH_VERTICES_RESERVED);
    private readonly List<Vec3> _normals = new(MESH_VERTICES_RESERVED);
    private readonly List<Rgba8> _colors32 = new(MESH_VERTICES_RESERVED);
    private readonly List<int> _triangles = new(MESH_TRIANGLES_RESERVED);
    private int _index;

    /// <summary>The builder, made on first use (on the main thread, with the chunk generator).</summary>
    public static MeshBuilder Instance => instance ??= new MeshBuilder();

    /// <summary>Vertices appended since the last <see cref="Clear"/>.</summary>
    public int VertexCount => _index;

    /// <summary>Parts left out since the last <see cref="Clear"/> because they would have passed the vertex limit.</summary>
    public int DroppedParts { get; private set; }

    internal ReadOnlySpan<Vec3> Vertices => CollectionsMarshal.AsSpan(_vertices);
    internal ReadOnlySpan<Rgba8> Colors => CollectionsMarshal.AsSpan(_colors32);
    internal ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(_triangles);

    public void Clear()
    {
        _index = 0;
        DroppedParts = 0;
        _vertices.Clear();
        _normals.Clear();
        _colors32.Clear();
        _triangles.Clear();
    }

    public void AddMesh(CacheMesh mesh, Vec3 p)
    {
        var src = mesh.vertices;
        int n = src.Length;
        if (!AppendTriangles(mesh, n)) return;
        int at = _vertices.Count;
        var pos = Grow(_vertices, n, at);
        var nrm = Grow(_normals, n, at);
        var col = Grow(_colors32, n, at);
        for (int i = 0; i < n; i++) pos[i] = src[i] + p;
        CopyOrZero(mesh.normals, nrm);
        CopyOrZero(mesh.colors32, col);
        _index += n;
    }

    /// <summary>Appends a part scaled component-wise, turned about the vertical axis and moved; normals are turned only.</summary>
    public void AddFlooringMesh(CacheMesh mesh, Vec3 p, Vec3 scale, float degree)
    {
        var src = mesh.vertices;
        int n = src.Length;
        if (!AppendTriangles(mesh, n)) return;
        int at = _vertices.Count;
        var pos = Grow(_vertices, n, at);
        var nrm = Grow(_normals, n, at);
        var col = Grow(_colors32, n, at);
        float theta = degree * -0.017453292f;
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        for (int i = 0; i < n; i++) pos[i] = Turn(src[i] * scale, cos, sin) + p;
        var sn = mesh.normals;
        for (int i = 0; i < n; i++) nrm[i] = i < sn.Length ? Turn(sn[i], cos, sin) : default;
        CopyOrZero(mesh.colors32, col);
        _index += n;
    }

    /// <summary>Clears the engine mesh and fills it with everything appended; the lists are kept.</summary>
    public void BuildMesh(Mesh mesh)
    {
        mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors32);
        mesh.SetTriangles(_triangles);
    }

    /// <summary>Turns v by degree about the vertical axis, as the engine turns an object by that yaw.</summary>
    public static Vec3 RotateVector(Vec3 v, float degree)
    {
        float theta = degree * -0.017453292f;
        return Turn(v, MathF.Cos(theta), MathF.Sin(theta));
    }

    private static Vec3 Turn(Vec3 v, float cos, float sin) => new(v.X * cos - v.Z * sin, v.Y, v.X * sin + v.Z * cos);

    // A part that would take the chunk past the 16-bit index range is left out whole rather than corrupting the mesh.
    private bool AppendTriangles(CacheMesh mesh, int vertexCount)
    {
        if (_index + vertexCount > MESH_VERTICES_LIMIT)
        {
            DroppedParts++;
            return false;
        }
        var src = mesh.triangles;
        var dst = Grow(_triangles, src.Length, _triangles.Count);
        int b = _index;
        for (int i = 0; i < src.Length; i++) dst[i] = src[i] + b;
        return true;
    }

    private static Span<T> Grow<T>(List<T> list, int count, int at)
    {
        CollectionsMarshal.SetCount(list, at + count);
        return CollectionsMarshal.AsSpan(list).Slice(at, count);
    }

    private static void CopyOrZero<T>(T[] src, Span<T> dst)
    {
        int k = Math.Min(src.Length, dst.Length);
        src.AsSpan(0, k).CopyTo(dst);
        dst[k..].Clear();
    }
}
