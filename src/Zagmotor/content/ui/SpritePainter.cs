using System.Collections.Concurrent;
using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// A small painter for UI pictures: shapes given as signed distance functions (in pixels, negative inside) are
/// composited with anti-aliased or blurred edges onto a canvas, which then becomes a <see cref="Texture"/>.
/// Coordinates are pixels with the origin at the bottom left and y up, like the UI itself.
/// </summary>
/// <remarks>
/// The strokes are recorded and painted on a worker thread when <see cref="ToTexture"/> is called, so that the
/// game's pictures are painted in parallel, away from the start-up. Shapes and colour functions therefore run
/// later and on another thread: they must be pure (nothing they read may change after the call that gives them).
/// </remarks>
internal sealed class SpritePainter
{
    /// <summary>Signed distance from a point to a shape's edge, in pixels; negative inside.</summary>
    public delegate float Shape(Vec2 p);

    private readonly record struct Stroke(Shape Shape, Func<Vec2, Rgba> ColorAt, float Blur);

    private readonly List<Stroke> _strokes = new();
    private Vector4[] _px = []; // premultiplied rgba, while painting

    /// <summary>
    /// Working buffers of one painting, reused from one picture to the next: a painting takes a set from the pool
    /// and gives it back, so there are only as many sets as pictures are ever painted at once.
    /// </summary>
    private sealed class Buffers
    {
        public Vector4[]? Canvas;
        public bool[]? Known, Next;
    }

    private static readonly ConcurrentBag<Buffers> Pool = new();
    /// <summary>Paintings asked for and not yet done; when none is left, the pool lets its buffers go.</summary>
    private static int _pending;

    /// <summary>
    /// The most pixels of any picture made so far: at the start, while the pictures are painted together, a set of
    /// buffers that has to grow grows to it at once. A picture painted again later (for a larger window) takes only
    /// what it needs: buffers for the largest picture, many megabytes, would stay with the process as garbage.
    /// </summary>
    private static int _largest;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        int count = width * height, seen;
        while (count > (seen = Volatile.Read(ref _largest)) && Interlocked.CompareExchange(ref _largest, count, seen) != seen) { }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape with a sharp, anti-aliased edge.</summary>
    public void Fill(Shape shape, Rgba color) => _strokes.Add(new Stroke(shape, _ => color, 0f));

    /// <summary>Paints a shape whose colour varies over the canvas.</summary>
    public void Fill(Shape shape, Func<Vec2, Rgba> color) => _strokes.Add(new Stroke(shape, color, 0f));

    /// <summary>Paints a shape with an edge softened over <paramref name="blur"/> pixels (shadows, glows).</summary>
    public void Soft(Shape shape, Rgba color, float blur) => _strokes.Add(new Stroke(shape, _ => color, blur));

    private static T[] Buffer<T>(ref T[]? buffer, int length, bool again)
    {
        if (buffer == null || buffer.Length < length) buffer = new T[again ? length : Math.Max(length, Volatile.Read(ref _largest))];
        Array.Clear(buffer, 0, length);
        return buffer;
    }

    private const int Tile = 8;

