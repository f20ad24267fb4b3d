/*
 * Checks the meshes, colliders and coins the chunk generator makes from blocks and road data laid
 * down by hand. ProbeBuild supplies the generator, chunk and scripted random source, and reports
 * the pieces added, so a test sets up blocks or road rows, calls one generation step and reads
 * back kinds, positions, mirroring and draws. Positions are turned back into cells, which keeps
 * the expected values readable. Draw order matters: scripted numbers are used up in the order the
 * generator asks for them.
 */
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Scenery;

/// <summary>
/// Covers single buildings. In a cell i,j the first number counts rows back along the front and the
/// second counts columns outwards from it.
/// </summary>
public class BuildingTests
{
    /// <summary>
    /// One row along z and half a column along x, so neighbouring cells of one row are 2 * S apart.
    /// </summary>
    private const float S = RoadWorld.S;
    private const float STOREY = 0.8064966f;
    private const int LEFT = 0, RIGHT = 1;

    /// <summary>The pieces of one building as "kind:index@i,j/storey", in the order they were added.</summary>
    private static List<string> Build(int col, int row, int cols, int rows, int floors, int side)
    {
        // Beyond listing the pieces, this holds two rules for each building it makes: the pieces
        // are mirrored exactly when the side is not 0, and they share one colour.
        var b = new ProbeBuild();
        b.Generator.GenerateBuilding(col, row, cols, rows, floors, side);
        var pieces = b.Pieces;
        Assert.All(pieces, p => Assert.Equal(side != 0, p.Mirrored));
        Assert.Single(pieces.Select(p => p.Color).Distinct());
        return pieces.Select(p =>
        {
            var (i, j) = ProbeBuild.Cell(p.Position, col, row, side);
            // Dividing the height by STOREY and rounding gives a storey number from 0, so a roof
            // on a one-storey building is at 0.
            return $"{Name(p.Kind, p.Index)}@{i},{j}/{MathF.Round(p.Position.Y / STOREY)}";
        }).ToList();
    }

    /// <summary>
    /// Maps a piece index to its short name by position, so the two arrays must keep the order of
    /// the library's roof and floor parts.
    /// </summary>
    private static string Name(int kind, int index) => kind switch
    {
        Probe.ROOF => "R" + new[] { "C1", "C2", "C3", "C4", "E1", "E2", "E3", "E4", "CE1", "CE2", "MC" }[index],
        Probe.GROUND or Probe.UPPER => (kind == Probe.GROUND ? "G" : "U") + new[] { "C1", "C2", "C3", "W1", "W2", "CE1", "CE2", "CC1", "CC2" }[index],
        _ => $"{kind}:{index}",
    };

    [Fact]
    public void The_roof_of_a_3_by_3_building_has_corners_edges_and_a_middle()
    {
        var pieces = Build(3, 10, 3, 3, 1, LEFT);
        Assert.Equal(
            ["RC1@0,0/0", "RE4@0,1/0", "RC4@0,2/0", "RE1@1,0/0", "RMC@1,1/0", "RE3@1,2/0", "RC2@2,0/0", "RE2@2,1/0", "RC3@2,2/0",
             "GCC2@0,0/0", "GC3@2,1/0"],
            pieces);
    }

    /// <summary>
    /// Up to three rows one piece fills the front. From four on, C1 stands at 0 and C2 at rows - 2,
    /// with rows - 3 cells between them: an odd number takes the single CE1 in the middle, an even
    /// one CE2, which covers two cells. For 7 rows the cells are 1 to 4: a wall at 1, CE2 over 2
    /// and 3, a wall at 4.
    /// </summary>
    [Theory]
    [InlineData(1, "GCE2@0,0")]
    [InlineData(2, "GCC1@0,0")]
    [InlineData(3, "GCC2@0,0")]
    [InlineData(4, "GC1@0,0 GCE1@1,0 GC2@2,0")]
    [InlineData(5, "GC1@0,0 GCE2@1,0 GC2@3,0")]
    [InlineData(6, "GC1@0,0 GW1@1,0 GCE1@2,0 GW1@3,0 GC2@4,0")]
    [InlineData(7, "GC1@0,0 GW1@1,0 GCE2@2,0 GW1@4,0 GC2@5,0")]
    public void The_ground_storey_has_its_entrance_in_the_middle_of_the_front(int rows, string expected)
    {
        // The last two characters are the storey, which is 0 for ground pieces, so they are cut
        // off.
        var pieces = Build(2, 20, 1, rows, 1, RIGHT).Where(p => p[0] == 'G').Select(p => p[..^2]);
        Assert.Equal(expected, string.Join(' ', pieces));
    }

