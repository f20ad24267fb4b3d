/*
 * Checks the flat tile meshes, both those batched by TileObject and the single one made by
 * TileGenerator. A strip collects tiles with AddTile and puts them into its mesh at End, while
 * Clear starts a new batch. A generated tile instead fills its mesh in the first frame after
 * loading. MeshAssert at the end checks triangle winding and serves the block tests too.
 */
using Zagmotor.Platform;
using Zagmotor.Props;

namespace Zagmotor.Tests.Props;

public class TileTests
{
    /// <summary>
    /// In vertex order: near left, near right, far right, far left. The expected triangle indices
    /// and texture coordinates follow this order.
    /// </summary>
    private static readonly Vec3[] UnitCorners = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];

    /// <summary>
    /// The material and column count are set before loading ends. No frame is run, because the
    /// strip's mesh is filled by End and not by an update.
    /// </summary>
    private static (Scene, TileObject) NewStrip(int columns)
    {
        var scene = TestScene.Create();
        scene.BeginLoad();
        var strip = scene.CreateObject("Strip").AddComponent<TileObject>();
        strip.material = new Material("sheet");
        strip.tileSheetColumns = columns;
        scene.EndLoad();
        return (scene, strip);
    }

    /// <summary>
    /// Turned corners go through sine and cosine, so they are compared by distance rather than
    /// exactly.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"{actual} is not {expected}");

    [Fact]
    public void A_tile_without_turn_or_offset_is_the_unit_tile()
    {
        var (_, strip) = NewStrip(1);
        Assert.Equal("sheet", strip.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Same(strip.GetComponent<MeshFilter>(), strip.Filter);
        strip.Clear();
        strip.AddTile(0, Vec3.Zero, 0);
        strip.End();

        var mesh = strip.Filter.Mesh!;
        Assert.Equal(UnitCorners, mesh.Positions.ToArray());
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vec3.UnitY, n));
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Rgba8(255, 255, 255, 255), c));
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], mesh.UV.ToArray());
        Assert.Equal([0, 3, 2, 2, 1, 0], mesh.GetTriangles());
    }

    /// <summary>
    /// The offset is added after the turn and is not turned itself. In the last row c0 = (-0.5, 0,
    /// -0.5) turned by -90 degrees gives (0.5, 0, -0.5), and adding 2 to x gives (2.5, 0, -0.5).
    /// </summary>
    [Theory]
    // turn   offset        c0 lands at           c1 lands at
    [InlineData(90f, 0f, 0f, -0.5f, 0f, 0.5f, -0.5f, 0f, -0.5f)]
    [InlineData(180f, 0f, 0f, 0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f)]
    [InlineData(0f, 2f, 1f, 1.5f, 1f, -0.5f, 2.5f, 1f, -0.5f)]
    [InlineData(-90f, 2f, 0f, 2.5f, 0f, -0.5f, 2.5f, 0f, 0.5f)]
    public void Tiles_are_turned_about_the_vertical_then_moved(float degree, float px, float py,
        float c0x, float c0y, float c0z, float c1x, float c1y, float c1z)
    {
        var (_, strip) = NewStrip(1);
        strip.AddTile(0, new Vec3(px, py, 0), degree);
        strip.End();
        var p = strip.Filter.Mesh!.Positions;
        AssertNear(new Vec3(c0x, c0y, c0z), p[0]);
        AssertNear(new Vec3(c1x, c1y, c1z), p[1]);
        Assert.All(strip.Filter.Mesh.Normals.ToArray(), n => Assert.Equal(Vec3.UnitY, n));
    }

    [Fact]
    public void Plus_90_degrees_turns_forward_onto_right_like_the_engine_yaw()
    {
        AssertNear(Vec3.UnitX, TileObject.RotateVector(Vec3.UnitZ, 90));
        // Compares an angle that is no multiple of 90 with the platform's own yaw rotation, so
        // that both agree in sense and size.
        AssertNear(Vector3Transform(Vec3.UnitX, 35), TileObject.RotateVector(Vec3.UnitX, 35));
        static Vec3 Vector3Transform(Vec3 v, float deg) => System.Numerics.Vector3.Transform(v, Rotation.Yaw(deg));
    }

    [Fact]
    public void Tiles_append_and_a_new_batch_starts_after_clear()
    {
        var (_, strip) = NewStrip(4);
        strip.AddTile(3, Vec3.Zero, 0);
        strip.AddTile(1, new Vec3(1, 0, 0), 0);
        strip.End();
        var mesh = strip.Filter.Mesh!;
        Assert.Equal(8, mesh.VertexCount);
        // The second tile's indices are the first tile's with 4 added, as its vertices follow in
        // the same mesh.
        Assert.Equal([0, 3, 2, 2, 1, 0, 4, 7, 6, 6, 5, 4], mesh.GetTriangles());
        var uv = mesh.UV.ToArray();
        // With 4 columns a tile is 0.25 wide in u: column 3 covers 0.75 to 1 and column 1 covers
        // 0.25 to 0.5.
        Assert.Equal([0.75f, 1f, 1f, 0.75f, 0.25f, 0.5f, 0.5f, 0.25f], uv.Select(t => t.X));
        Assert.Equal([0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f], uv.Select(t => t.Y));

        strip.Clear();
        Assert.Equal(8, mesh.VertexCount); // still shown until the next End
        strip.AddTile(2, Vec3.Zero, 0);
        strip.End();
        // The mesh variable was read before Clear, so this also shows that End refills the same
        // Mesh object instead of replacing it.
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal([0, 3, 2, 2, 1, 0], mesh.GetTriangles());

        // Ending a batch without tiles must empty the mesh, not leave the previous batch in it.
        strip.Clear();
        strip.End();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Theory]
    // tileCount, tileIndex   u range
    [InlineData(4, 0, 0f, 0.25f)]
    [InlineData(4, 2, 0.5f, 0.75f)]
    [InlineData(2, 1, 0.5f, 1f)]
    public void A_generated_tile_shows_its_column_flipped_top_to_bottom(int count, int index, float u0, float u1)
    {
        var scene = TestScene.Create();
        scene.BeginLoad();
        var tile = scene.CreateObject("Tile").AddComponent<TileGenerator>();
        tile.tileCount = count;
        tile.tileIndex = index;
        scene.EndLoad();
        // The width is worked out from the tile count by the end of loading, while the mesh exists
        // but stays empty until the first frame.
        Assert.Equal(1f / count, tile.tileWidth);
        var mesh = tile.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(0, mesh.VertexCount);

        new HeadlessHost(scene).Frame();
        Assert.Equal(UnitCorners, mesh.Positions.ToArray());
        // Column 2 of 4 runs from u = 0.5 to 0.75. Here v falls from 1 to 0 where the strip's
        // tiles have it rise from 0 to 1.
        Assert.Equal([new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 0)], mesh.UV.ToArray());
        Assert.Equal([0, 3, 2, 2, 1, 0], mesh.GetTriangles());
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vec3.UnitY, n));
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Rgba8(255, 255, 255, 255), c));
    }

    [Fact]
    public void Tiles_face_up_for_the_renderer()
    {
        var (_, strip) = NewStrip(1);
        // An angle off the axes, so that the winding is checked on a tile whose corners have all
        // been turned.
        strip.AddTile(0, Vec3.Zero, 37);
        strip.End();
        MeshAssert.TrianglesFaceTheirNormals(strip.Filter.Mesh!);
    }
}

/// <summary>
/// Shared by the tile and block tests, as both build their faces from the same index pattern.
/// </summary>
internal static class MeshAssert
{
    /// <summary>Every triangle's winding normal, cross(b − a, c − a), points along its vertices' normals.</summary>
    public static void TrianglesFaceTheirNormals(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var t = mesh.GetTriangles();
        for (int i = 0; i < t.Length; i += 3)
        {
            // For the unit tile's triangle 0, 3, 2 the edges are (0, 0, 1) and (1, 0, 1), whose
            // cross product (0, 1, 0) points up like the normal. Just the sign counts, not the
            // length; a triangle without area gives 0 and fails. The normal is taken from the
            // triangle's first vertex.
            var facing = System.Numerics.Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            Assert.True(System.Numerics.Vector3.Dot(facing, n[t[i]]) > 0, $"Triangle {i / 3} faces away from its normal.");
        }
    }
}
