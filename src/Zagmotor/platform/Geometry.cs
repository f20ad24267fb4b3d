/*
 * Represents boxes by their two corners and derives centre, size and extents on demand. Colliders
 * build a Bounds from centre and size, then call Transformed for the world box. Rotation converts
 * degrees to quaternions and back; ToEuler undoes the exact multiplication order of Euler, so the
 * two must change together.
 */
using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Axis-aligned box.</summary>
public struct Bounds
{
    public Vec3 Min, Max;

    public Bounds(Vec3 min, Vec3 max) { Min = min; Max = max; }

    public readonly Vec3 Center => (Min + Max) * 0.5f;
    public readonly Vec3 Size => Max - Min;
    public readonly Vec3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vec3 center, Vec3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>
    /// Only ever grows the box; a default Bounds already contains the origin, so start from a first
    /// point instead.
    /// </summary>
    public void Encapsulate(Vec3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }

    public readonly bool Contains(Vec3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The world box around this local box under a transform.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values add up each axis's furthest reach, so the box still encloses its rotated
        // self: extents (2, 1, 0) turned 90° about z become (1, 2, 0).
        var ex = new Vec3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>Rectangle; for camera viewports normalised with the origin at the bottom left.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public static readonly Rect Full = new(0, 0, 1, 1);
    public override readonly string ToString() => $"({x}, {y}, {width}, {height})";
}

/// <summary>Angles in degrees; Euler angles (x, y, z) turn about z, then x, then y.</summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The right-hand factor of a quaternion product acts first, hence z is written last.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vec3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Euler angles of a rotation, each in [0, 360).</summary>
    public static Vec3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        // Looking almost straight up or down, yaw and roll share an axis; yaw becomes 0 and z
        // takes the whole turn.
        float y = MathF.Abs(f.Y) > 0.99999f ? 0f : MathF.Atan2(f.X, f.Z);
        // Removing yaw and pitch leaves a pure z turn, whose half angle lies in Z and W.
        var rest = Quaternion.Inverse(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x)) * q;
        float z = 2f * MathF.Atan2(rest.Z, rest.W);
        return new Vec3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    private static float Wrap(float d)
    {
        // The remainder keeps its sign, so -90 becomes 270; values rounding up to 360 return 0.
        d %= 360f;
        if (d < 0) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }
}
