/*
 * Checks the random walk that lays the road through the chunks, and the city blocks it leaves at
 * the turns. Setup builds a generator over three chunks; the tests generate the first chunk, then
 * later ones in order, since the position, the next step and the block offset carry over from
 * chunk to chunk. Road x is compared in half-steps, from -4 to 4 around the centre, which makes a
 * row's type a matter of its two neighbours. Seeded runs test the rules in bulk, and scripted
 * draws pin down single roads, the first step and the band's edges.
 */
using Zagmotor.Road;
using Zagmotor.Scenery;
using static Zagmotor.Road.CityBlockingData;

namespace Zagmotor.Tests.Road;

public class RoadWalkTests
{
    /// <summary>
    /// The start tile's row in the first chunk; its road data begins one row later.
    /// </summary>
    private const int START_ROW = 25;

    /// <summary>Three chunks in road-table order, and a generator on the given random source.</summary>
    private static (CityChunkGenerator gen, CityChunk[] chunks, RoadWorld world) Setup(MyRandom random)
    {
        var world = new RoadWorld();
        // Offsets are 80 apart because a chunk has 40 rows of two road values each.
        var chunks = new[] { world.AddChunk("A", 0, 0f), world.AddChunk("B", 80, 0f), world.AddChunk("C", 160, 0f) };
        var gen = new CityChunkGenerator(new CityMeshLibrary(), random, new MeshBuilder());
        gen.Init();
        return (gen, chunks, world);
    }

    /// <summary>
    /// Global is Chunk * 40 + Row, so legs that cross a chunk boundary can be measured by
    /// subtraction.
    /// </summary>
    private sealed record Turn(int Chunk, int Row, int Global);

