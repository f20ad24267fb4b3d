/*
 * Pins down how one road chunk answers questions about itself: which road tile lies under a point,
 * whether a point hits a wedge collider, and which coins are shown, spun or picked up. The tests
 * fill the chunk by hand with road rows, colliders and coins, then ask with world positions chosen
 * just inside and just outside a limit. Road rows live in a table shared by the chunks of one
 * RoadWorld, so a read past a chunk's last row reaches the next slot. Coins take effect by a fixed
 * path: Clear, AddCoin, GetMesh as the hand-over, then MyUpdate to show and spin them.
 */
using Zagmotor.Platform;
using Zagmotor.Road;

namespace Zagmotor.Tests.Road;

public class CityChunkTests
{
    private const float S = RoadWorld.S;

    [Fact]
    public void CreationAddsTheMeshTheCollidersAndTwoHiddenCoins()
    {
        var world = new RoadWorld();
        var chunk = world.AddChunk("Chunk", 80, 3f);

        var filter = chunk.GameObject.GetComponent<MeshFilter>();
        Assert.NotNull(filter?.Mesh);
        Assert.Same(chunk.material, chunk.GameObject.GetComponent<MeshRenderer>()?.Material);
        Assert.Same(filter!.Mesh, chunk.GetMesh());
        Assert.Equal((80, 80), (chunk.leftColliders.Length, chunk.rightColliders.Length));

        // Inactive objects must be included, since the coins start hidden and a plain search would
        // be expected to find none. The next two assertions also fix their order to that of
        // _coinObjects.
        var coins = chunk.GameObject.GetComponentsInChildren<CoinObject>(includeInactive: true);
        Assert.Equal(2, coins.Count);
        Assert.Equal(coins, chunk._coinObjects);
        Assert.All(coins, c =>
        {
            Assert.Same(chunk.Transform, c.Transform.Parent);
            Assert.Equal(Vec3.Zero, c.Transform.LocalPosition);
            Assert.False(c.IsShown);
            Assert.False(c.GameObject.ActiveSelf);
            Assert.NotSame(world.CoinTemplate, c.GameObject);
        });
        // A chunk is 40 rows long, 28.284271 in z, so one placed at z 3 ends at 31.284271.
        Assert.Equal(3f + 28.284271f, chunk.GetTailZPos(), 4);
    }

    /// <summary>
    /// The table holds three slots of 80 values, two for each of 40 rows. From slot 160, row 39
    /// ends at 160 + 2 * 39 + 1 = 239, the last index; row 40 would start at 240 and wraps to 0,
    /// which is row 0 of the first slot.
    /// </summary>
    [Fact]
    public void RoadTableReadsWrapIntoTheNextSlot()
    {
        var world = new RoadWorld();
        var last = world.AddChunk("Last", 160, 0f);
        var first = world.AddChunk("First", 0, 0f);
        first.SetRoadData(0, Constants.ROAD_POSITION, 4);
        first.SetRoadData(1, Constants.ROAD_TYPE, 3);
        last.SetRoadData(39, Constants.ROAD_TYPE, 2);

        Assert.Equal(2, world.Roads[239]);
        Assert.Equal(4, last.GetRoadData(40, Constants.ROAD_POSITION));
        Assert.Equal(3, last.GetRoadData(41, Constants.ROAD_TYPE));
        Assert.Equal(2, last.GetRoadData(39, Constants.ROAD_TYPE));
    }

    /// <summary>A chunk at (1, 0, 10) whose row 10 has its road in column 2 (road type 3, heading left).</summary>
    private static CityChunk ChunkWithRoadInRow10(RoadWorld world)
    {
        var chunk = world.AddChunk("Chunk", 0, 10f, x: 1f);
        for (int r = 0; r < 40; r++) chunk.SetRoadData(r, Constants.ROAD_POSITION, 6);   // far off by default
        // Has to follow the loop, which would otherwise put row 10 back into column 6.
        chunk.SetRoadData(10, Constants.ROAD_POSITION, 2);
        chunk.SetRoadData(10, Constants.ROAD_TYPE, 3);
        return chunk;
    }

