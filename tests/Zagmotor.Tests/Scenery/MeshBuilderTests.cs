/*
 * Checks how mesh parts are prepared and joined into one chunk mesh. CacheMesh holds a part's
 * arrays and can copy them from an engine mesh, recolour them or mirror them; MeshBuilder appends
 * such parts, moved and optionally scaled and turned, and BuildMesh hands the result to an engine
 * mesh. The expected numbers are worked by hand from small shapes. Clear has to come before a
 * builder is reused, since parts otherwise keep adding up.
 */
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Scenery;

public class MeshBuilderTests
{
    /// <summary>
    /// A unit square on the ground plane. Its corner order makes the cross product of the triangle
    /// edges point up, in line with the normals.
    /// </summary>
    private static CacheMesh Square(Rgba8 color)
    {
        var m = new CacheMesh(4, 6);
        m.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        m.normals = [Vec3.UnitY, Vec3.UnitY, Vec3.UnitY, Vec3.UnitY];
        m.colors32 = [color, color, color, color];
        m.triangles = [0, 2, 1, 0, 3, 2];
        return m;
    }

    [Fact]
    public void Parts_are_appended_moved_with_their_indices_offset_by_the_vertices_before_them()
    {
        var b = new MeshBuilder();
        b.AddMesh(Square(new Rgba8(1, 2, 3)), new Vec3(10, 0, 0));
        b.AddMesh(Square(new Rgba8(4, 5, 6)), new Vec3(0, 5, 0));

        Assert.Equal(8, b.VertexCount);
        // The second square starts after four vertices, so its 0, 2, 1, 0, 3, 2 becomes 4, 6, 5,
        // 4, 7, 6. Without the offset it would draw the first square again.
        Assert.Equal([0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6], b.Triangles.ToArray());
        Assert.Equal(new Vec3(11, 0, 1), b.Vertices[2]);
        Assert.Equal(new Vec3(1, 5, 1), b.Vertices[6]);
        Assert.Equal(new Rgba8(4, 5, 6), b.Colors[7]);
    }