    /// <summary>
    /// The back has a piece for each column from 1 to cols - 2, the last of them C3, so two columns
    /// give none and five give three. It lies at row rows - 1, except that a one-row building has
    /// its ground back at row 2 and its upper one at row 0.
    /// </summary>
    [Theory]
    [InlineData(2, 4, "")]
    [InlineData(3, 4, "GC3@3,1/0 UC3@3,1/1")]
    [InlineData(5, 4, "GW2@3,1/0 GW2@3,2/0 GC3@3,3/0 UW2@3,1/1 UW2@3,2/1 UC3@3,3/1")]
    [InlineData(3, 1, "GC3@2,1/0 UC3@0,1/1")]
    public void The_back_side_runs_along_the_last_row_on_every_storey(int cols, int rows, string expected)
    {
        var pieces = Build(1, 20, cols, rows, 2, RIGHT).Where(p => p[0] != 'R' && (p.Contains("C3@") || p.Contains("W2@")));
        Assert.Equal(expected, string.Join(' ', pieces));
    }

    /// <summary>
    /// Upper storeys have no entrance: C1, walls, then C2 at rows - 2. Two rows leave room for C2
    /// alone and one row for nothing.
    /// </summary>
    [Theory]
    [InlineData(4, "UC1@0,0/1 UW1@1,0/1 UC2@2,0/1 UC1@0,0/2 UW1@1,0/2 UC2@2,0/2")]
    [InlineData(2, "UC2@0,0/1 UC2@0,0/2")]
    [InlineData(1, "")]
    public void Upper_storeys_run_corner_walls_and_the_near_corner_and_the_roof_sits_on_the_top_one(int rows, string expected)
    {
        var pieces = Build(2, 20, 1, rows, 3, RIGHT);
        Assert.Equal(expected, string.Join(' ', pieces.Where(p => p[0] == 'U')));
        Assert.All(pieces.Where(p => p[0] == 'R'), p => Assert.EndsWith("/2", p));
        Assert.All(pieces.Where(p => p[0] == 'G'), p => Assert.EndsWith("/0", p));
    }

    [Fact]
    public void A_one_row_one_column_one_storey_building_is_a_corner_roof_over_a_double_entrance()
    {
        Assert.Equal(["RC1@0,0/0", "GCE2@0,0/0"], Build(3, 10, 1, 1, 1, LEFT));
    }

    [Fact]
    public void Cells_beyond_the_city_edge_get_no_pieces_and_a_roof_row_stops_there()
    {
        // Left of the road from x = −3s: cells with i + j ≥ 4 lie at |x| ≥ 4.3.
        var pieces = Build(1, 10, 5, 3, 1, LEFT);
        // A step in either direction moves one half-step outwards, so each row loses its end one
        // cell sooner: columns 0 to 3, then 0 to 2, then 0 to 1. The closing corners C4 and C3
        // fall outside and no other piece replaces them.
        Assert.Equal(["RC1@0,0/0", "RE4@0,1/0", "RE4@0,2/0", "RE4@0,3/0", "RE1@1,0/0", "RMC@1,1/0", "RMC@1,2/0", "RC2@2,0/0", "RE2@2,1/0",
                      "GCC2@0,0/0", "GW2@2,1/0"], pieces);
    }

