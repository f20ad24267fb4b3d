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
/// Three chunks built one after another the way the rolling city builds them (without the worker or the engine
/// mesh): a game's first two chunks, then each step the next road stretch into the front chunk's slot and a build
/// of the back chunk, then the roles rotate.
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
        Middle = World.AddChunk("B", 80, 0f);
        Back = World.AddChunk("C", 160, 0f);
    }

    /// <summary>A new game: builds the first and second chunk; returns the vertex counts of both.</summary>
    public (int first, int second) NewGame()
    {
        var g = Generator;
        g.Init();
        foreach (var c in new[] { Front, Middle, Back }) c.Init();
        Front.roadPositionIndexOffset = 0;
        Middle.roadPositionIndexOffset = 80;
        Back.roadPositionIndexOffset = 160;
        g.GenerateFirstRoadData(Front);
        g.GenerateRoadData(Middle);
        g.BuildFirstCityChunk(Front);
        int first = Builder.VertexCount;
        g.GenerateRoadData(Back);
        g.BuildCityChunk(Middle);
        return (first, Builder.VertexCount);
    }

    /// <summary>The next chunk: road after the back chunk, the back chunk's build, rotation. Returns its vertex count.</summary>
    public int Next()
    {
        Generator.GenerateRoadData(Front);
        Generator.BuildCityChunk(Back);
        (Front, Middle, Back) = (Middle, Back, Front);
        return Builder.VertexCount;
    }
}