    /// <summary>
    /// Paints tile by tile. A shape's distance never overstates the true distance to its edge, so a tile whose
    /// centre lies farther outside than the tile's half diagonal (plus the edge's softness) is skipped, and one
    /// that far inside is filled without evaluating the shape per pixel.
    /// </summary>
    private void Paint(Shape shape, Func<Vec2, Rgba> colorAt, float blur)
    {
        float reach = Tile * 0.7072f + 0.5f + (blur > 0f ? blur : 0f);
        for (int ty = 0; ty < Height; ty += Tile)
        {
            for (int tx = 0; tx < Width; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, Width), y1 = Math.Min(ty + Tile, Height);
                float dc = shape(new Vec2((tx + x1) * 0.5f, (ty + y1) * 0.5f));
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = ty; y < y1; y++)
                {
                    for (int x = tx; x < x1; x++)
                    {
                        var p = new Vec2(x + 0.5f, y + 0.5f);
                        float coverage = 1f;
                        if (!inside)
                        {
                            float d = shape(p);
                            coverage = blur > 0f ? SmoothCoverage(d, blur) : Math.Clamp(0.5f - d, 0f, 1f);
                            if (coverage <= 0f) continue;
                        }
                        var c = colorAt(p);
                        float a = c.a * coverage;
                        var src = new Vector4(c.r * a, c.g * a, c.b * a, a);
                        int i = (Height - 1 - y) * Width + x;
                        _px[i] = src + _px[i] * (1f - a);
                    }
                }
            }
        }
    }

    private static float SmoothCoverage(float d, float blur)
    {
        float s = Math.Clamp(0.5f - d / (2f * blur), 0f, 1f);
        return s * s * (3f - 2f * s);
    }

    /// <summary>
    /// The canvas as straight-alpha pixels, painted in the background; transparent pixels take their neighbours'
    /// colour so that filtering leaves no dark fringe.
    /// </summary>
    public Texture ToTexture(string name)
    {
        var strokes = _strokes.ToArray();
        _strokes.Clear();
        Interlocked.Increment(ref _pending);
        // A host may have it painted again (at a larger window): each painting after the first counts itself.
        bool first = true;
        return new Texture(Width, Height, () =>
        {
            bool again = !first;
            if (again) Interlocked.Increment(ref _pending);
            first = false;
            return Render(strokes, again);
        }, name);
    }

    private Rgba8[] Render(Stroke[] strokes, bool again)
    {
        if (!Pool.TryTake(out var buffers)) buffers = new Buffers();
        try { return Render(strokes, Width * Height, buffers, again); }
        finally
        {
            _px = [];
            if (Interlocked.Decrement(ref _pending) > 0) Pool.Add(buffers);
            else Pool.Clear();
        }
    }

    private Rgba8[] Render(Stroke[] strokes, int count, Buffers buffers, bool again)
    {
        _px = Buffer(ref buffers.Canvas, count, again);
        foreach (var s in strokes) Paint(s.Shape, s.ColorAt, s.Blur);
        // From here on the canvas holds straight colour beside the alpha; the colour of a pixel too clear to
        // count is unknown (nil) until the bleed gives it its neighbours'.
        var known = Buffer(ref buffers.Known, count, again);
        for (int i = 0; i < count; i++)
        {
            var v = _px[i];
            if (v.W > 0.002f)
            {
                _px[i] = new Vector4(new Vector3(v.X, v.Y, v.Z) / v.W, v.W);
                known[i] = true;
            }
            else _px[i] = new Vector4(0f, 0f, 0f, v.W);
        }
        Bleed(known, Buffer(ref buffers.Next, count, again), count, passes: 3);
        var pixels = new Rgba8[count];
        for (int i = 0; i < count; i++)
        {
            var c = _px[i];
            pixels[i] = new Rgba(c.X, c.Y, c.Z, c.W).ToRgba8();
        }
        return pixels;
    }

    /// <summary>
    /// Gives unknown pixels the mean colour of their known neighbours, a ring per pass. In place: a pass reads
    /// only pixels known before it and writes only the others.
    /// </summary>
    private void Bleed(bool[] known, bool[] next, int count, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            Array.Copy(known, next, count);
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                        int j = ny * Width + nx;
                        if (!known[j]) continue;
                        var c = _px[j];
                        sum += new Vector3(c.X, c.Y, c.Z);
                        n++;
                    }
                    if (n == 0) continue;
                    _px[i] = new Vector4(sum / n, _px[i].W);
                    next[i] = true;
                }
            }
            Array.Copy(next, known, count);
        }
    }

    // ---- shapes --------------------------------------------------------------------------------------------

    public static Shape RoundedRect(Vec2 centre, Vec2 halfSize, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vec2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Shape Circle(Vec2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> thickened by <paramref name="radius"/>.</summary>
    public static Shape Capsule(Vec2 a, Vec2 b, float radius) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A closed polygon (any winding).</summary>
    public static Shape Polygon(params Vec2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star pointing up.</summary>
    public static Shape Star(Vec2 centre, float outer, float inner, float roundness = 0f)
    {
        var v = new Vec2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? outer : inner) - roundness;
            v[i] = centre + new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        var polygon = Polygon(v);
        return p => polygon(p) - roundness;
    }

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));
    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    /// <summary>The shape grown outwards by <paramref name="by"/> pixels (shrunk for a negative value).</summary>
    public static Shape Grow(Shape a, float by) => p => a(p) - by;
    /// <summary>A band of <paramref name="width"/> pixels along the shape's edge, inside it.</summary>
    public static Shape Ring(Shape a, float width) => p => MathF.Max(a(p), -(a(p) + width));
    public static Shape Moved(Shape a, Vec2 by) => p => a(p - by);

    /// <summary>A vertical gradient from <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public static Func<Vec2, Rgba> Vertical(float y0, Rgba bottom, float y1, Rgba top) => p =>
        Rgba.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));
}