    [Fact]
    public void A_roof_row_that_starts_beyond_the_city_edge_is_skipped_whole()
    {
        // The start area's building left of the road: its first cell lies at x = 7s, the next ones inside.
        var pieces = Build(6, 2, 4, 4, 2, LEFT);
        // Column 6 of row 2 is half-step 7. The first cell decides for the whole roof row, even
        // though its later cells lie nearer the centre; the next row starts at 6 and is drawn.
        Assert.DoesNotContain(pieces, p => p.StartsWith('R') && p.Contains("@0,"));
        Assert.Contains(pieces, p => p.StartsWith('R') && p.Contains("@1,"));
    }

    /// <summary>
    /// The colour draw and the library's side are set before the size matters, so an empty building
    /// still moves the random sequence on and leaves its side behind.
    /// </summary>
    [Fact]
    public void A_building_squeezed_to_no_rows_still_takes_its_colour_but_draws_nothing()
    {
        var b = new ProbeBuild();
        b.Generator.GenerateBuilding(3, 10, 4, 0, 2, LEFT);
        b.Generator.GenerateBuilding(3, 10, 4, 3, 0, RIGHT);
        Assert.Empty(b.Pieces);
        Assert.Equal(2, b.LibraryRandom.IntDraws.Count);
        Assert.Equal(BuildingParts.RIGHT, b.Library.Position);
    }
}

/// <summary>
/// Covers whole blocks: their reach, ground and colliders, the way small ones grow, and how they
/// are filled with trees or with buildings, cars and a parking lane. ProbeBuild stores its blocks
/// from index 10 on, so the first is read back as 10.
/// </summary>
public class BlockTests
{
    private const float S = RoadWorld.S;
    private const int LEFT = 0, RIGHT = 1;

    /// <summary>
    /// The count is 7 minus the anchor's half-step on the right and 7 plus it on the left. Column 1
    /// of row 10 is -3, which gives 10 to the right and 4 to the left. A side that is neither gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(RIGHT, 4, 25, 5)]
    [InlineData(LEFT, 2, 25, 5)]
    [InlineData(RIGHT, 1, 10, 10)]
    [InlineData(LEFT, 1, 10, 4)]
    [InlineData(LEFT, 3, 7, 7)]
    [InlineData(7, 3, 7, 0)]
    public void The_maximum_columns_reach_the_edge_of_the_city(int side, int col, int row, int expected)
    {
        var b = new ProbeBuild();
        Assert.Equal(expected, b.Generator.GetMaximumColumnsCount(ProbeBuild.Block(side, col, row, 1, 1)));
    }

    [Fact]
    public void Each_block_gets_its_ground_from_the_collider_tip_and_a_wedge_collider_on_its_side()
    {
        var b = new ProbeBuild();
        b.Blocks(ProbeBuild.Block(LEFT, 3, 12, 2, 4), ProbeBuild.Block(RIGHT, 2, 17, 3, 5));
        // A collider left from earlier; the counts of 1 below show that processing starts the
        // lists afresh.
        b.Chunk.AddLeftCollider(9, 9, 9, 9);
        b.Generator.ProcessCityBlockings(0, b.Chunk);

        float aL = RoadWorld.TileX(12, 3), zL = 12 * S;
        Assert.Equal(1, b.Chunk.lCount);
        // A collider is stored as x, z of its far end and then x, z of its tip. The tip lies S / 2
        // past the anchor's centre on the road side, and the far end as many steps out and back as
        // the block has rows.
        Assert.Equal([aL - 4 * S + 0.35355338f, zL - 4 * S, aL + 0.35355338f, zL], b.Chunk.leftColliders[..4]);
        float aR = RoadWorld.TileX(17, 2), zR = 17 * S;
        Assert.Equal(1, b.Chunk.rCount);
        Assert.Equal([aR + 5 * S - 0.35355338f, zR - 5 * S, aR - 0.35355338f, zR], b.Chunk.rightColliders[..4]);

        var ground = b.Pieces;
        Assert.Equal([Probe.LEFT_GROUND, Probe.RIGHT_GROUND], ground.Select(p => p.Kind));
        // The ground's corner is the collider tip; its far corner lies cols cells out and rows cells back.
        MeshBuilderTests.AssertClose(new Vec3(aL + 0.35355338f, 0, zL), ground[0].Position);
        int colsL = b.Generator.GetMaximumColumnsCount(b.Generator.GetCityBlockings(10));
        // A column goes one step out and forward, a row one step out and back. Here 8 columns and
        // 4 rows put the far corner 12 steps out and 4 forward.
        MeshBuilderTests.AssertClose(ground[0].Position + new Vec3(-(colsL + 4) * S, 0, (colsL - 4) * S), ground[0].Far, 1e-4f);
        MeshBuilderTests.AssertClose(new Vec3(aR - 0.35355338f, 0, zR), ground[1].Position);
        int colsR = b.Generator.GetMaximumColumnsCount(b.Generator.GetCityBlockings(11));
        MeshBuilderTests.AssertClose(ground[1].Position + new Vec3((colsR + 5) * S, 0, (colsR - 5) * S), ground[1].Far, 1e-4f);
    }

