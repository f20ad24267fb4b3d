using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>
/// A triangle mesh filled from arrays: positions, normals, 8-bit vertex colours, one set of texture coordinates
/// and 16-bit triangle indices. Buffers keep their capacity, so refilling a mesh of similar size allocates nothing.
/// </summary>
public sealed class Mesh
{
    public const int MAX_VERTICES = 65536;

    private Vec3[] _positions = Array.Empty<Vec3>();
    private Vec3[] _normals = Array.Empty<Vec3>();
    private Rgba8[] _colors = Array.Empty<Rgba8>();
    private Vec2[] _uv = Array.Empty<Vec2>();
    private ushort[] _indices = Array.Empty<ushort>();

    public Mesh(string name = "") { Name = name; }

    public string Name { get; set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool HasNormals { get; private set; }
    public bool HasColors { get; private set; }
    public bool HasUV { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-side data (GPU buffers) owned by the host.</summary>
    public object? HostData { get; set; }

    public ReadOnlySpan<Vec3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vec3> Normals => HasNormals ? _normals.AsSpan(0, VertexCount) : default;
    public ReadOnlySpan<Rgba8> Colors => HasColors ? _colors.AsSpan(0, VertexCount) : default;
    public ReadOnlySpan<Vec2> UV => HasUV ? _uv.AsSpan(0, VertexCount) : default;
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>
    /// Makes room for this many vertices (positions, normals, colours) and indices, so that later refills up to
    /// that size allocate nothing. Texture coordinates grow when first set.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        Grow(ref _positions, vertices);
        Grow(ref _normals, vertices);
        Grow(ref _colors, vertices);
        Grow(ref _indices, indices);
    }

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        HasNormals = HasColors = HasUV = false;
        Bounds = default;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vec3> positions)
    {
        if (positions.Length > MAX_VERTICES)
            throw new ArgumentException($"A mesh holds at most {MAX_VERTICES} vertices, not {positions.Length}.");
        if (positions.Length != VertexCount) HasNormals = HasColors = HasUV = false;
        Grow(ref _positions, positions.Length);
        positions.CopyTo(_positions);
        VertexCount = positions.Length;
        RecalculateBounds();
        Version++;
    }

    public void SetVertices(List<Vec3> positions) => SetVertices(CollectionsMarshal.AsSpan(positions));

    public void SetNormals(ReadOnlySpan<Vec3> normals)
    {
        Grow(ref _normals, VertexCount);
        normals[..Math.Min(normals.Length, VertexCount)].CopyTo(_normals);
        HasNormals = true;
        Version++;
    }

    public void SetNormals(List<Vec3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));

    public void SetColors(ReadOnlySpan<Rgba8> colors)
    {
        Grow(ref _colors, VertexCount);
        colors[..Math.Min(colors.Length, VertexCount)].CopyTo(_colors);
        HasColors = true;
        Version++;
    }

    public void SetColors(List<Rgba8> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    public void SetColors(ReadOnlySpan<Rgba> colors)
    {
        Grow(ref _colors, VertexCount);
        int n = Math.Min(colors.Length, VertexCount);
        for (int i = 0; i < n; i++) _colors[i] = colors[i].ToRgba8();
        HasColors = true;
        Version++;
    }

    public void SetUV(ReadOnlySpan<Vec2> uv)
    {
        Grow(ref _uv, VertexCount);
        uv[..Math.Min(uv.Length, VertexCount)].CopyTo(_uv);
        HasUV = true;
        Version++;
    }

    /// <summary>Sets the triangle list (three indices per triangle); every index must name one of the vertices.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        Grow(ref _indices, triangles.Length);
        int n = VertexCount;
        for (int i = 0; i < triangles.Length; i++)
        {
            int t = triangles[i];
            if ((uint)t >= (uint)n) throw new ArgumentException($"Triangle index {t} is outside the {n} vertices.");
            _indices[i] = (ushort)t;
        }
        IndexCount = triangles.Length;
        Version++;
    }

    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { Bounds = default; return; }
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        for (int i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>An independent copy with the same data (for changing one object's mesh alone).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name);
        m.SetVertices(Positions);
        if (HasNormals) m.SetNormals(Normals);
        if (HasColors) m.SetColors(Colors);
        if (HasUV) m.SetUV(UV);
        m._indices = Indices.ToArray();
        m.IndexCount = IndexCount;
        m.Bounds = Bounds;
        return m;
    }

    /// <summary>Triangle indices copied out as ints (for reading a mesh into another form).</summary>
    public int[] GetTriangles()
    {
        var r = new int[IndexCount];
        for (int i = 0; i < IndexCount; i++) r[i] = _indices[i];
        return r;
    }

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
    }
}