    /// <summary>
    /// The cases fit a limit on |dx| + |dz|, not on either alone: 0.5 + 0.45 = 0.95 hits while 0.5
    /// + 0.47 = 0.97 misses. The row spacing of 0.7071 plus a quarter gives about 0.957, which lies
    /// between the 0.95 and 0.96 of the axis cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.95f, 0f, true)]
    [InlineData(0.96f, 0f, false)]
    [InlineData(-0.95f, 0f, true)]
    [InlineData(-0.96f, 0f, false)]
    [InlineData(0.5f, 0.45f, true)]
    [InlineData(0.5f, -0.47f, false)]
    public void TheTileDiamondIsWidenedByAQuarter(float dx, float dz, bool matches)
    {
        var chunk = ChunkWithRoadInRow10(new RoadWorld());
        var centre = new Vec3(1f + RoadWorld.TileX(10, 2), 0f, 10f + 10 * S);

        // The point is raised by 0.3 to show that height has no say in the match.
        var hit = chunk.RoadTileContainsPoint(centre + new Vec3(dx, 0.3f, dz));

        // A miss is reported as Y = -1. On a hit, X and Z are the offset from the tile's centre
        // and Y is the heading, so callers can test Y >= 0.
        if (!matches) { Assert.Equal(new Vec3(0f, -1f, 0f), hit); return; }
        Assert.Equal(dx, hit.X, 4);
        Assert.Equal(0f, hit.Y);   // road type 3 leaves heading left
        Assert.Equal(dz, hit.Z, 4);
    }

    [Theory]
    [InlineData(-0.7072f, false)]
    [InlineData(28.2844f, false)]
    [InlineData(28.2842f, true)]
    public void PointsOutsideTheChunkFindNoTileEvenOverRoad(float localZ, bool inside)
    {
        var world = new RoadWorld();
        var chunk = world.AddChunk("Chunk", 0, 0f);
        var next = world.AddChunk("Next", 80, 28.284271f);
        // Both ends of the chunk get a road tile in column 3: its own row 0 at local z 0 and the
        // neighbour's row 0 at 28.284271. The outside points lie within the tile limit of these,
        // so only the chunk's own z range can turn them away.
        next.SetRoadData(0, Constants.ROAD_POSITION, 3);
        chunk.SetRoadData(0, Constants.ROAD_POSITION, 3);
        float x = RoadWorld.TileX(0, 3);

        Assert.Equal(inside, chunk.RoadTileContainsPoint(new Vec3(x, 0f, localZ)).Y >= 0f);
        // Contains must draw the same border as the tile search, or a point could be in a chunk
        // that then denies having it.
        Assert.Equal(inside, chunk.Contains(new Vec3(x, 0f, localZ)));
    }

    /// <summary>
    /// The short constant decides the outcome here. Dividing by 0.7071 gives 41.0003 and so 41,
    /// while 0.70710678 would give 40.9999 and so 40, which would bring row 39 back into the
    /// search.
    /// </summary>
    [Fact]
    public void RowsAreChosenWithTheShortConstantSoTheLastRowsComeFromTheNextSlot()
    {
        // At local z 28.2842, floor((z + 0.7071) / 0.7071) = 41: rows 40 and 41 are tried, not 39 and 40.
        var world = new RoadWorld();
        var chunk = world.AddChunk("Chunk", 0, 0f);
        world.AddChunk("Next", 80, 28.284271f);
        chunk.SetRoadData(39, Constants.ROAD_POSITION, 3);   // x = 0, would match first if row 39 were tried
        chunk.SetRoadData(39, Constants.ROAD_TYPE, 0);
        world.Roads[80 + Constants.ROAD_POSITION] = 3;       // next chunk's row 0: x = s
        world.Roads[80 + Constants.ROAD_TYPE] = 2;

        // Both rows lie within the tile limit of about 0.957: row 39 is 0.1 + 0.707 = 0.807 away
        // and row 40 is 0.607 + 0 away. The offset and the heading of 1 in the result therefore
        // prove which row was used.
        var hit = chunk.RoadTileContainsPoint(new Vec3(0.1f, 0f, 28.2842f));

        Assert.Equal(0.1f - S, hit.X, 4);
        Assert.Equal(1f, hit.Y);
        Assert.Equal(28.2842f - 40 * S, hit.Z, 4);
    }

