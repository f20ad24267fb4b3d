/*
 * Checks the geometry of the building pieces, props, road tiles and ground from their vertices,
 * without drawing anything. The footprint test has CityChunkGenerator assemble a whole building
 * and measures the finished mesh; the other tests read single models for winding, vertex counts,
 * colours and extents. Cells are unit squares turned by 45 degrees to the x and z axes, so lengths
 * along their edges come from projecting onto directions such as (S, 0, S). The building pieces
 * are created once and shared, and the tests only read them.
 */
using System.Numerics;
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Content;

public class CityModelTests
{
    /// <summary>
    /// One over the square root of two: half the diagonal of a unit cell, and each component of a
    /// unit vector along a cell's edge.
    /// </summary>
    private const float S = 0.70710677f;
    private const float STOREY = 0.8064966f;

    /// <summary>Where a left-side building lies from its pieces: i runs backward-left, j forward-left.</summary>
    private static readonly Vec3 Ui = new(-S, 0, -S), Uj = new(-S, 0, S);

    private static readonly BuildingParts Building = BuildingModels.Create();

    /// <summary>
    /// The group name picks the facing rule in the winding test, so a new model must be listed
    /// under the group whose rule fits its shape.
    /// </summary>
    private static IEnumerable<(string group, Mesh mesh)> AllModels()
    {
        for (int k = 0; k < FloorParts.COUNT; k++) yield return ("building", Building.bottomFloor[k]!);
        for (int k = 0; k < CityMeshLibraryGenerator.MIDDLE_FLOOR_PARTS; k++) yield return ("building", Building.middleFloor[k]!);
        for (int k = 0; k < RoofParts.COUNT; k++) yield return ("building", Building.roof[k]!);
        foreach (var m in PropModels.ParkedCars()) yield return ("solid", m);
        foreach (var m in PropModels.Trees()) yield return ("solid", m);
        yield return ("solid", PropModels.Coin());
        yield return ("solid", PropModels.Vehicle());
        foreach (var m in RoadModels.Create()) yield return ("flat", m);
        yield return ("flat", RoadModels.LeftGround());
        yield return ("flat", RoadModels.RightGround());
    }

    /// <summary>
    /// Gives each triangle the normal and colour of its first corner. That stands for the whole
    /// triangle only while its corners share them; the winding test checks this for the normals of
    /// the single models.
    /// </summary>
    private static IEnumerable<(Vec3 a, Vec3 b, Vec3 c, Vec3 n, Rgba8 color)> Triangles(Mesh m)
    {
        var p = m.Positions.ToArray();
        var n = m.Normals.ToArray();
        var col = m.Colors.ToArray();
        var t = m.GetTriangles();
        for (int i = 0; i < t.Length; i += 3)
            yield return (p[t[i]], p[t[i + 1]], p[t[i + 2]], n[t[i]], col[t[i]]);
    }