    [Fact]
    public void WalkKeepsItsInvariantsOverManySeededChunks()
    {
        const int seeds = 60, laterChunks = 14;
        // Count the rare cases, so that the run fails if no seed ever reached them.
        int rowZeroTurns = 0, consecutiveTurns = 0;
        var reached = new HashSet<int>();

        for (int seed = 0; seed < seeds; seed++)
        {
            var random = new CountingRandom(seed);
            var (gen, chunks, _) = Setup(random);
            // The start row is seeded with 0 because the walk writes no data for it, yet row 26
            // needs a neighbour to be compared with.
            var h = new Dictionary<int, int> { [START_ROW] = 0 };   // road x in half-steps by global row
            var types = new Dictionary<int, int>();
            var blocks = new List<(int chunk, CityBlockingData copy)>();
            int expectedOffset = 0;

            for (int k = 0; k <= laterChunks; k++)
            {
                // The three chunks are reused in turn, so road data has to be read into h and
                // types before the same chunk is generated again.
                var chunk = chunks[k % 3];
                int draws = random.FloatDraws;
                if (k == 0) gen.GenerateFirstRoadData(chunk); else gen.GenerateRoadData(chunk);
                // A row's type depends on the next row's position, so the walk draws one step
                // ahead: rows 26 to 39 and the step beyond make 15 draws. A later chunk starts
                // with its first step already drawn and again needs 40.
                Assert.Equal(k == 0 ? 15 : 40, random.FloatDraws - draws);
                Assert.Equal(0, random.IntDraws);
                Assert.Equal(expectedOffset, chunk.cityBlockingsIndexOffset);
                // Offsets wrap, because the blocks of successive chunks share one ring of
                // TOTAL_NUMBER_OF_ROWS slots.
                expectedOffset = (expectedOffset + chunk.cityBlockingsCount) % Constants.TOTAL_NUMBER_OF_ROWS;
                Assert.Equal(expectedOffset, gen._nextCityBlockingsIndexOffset);

                for (int r = k == 0 ? START_ROW + 1 : 0; r < Constants.ROWS_PER_CHUNK; r++)
                {
                    int col = chunk.GetRoadData(r, Constants.ROAD_POSITION);
                    // Even rows sit half a column aside: columns 1 to 4 are half-steps -3 to 3
                    // there, while columns 1 to 5 of an odd row are -4 to 4.
                    Assert.InRange(col, 1, r % 2 == 0 ? 4 : 5);
                    h[k * 40 + r] = RoadWorld.HalfSteps(r, col);
                    types[k * 40 + r] = chunk.GetRoadData(r, Constants.ROAD_TYPE);
                }
                int col39 = chunk.GetRoadData(39, Constants.ROAD_POSITION);
                Assert.Equal(RoadWorld.TileX(39, col39), gen.XPos2, 5);   // the walk's x is the last row's tile centre
                // Blocks of this chunk are final once the next chunk has set the last one's cols.
                for (int i = 0; i < chunk.cityBlockingsCount; i++)
                {
                    var b = gen.GetCityBlockings(chunk.cityBlockingsIndexOffset + i);
                    blocks.Add((k, b));
                }
                if (k > 0) FreezeBlocksOf(k - 1);
            }

            // Swaps the entries of chunk k for copies, so that later use of the same ring slots
            // can't alter what is compared after the loop. The last chunk is never frozen, which
            // is why the checks below stop before it.
            void FreezeBlocksOf(int k)
            {
                for (int i = 0; i < blocks.Count; i++)
                    if (blocks[i].chunk == k) blocks[i] = (k, Copy(blocks[i].copy));
            }

            // Every step is one half-step within ±4; every row's type follows from its neighbours.
            int last = laterChunks * 40 + 39;
            // The start tile counts as turn 0, since it has a block of its own.
            var turns = new List<Turn> { new(0, START_ROW, START_ROW) };
            for (int g = START_ROW + 1; g <= last; g++)
            {
                Assert.Equal(1, Math.Abs(h[g] - h[g - 1]));
                Assert.InRange(h[g], -4, 4);
                reached.Add(h[g]);
                if (g == last) break;
                // A turn is a row whose two neighbours have the same x. Half-steps 2, 3, 2 turn
                // left and give type 3; 2, 1, 2 give type 2; a straight row is 1 going right and 0
                // going left.
                bool turn = h[g + 1] == h[g - 1];
                int expectedType = turn ? (h[g + 1] < h[g] ? 3 : 2) : (h[g + 1] > h[g - 1] ? 1 : 0);
                Assert.Equal(expectedType, types[g]);
                if (turn) turns.Add(new Turn(g / 40, g % 40, g));
            }

            // One block per turn, in road order, with the legs measured between turns.
            var frozen = blocks.Where(b => b.chunk < laterChunks).Select(b => b.copy).ToList();
            var turnsChecked = turns.Where(t => t.Chunk < laterChunks).ToList();
            Assert.Equal(turnsChecked.Count, frozen.Count);
            int firstChunkBlocks = turns.Count(t => t.Chunk == 0);
            for (int i = 0; i < frozen.Count; i++)
            {
                var b = frozen[i];
                var t = turnsChecked[i];
                Assert.Equal(t.Row, b.row);
                if (i > 0)
                {
                    // Turns half-steps back into a column: row 28 at 3 gives (3 + 5) / 2 = 4, and
                    // row 31 at 0 gives (0 + 6) / 2 = 3. The block lies one column from it, inside
                    // the bend.
                    int roadCol = (h[t.Global] - (t.Row % 2 == 0 ? -5 : -6)) / 2;
                    bool leftTurn = types[t.Global] == 3;
                    Assert.Equal(leftTurn ? LEFT_SIDE : RIGHT_SIDE, b.position);
                    Assert.Equal(leftTurn ? roadCol - 1 : roadCol + 1, b.col);
                }
                else
                {
                    bool firstStepRight = h[START_ROW + 1] > 0;
                    Assert.Equal((firstStepRight ? RIGHT_SIDE : LEFT_SIDE, firstStepRight ? 4 : 2), (b.position, b.col));
                    Assert.Equal(firstStepRight, gen._isRoadEntranceLeft);
                }
                int legIn = t.Global - (i > 0 ? turns[i - 1].Global : 0);
                // The last chunk's turns are in the list too, so a checked turn has a successor
                // even when its leg out crosses into that chunk.
                int legOut = turns[i + 1].Global - t.Global;
                // Eight rows is the full width of the band, from -4 to 4.
                Assert.InRange(legOut, 1, 8);
                if (legIn == 1) consecutiveTurns++;
                if (t.Row == 0) rowZeroTurns++;

                int edge = StepsToCityEdge(b);
                Assert.Equal(i <= 1 ? edge : legIn, b.rows);
                // The second block gets its cols up to the city edge only if a third block follows
                // within the first chunk; otherwise they stay the length of the leg out.
                bool colsMaximized = i == 1 && firstChunkBlocks > 2;
                Assert.Equal(colsMaximized ? edge : legOut, b.cols);
            }
        }

        Assert.True(rowZeroTurns > 0, "no seed turned in row 0 of a chunk");
        Assert.True(consecutiveTurns > 0, "no seed turned in two consecutive rows");
        Assert.Equal(Enumerable.Range(-4, 9), reached.Order());
    }