    /// <summary>
    /// Small means at most two rows. A small block adds the rows of a small one two places earlier,
    /// so 1 + 2 = 3, while 2 after 3 stays 2. Whatever then has three rows or more gets its columns
    /// extended to the city edge.
    /// </summary>
    [Theory]
    // rows of the block two places earlier, rows of the block → rows and cols after processing (cols start at 1)
    [InlineData(2, 1, 3, true)]
    [InlineData(1, 1, 2, false)]
    [InlineData(3, 2, 2, false)]
    [InlineData(5, 4, 4, true)]
    [InlineData(0, 3, 3, true)]
    public void Small_blocks_grow_by_a_small_block_two_before_them_and_big_ones_reach_the_city_edge(int earlierRows, int rows, int expectedRows, bool maximised)
    {
        var b = new ProbeBuild();
        b.Blocks(ProbeBuild.Block(LEFT, 3, 5, 1, earlierRows), ProbeBuild.Block(RIGHT, 3, 8, 1, 2), ProbeBuild.Block(LEFT, 3, 11, 1, rows));
        b.Generator.ProcessCityBlockings(0, b.Chunk);
        var block = b.Generator.GetCityBlockings(12);
        Assert.Equal(expectedRows, block.rows);
        Assert.Equal(maximised ? b.Generator.GetMaximumColumnsCount(block) : 1, block.cols);
        // Ground and colliders were laid with the rows the walk left.
        Assert.Equal(11 * S - rows * S, b.Chunk.leftColliders[5], 4);
    }

    /// <summary>
    /// The first argument is the number of blocks left alone. The third would otherwise grow to 2 +
    /// 1 = 3 but stays 2; the fourth is past the limit and becomes 2 + 2 = 4.
    /// </summary>
    [Fact]
    public void The_first_chunk_leaves_its_first_three_blocks_as_they_are()
    {
        var b = new ProbeBuild();
        b.Blocks(ProbeBuild.Block(LEFT, 3, 5, 1, 1), ProbeBuild.Block(RIGHT, 3, 8, 1, 2), ProbeBuild.Block(LEFT, 3, 11, 1, 2),
                 ProbeBuild.Block(RIGHT, 3, 14, 1, 2));
        b.Generator.ProcessCityBlockings(3, b.Chunk);
        Assert.Equal([1, 2, 2, 4], Enumerable.Range(10, 4).Select(k => b.Generator.GetCityBlockings(k).rows));
    }