    [Fact]
    public void The_engine_mesh_gets_everything_and_an_empty_builder_empties_it()
    {
        var b = new MeshBuilder();
        b.AddMesh(Square(new Rgba8(9, 9, 9)), new Vec3(0, 0, 2));
        var mesh = new Mesh();
        b.BuildMesh(mesh);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vec3(1, 0, 3), mesh.Positions[2]);
        Assert.Equal(Vec3.UnitY, mesh.Normals[0]);
        Assert.Equal(new Rgba8(9, 9, 9), mesh.Colors[1]);
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.GetTriangles());
        Assert.Equal(new Bounds(new Vec3(0, 0, 2), new Vec3(1, 0, 3)).ToString(), mesh.Bounds.ToString());

        // The same mesh is filled again from an empty builder, so old vertices or indices left
        // behind would show here.
        b.Clear();
        b.BuildMesh(mesh);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
    }

    /// <summary>
    /// A positive angle turns +Z towards +X and +X towards -Z: x' = x cos + z sin and z' = z cos -
    /// x sin, with y unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 90f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 45f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(1f, 0f, 0f, 45f, 0.70710677f, 0f, -0.70710677f)]
    [InlineData(0f, 0f, 1f, -45f, -0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, 3f, 0f, 45f, 0f, 3f, 0f)]
    public void RotateVector_turns_about_the_vertical_like_the_engines_yaw(float x, float y, float z, float degree, float ex, float ey, float ez)
    {
        var r = MeshBuilder.RotateVector(new Vec3(x, y, z), degree);
        AssertClose(new Vec3(ex, ey, ez), r);
        // The second check compares with the platform's own rotation, so hand-written expectations
        // and engine agree on the sign of the angle.
        AssertClose(Vector3.Transform(new Vec3(x, y, z), Rotation.Yaw(degree)), r);
    }

    [Fact]
    public void Flooring_parts_are_scaled_then_turned_and_their_normals_only_turned()
    {
        var b = new MeshBuilder();
        var square = Square(new Rgba8(1, 1, 1));
        square.normals = [new(1, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 0)];
        // Corner (1, 0, 1) scales to (3, 0, 2) and moves by (5, 0, 5) to (8, 0, 7).
        b.AddFlooringMesh(square, new Vec3(5, 0, 5), new Vec3(3, 1, 2), 0f);
        AssertClose(new Vec3(8, 0, 7), b.Vertices[2]);
        b.AddFlooringMesh(square, Vec3.Zero, new Vec3(3, 1, 2), 90f);
        // Scaling first gives (3, 0, 2), which 90 degrees turns to (2, 0, -3). Turning first would
        // give (3, 0, -2), so the order matters.
        AssertClose(new Vec3(2, 0, -3), b.Vertices[6]);
        Assert.Equal([4, 6, 5, 4, 7, 6], b.Triangles[6..].ToArray());
        // A fresh builder puts the turned part at index 0. Its normal (1, 0, 0) becomes (0, 0, -1)
        // with length 1; applying the scale as well would stretch it.
        var turned = new MeshBuilder();
        turned.AddFlooringMesh(square, Vec3.Zero, new Vec3(3, 1, 2), 90f);
        var mesh = new Mesh();
        turned.BuildMesh(mesh);
        AssertClose(new Vec3(0, 0, -1), mesh.Normals[0]);
    }

    [Fact]
    public void A_part_that_would_pass_the_16_bit_vertex_range_is_left_out_whole()
    {
        var big = new CacheMesh(30000, 3);
        var b = new MeshBuilder();
        b.AddMesh(big, Vec3.Zero);
        b.AddMesh(big, Vec3.Zero);
        // Two parts make 60,000 vertices and a third would make 90,000, past what 16-bit indices
        // reach, so it is dropped. The four-vertex square still fits afterwards, giving 60,004:
        // one drop does not close the builder.
        b.AddMesh(big, Vec3.Zero);
        b.AddMesh(Square(default), Vec3.Zero);
        Assert.Equal(60004, b.VertexCount);
        Assert.Equal(1, b.DroppedParts);
        Assert.Equal(b.VertexCount, b.Vertices.Length);
        // Leaving out a part's vertices but not its indices would leave triangles pointing past
        // the end.
        Assert.True(b.Triangles.ToArray().All(t => t < b.VertexCount));
        b.Clear();
        Assert.Equal(0, b.DroppedParts);
    }

    internal static void AssertClose(Vec3 expected, Vec3 actual, float eps = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>
/// Covers the copies made of a part, above all which arrays are shared with the source and which
/// are new.
/// </summary>
public class CacheMeshTests
{
    [Fact]
    public void Caching_copies_a_mesh_and_reads_missing_colours_as_white()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vec3[] { new(1, 2, 3), new(4, 5, 6), new(7, 8, 9) });
        mesh.SetNormals(new[] { Vec3.UnitX, Vec3.UnitY, Vec3.UnitZ });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        var c = new CacheMesh();
        c.Cache(mesh);
        Assert.Equal([new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)], c.vertices);
        Assert.Equal([Vec3.UnitX, Vec3.UnitY, Vec3.UnitZ], c.normals);
        Assert.Equal([0, 1, 2], c.triangles);
        Assert.Equal(Enumerable.Repeat(new Rgba8(255, 255, 255, 255), 3), c.colors32);

        mesh.SetColors(new[] { new Rgba8(1, 2, 3), new Rgba8(4, 5, 6), new Rgba8(7, 8, 9, 10) });
        // Caching again into the same object replaces its earlier content, here the filled-in
        // white.
        c.Cache(mesh);
        Assert.Equal(new Rgba8(7, 8, 9, 10), c.colors32[2]);

        // Null is accepted and leaves empty arrays, not null ones.
        c.Cache(null);
        Assert.Empty(c.vertices);
        Assert.Empty(c.triangles);
    }

    /// <summary>
    /// All four channels have to match, alpha included: white with alpha 254 keeps its colour.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, true)]
    [InlineData(255, 255, 255, 254, false)]
    [InlineData(255, 255, 254, 255, false)]
    [InlineData(254, 255, 255, 255, false)]
    [InlineData(0, 0, 0, 255, false)]
    public void Recolouring_replaces_exact_matches_only_and_shares_the_geometry(byte r, byte g, byte b, byte a, bool replaced)
    {
        var orig = new CacheMesh(2, 3);
        orig.colors32[0] = new Rgba8(r, g, b, a);
        orig.colors32[1] = new Rgba8(1, 2, 3);
        var to = new Rgba8(10, 20, 30);
        var copy = new CacheMesh();
        copy.CopyReplaceColor(orig, new Rgba8(255, 255, 255, 255), to);

        Assert.Equal(replaced ? to : new Rgba8(r, g, b, a), copy.colors32[0]);
        Assert.Equal(new Rgba8(1, 2, 3), copy.colors32[1]);
        // The source keeps its colours because the copy gets its own colour array; positions,
        // normals and triangles are shared, so editing those through one would change the other.
        Assert.Equal(new Rgba8(r, g, b, a), orig.colors32[0]);
        Assert.Same(orig.vertices, copy.vertices);
        Assert.Same(orig.normals, copy.normals);
        Assert.Same(orig.triangles, copy.triangles);
        Assert.NotSame(orig.colors32, copy.colors32);
    }

    /// <summary>
    /// Negating x alone would turn the triangle inside out, so the last two indices swap: 0, 1, 2
    /// becomes 0, 2, 1.
    /// </summary>
    [Fact]
    public void The_mirror_image_negates_x_winds_the_other_way_and_keeps_facing_outwards()
    {
        var m = new CacheMesh(3, 3);
        m.vertices = [new(1, 2, 3), new(2, 2, 3), new(1, 3, 3)];
        m.normals = [new(1, 0, 0), new(0, 0, 1), new(0.6f, 0, 0.8f)];
        m.triangles = [0, 1, 2];
        var mirror = CacheMeshHelper.CopyMirrorX(m);

        Assert.Equal(new Vec3(-1, 2, 3), mirror.vertices[0]);
        Assert.Equal(new Vec3(-1, 0, 0), mirror.normals[0]);
        Assert.Equal(new Vec3(-0.6f, 0, 0.8f), mirror.normals[2]);
        Assert.Equal([0, 2, 1], mirror.triangles);
        Assert.Same(m.colors32, mirror.colors32);

        // The cross product of two edges gives the side the triangle faces. Here it is (0, 0, 1)
        // for both shapes; without the swap the mirror would give (0, 0, -1).
        static Vec3 Facing(CacheMesh c) => Vector3.Cross(c.vertices[c.triangles[1]] - c.vertices[c.triangles[0]], c.vertices[c.triangles[2]] - c.vertices[c.triangles[0]]);
        var f = Facing(m);
        Assert.Equal(new Vec3(-f.X, f.Y, f.Z), Facing(mirror));
    }
}