    /// <summary>Diagonal steps from a block's anchor to the edge of the city (x = ±7s) on its side.</summary>
    private static int StepsToCityEdge(CityBlockingData b)
    {
        // Column 4 of row 25 is half-step 2, so a right block there has 7 - 2 = 5 steps; column 3
        // of row 28 is 1, so a left block has 1 + 7 = 8.
        int anchor = RoadWorld.HalfSteps(b.row, b.col);
        return b.position == RIGHT_SIDE ? 7 - anchor : anchor + 7;
    }

    private static CityBlockingData Copy(CityBlockingData b) =>
        new() { position = b.position, col = b.col, row = b.row, cols = b.cols, rows = b.rows };

    [Fact]
    public void TurnsInConsecutiveRowsAndAcrossAChunkBoundaryGetTheirBlocks()
    {
        // Road x from the start tile (row 25): turns at rows 28, 31, 33, 34, 37 and in row 0 of the next chunk.
        var random = ScriptedRandom.ForRoad(0, 1, 2, 3, 2, 1, 0, 1, 2, 1, 2, 3, 4, 3, 2, 1, 2);
        var (gen, chunks, _) = Setup(random);
        var (first, second) = (chunks[0], chunks[1]);
        gen.GenerateFirstRoadData(first);
        gen.GenerateRoadData(second);

        // Types of rows 26 to 39. Row 39 is already 0 here because the step into the next chunk's
        // row 0 was drawn with the first chunk.
        int[] expectedTypes = [1, 1, 3, 0, 0, 2, 1, 3, 2, 1, 1, 3, 0, 0];
        Assert.Equal(expectedTypes, Enumerable.Range(26, 14).Select(r => first.GetRoadData(r, Constants.ROAD_TYPE)));
        Assert.Equal(2, second.GetRoadData(0, Constants.ROAD_TYPE));

        Assert.Equal((0, 6), (first.cityBlockingsIndexOffset, first.cityBlockingsCount));
        Assert.Equal(6, second.cityBlockingsIndexOffset);
        (int position, int col, int row, int rows, int cols)[] expected =
        [
            (RIGHT_SIDE, 4, 25, 5, 3),   // start block: rows to the city edge, cols the first leg
            (LEFT_SIDE, 3, 28, 8, 8),    // first turn: both reach the city edge
            (RIGHT_SIDE, 4, 31, 3, 2),
            (LEFT_SIDE, 3, 33, 2, 1),    // type 3 then type 2 in consecutive rows
            (RIGHT_SIDE, 4, 34, 1, 3),   // d = 1
            (LEFT_SIDE, 4, 37, 3, 3),    // its leg out ends in row 0 of the next chunk
        ];
        for (int i = 0; i < expected.Length; i++)
        {
            var b = gen.GetCityBlockings(i);
            Assert.Equal(expected[i], (b.position, b.col, b.row, b.rows, b.cols));
        }
        // Its leg in runs from row 37 to global row 40, hence 3 rows. Its cols are not compared,
        // as they depend on the road further on.
        var rowZero = gen.GetCityBlockings(6);
        Assert.Equal((RIGHT_SIDE, 4, 0, 3), (rowZero.position, rowZero.col, rowZero.row, rowZero.rows));
    }

