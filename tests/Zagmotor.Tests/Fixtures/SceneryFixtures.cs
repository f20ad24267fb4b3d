using Zagmotor.Content;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Fixtures;

/// <summary>The city's part library built from the authored models, with seeded random sources.</summary>
internal static class SceneryFixtures
{
    public static CityMeshLibraryGenerator LibraryGenerator()
    {
        var g = new CityMeshLibraryGenerator();
        CityContent.FillLibraryGenerator(g);
        return g;
    }

    public static CityMeshLibrary Library(int seed) => LibraryGenerator().GenerateCityMeshLibrary(new MyRandom(seed));
}

/// <summary>
/// Three chunks built one after another by the rolling city's own steps (without the worker or the engine mesh):
/// a game's first two chunks, then each step the worker's build of the back chunk, then the roles rotate.
/// </summary>
internal sealed class ChunkSequence
{
    public readonly RoadWorld World = new();
    public readonly CityChunkGenerator Generator;
    public readonly MeshBuilder Builder = new();
    public CityChunk Front, Middle, Back;

    public ChunkSequence(CityMeshLibrary library, int seed)
    {
        Generator = new CityChunkGenerator(library, new MyRandom(seed), Builder);
        Front = World.AddChunk("A", 0, 0f);
        Middle = World.AddChunk("B", 0, 0f);
        Back = World.AddChunk("C", 0, 0f);
    }

    /// <summary>A new game: builds the first and second chunk; returns the vertex counts of both.</summary>
    public (int first, int second) NewGame()
    {
        var counts = new List<int>(2);
        CityGenerationManager.LayOutFirstChunks(Generator, Front, Middle, Back, _ => counts.Add(Builder.VertexCount));
        return (counts[0], counts[1]);
    }

    /// <summary>The next chunk: road after the back chunk, the back chunk's build, rotation. Returns its vertex count.</summary>
    public int Next()
    {
        CityGenerationManager.BuildNextChunk(Generator, Front, Back);
        (Front, Middle, Back) = (Middle, Back, Front);
        return Builder.VertexCount;
    }
}
