/*
 * Checks the meshes, texture coordinates and colliders of the two block components, and the road
 * tile that a PlatformBlock shows. Place builds a component in a scene and runs one frame, after
 * which its mesh can be read. Tests common to both kinds take the class name as a string, which
 * PlaceBlock turns into the matching component.
 */
using Zagmotor.Platform;
using Zagmotor.Props;

namespace Zagmotor.Tests.Props;

public class BlockTests
{
    /// <summary>
    /// The callback runs between BeginLoad and EndLoad, so the fields are set before loading ends.
    /// The frame afterwards is needed too, as the tests read the mesh straight after this call.
    /// </summary>
    private static T Place<T>(Scene scene, Action<T>? set = null) where T : Component, new()
    {
        scene.BeginLoad();
        var c = scene.CreateObject(typeof(T).Name).AddComponent<T>();
        set?.Invoke(c);
        scene.EndLoad();
        new HeadlessHost(scene).Frame();
        return c;
    }

    private static Mesh MeshOf(Component c) => c.GetComponent<MeshFilter>()!.Mesh!;

    [Fact]
    public void A_cube_has_a_top_and_three_sides()
    {
        var cube = Place<CubeGenerator>(TestScene.Create());
        var mesh = MeshOf(cube);
        // Four faces with 4 vertices of their own make 16, and two triangles for each face make 24
        // indices. Corners are not shared, because the faces differ in normal.
        Assert.Equal(16, mesh.VertexCount);
        var t = mesh.GetTriangles();
        Assert.Equal(24, t.Length);
        // The last face starts at vertex 12, so its indices are the pattern 0, 3, 2, 2, 1, 0 with
        // 12 added.
        Assert.Equal([12, 15, 14, 14, 13, 12], t[^6..]);
        Assert.Equal([Vec3.UnitY, -Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitX], FaceNormals(mesh));
        // The origin lies in the middle of the top face, and the block reaches one unit down from
        // it.
        Assert.Equal(new Bounds(new Vec3(-0.5f, -1, -0.5f), new Vec3(0.5f, 0, 0.5f)), mesh.Bounds);
    }

    [Fact]
    public void A_platform_block_has_the_three_sides_without_a_top()
    {
        var block = Place<PlatformBlock>(TestScene.Create());
        var mesh = MeshOf(block);
        // Without the top, three faces leave 3 * 4 = 12 vertices and 3 * 6 = 18 indices, and the
        // first side starts at vertex 0.
        Assert.Equal(12, mesh.VertexCount);
        var t = mesh.GetTriangles();
        Assert.Equal(18, t.Length);
        Assert.Equal([0, 3, 2, 2, 1, 0], t[..6]);
        Assert.Equal([-Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitX], FaceNormals(mesh));
    }

    public static TheoryData<string> Blocks => new() { nameof(CubeGenerator), nameof(PlatformBlock) };

    /// <summary>
    /// A kind other than CubeGenerator gives a PlatformBlock. The fields are set in Place's
    /// callback, before the mesh is built from them.
    /// </summary>
    private static Component PlaceBlock(string kind, int tileIndex, float tileWidth, Material? material = null) => kind == nameof(CubeGenerator)
        ? Place<CubeGenerator>(TestScene.Create(), c => { c.tileIndex = tileIndex; c.tileWidth = tileWidth; c.Material = material; })
        : Place<PlatformBlock>(TestScene.Create(), c => { c.tileIndex = tileIndex; c.tileWidth = tileWidth; c.Material = material; });

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Every_face_shows_the_same_column_faces_outwards_and_has_a_fitted_collider(string kind)
    {
        var material = new Material("sheet");
        var block = PlaceBlock(kind, 2, 0.25f, material);
        var mesh = MeshOf(block);
        Assert.Same(material, block.GetComponent<MeshRenderer>()!.Material);
        var uv = mesh.UV.ToArray();
        // Column 2 at a width of 0.25 runs from u = 0.5 to 0.75. The first two vertices of a face
        // have v = 1 and the last two v = 0.
        for (int b = 0; b < uv.Length; b += 4)
            Assert.Equal([new(0.5f, 1), new(0.75f, 1), new(0.75f, 0), new(0.5f, 0)], uv[b..(b + 4)]);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Rgba8(255, 255, 255, 255), c));
        MeshAssert.TrianglesFaceTheirNormals(mesh);

        var collider = block.GetComponent<BoxCollider>()!;
        Assert.Equal(mesh.Bounds.Center, collider.Center);
        Assert.Equal(mesh.Bounds.Size, collider.Size);
    }

    /// <summary>
    /// Both edges are multiples of the width, so column 3 gives 3 * 0 and 4 * 0. The index is not
    /// zero, to show that the width alone brings u to zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_tile_width_left_at_zero_gives_u_zero(string kind)
    {
        var mesh = MeshOf(PlaceBlock(kind, 3, 0f));
        Assert.All(mesh.UV.ToArray(), t => Assert.Equal(0f, t.X));
    }

    [Theory]
    // type                     straight shown, corner shown (each starting from both shown and both hidden)
    [InlineData(PlatformBlock.STRAIGHT, true, false)]
    [InlineData(PlatformBlock.CORNER, false, true)]
    public void Block_type_shows_one_road_tile(int type, bool straight, bool corner)
    {
        // Starting from both states shows that SetBlockType switches one tile on and the other
        // off, rather than relying on what was shown before.
        foreach (bool before in new[] { true, false })
        {
            var (block, s, c) = BlockWithTiles(before);
            block.SetBlockType(type);
            Assert.Equal((straight, corner), (s.ActiveSelf, c.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void Other_block_types_change_nothing(int type)
    {
        var (block, s, c) = BlockWithTiles(true);
        c.SetActive(false);
        block.SetBlockType(type);
        Assert.Equal((true, false), (s.ActiveSelf, c.ActiveSelf));
    }

    /// <summary>
    /// Builds a block with two child objects as its road tiles. Place runs the callback before it
    /// returns, so s and c are assigned by the time they are used below.
    /// </summary>
    private static (PlatformBlock, GameObject, GameObject) BlockWithTiles(bool active)
    {
        var scene = TestScene.Create();
        GameObject s = null!, c = null!;
        var block = Place<PlatformBlock>(scene, b =>
        {
            s = scene.CreateObject("Straight", b.Transform);
            c = scene.CreateObject("Corner", b.Transform);
            b.straightRoadTile = s;
            b.cornerRoadTile = c;
        });
        // Set after loading and the first frame, so the starting state is the one asked for,
        // whatever the block did until then.
        s.SetActive(active);
        c.SetActive(active);
        return (block, s, c);
    }

    /// <summary>
    /// Returns one normal for each group of four vertices, in mesh order, after checking that the
    /// four agree. Callers can therefore compare the order of the faces as well as their
    /// directions.
    /// </summary>
    private static Vec3[] FaceNormals(Mesh mesh)
    {
        var n = mesh.Normals.ToArray();
        for (int b = 0; b < n.Length; b += 4)
            Assert.True(n[b] == n[b + 1] && n[b] == n[b + 2] && n[b] == n[b + 3], "A face's vertices differ in normal.");
        return Enumerable.Range(0, n.Length / 4).Select(f => n[f * 4]).ToArray();
    }
}