    [Theory]
    [InlineData(75f, false, LEFT_SIDE, 2, 2)]
    [InlineData(50.0001f, false, LEFT_SIDE, 2, 2)]
    [InlineData(50f, true, RIGHT_SIDE, 4, 3)]
    [InlineData(25f, true, RIGHT_SIDE, 4, 3)]
    public void FirstStepSetsTheEntranceAndTheStartBlock(float draw, bool entranceLeft, int side, int blockCol, int row26Col)
    {
        var (gen, chunks, world) = Setup(new ScriptedRandom([draw]));
        // Marks all road values, so that an untouched one can be told from a written one.
        Array.Fill(world.Roads, -7);
        gen.GenerateFirstRoadData(chunks[0]);

        Assert.Equal(entranceLeft, gen._isRoadEntranceLeft);
        var start = gen.GetCityBlockings(0);
        // Both sides give 5 rows: column 4 is two half-steps right of the centre and column 2 two
        // left, each 5 from its edge.
        Assert.Equal((side, blockCol, START_ROW, 5), (start.position, start.col, start.row, start.rows));
        Assert.Equal(row26Col, chunks[0].GetRoadData(26, Constants.ROAD_POSITION));
        Assert.All(world.Roads.Take(2 * 26), v => Assert.Equal(-7, v));   // rows 0..25 get no road data
        Assert.InRange(gen.GetCityBlockings(1).row, 26, 29);   // the first leg reaches the band's edge by row 29
    }

    /// <summary>
    /// A first draw of 75 steps left, as the test above shows, yet a road drawn with nothing but 75
    /// settles at +4, and one of 25s at -4.
    /// </summary>
    [Theory]
    [InlineData(75f, 4)]
    [InlineData(25f, -4)]
    public void TheBandsEdgeAlwaysTurnsTheRoadBack(float everyDraw, int edge)
    {
        // Every draw the same way: the road runs to the edge and then turns in every row, ±4 ↔ ±3.
        var (gen, chunks, _) = Setup(new ScriptedRandom(Enumerable.Repeat(everyDraw, 15 + 40)));
        gen.GenerateFirstRoadData(chunks[0]);
        gen.GenerateRoadData(chunks[1]);

        int inward = -Math.Sign(edge);
        for (int r = 0; r < 40; r++)
        {
            int x = RoadWorld.HalfSteps(r, chunks[1].GetRoadData(r, Constants.ROAD_POSITION));
            // Row parity fixes the pattern: only odd rows can hold an even half-step such as ±4,
            // so even rows hold ±3.
            Assert.Equal(r % 2 == 1 ? edge : edge + inward, x);
            Assert.Equal(r % 2 == 1 ? (edge > 0 ? 3 : 2) : (edge > 0 ? 2 : 3), chunks[1].GetRoadData(r, Constants.ROAD_TYPE));
        }
        Assert.Equal(40, chunks[1].cityBlockingsCount);
        // With a turn in each row the leg in is 1, also for row 0, whose previous turn is row 39
        // of the first chunk.
        Assert.All(Enumerable.Range(chunks[1].cityBlockingsIndexOffset, 40), i => Assert.Equal(1, gen.GetCityBlockings(i).rows));
    }

    [Fact]
    public void RandomRangesStayInsideTheirBounds()
    {
        var random = new MyRandom(3);
        // An empty integer range returns its lower bound; otherwise the upper bound is excluded,
        // as the next draws from 0 to 2 show.
        Assert.Equal(1, random.Range(1, 1));
        var ints = Enumerable.Range(0, 200).Select(_ => random.Range(0, 2)).ToHashSet();
        Assert.Equal([0, 1], ints.Order());
        // 3.9999998 is the largest float below 4, so the upper bound itself would fail.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(random.Range(2f, 4f), 2f, 3.9999998f));
        // A plain cast would round 0.99999999 up to 1f, and a range built on it could then return
        // its upper bound.
        Assert.True(MyRandom.ToUnitFloat(0.99999999) < 1f);
        MyRandom a = new(9), b = new(9);
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Range(0f, 1f)), Enumerable.Range(0, 5).Select(_ => b.Range(0f, 1f)));
    }
}
