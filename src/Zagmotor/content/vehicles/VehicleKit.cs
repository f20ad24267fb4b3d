using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Vehicle shapes on top of <see cref="ModelBuilder"/>: side-profile bodies, bevelled slabs, eight-cornered blocks,
/// wheels, beams, cones and thin decals, most of them mirrored on both sides of the centre line (x = 0).
/// Ground is y = 0, the front is +z. Every solid is wound outwards; decals float a hair off their surface.
/// </summary>
internal sealed class VehicleKit
{
    /// <summary>How far a decal stands off the surface it is painted on.</summary>
    public const float LIFT = 0.0025f;

    public readonly ModelBuilder Mb = new();

    public Mesh ToMesh(string name) => Mb.ToMesh(name);

    // ---- Solids -------------------------------------------------------------------------------------------------

    public void Box(float x0, float y0, float z0, float x1, float y1, float z1, Rgba8 color, ModelBuilder.Faces faces = ModelBuilder.Faces.All) =>
        Mb.Box(new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Min(z0, z1)), new(MathF.Max(x0, x1), MathF.Max(y0, y1), MathF.Max(z0, z1)), color, faces);

    /// <summary>A box centred on x = 0.</summary>
    public void CBox(float hw, float y0, float y1, float z0, float z1, Rgba8 color, ModelBuilder.Faces faces = ModelBuilder.Faces.All) =>
        Box(-hw, y0, z0, hw, y1, z1, color, faces);

    /// <summary>The same box on both sides: x from <paramref name="xIn"/> to <paramref name="xOut"/> and mirrored.</summary>
    public void BoxPair(float xIn, float y0, float z0, float xOut, float y1, float z1, Rgba8 color, ModelBuilder.Faces faces = ModelBuilder.Faces.All)
    {
        Box(xIn, y0, z0, xOut, y1, z1, color, faces);
        Box(-xOut, y0, z0, -xIn, y1, z1, color, faces);
    }

    /// <summary>
    /// A side profile (points (z, y) in order, every point visible from the first) pushed across the vehicle from
    /// x0 to x1. Each edge of the outline becomes a face in its colour (repeating), facing away from the outline's
    /// inside; both side faces take <paramref name="sides"/>.
    /// </summary>
    public void Profile(ReadOnlySpan<Vec2> zy, float x0, float x1, ReadOnlySpan<Rgba8> edgeColors, Rgba8 sides)
    {
        // Drop repeated points (a square corner given twice); each remaining edge keeps its own colour.
        Span<Vec2> pts = stackalloc Vec2[zy.Length];
        Span<int> colorOf = stackalloc int[zy.Length];
        int n = 0;
        for (int i = 0; i < zy.Length; i++)
        {
            var next = zy[(i + 1) % zy.Length];
            if (Vector2.DistanceSquared(zy[i], next) < 1e-12f) continue;
            pts[n] = zy[i];
            colorOf[n++] = i;
        }
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float turn = area > 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var e = b - a;
            var outward = new Vec3(0, -e.X * turn, e.Y * turn);
            Mb.Quad(new(x0, a.Y, a.X), new(x0, b.Y, b.X), new(x1, b.Y, b.X), new(x1, a.Y, a.X), outward, edgeColors[colorOf[i] % edgeColors.Length]);
        }
        // The side faces are fanned from the first point, so give them in the order that already faces out:
        // counter-clockwise in (z, y) faces −x.
        Span<Vec3> p = stackalloc Vec3[n];
        for (int i = 0; i < n; i++) p[i] = new Vec3(0, pts[i].Y, pts[i].X);
        Span<Vec3> q = stackalloc Vec3[n];
        for (int i = 0; i < n; i++) q[i] = p[(n - i) % n];
        var ccw = turn > 0 ? p : q;
        var cw = turn > 0 ? q : p;
        for (int i = 0; i < n; i++) ccw[i].X = x0;
        Mb.Polygon(ccw, -Vector3.UnitX, sides);
        for (int i = 0; i < n; i++) cw[i].X = x1;
        Mb.Polygon(cw, Vector3.UnitX, sides);
    }

    public void Profile(ReadOnlySpan<Vec2> zy, float hw, ReadOnlySpan<Rgba8> edgeColors, Rgba8 sides) => Profile(zy, -hw, hw, edgeColors, sides);

    public void Profile(ReadOnlySpan<Vec2> zy, float hw, Rgba8 color) => Profile(zy, -hw, hw, [color], color);

    /// <summary>A side profile pushed from x0 to x1, with the same mirrored on the other side.</summary>
    public void ProfilePair(ReadOnlySpan<Vec2> zy, float x0, float x1, ReadOnlySpan<Rgba8> edgeColors, Rgba8 sides)
    {
        Profile(zy, x0, x1, edgeColors, sides);
        Profile(zy, -x1, -x0, edgeColors, sides);
    }

    /// <summary>A block along z whose two upper long edges are bevelled by <paramref name="bevel"/>.</summary>
    public void Slab(float hw, float y0, float y1, float z0, float z1, float bevel, Rgba8 sides, Rgba8 top, Rgba8? ends = null, Rgba8? bottom = null)
    {
        float b = MathF.Min(bevel, MathF.Min(hw, y1 - y0) * 0.9f);
        Span<Vec3> o = [new(-hw, y0, z0), new(hw, y0, z0), new(hw, y1 - b, z0), new(hw - b, y1, z0), new(-hw + b, y1, z0), new(-hw, y1 - b, z0)];
        Rgba8 under = bottom ?? sides;
        Mb.Prism(o, new Vec3(0, 0, z1 - z0), [under, sides, top, top, top, sides], ends ?? sides, ends ?? sides);
    }

    /// <summary>
    /// A block from eight corners: the bottom four then the top four, each in the order back-left, back-right,
    /// front-right, front-left. Faces: top, back, front, left, right, bottom (null leaves a face out).
    /// </summary>
    public void Block(ReadOnlySpan<Vec3> c, Rgba8? top, Rgba8? back, Rgba8? front, Rgba8? left, Rgba8? right, Rgba8? bottom)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += c[i];
        centre /= 8f;
        void Face(Rgba8? color, Vec3 a, Vec3 b, Vec3 d, Vec3 e)
        {
            if (color is not { } col) return;
            var outward = (a + b + d + e) * 0.25f - centre;
            var n = Vector3.Cross(d - a, e - b);
            bool planar = n.LengthSquared() < 1e-14f || MathF.Abs(Vector3.Dot(Vector3.Normalize(n), e - a)) < 1e-5f;
            if (planar) Mb.Quad(a, b, d, e, outward, col);
            else
            {
                Mb.Triangle(a, b, d, outward, col);
                Mb.Triangle(a, d, e, outward, col);
            }
        }
        Face(top, c[4], c[5], c[6], c[7]);
        Face(bottom, c[0], c[1], c[2], c[3]);
        Face(back, c[0], c[1], c[5], c[4]);
        Face(front, c[3], c[2], c[6], c[7]);
        Face(left, c[0], c[3], c[7], c[4]);
        Face(right, c[1], c[2], c[6], c[5]);
    }

    /// <summary>
    /// A cabin or any block narrowing upwards: the base from <paramref name="zb"/> to <paramref name="zf"/> at
    /// <paramref name="y0"/> (half width <paramref name="hw0"/>), the top from <paramref name="tb"/> to
    /// <paramref name="tf"/> at <paramref name="y1"/> (half width <paramref name="hw1"/>). No bottom.
    /// </summary>
    public void Cabin(float zb, float zf, float y0, float hw0, float tb, float tf, float y1, float hw1, Rgba8 top, Rgba8 back, Rgba8 front, Rgba8 sides)
    {
        Block([new(-hw0, y0, zb), new(hw0, y0, zb), new(hw0, y0, zf), new(-hw0, y0, zf),
               new(-hw1, y1, tb), new(hw1, y1, tb), new(hw1, y1, tf), new(-hw1, y1, tf)],
            top, back, front, sides, sides, null);
    }

    /// <summary>A square beam of thickness <paramref name="t"/> from a to b (closed).</summary>
    public void Beam(Vec3 a, Vec3 b, float t, Rgba8 color)
    {
        var d = Vector3.Normalize(b - a);
        var up = MathF.Abs(d.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(up, d)) * (t * 0.5f);
        var v = Vector3.Normalize(Vector3.Cross(d, u)) * (t * 0.5f);
        Block([a - u - v, a + u - v, b + u - v, b - u - v, a - u + v, a + u + v, b + u + v, b - u + v],
            color, color, color, color, color, color);
    }

    public void BeamPair(Vec3 a, Vec3 b, float t, Rgba8 color)
    {
        Beam(a, b, t, color);
        Beam(Mirror(a), Mirror(b), t, color);
    }

    /// <summary>A cylinder between two points (closed).</summary>
    public void Rod(Vec3 a, Vec3 b, float radius, int segments, Rgba8 side, Rgba8? caps = null) =>
        Mb.Cylinder(a, b - a, radius, segments, side, caps ?? side, caps ?? side);

    /// <summary>A cone from a base disc (centre, radius) to an apex.</summary>
    public void Cone(Vec3 baseCentre, Vec3 apex, float radius, int segments, Rgba8 color, Rgba8? baseColor = null)
    {
        var axis = Vector3.Normalize(apex - baseCentre);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        Span<Vec3> ring = stackalloc Vec3[segments];
        for (int k = 0; k < segments; k++)
        {
            float a = 2 * MathF.PI * k / segments;
            ring[k] = baseCentre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        for (int k = 0; k < segments; k++)
        {
            var p = ring[k];
            var q = ring[(k + 1) % segments];
            var mid = (p + q) * 0.5f;
            var outward = mid - baseCentre;
            outward -= axis * Vector3.Dot(outward, axis);
            Mb.Triangle(p, q, apex, outward + axis * (radius * radius / Vector3.Distance(apex, baseCentre)), color);
        }
        if (baseColor is { } bc) Mb.Polygon(ring, -axis, bc);
    }

    public void Ball(Vec3 centre, Vec3 radii, Rgba8 color, Rgba8? lower = null) => Mb.Ball(centre, radii, color, float.NegativeInfinity, lower);

    // ---- Wheels -------------------------------------------------------------------------------------------------

    public const int WHEEL_SEGMENTS = 10;

    /// <summary>
    /// A wheel on each side with its axle at height r·cos 18° (so its flat bottom rests on the ground) and at
    /// <paramref name="z"/>: tyre from x = ±<paramref name="xIn"/> to ±<paramref name="xOut"/>, a hub disc outside.
    /// </summary>
    public void WheelPair(float z, float r, float xIn, float xOut, Rgba8 tyre, Rgba8 hub, float hubScale = 0.55f)
    {
        float y = r * MathF.Cos(18f * Rotation.Deg2Rad);
        for (int s = -1; s <= 1; s += 2)
        {
            var inner = new Vec3(s * xIn, y, z);
            var axis = new Vec3(s * (xOut - xIn), 0, 0);
            Mb.Cylinder(inner, axis, r, WHEEL_SEGMENTS, tyre, tyre, tyre);
            Disc(new Vec3(s * (xOut + LIFT), y, z), new Vec3(s, 0, 0), r * hubScale, 8, hub);
        }
    }

    /// <summary>A flat regular polygon decal facing <paramref name="normal"/>.</summary>
    public void Disc(Vec3 centre, Vec3 normal, float radius, int segments, Rgba8 color, float phaseDegrees = 0)
    {
        var n = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(n, u);
        Span<Vec3> ring = stackalloc Vec3[segments];
        for (int k = 0; k < segments; k++)
        {
            float a = (phaseDegrees + 360f * k / segments) * Rotation.Deg2Rad;
            ring[k] = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
        }
        Mb.Polygon(ring, n, color);
    }

    // ---- Decals -------------------------------------------------------------------------------------------------

    /// <summary>A rectangle on both sides at x = ±<paramref name="x"/> (just outside), spanning z and y.</summary>
    public void SidePair(float x, float z0, float y0, float z1, float y1, Rgba8 color)
    {
        float o = x + LIFT;
        Mb.Quad(new(o, y0, z0), new(o, y1, z0), new(o, y1, z1), new(o, y0, z1), Vector3.UnitX, color);
        Mb.Quad(new(-o, y0, z0), new(-o, y0, z1), new(-o, y1, z1), new(-o, y1, z0), -Vector3.UnitX, color);
    }

    /// <summary>A convex shape (points (z, y)) painted on both sides at x = ±<paramref name="x"/>.</summary>
    public void SideShapePair(float x, ReadOnlySpan<Vec2> zy, Rgba8 color)
    {
        Span<Vec3> p = stackalloc Vec3[zy.Length];
        for (int i = 0; i < zy.Length; i++) p[i] = new Vec3(x + LIFT, zy[i].Y, zy[i].X);
        Mb.Polygon(p, Vector3.UnitX, color);
        for (int i = 0; i < zy.Length; i++) p[i].X = -(x + LIFT);
        Mb.Polygon(p, -Vector3.UnitX, color);
    }

    /// <summary>A rectangle on the plane z = <paramref name="z"/> facing back (−z), x from x0 to x1.</summary>
    public void Back(float z, float x0, float y0, float x1, float y1, Rgba8 color)
    {
        float o = z - LIFT;
        Mb.Quad(new(x0, y0, o), new(x0, y1, o), new(x1, y1, o), new(x1, y0, o), -Vector3.UnitZ, color);
    }

    public void BackPair(float z, float xIn, float y0, float xOut, float y1, Rgba8 color)
    {
        Back(z, xIn, y0, xOut, y1, color);
        Back(z, -xOut, y0, -xIn, y1, color);
    }

    /// <summary>A rectangle on the plane z = <paramref name="z"/> facing forward (+z).</summary>
    public void Front(float z, float x0, float y0, float x1, float y1, Rgba8 color)
    {
        float o = z + LIFT;
        Mb.Quad(new(x0, y0, o), new(x1, y0, o), new(x1, y1, o), new(x0, y1, o), Vector3.UnitZ, color);
    }

    public void FrontPair(float z, float xIn, float y0, float xOut, float y1, Rgba8 color)
    {
        Front(z, xIn, y0, xOut, y1, color);
        Front(z, -xOut, y0, -xIn, y1, color);
    }

    /// <summary>A rectangle on the plane y = <paramref name="y"/> facing up.</summary>
    public void Top(float y, float x0, float z0, float x1, float z1, Rgba8 color) =>
        Mb.FloorRect(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1), y + LIFT, color);

    public void TopPair(float y, float xIn, float z0, float xOut, float z1, Rgba8 color)
    {
        Top(y, xIn, z0, xOut, z1, color);
        Top(y, -xOut, z0, -xIn, z1, color);
    }

    /// <summary>A quad on a sloped face, given by its four corners and the way it faces; lifted off along that way.</summary>
    public void Patch(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Rgba8 color)
    {
        var lift = Vector3.Normalize(outward) * LIFT;
        Mb.Quad(a + lift, b + lift, c + lift, d + lift, outward, color);
    }

    /// <summary>A red cross (or any plus sign) on a plane: centre, the plane's two in-plane axes, arm length and thickness.</summary>
    public void Cross(Vec3 centre, Vec3 u, Vec3 v, float arm, float thick, Rgba8 color)
    {
        var n = Vector3.Cross(u, v);
        var lift = Vector3.Normalize(n) * LIFT;
        var c = centre + lift;
        Mb.Quad(c - u * arm - v * thick, c + u * arm - v * thick, c + u * arm + v * thick, c - u * arm + v * thick, n, color);
        // The upright bar stands a second hair higher so the two never fight where they overlap.
        c += lift * 0.5f;
        Mb.Quad(c - u * thick - v * arm, c + u * thick - v * arm, c + u * thick + v * arm, c - u * thick + v * arm, n, color);
    }

    public static Vec3 Mirror(Vec3 p) => new(-p.X, p.Y, p.Z);
}
