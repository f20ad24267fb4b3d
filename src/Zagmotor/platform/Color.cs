/*
 * Holds colours in two forms, floats for arithmetic and bytes for compact storage, and converts
 * between them. Float results may leave 0..1 during multiplication or blending; only ToRgba8
 * forces them into range, channel by channel. A byte colour turned into floats and back gives the
 * same bytes.
 */
namespace Zagmotor.Platform;

/// <summary>Colour of four floats in 0..1.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;

    public Rgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public readonly Rgba8 ToRgba8() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds to nearest, ties to even, then clamps before the cast: 0.5 gives 127.5 and so 128,
    /// while 1.2 gives 306 and ends as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past x or y; alpha blends like the
    /// other channels.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public readonly bool Equals(Rgba o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Rgba o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);
    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>Colour of four bytes; equality is exact on all four.</summary>
public struct Rgba8 : IEquatable<Rgba8>
{
    public byte r, g, b, a;

    public Rgba8(byte r, byte g, byte b, byte a = 255) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public readonly Rgba ToRgba() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly bool Equals(Rgba8 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Rgba8 o && Equals(o);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => r | g << 8 | b << 16 | a << 24;
    public static bool operator ==(Rgba8 x, Rgba8 y) => x.Equals(y);
    public static bool operator !=(Rgba8 x, Rgba8 y) => !x.Equals(y);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
