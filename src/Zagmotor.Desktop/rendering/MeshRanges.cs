using System.Numerics;

namespace Zagmotor.Desktop.Rendering;

/// <summary>
/// A large mesh's index list cut, in its own order, into contiguous ranges of <see cref="RANGE_INDICES"/> indices,
/// each with the bounding box of the vertices it uses, so that a draw can leave out the ranges outside the view.
/// Nothing is reordered: the triangles drawn are drawn in the order the mesh lists them, and those left out lie
/// wholly outside the view, so the picture is the one the whole mesh gives.
/// </summary>
internal sealed class MeshRanges
{
    /// <summary>Indices per range (a whole number of triangles).</summary>
    public const int RANGE_INDICES = 3 * 1024;
    /// <summary>Meshes with fewer indices are drawn whole: a cull test would cost more than it saves.</summary>
    public const int MIN_INDICES = 3 * RANGE_INDICES;

    private Vector3[] _min = [], _max = [];
    private int _indexCount;

    public int Count { get; private set; }

    /// <summary>Cuts the index list and bounds each range; the arrays keep their capacity for the next refill.</summary>
    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
    {
        _indexCount = indices.Length;
        Count = (indices.Length + RANGE_INDICES - 1) / RANGE_INDICES;
        if (_min.Length < Count)
        {
            _min = new Vector3[Count + Count / 2];
            _max = new Vector3[_min.Length];
        }
        for (int r = 0; r < Count; r++)
        {
            int start = r * RANGE_INDICES, end = Math.Min(start + RANGE_INDICES, indices.Length);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = start; i < end; i++)
            {
                var p = positions[indices[i]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _min[r] = min;
            _max[r] = max;
        }
    }

    /// <summary>
    /// Calls <paramref name="draw"/> with (first index, index count) for each run of consecutive ranges that may be
    /// seen through <paramref name="localToClip"/> (row-vector form; an affine map, as orthographic cameras give).
    /// </summary>
    public void ForEachVisibleRun<T>(in Matrix4x4 localToClip, ref T draw) where T : struct, IRangeDraw
    {
        var clip = new ClipTest(localToClip);
        int runStart = -1;
        for (int r = 0; r < Count; r++)
        {
            bool visible = clip.MayShow(_min[r], _max[r]);
            if (visible && runStart < 0) runStart = r;
            else if (!visible && runStart >= 0)
            {
                Emit(ref draw, runStart, r);
                runStart = -1;
            }
        }
        if (runStart >= 0) Emit(ref draw, runStart, Count);
    }

    private void Emit<T>(ref T draw, int firstRange, int endRange) where T : struct, IRangeDraw
    {
        int first = firstRange * RANGE_INDICES;
        int end = Math.Min(endRange * RANGE_INDICES, _indexCount);
        draw.Draw(first, end - first);
    }
}

/// <summary>What to do with a run of indices (a struct, so the per-frame walk allocates nothing).</summary>
internal interface IRangeDraw
{
    void Draw(int firstIndex, int indexCount);
}

/// <summary>
/// Whether a local box can show through an affine local-to-clip map (row-vector form, as orthographic cameras
/// give): its centre maps as a point, its half extents through the absolute values of the linear part, and it
/// shows unless it lies wholly beyond one side of the clip volume.
/// </summary>
internal readonly struct ClipTest
{
    private readonly Matrix4x4 _m;
    private readonly Vector3 _ax, _ay, _az;

    public ClipTest(in Matrix4x4 localToClip)
    {
        var m = localToClip;
        _m = m;
        _ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M21), MathF.Abs(m.M31));
        _ay = new Vector3(MathF.Abs(m.M12), MathF.Abs(m.M22), MathF.Abs(m.M32));
        _az = new Vector3(MathF.Abs(m.M13), MathF.Abs(m.M23), MathF.Abs(m.M33));
    }

    public bool MayShow(Vector3 min, Vector3 max) => MayShow(min, max, out _, out _);

    /// <summary>As above, with the box's extent on screen (clip x and y, not limited to the view) when it shows.</summary>
    public bool MayShow(Vector3 min, Vector3 max, out Vector2 clipMin, out Vector2 clipMax)
    {
        var half = (max - min) * 0.5f;
        var c = Vector3.Transform((min + max) * 0.5f, _m);
        var e = new Vector3(Vector3.Dot(_ax, half), Vector3.Dot(_ay, half), Vector3.Dot(_az, half));
        clipMin = new Vector2(c.X - e.X, c.Y - e.Y);
        clipMax = new Vector2(c.X + e.X, c.Y + e.Y);
        return MathF.Abs(c.X) - e.X <= 1f && MathF.Abs(c.Y) - e.Y <= 1f && MathF.Abs(c.Z) - e.Z <= 1f;
    }
}
