using System.Runtime.InteropServices;
using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>
/// Flat square tiles in the horizontal plane, each placed and turned freely and showing one column of a tile
/// sheet, gathered into one mesh of the object's own. Call <see cref="Clear"/>, any number of
/// <see cref="AddTile"/>, then <see cref="End"/>; the lists are reused from batch to batch.
/// </summary>
public class TileObject : Component
{
    /// <summary>Holds the tile sheet.</summary>
    public Material? material;
    /// <summary>Tile pictures side by side in the sheet; at least 1.</summary>
    public int tileSheetColumns = 1;

    internal MeshFilter _filter = null!;
    internal MeshRenderer _renderer = null!;
    internal float _tileWidth;

    internal readonly List<Vec3> _vertices = new();
    internal readonly List<Vec3> _normals = new();
    internal readonly List<Rgba> _colors = new();
    internal readonly List<Vec2> _uvs = new();
    internal readonly List<int> _triangles = new();

    public MeshFilter Filter => _filter;

    protected internal override void OnCreate()
    {
        _filter = GameObject.AddComponent<MeshFilter>();
        _filter.Mesh = new Mesh(GameObject.Name);
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = material;
        _tileWidth = 1f / tileSheetColumns;
    }

    /// <summary>Empties the lists; the mesh keeps showing the last batch until the next <see cref="End"/>.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _triangles.Clear();
    }

    /// <summary>Appends the unit tile turned by <paramref name="degree"/> about the vertical and moved to <paramref name="p"/>.</summary>
    public void AddTile(int tileIndex, Vec3 p, float degree)
    {
        int n = _vertices.Count;
        foreach (var c in UnitTile.Corners) _vertices.Add(RotateVector(c, degree) + p);
        for (int i = 0; i < 4; i++)
        {
            _normals.Add(Vec3.UnitY);
            _colors.Add(Rgba.White);
        }
        _triangles.Add(n); _triangles.Add(n + 3); _triangles.Add(n + 2);
        _triangles.Add(n + 2); _triangles.Add(n + 1); _triangles.Add(n);

        float w = _tileWidth, u0 = tileIndex * w, u1 = (tileIndex + 1) * w;
        _uvs.Add(new Vec2(u0, 0)); _uvs.Add(new Vec2(u1, 0)); _uvs.Add(new Vec2(u1, 1)); _uvs.Add(new Vec2(u0, 1));
    }

    /// <summary>Puts the gathered tiles into the mesh.</summary>
    public void End()
    {
        var mesh = _filter.Mesh!;
        mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUV(CollectionsMarshal.AsSpan(_uvs));
        mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(_triangles);
    }

    /// <summary>Turns a vector about the vertical axis; +90 degrees turns +z onto +x.</summary>
    public static Vec3 RotateVector(Vec3 vector, float degree)
    {
        float a = -degree * 0.017453292f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vec3(vector.X * cos - vector.Z * sin, vector.Y, vector.X * sin + vector.Z * cos);
    }
}

/// <summary>The unit tile: a square of side 1 centred on the origin at y = 0, facing up.</summary>
internal static class UnitTile
{
    public static readonly Vec3[] Corners =
    [
        new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f),
    ];
}