    [Fact]
    public void A_block_of_two_rows_is_planted_with_trees_and_one_of_three_gets_buildings()
    {
        var small = new ProbeBuild();
        small.Blocks(ProbeBuild.Block(RIGHT, 3, 10, 2, 2));
        small.Generator.DoBuildingsBuilding(small.Chunk);
        var trees = small.Pieces;
        Assert.All(trees, p => Assert.Equal(Probe.TREE, p.Kind));
        // Row by row and outwards: the anchor, its neighbour one column out, then the same two
        // cells one row back.
        Assert.Equal([(3, 10), (4, 11), (4, 9), (4, 10)], trees.Select(p => CellOf(p.Position)));
        Assert.All(trees, p => Assert.Equal(0.1f, p.Position.Y));

        var big = new ProbeBuild();
        big.Blocks(ProbeBuild.Block(RIGHT, 3, 10, 2, 3));
        big.Generator.DoBuildingsBuilding(big.Chunk);
        Assert.Contains(big.Pieces, p => p.Kind == Probe.ROOF);
    }

    /// <summary>(col, row) of the cell centred at a position.</summary>
    private static (int col, int row) CellOf(Vec3 p)
    {
        // The row has to be found first, because odd and even rows start at a different x.
        int row = (int)MathF.Round(p.Z / S);
        return ((int)MathF.Round((p.X - RoadWorld.TileX(row, 0)) / (2 * S)), row);
    }

    [Fact]
    public void Road_two_rows_ahead_of_the_anchor_makes_a_tree_two_cars_and_a_shallower_building_one_cell_back()
    {
        // Left block at (3, 10), 4 rows, 3 wide: first anchor (3, 11); the road comes back in column 3 at row 13.
        var b = new ProbeBuild(draws: [3]);
        b.Blocks(ProbeBuild.Block(LEFT, 3, 10, 3, 4));
        b.Road(13, 3);
        b.Generator.DoBuildingsBuilding(b.Chunk);
        var p = b.Pieces;

        Assert.Equal((1, 1), b.Random.IntDraws[1]);
        Assert.Equal(Probe.TREE, p[0].Kind);
        MeshBuilderTests.AssertClose(new Vec3(RoadWorld.TileX(11, 3) + 0.3f, 0.1f, 11 * S - S), p[0].Position);

        // Two cars forward from the new anchor (2, 10), facing the mirrored way.
        float x = RoadWorld.TileX(10, 2), z = 10 * S;
        // Two cars are what a line of two rows holds, 2 × 2 − 2.
        Assert.Equal([Probe.CAR, Probe.CAR], p.Skip(1).Take(2).Select(q => q.Kind));
        MeshBuilderTests.AssertClose(new Vec3(x + 0.38207f, 0.05f, z + 0.73156f), p[1].Position);
        MeshBuilderTests.AssertClose(new Vec3(x + 0.38207f - 0.35355f, 0.05f, z + 0.73156f + 0.35355f), p[2].Position);
        Assert.True(p[1].Mirrored && p[2].Mirrored);

        // A two-storey building of three rows at (2, 10): corner-centre entrance below, roof on the second storey.
        var building = p.Skip(3).TakeWhile(q => q.Kind != Probe.CAR).ToList();
        Assert.Equal(1, building.Count(q => q.Kind == Probe.GROUND && q.Index == FloorParts.CORNERCENTER2));
        Assert.Equal(9, building.Count(q => q.Kind == Probe.ROOF));
        Assert.Equal((0, 0), ProbeBuild.Cell(building.First(q => q.Kind == Probe.ROOF).Position, 2, 10, LEFT));
        // The roof is one storey up, so the building has two floors although the draw can only
        // give 1.
        Assert.All(building.Where(q => q.Kind == Probe.ROOF), q => Assert.Equal(0.8064966f, q.Position.Y, 5));

        // The parking lane behind: 2 × 3 − 2 cars backward from (2, 10), as authored.
        var lane = p.Skip(3 + building.Count).ToList();
        Assert.Equal(4, lane.Count);
        Assert.All(lane, q => Assert.Equal(Probe.CAR, q.Kind));
        Assert.All(lane, q => Assert.False(q.Mirrored));
        MeshBuilderTests.AssertClose(new Vec3(x + 0.38207f - 3 * 0.35355f, 0.05f, z - 0.73156f - 3 * 0.35355f), lane[3].Position);
    }