    /// <summary>
    /// The order of the search decides, not the distance. Halfway between the rows, the point is
    /// 0.357 + 0.354 = 0.711 from row 4 and 0.35 + 0.354 = 0.704 from row 5, yet row 4 must win
    /// although row 5 is slightly nearer.
    /// </summary>
    [Fact]
    public void OfTwoMatchingRowsTheRearOneWins()
    {
        var world = new RoadWorld();
        var chunk = world.AddChunk("Chunk", 0, 0f);
        chunk.SetRoadData(4, Constants.ROAD_POSITION, 3);   // x = s
        chunk.SetRoadData(4, Constants.ROAD_TYPE, 1);
        chunk.SetRoadData(5, Constants.ROAD_POSITION, 3);   // x = 0
        chunk.SetRoadData(5, Constants.ROAD_TYPE, 0);

        var hit = chunk.RoadTileContainsPoint(new Vec3(0.35f, 0f, 4.5f * S));

        Assert.Equal(0.35f - S, hit.X, 4);
        Assert.Equal(1f, hit.Y);
        Assert.Equal(0.5f * S, hit.Z, 4);
    }

    // Wedge colliders: left x1 −2, z1 3, x2 0, z2 5 (w = 2); right mirrored. The chunk sits at (1, 0, 10).
    [Theory]
    [InlineData(0, -1f, 5.9f, true)]
    [InlineData(0, -0.5f, 5.9f, false)]
    [InlineData(0, -3f, 7.5f, false)]
    [InlineData(0, 0f, 5f, true)]      // the tip itself
    [InlineData(0, -1f, 6f, true)]     // on the edge
    [InlineData(0, -2f, 3f, true)]     // the far end, |Δz| = w
    [InlineData(0, -2f, 2.99f, false)]
    [InlineData(0, -10f, 5f, true)]    // any distance beyond the tip on the outside
    [InlineData(1, 1f, 5.9f, true)]
    [InlineData(1, 0.5f, 5.9f, false)]
    [InlineData(1, 0f, 5f, true)]
    [InlineData(1, 2f, 7f, true)]
    [InlineData(1, 3f, 7.5f, false)]
    [InlineData(1, -1f, 5.9f, false)]  // right only looks at right colliders
    [InlineData(2, -1f, 5.9f, false)]
    public void WedgeCollidersHitUpToAndIncludingTheirEdges(int direction, float x, float z, bool hits)
    {
        var chunk = new RoadWorld().AddChunk("Chunk", 0, 10f, x: 1f);
        chunk.AddLeftCollider(-5f, 20f, -4f, 21f);   // elsewhere, to show that every collider is consulted
        // The tip is at (0, 5) and the wedge opens to the outside: a point hits if |Δz| is at most
        // its distance from the tip in x, and at most w. So (-1, 5.9) hits with 0.9 against 1,
        // (-0.5, 5.9) misses with 0.9 against 0.5, and (-3, 7.5) misses because 2.5 exceeds w = 2.
        chunk.AddLeftCollider(-2f, 3f, 0f, 5f);
        chunk.AddRightCollider(2f, 3f, 0f, 5f);

        // The chunk's position is added to the point, so a test in world instead of local
        // coordinates would fail.
        Assert.Equal(hits, chunk.Collides(direction, new Vec3(1f + x, 0.5f, 10f + z)));
    }

    [Fact]
    public void ClearedCollidersAreNotConsulted()
    {
        var chunk = new RoadWorld().AddChunk("Chunk", 0, 0f);
        chunk.AddLeftCollider(-2f, 3f, 0f, 5f);
        chunk.AddRightCollider(2f, 3f, 0f, 5f);
        chunk.ClearColliders();
        // Both points lie level with a tip and one unit outside it, so they would hit if the
        // wedges were still there.
        Assert.False(chunk.Collides(0, new Vec3(-1f, 0f, 5f)));
        Assert.False(chunk.Collides(1, new Vec3(1f, 0f, 5f)));
    }

    /// <summary>A chunk at z with two coins placed and handed over, as after a build.</summary>
    private static CityChunk ChunkWithCoins(RoadWorld world, float z, Vec3 coin0, Vec3 coin1)
    {
        var chunk = world.AddChunk("Chunk", 0, z);
        chunk.Clear();
        chunk.AddCoin(coin0, 10f);
        chunk.AddCoin(coin1, 20f);
        // Called for its effect, not for the mesh: this is the hand-over that places the added
        // coins on the coin objects. It has to come after the last AddCoin.
        chunk.GetMesh();
        return chunk;
    }

