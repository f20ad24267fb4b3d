using System.Numerics;
using Zagmotor.Desktop.Rendering;

namespace Zagmotor.Desktop.Tests;

/// <summary>The index ranges a large mesh is cut into, and which of them a view draws.</summary>
public class MeshRangesTests
{
    private const int TRIANGLES_PER_RANGE = MeshRanges.RANGE_INDICES / 3;

    private struct Collect : IRangeDraw
    {
        public List<(int first, int count)> Runs;
        public readonly void Draw(int firstIndex, int indexCount) => Runs.Add((firstIndex, indexCount));
    }

    /// <summary>Triangle t lies at x in [t, t + 0.5], y in [0, 1], z = 0: range r covers x from r · 1024 on.</summary>
    private static MeshRanges Strip(int triangles)
    {
        var positions = new Vector3[triangles * 3];
        var indices = new ushort[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            positions[3 * t] = new Vector3(t, 0, 0);
            positions[3 * t + 1] = new Vector3(t + 0.5f, 0, 0);
            positions[3 * t + 2] = new Vector3(t, 1, 0);
            for (int k = 0; k < 3; k++) indices[3 * t + k] = (ushort)(3 * t + k);
        }
        var ranges = new MeshRanges();
        ranges.Build(positions, indices);
        return ranges;
    }

    /// <summary>A view seeing x from <paramref name="left"/> to <paramref name="right"/> (clip x from −1 to 1).</summary>
    private static Matrix4x4 View(float left, float right) =>
        Matrix4x4.CreateTranslation(-(left + right) / 2, -0.5f, 0) * Matrix4x4.CreateScale(2 / (right - left), 1, 1);

    [Theory]
    // triangles, view from x .. to x, expected runs as (first triangle, triangle count)
    [InlineData(5000, -10f, 6000f, new[] { 0, 5000 })]                                         // all of it, one draw
    [InlineData(5000, 1500f, 2100f, new[] { 1024, 2048 })]                                     // ranges 1 and 2
    [InlineData(5000, 4500f, 9000f, new[] { 4096, 904 })]                                      // the short last range
    [InlineData(5000, -900f, -1f, new int[0])]                                                // nothing in view
    [InlineData(5000, 1023.6f, 1023.9f, new int[0])]                                          // between two ranges' boxes
    public void Only_the_ranges_in_view_are_drawn_in_their_order(int triangles, float left, float right, int[] expected)
    {
        var ranges = Strip(triangles);
        Assert.Equal((triangles + TRIANGLES_PER_RANGE - 1) / TRIANGLES_PER_RANGE, ranges.Count);
        var draw = new Collect { Runs = new() };
        ranges.ForEachVisibleRun(View(left, right), ref draw);
        var runs = draw.Runs.SelectMany(r => new[] { r.first / 3, r.count / 3 }).ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_refilled_mesh_is_cut_afresh()
    {
        var ranges = Strip(5000);
        var small = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) };
        ranges.Build(small, [0, 1, 2]);
        Assert.Equal(1, ranges.Count);
        var draw = new Collect { Runs = new() };
        ranges.ForEachVisibleRun(View(-1, 2), ref draw);
        Assert.Equal([(0, 3)], draw.Runs);
    }
}