    /// <summary>
    /// The first building's anchor is (3, 11), and the road is looked for in the same column at
    /// even distances. Two rows ahead gives the range 1 to 1; from four on the upper bound is half
    /// the distance, so row 17 is 6 ahead and gives 3. Row 14 is an odd distance away and counts as
    /// no road, which gives 2 to 7.
    /// </summary>
    [Theory]
    [InlineData(13, 1, 1)]
    [InlineData(15, 2, 2)]
    [InlineData(17, 2, 3)]
    [InlineData(19, 2, 4)]
    [InlineData(23, 2, 6)]
    [InlineData(-1, 2, 7)]
    [InlineData(14, 2, 7)]
    public void The_storeys_depend_on_how_soon_the_road_comes_back_in_front(int roadRow, int min, int max)
    {
        var b = new ProbeBuild(draws: [4]);
        b.Blocks(ProbeBuild.Block(LEFT, 3, 10, 4, 5));
        if (roadRow >= 0) b.Road(roadRow, 3);
        b.Generator.DoBuildingsBuilding(b.Chunk);
        Assert.Equal((3, 6), b.Random.IntDraws[0]);
        Assert.Equal((min, max), b.Random.IntDraws[1]);
    }

    [Theory]
    [InlineData(RIGHT, 0, 10)]
    [InlineData(RIGHT, 0, 11)]
    [InlineData(LEFT, 5, 10)]
    [InlineData(LEFT, 6, 11)]
    public void Buildings_line_the_block_outwards_until_its_width_is_used(int side, int col, int row)
    {
        // A block 9 wide: buildings of 4, 3 and 5 cells (the last one runs past the width), on either side and
        // from an even or an odd row.
        var b = new ProbeBuild(draws: [4, 3, 3, 3, 5, 3]);
        b.Blocks(ProbeBuild.Block(side, col, row, 9, 3));
        b.Generator.DoBuildingsBuilding(b.Chunk);
        var anchors = b.Pieces.Where(p => p.Kind == Probe.ROOF && p.Index == RoofParts.CORNER1).Select(p => ProbeBuild.Cell(p.Position, col, row, side));
        Assert.Equal([(0, 1), (0, 5), (0, 8)], anchors);
        Assert.Equal(3, b.Random.IntDraws.Count(d => d == (3, 6)));
    }

    /// <summary>
    /// Both anchors are the cell one column out from the block's own, at row 11, so road at row 13
    /// is two rows ahead. The tree offset changes sign with the side.
    /// </summary>
    [Theory]
    // side, block column, anchor column (where the road comes back), tree offset in x, column of the building
    [InlineData(LEFT, 3, 3, 0.3f, 2)]
    [InlineData(RIGHT, 2, 3, -0.3f, 3)]
    public void Road_two_rows_ahead_puts_the_tree_inside_and_the_building_one_cell_back_on_either_side(
        int side, int blockCol, int anchorCol, float treeDx, int buildingCol)
    {
        var b = new ProbeBuild(draws: [3]);
        b.Blocks(ProbeBuild.Block(side, blockCol, 10, 3, 4));
        b.Road(13, anchorCol);
        b.Generator.DoBuildingsBuilding(b.Chunk);
        var p = b.Pieces;

        Assert.Equal(Probe.TREE, p[0].Kind);
        MeshBuilderTests.AssertClose(new Vec3(RoadWorld.TileX(11, anchorCol) + treeDx, 0.1f, 10 * S), p[0].Position);
        Assert.Equal((0, 0), ProbeBuild.Cell(p.First(q => q.Kind == Probe.ROOF).Position, buildingCol, 10, side));
    }
}

/// <summary>
/// Covers the helpers that place parked cars and trees, called directly with a cell, a size and a
/// side.
/// </summary>
public class TreesAndCarsTests
{
    private const float S = RoadWorld.S;

    /// <summary>
    /// Zero rows must give no cars rather than a count of -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 8)]
    public void A_line_of_parked_cars_has_two_per_row_less_two(int rows, int cars)
    {
        var b = new ProbeBuild();
        b.Generator.GenerateCars(3, 10, rows, 1, 0);
        Assert.Equal(cars, b.Pieces.Count);
    }