    [Theory]
    [InlineData(0.199f, true)]
    [InlineData(0.201f, false)]
    public void CoinsArePickedUpWithinTwoTenthsInTheGroundPlane(float distance, bool taken)
    {
        var world = new RoadWorld();
        var chunk = ChunkWithCoins(world, 0.5f, new Vec3(1f, 0.15f, 3f), new Vec3(-1f, 0.15f, 8f));
        var far = new Vec3(9f, 0f, 9f);
        // The offset (0.6, 0.8) has length 1, so the point is exactly the given distance from the
        // first coin in the ground plane. It is passed as the second point, with the first far
        // off, so either point alone must be able to collect.
        var near = new Vec3(1f + distance * 0.6f, 4f, 0.5f + 3f + distance * 0.8f);   // height plays no part

        Assert.Equal(taken, chunk.CoinCollides(far, near));
        Assert.Equal(taken ? 1 : 2, chunk._coinCount);
    }

    [Fact]
    public void OneCoinPerCallTheHigherIndexFirst()
    {
        var world = new RoadWorld();
        // Both coins are about 0.071 from the point tested below, so distance cannot decide
        // between them and only the index does.
        var chunk = ChunkWithCoins(world, 0f, new Vec3(0f, 0.15f, 0.1f), new Vec3(0.1f, 0.15f, 0f));
        var (coin0, coin1) = (chunk._coinObjects[0], chunk._coinObjects[1]);
        // The step and the update show both coins first; without them the checks on IsShown after
        // a pick-up would prove nothing.
        world.Scene.Step(0.1f);
        chunk.MyUpdate();
        var p = new Vec3(0.05f, 0f, 0.05f);

        Assert.True(chunk.CoinCollides(p, p));
        Assert.Equal(1, chunk._coinCount);
        Assert.False(coin1.IsShown);
        Assert.True(coin0.IsShown);

        Assert.True(chunk.CoinCollides(p, p));
        Assert.Equal(0, chunk._coinCount);
        Assert.False(coin0.IsShown);
        Assert.False(chunk.CoinCollides(p, p));
    }

    /// <summary>
    /// The live coins are kept at the front of the array, below _coinCount. Taking coin 0 of two
    /// swaps it with coin 1 and lowers the count to 1, which puts the collected one out of reach of
    /// later updates and pick-ups.
    /// </summary>
    [Fact]
    public void ACollectedCoinIsSwappedBehindTheOthersAndStaysHidden()
    {
        var world = new RoadWorld();
        var chunk = ChunkWithCoins(world, 0f, new Vec3(0f, 0.15f, 2f), new Vec3(0f, 0.15f, 9f));
        var (coin0, coin1) = (chunk._coinObjects[0], chunk._coinObjects[1]);
        world.Scene.Step(0.1f);
        chunk.MyUpdate();

        Assert.True(chunk.CoinCollides(new Vec3(0f, 0f, 2f), new Vec3(5f, 0f, 5f)));   // the second point is far

        Assert.Equal(1, chunk._coinCount);
        Assert.Same(coin1, chunk._coinObjects[0]);
        Assert.Same(coin0, chunk._coinObjects[1]);
        float angle = coin0.rotation;
        // This update must skip the collected coin altogether: neither show it again nor turn it
        // on.
        chunk.MyUpdate();
        Assert.False(coin0.IsShown);
        Assert.Equal(angle, coin0.rotation);
        Assert.True(coin1.IsShown);
    }

    /// <summary>
    /// The chunk's z must lie strictly between -31 and 1. The points sit right on the coins, so
    /// only this range can refuse the pick-up.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(-30.99f, true)]
    [InlineData(-31f, false)]
    public void OnlyChunksNearTheVehicleGiveCoins(float chunkZ, bool near)
    {
        var world = new RoadWorld();
        var chunk = ChunkWithCoins(world, chunkZ, new Vec3(0f, 0.15f, 0f), new Vec3(0f, 0.15f, 0f));
        var onCoin = new Vec3(0f, 0f, chunkZ);
        Assert.Equal(near, chunk.CoinCollides(onCoin, onCoin));
    }

