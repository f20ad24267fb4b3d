using Zagmotor.Scenery;

namespace Zagmotor.Tests.Scenery;

public class ChunkVertexCountTests
{
    /// <summary>Chunks may use this many vertices; the engine mesh's 16-bit indices allow 65,535.</summary>
    private const int CHUNK_VERTEX_AIM = 45000;

    [Fact]
    public void Ten_thousand_seeded_chunks_stay_within_the_vertex_aim_the_reserved_room_and_far_below_the_mesh_limit()
    {
        var seq = new ChunkSequence(SceneryFixtures.Library(11), 11);
        int max = 0, firstMax = 0, chunks = 0, dropped = 0;
        while (chunks < 10000)
        {
            var (first, second) = seq.NewGame();
            firstMax = Math.Max(firstMax, first);
            max = Math.Max(max, second);
            chunks += 2;
            for (int k = 0; k < 48; k++, chunks++)
            {
                max = Math.Max(max, seq.Next());
                dropped += seq.Builder.DroppedParts;
            }
        }
        Assert.Equal(0, dropped);
        Assert.InRange(max, 1, CHUNK_VERTEX_AIM);
        Assert.InRange(firstMax, 1, CHUNK_VERTEX_AIM);
        Assert.True(max < MeshBuilder.MESH_VERTICES_LIMIT);
        // The room chunks keep takes every one of them, so a hand-over allocates nothing.
        Assert.True(Math.Max(max, firstMax) <= MeshBuilder.MESH_VERTICES_RESERVED, $"a chunk of {max} vertices outgrows the reserved {MeshBuilder.MESH_VERTICES_RESERVED}");
    }
}