    /// <summary>
    /// Cars are mirrored exactly when side and forward differ. The side sets the sign of the offset
    /// and step in x, and forward does the same in z.
    /// </summary>
    [Theory]
    // side, forward → first car offset from the cell centre, step, mirrored
    [InlineData(1, 1, -0.38207f, 0.73156f, 0.35355f, 0.35355f, false)]
    [InlineData(1, 0, -0.38207f, -0.73156f, 0.35355f, -0.35355f, true)]
    [InlineData(0, 1, 0.38207f, 0.73156f, -0.35355f, 0.35355f, true)]
    [InlineData(0, 0, 0.38207f, -0.73156f, -0.35355f, -0.35355f, false)]
    public void Parked_cars_line_up_half_a_cell_apart_facing_along_their_line(int side, int forward, float fx, float fz, float sx, float sz, bool mirrored)
    {
        var b = new ProbeBuild();
        b.Generator.GenerateCars(3, 10, 3, side, forward);
        var cars = b.Pieces;
        float x = RoadWorld.TileX(10, 3), z = 10 * S;
        for (int n = 0; n < cars.Count; n++)
        {
            MeshBuilderTests.AssertClose(new Vec3(x + fx + n * sx, 0.05f, z + fz + n * sz), cars[n].Position);
            Assert.Equal(mirrored, cars[n].Mirrored);
        }
        // The library keeps the side set for the cars after the call, so whatever is drawn next
        // has to set its own.
        Assert.Equal(mirrored ? 1 : 0, b.Library.Position);
    }

    [Fact]
    public void Trees_stand_on_every_cell_of_the_area_row_by_row_and_outwards()
    {
        var b = new ProbeBuild();
        b.Generator.BuildTreesLeftSide(3, 10, 3, 2);
        var expected = new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) };
        Assert.Equal(expected, b.Pieces.Select(p => ProbeBuild.Cell(p.Position, 3, 10, 0)));
        // Emptying the builder makes the later Pieces[0] the single tree, not one from the first
        // area.
        b.Builder.Clear();
        b.Generator.BuildTreesRightSide(3, 10, 5, 0);
        Assert.Empty(b.Pieces);
        b.Generator.GenerateTreeRight(2, 7, -0.3f, -S);
        MeshBuilderTests.AssertClose(new Vec3(RoadWorld.TileX(7, 2) - 0.3f, 0.1f, 7 * S - S), b.Pieces[0].Position);
    }
}

/// <summary>
/// Covers the road surface, its coins and the start area, including the random draws each of them
/// makes.
/// </summary>
public class RoadPassTests
{
    private const float S = RoadWorld.S;

    [Fact]
    public void A_chunk_gets_a_piece_per_row_by_road_type_and_coins_on_the_two_drawn_rows()
    {
        // Rows 0 and 39 are the outermost the two draws can give: the first picks from rows 0 to
        // 19, the second from 20 to 39.
        var b = new ProbeBuild(draws: [0, 39]);
        for (int r = 0; r < 40; r++) b.Road(r, 1 + r % 4, r % 4);
        b.Generator._rotationOffset = -100f;
        // A coin from earlier use; the count of 2 below shows that a new road drops it.
        b.Chunk.AddCoin(Vec3.Zero, 0);
        b.Generator.GenerateRoadMesh(0, b.Chunk);

        Assert.Equal([(0, 20), (20, 40)], b.Random.IntDraws);
        var pieces = b.Pieces;
        Assert.Equal(40, pieces.Count);
        for (int r = 0; r < 40; r++)
        {
            Assert.Equal(r % 4, pieces[r].Index);
            MeshBuilderTests.AssertClose(new Vec3(RoadWorld.TileX(r, 1 + r % 4), 0, r * S + 0.03535534f), pieces[r].Position);
        }
        Assert.Equal(2, b.Chunk._coinCount);
        MeshBuilderTests.AssertClose(new Vec3(pieces[0].Position.X, 0.15f, pieces[0].Position.Z), b.Chunk._coinsPositions[0]);
        MeshBuilderTests.AssertClose(new Vec3(pieces[39].Position.X, 0.15f, pieces[39].Position.Z), b.Chunk._coinsPositions[1]);
        // Each row turns the coins by a further -17, whether or not it holds one, so row 39 is at
        // -100 - 39 * 17 and the offset left for the next chunk is 40 * 17 = 680 lower.
        Assert.Equal([-100f, -100f - 39 * 17], b.Chunk._coinsRotations);
        Assert.Equal(-100f - 680f, b.Generator._rotationOffset);
    }