    [Theory]
    [InlineData(0f, 15.9f, true)]
    [InlineData(0f, 16f, false)]
    [InlineData(-10f, -5.9f + 10f, true)]    // world z −5.9
    [InlineData(-20f, 3.99f, false)]          // world z −16.01
    public void CoinsShowWithin16OfTheVehicleAndSpinEitherWay(float chunkZ, float coinLocalZ, bool shown)
    {
        var world = new RoadWorld();
        // The second coin is put at local z 100, well away from the limits under test, and only
        // the first is examined.
        var chunk = ChunkWithCoins(world, chunkZ, new Vec3(0.5f, 0.15f, coinLocalZ), new Vec3(0f, 0.15f, 100f));
        var coin = chunk._coinObjects[0];
        var host = new HeadlessHost(world.Scene, 0.1f);
        host.Frame();

        chunk.MyUpdate();

        Assert.Equal(shown, coin.IsShown);
        // The angle grows by 28.6 degrees in the 0.1 s frame, that is 286 degrees per second, and
        // does so for hidden coins as well. The visible turn checked below still uses the 10
        // degrees from before this update.
        Assert.Equal(10f + 28.6f, coin.rotation, 4);
        Assert.Equal(new Vec3(0.5f, 0.15f, coinLocalZ), coin.Transform.LocalPosition);
        if (shown)
        {
            // Turned by the angle it had when shown (10 degrees) about the vertical axis.
            var forward = coin.Transform.Forward;
            Assert.Equal(MathF.Sin(10f * Rotation.Deg2Rad), forward.X, 4);
            Assert.Equal(MathF.Cos(10f * Rotation.Deg2Rad), forward.Z, 4);
        }
    }

    /// <summary>
    /// These are the two borders, and both already count as outside. The unchanged angles show that
    /// the chunk is passed over as a whole, unlike a chunk in range, whose hidden coins still spin.
    /// </summary>
    [Theory]
    [InlineData(16f)]
    [InlineData(-46f)]
    public void ChunksOutOfRangeLeaveTheirCoinsAlone(float chunkZ)
    {
        var world = new RoadWorld();
        var chunk = ChunkWithCoins(world, chunkZ, new Vec3(0f, 0.15f, 1f), new Vec3(0f, 0.15f, 2f));
        new HeadlessHost(world.Scene, 0.1f).Frame();

        chunk.MyUpdate();

        Assert.All(chunk._coinObjects, c => Assert.False(c.IsShown));
        Assert.Equal([10f, 20f], chunk._coinObjects.Select(c => c.rotation));
    }

    [Fact]
    public void HandOverPlacesTheNewCoinsAndHidesObjectsBeyondTheCount()
    {
        var world = new RoadWorld();
        var chunk = ChunkWithCoins(world, 0f, new Vec3(0f, 0.15f, 1f), new Vec3(0.5f, 0.15f, 2f));
        world.Scene.Step(0.1f);
        chunk.MyUpdate();
        // Both objects must really be visible at this point, otherwise a stale one left over by
        // the hand-over could not be noticed.
        Assert.All(chunk._coinObjects, c => Assert.True(c.IsShown && c.GameObject.ActiveSelf));

        // Rebuilt with one coin only (as the first chunk of a game has none): the other object must not linger.
        chunk.Clear();
        chunk.AddCoin(new Vec3(-0.7f, 0.15f, 5f), -34f);
        chunk.GetMesh();

        var (kept, stale) = (chunk._coinObjects[0], chunk._coinObjects[1]);
        // The position kept by the coin and that of its transform are checked apart, since both
        // must follow the hand-over without waiting for an update.
        Assert.Equal(new Vec3(-0.7f, 0.15f, 5f), kept.position);
        Assert.Equal(new Vec3(-0.7f, 0.15f, 5f), kept.Transform.LocalPosition);
        Assert.Equal(-34f, kept.rotation);
        Assert.False(stale.IsShown);
        // An update after the hand-over must show the one counted coin and must not bring back the
        // object beyond the count.
        chunk.MyUpdate();
        Assert.True(kept.IsShown);
        Assert.False(stale.IsShown);
    }
}