    [Fact]
    public void Every_model_is_wound_along_its_normals_and_faces_outwards()
    {
        foreach (var (group, mesh) in AllModels())
        {
            // An empty mesh would pass the loop below without one check.
            Assert.True(mesh.IndexCount > 0, mesh.Name);
            var centre = mesh.Bounds.Center;
            var p = mesh.Positions;
            var t = mesh.GetTriangles();
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (p[t[i]], p[t[i + 1]], p[t[i + 2]]);
                var facing = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area. A triangle with no area
                // must be caught before Normalize, which would divide by zero.
                Assert.True(facing.Length() > 1e-7f, $"{mesh.Name}: degenerate triangle {i / 3}");
                facing = Vector3.Normalize(facing);
                for (int k = 0; k < 3; k++)
                {
                    var n = mesh.Normals[t[i + k]];
                    // With both vectors of length 1 the dot product below is the cosine of the
                    // angle between them, and 0.999 allows about 2.6 degrees.
                    Assert.Equal(1f, n.Length(), 4);
                    Assert.True(Vector3.Dot(facing, n) > 0.999f, $"{mesh.Name}: triangle {i / 3} is wound against its normal");
                }
                var mid = (a + b + c) / 3f;
                string where = $"{mesh.Name}: triangle {i / 3} at {mid} faces {facing}";
                switch (group)
                {
                    // Ui and the reverse of Uj are the outward directions of the two walls. A wall
                    // facing against Uj scores 0 and −1 and passes, one facing along Uj scores 1
                    // and fails; a level face scores 0 on both.
                    case "building":
                        // The building lies behind its two walls: nothing may face into it (or away from the camera).
                        Assert.True(Vector3.Dot(facing, Ui) > -1e-4f && Vector3.Dot(facing, Uj) < 1e-4f, where);
                        break;
                    case "solid":
                        // Up-facing tops may lie anywhere; a face pointing down must lie low, any other must point
                        // away from the model's vertical centre line.
                        if (facing.Y < -0.99f) Assert.True(mid.Y < centre.Y, where);
                        else if (facing.Y < 0.99f)
                            Assert.True((mid.X - centre.X) * facing.X + (mid.Z - centre.Z) * facing.Z > 0f, where);
                        break;
                    default:
                        // Road and ground: faces look up, or (kerbs) back towards the camera.
                        Assert.True(facing.Y > -1e-4f && facing.Z < 1e-4f, where);
                        break;
                }
            }
        }
    }

    [Fact]
    public void Every_piece_keeps_its_vertex_budget()
    {
        // The budget grows with the cells a piece covers: one over two cells may have twice the
        // vertices of one over a single cell. The lower bound of 4 is the corners of one quad.
        for (int k = 0; k < FloorParts.COUNT; k++)
            Assert.InRange(Building.bottomFloor[k]!.VertexCount, 4, BuildingModels.FLOOR_PIECE_BUDGET_PER_CELL * BuildingModels.CellsCovered(k));
        for (int k = 0; k < CityMeshLibraryGenerator.MIDDLE_FLOOR_PARTS; k++)
            Assert.InRange(Building.middleFloor[k]!.VertexCount, 4, BuildingModels.FLOOR_PIECE_BUDGET_PER_CELL * BuildingModels.CellsCovered(k));
        for (int k = 0; k < RoofParts.COUNT; k++) Assert.InRange(Building.roof[k]!.VertexCount, 4, BuildingModels.ROOF_PIECE_BUDGET);
        var cars = PropModels.ParkedCars();
        Assert.True(cars.Count >= 8);
        Assert.All(cars, c => Assert.InRange(c.VertexCount, 4, PropModels.PARKED_CAR_BUDGET));
        Assert.All(PropModels.Trees(), t => Assert.InRange(t.VertexCount, 4, PropModels.TREE_BUDGET));
        var roads = RoadModels.Create();
        // The order of the list matters: the first four entries are held to the road tile budget,
        // the last three to that of the start pieces.
        Assert.Equal(7, roads.Count);
        Assert.All(roads.Take(4), r => Assert.InRange(r.VertexCount, 4, RoadModels.ROAD_TILE_BUDGET));
        Assert.All(roads.Skip(4), r => Assert.InRange(r.VertexCount, 4, RoadModels.START_PIECE_BUDGET));
        Assert.InRange(RoadModels.LeftGround().VertexCount, 4, RoadModels.GROUND_BUDGET);
    }

    [Fact]
    public void Pieces_carry_the_key_colours_where_the_palettes_go()
    {
        for (int k = 0; k < FloorParts.COUNT; k++) Assert.Contains(CityMeshLibraryGenerator.BuildingKeyColor, Building.bottomFloor[k]!.Colors.ToArray());
        for (int k = 0; k < RoofParts.COUNT; k++) Assert.Contains(CityMeshLibraryGenerator.BuildingKeyColor, Building.roof[k]!.Colors.ToArray());
        // One vertex of exactly this colour is enough to pass. Trees carry the same key colour as
        // the cars.
        foreach (var m in PropModels.ParkedCars().Concat(PropModels.Trees()))
            Assert.Contains(CityMeshLibraryGenerator.CarKeyColor, m.Colors.ToArray());
        // The road, the ground and the coin keep their own colours.
        foreach (var m in RoadModels.Create().Append(PropModels.Coin()))
        {
            Assert.DoesNotContain(CityMeshLibraryGenerator.BuildingKeyColor, m.Colors.ToArray());
            Assert.DoesNotContain(CityMeshLibraryGenerator.CarKeyColor, m.Colors.ToArray());
        }
    }

    [Theory]
    [InlineData(2, 3, 1, 0)]
    [InlineData(3, 3, 2, 1)]
    [InlineData(4, 4, 3, 0)]
    [InlineData(5, 5, 2, 1)]
    [InlineData(6, 3, 4, 0)]
    public void A_buildings_walls_and_roof_cover_its_footprint_exactly(int rows, int cols, int floors, int side)
    {
        var lib = SceneryFixtures.Library(1);
        var builder = new MeshBuilder();
        var gen = new CityChunkGenerator(lib, new MyRandom(1), builder);
        // Anchors that keep every cell inside the city: x from −3s going right, from 5s going left.
        int col = side == 0 ? 5 : 1;
        gen.GenerateBuilding(col, 20, cols, rows, floors, side);
        var mesh = new Mesh();
        builder.BuildMesh(mesh);
        // The first vertex's colour is taken as the building's own, and triangles of any other
        // colour are left out of the sums below.
        var color = mesh.Colors[0];

        // Side 1 mirrors side 0 in x: the front faces (S, 0, −S) on side 0 and (−S, 0, −S) on side
        // 1, and the back takes the other direction.
        float d = side == 0 ? 1 : -1;
        var frontOut = new Vec3(d * S, 0, -S);
        var backOut = new Vec3(-d * S, 0, -S);
        float top = floors * STOREY;
        float front = 0, back = 0, roof = 0;
        var frontPlane = new List<float>();
        foreach (var (a, b, c, n, col32) in Triangles(mesh))
        {
            if (col32 != color) continue;
            float area = Vector3.Cross(b - a, c - a).Length() / 2;
            // Faces that look the way a wall does but rise above the top storey must not count
            // towards the wall's area.
            bool belowRoof = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) <= top + 1e-4f;
            // One corner gives the whole triangle's plane, since a flat face square to frontOut
            // has the same projection everywhere.
            if (belowRoof && Vector3.Dot(n, frontOut) > 0.999f) { front += area; frontPlane.Add(Vector3.Dot(a, frontOut)); }
            else if (belowRoof && Vector3.Dot(n, backOut) > 0.999f) back += area;
            else if (n.Y > 0.999f && MathF.Abs(a.Y - top) < 1e-4f) roof += area;
        }
        // Cells have edges of length 1, so areas follow from counts: 2 rows, 3 columns and 1 floor
        // give 1.613 in front, 2.419 at the back and 6 of roof. A gap makes a sum too small, an
        // overlap too large.
        Assert.Equal(rows * floors * STOREY, front, 3);
        Assert.Equal(cols * floors * STOREY, back, 3);
        Assert.Equal(rows * cols, roof, 3);
        // The front wall stands on the cells' edge, half a cell out from the anchor's centre line.
        float x0 = RoadWorldTileX(20, col);
        // Rows are S apart in z, and S squared is 0.5. For side 0 the anchor is (5S, 0, 20S),
        // which projects to 2.5 − 10 = −7.5, so the wall stands at −7; for side 1 it is −8.5 and
        // −8.
        float expectedPlane = Vector3.Dot(new Vec3(x0, 0, 20 * S), frontOut) + 0.5f;
        Assert.All(frontPlane, p => Assert.Equal(expectedPlane, p, 3));
    }

    /// <summary>
    /// Tiles in a row are 2S apart, and odd rows start S further left: column 1 is at −3S in row 20
    /// and at −4S in row 21.
    /// </summary>
    private static float RoadWorldTileX(int row, int col) => ((row & 1) == 0 ? -5 : -6) * S + col * 2 * S;

    [Fact]
    public void Floor_pieces_are_one_storey_high_and_roofs_sit_on_top_of_it()
    {
        for (int k = 0; k < FloorParts.COUNT; k++)
        {
            var b = Building.bottomFloor[k]!.Bounds;
            Assert.Equal(0f, b.Min.Y, 5);
            Assert.True(b.Max.Y <= STOREY + 1e-5f, Building.bottomFloor[k]!.Name);
        }
        // A roof piece starts at STOREY, not at 0: its own coordinates already include the height
        // of the storey under it.
        for (int k = 0; k < RoofParts.COUNT; k++)
            Assert.Equal(STOREY, Building.roof[k]!.Bounds.Min.Y, 5);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Road_pieces_fill_their_tile_from_s_over_20_behind_and_their_sidewalks_reach_a_quarter_beyond(int index, bool alongP)
    {
        var piece = RoadModels.Create()[index];
        // Moving the piece S/20 forward centres its tile on the origin. Unmoved, its corners would
        // miss those below by about 0.035, far beyond the tolerance.
        var placed = piece.Positions.ToArray().Select(v => v + new Vec3(0, 0, S / 20)).ToArray();
        // The asphalt: the largest face at road level, exactly the tile's diamond.
        var corners = new[] { new Vec3(S, 0, 0), new Vec3(-S, 0, 0), new Vec3(0, 0, S), new Vec3(0, 0, -S) };
        var t = piece.GetTriangles();
        // Picks the triangle with the largest doubled area in the whole mesh, whatever its height;
        // half the tile's diamond gives 1. Its height is settled by the corner check, as the
        // expected corners all have y = 0.
        var asphalt = Enumerable.Range(0, t.Length / 3).OrderByDescending(k =>
            Vector3.Cross(placed[t[3 * k + 1]] - placed[t[3 * k]], placed[t[3 * k + 2]] - placed[t[3 * k]]).Length()).First();
        for (int k = 0; k < 3; k++)
            Assert.Contains(corners, c => Vector3.Distance(c, placed[t[3 * asphalt + k]]) < 1e-5f);

        // In the tile's frame (p forward-right, q forward-left) everything lies within 0.5 + 0.25.
        float maxP = placed.Max(v => MathF.Abs((v.X + v.Z) * S)), maxQ = placed.Max(v => MathF.Abs((v.Z - v.X) * S));
        Assert.Equal(0.5f + RoadModels.SIDEWALK, MathF.Max(maxP, maxQ), 4);
        // The two straight pieces may not reach past the tile at their ends, or they would overlap
        // the next tile: piece 1 stops at 0.5 along p, piece 0 along q. For the others alongP is
        // not used.
        if (index < 2) Assert.Equal(0.5f, alongP ? maxP : maxQ, 4);
    }

    [Fact]
    public void Parked_cars_fit_half_a_cell_of_their_lane_and_trees_a_cell()
    {
        foreach (var car in PropModels.ParkedCars())
        {
            var p = car.Positions.ToArray();
            // Measured along the cell's edges, because the cars stand diagonally to x and z: a car
            // of 0.48 by 0.3 would take up 0.55 in an axis-aligned box. Maximum less minimum
            // leaves the car's position out of it.
            float along = p.Max(v => (v.X + v.Z) * S) - p.Min(v => (v.X + v.Z) * S);
            float across = p.Max(v => (v.X - v.Z) * S) - p.Min(v => (v.X - v.Z) * S);
            Assert.InRange(along, 0.25f, 0.48f);
            Assert.InRange(across, 0.1f, 0.3f);
            Assert.Equal(-0.05f, car.Bounds.Min.Y, 4);
        }
        var tree = PropModels.Trees()[0].Bounds;
        Assert.True(tree.Size.X < 1f && tree.Size.Z < 1f);
        Assert.Equal(-0.1f, tree.Min.Y, 4);
    }
}
