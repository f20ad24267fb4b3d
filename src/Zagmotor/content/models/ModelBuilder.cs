using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Builds flat-shaded low-poly meshes from faces, boxes, prisms, cylinders and balls, each face in its own colour.
/// Every face is given the direction it faces and is wound to match, so cross(b − a, c − a) of each triangle points
/// along its normal, away from the solid. Points pass through <see cref="Frame"/> (rotation and translation).
/// </summary>
internal sealed class ModelBuilder
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Rgba8> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>Local to model transform of everything added (row vectors, as the engine's matrices).</summary>
    public Matrix4x4 Frame = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    [Flags]
    public enum Faces
    {
        None = 0,
        Left = 1, Right = 2, Bottom = 4, Top = 8, Back = 16, Front = 32,
        Sides = Left | Right | Back | Front,
        NoBottom = Sides | Top,
        All = Sides | Top | Bottom,
    }

    /// <summary>A convex planar polygon facing <paramref name="outward"/> (local direction).</summary>
    public void Polygon(ReadOnlySpan<Vec3> points, Vec3 outward, Rgba8 color)
    {
        int n = points.Length;
        if (n < 3) return;
        Span<Vec3> w = stackalloc Vec3[n];
        for (int i = 0; i < n; i++) w[i] = Vector3.Transform(points[i], Frame);
        var o = Vector3.TransformNormal(outward, Frame);
        var normal = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var a = w[i];
            var b = w[(i + 1) % n];
            normal += new Vec3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (normal.LengthSquared() < 1e-14f) return;
        bool flip = Vector3.Dot(normal, o) < 0;
        normal = Vector3.Normalize(flip ? -normal : normal);
        int start = _positions.Count;
        for (int k = 0; k < n; k++)
        {
            _positions.Add(w[flip ? n - 1 - k : k]);
            _normals.Add(normal);
            _colors.Add(color);
        }
        for (int k = 1; k + 1 < n; k++)
        {
            _triangles.Add(start);
            _triangles.Add(start + k);
            _triangles.Add(start + k + 1);
        }
    }

    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Rgba8 color) =>
        Polygon([a, b, c, d], outward, color);

    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Vec3 outward, Rgba8 color) => Polygon([a, b, c], outward, color);

    /// <summary>A rectangle in the plane y = <paramref name="y"/>, facing up.</summary>
    public void FloorRect(float x0, float z0, float x1, float z1, float y, Rgba8 color) =>
        Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, color);

    /// <summary>An axis-aligned box (in the frame) with the chosen faces.</summary>
    public void Box(Vec3 min, Vec3 max, Rgba8 color, Faces faces = Faces.All)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        if ((faces & Faces.Left) != 0) Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, color);
        if ((faces & Faces.Right) != 0) Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, color);
        if ((faces & Faces.Bottom) != 0) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, color);
        if ((faces & Faces.Top) != 0) Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, color);
        if ((faces & Faces.Back) != 0) Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ, color);
        if ((faces & Faces.Front) != 0) Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, color);
    }

    /// <summary>
    /// A convex outline (points in order, in one plane) pushed along <paramref name="extrude"/>: side faces in
    /// <paramref name="sideColors"/> (one per edge, repeating) and the two caps when their colours are given.
    /// </summary>
    public void Prism(ReadOnlySpan<Vec3> outline, Vec3 extrude, ReadOnlySpan<Rgba8> sideColors, Rgba8? startCap, Rgba8? endCap)
    {
        int n = outline.Length;
        var centre = Vector3.Zero;
        for (int i = 0; i < n; i++) centre += outline[i];
        centre /= n;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var mid = (a + b) * 0.5f;
            var outward = mid - centre;
            outward -= extrude * (Vector3.Dot(outward, extrude) / extrude.LengthSquared());
            if (sideColors.Length > 0)
                Quad(a, b, b + extrude, a + extrude, outward, sideColors[i % sideColors.Length]);
        }
        if (startCap is { } s) Polygon(outline, -extrude, s);
        if (endCap is { } e)
        {
            Span<Vec3> top = stackalloc Vec3[n];
            for (int i = 0; i < n; i++) top[i] = outline[i] + extrude;
            Polygon(top, extrude, e);
        }
    }

    public void Prism(ReadOnlySpan<Vec3> outline, Vec3 extrude, Rgba8 sideColor, Rgba8? startCap, Rgba8? endCap) =>
        Prism(outline, extrude, [sideColor], startCap, endCap);

    /// <summary>A flat-shaded cylinder of <paramref name="segments"/> sides around <paramref name="axis"/>.</summary>
    public void Cylinder(Vec3 baseCentre, Vec3 axis, float radius, int segments, Rgba8 sideColor, Rgba8? startCap, Rgba8? endCap, float phaseDegrees = 0)
    {
        var dir = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        Span<Vec3> ring = stackalloc Vec3[segments];
        for (int k = 0; k < segments; k++)
        {
            float a = (phaseDegrees + 360f * k / segments) * Rotation.Deg2Rad;
            ring[k] = baseCentre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        Prism(ring, axis, sideColor, startCap, endCap);
    }

    /// <summary>A faceted ball (icosahedron), stretched by <paramref name="radii"/>; faces below <paramref name="minY"/> (local) are left out.</summary>
    public void Ball(Vec3 centre, Vec3 radii, Rgba8 color, float minY = float.NegativeInfinity, Rgba8? lowerColor = null)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Span<Vec3> v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        ReadOnlySpan<int> f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        float len = MathF.Sqrt(1 + t * t);
        for (int i = 0; i < v.Length; i++) v[i] = centre + v[i] / len * radii;
        for (int i = 0; i < f.Length; i += 3)
        {
            var a = v[f[i]]; var b = v[f[i + 1]]; var c = v[f[i + 2]];
            var mid = (a + b + c) / 3f;
            if (mid.Y < minY) continue;
            var col = lowerColor is { } lc && mid.Y < centre.Y - radii.Y * 0.35f ? lc : color;
            Triangle(a, b, c, mid - centre, col);
        }
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(_positions);
        m.SetNormals(_normals);
        m.SetColors(_colors);
        m.SetTriangles(_triangles);
        return m;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _triangles.Clear();
        Frame = Matrix4x4.Identity;
    }
}