    [Theory]
    [InlineData(26, 33)]
    [InlineData(32, 39)]
    public void The_road_of_a_games_first_chunk_from_row_26_has_no_coins(int k1, int k2)
    {
        var b = new ProbeBuild(draws: [k1, k2]);
        b.Generator.GenerateRoadMesh(26, b.Chunk);
        // The 14 rows from 26 are split at 33. Both draws are made although no coin is placed, so
        // the random sequence moves on as for any other chunk.
        Assert.Equal([(26, 33), (33, 40)], b.Random.IntDraws);
        Assert.Equal(0, b.Chunk._coinCount);
        Assert.Equal(14, b.Pieces.Count);
        Assert.Equal(-14 * 17f, b.Generator._rotationOffset);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 6)]
    public void The_start_tile_gets_the_exit_towards_the_first_step_then_the_platform(bool entranceLeft, int exit)
    {
        var b = new ProbeBuild(draws: [0, 0, 0]);
        b.Generator._isRoadEntranceLeft = entranceLeft;
        b.Generator.BuildStartingPlatform(3, 25);
        var roads = b.Pieces.Where(p => p.Kind == Probe.ROAD).ToList();
        Assert.Equal([exit, 4], roads.Select(p => p.Index));
        // Column 3 of row 25 is the centre, x = 0, and z is 25 * S plus the same small shift the
        // other road pieces have.
        Assert.All(roads, p => MeshBuilderTests.AssertClose(new Vec3(0, 0, 17.713024f), p.Position));
        Assert.Equal(Probe.ROAD, b.Pieces[0].Kind);
    }

    /// <summary>
    /// A first draw of 1 adds the building at L0,8. The other two draws are equal in these cases:
    /// as 0 they bring R5,8 and L2,2, as 1 they bring L4,-1 instead.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "L2,11 L0,8 R4,11 L4,6 L4,-1")]
    [InlineData(0, 0, 0, "L2,11 R4,11 R5,8 L4,6 L2,2")]
    [InlineData(1, 0, 0, "L2,11 L0,8 R4,11 R5,8 L4,6 L2,2")]
    public void The_starting_area_always_makes_its_three_draws_first(int r1, int r2, int r3, string anchors)
    {
        var b = new ProbeBuild(draws: [r1, r2, r3]);
        b.Generator.BuildStartingPlatform(3, 25);
        Assert.Equal([(0, 2), (0, 2), (0, 2)], b.Random.IntDraws);
        // One building per anchor, in order: its ground-floor corner sits on its anchor cell (the building at
        // (6, 2) has its anchor at x = 7s, beyond the city edge, and shows only further in).
        var found = new List<string>();
        // A front of four rows or more begins with CORNER1 and one of three rows is a lone
        // CORNERCENTER2, so either piece marks a building's anchor.
        foreach (var p in b.Pieces.Where(p => p.Kind == Probe.GROUND && p.Index is FloorParts.CORNER1 or FloorParts.CORNERCENTER2))
        {
            int row = (int)MathF.Round(p.Position.Z / S);
            int col = (int)MathF.Round((p.Position.X - RoadWorld.TileX(row, 0)) / (2 * S));
            found.Add($"{(p.Mirrored ? 'R' : 'L')}{col},{row}");
        }
        Assert.Equal(anchors, string.Join(' ', found));
        Assert.Equal(4, b.Pieces.Count(p => p.Kind == Probe.CAR));
    }
}
