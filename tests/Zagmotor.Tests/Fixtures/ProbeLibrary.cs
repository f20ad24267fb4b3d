using Zagmotor.Platform;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Fixtures;

/// <summary>One part a build appended, read back from the mesh builder.</summary>
/// <param name="Far">Where the probe's second vertex ended up (authored at +x, or at the far corner of a ground piece).</param>
internal readonly record struct Piece(int Kind, int Index, Vec3 Position, Rgba8 Color, Vec3 Far)
{
    public bool Mirrored => Far.X < Position.X;
}

/// <summary>
/// A part library whose parts are probes: a vertex at the part's origin coloured with the part's kind and index,
/// and a second one at +x in the key colour, which the library recolours (and mirrors for the right side). After a
/// build, the mesh builder's vertices say which part went where, in which colour, facing which way.
/// </summary>
internal static class Probe
{
    public const int GROUND = 10, UPPER = 11, ROOF = 12, CAR = 13, TREE = 14, ROAD = 15, LEFT_GROUND = 16, RIGHT_GROUND = 17;
    private const byte MARK = 7;

    public static readonly Rgba8 White = new(255, 255, 255, 255);
    public static readonly Rgba8 Blue = new(0, 0, 255, 255);

    public static Mesh Part(int kind, int index, Rgba8 key, Vec3? second = null)
    {
        var m = new Mesh($"probe {kind}/{index}");
        m.SetVertices(new Vec3[] { Vec3.Zero, second ?? Vec3.UnitX });
        m.SetNormals(new[] { Vec3.UnitY, Vec3.UnitY });
        m.SetColors(new[] { new Rgba8((byte)kind, (byte)index, MARK, 255), key });
        m.SetTriangles(ReadOnlySpan<int>.Empty);
        return m;
    }

    public static CityMeshLibraryGenerator Generator(int cars = 8, int trees = 1)
    {
        var g = new CityMeshLibraryGenerator();
        var b = g.set1;
        b.bottomFloor = Floors(GROUND);
        b.middleFloor = Floors(UPPER);
        b.roof = new RoofParts
        {
            corner1 = Part(ROOF, 0, White), corner2 = Part(ROOF, 1, White), corner3 = Part(ROOF, 2, White),
            corner4 = Part(ROOF, 3, White), edge1 = Part(ROOF, 4, White), edge2 = Part(ROOF, 5, White),
            edge3 = Part(ROOF, 6, White), edge4 = Part(ROOF, 7, White), center1 = Part(ROOF, 8, White),
            center2 = Part(ROOF, 9, White), middleCenter = Part(ROOF, 10, White),
        };
        g.nonPlayableCars = Enumerable.Range(0, cars).Select(i => Part(CAR, i, Blue)).ToList();
        g.trees = Enumerable.Range(0, trees).Select(i => Part(TREE, i, Blue)).ToList();
        g.roadParts = Enumerable.Range(0, 7).Select(i => Part(ROAD, i, White)).ToList();
        g.leftFloorMesh = Part(LEFT_GROUND, 0, White, new Vec3(-1, 0, -1));
        g.rightFloorMesh = Part(RIGHT_GROUND, 0, White, new Vec3(1, 0, -1));
        return g;
    }

    private static FloorParts Floors(int kind) => new()
    {
        corner1 = Part(kind, 0, White), corner2 = Part(kind, 1, White), corner3 = Part(kind, 2, White),
        wall1 = Part(kind, 3, White), wall2 = Part(kind, 4, White), center1 = Part(kind, 5, White),
        center2 = Part(kind, 6, White), cornerCenter1 = Part(kind, 7, White), cornerCenter2 = Part(kind, 8, White),
    };

    public static List<Piece> Read(MeshBuilder builder)
    {
        var v = builder.Vertices;
        var c = builder.Colors;
        var list = new List<Piece>();
        for (int i = 0; i + 1 < v.Length; i++)
            if (c[i].b == MARK && c[i].r is >= GROUND and <= RIGHT_GROUND)
                list.Add(new Piece(c[i].r, c[i].g, v[i], c[i + 1], v[i + 1]));
        return list;
    }
}

/// <summary>A generator over the probe library with scripted integer draws (then seeded ones), recording every draw.</summary>
internal sealed class ProbeBuild
{
    public readonly RoadWorld World = new();
    public readonly MeshBuilder Builder = new();
    public readonly ScriptedIntRandom Random;
    public readonly ScriptedIntRandom LibraryRandom;
    public readonly CityMeshLibraryGenerator LibraryGenerator;
    public readonly CityMeshLibrary Library;
    public readonly CityChunkGenerator Generator;
    public readonly CityChunk Chunk, Next;

    public ProbeBuild(IEnumerable<int>? draws = null, int cars = 8, int trees = 1)
    {
        Random = new ScriptedIntRandom(draws ?? []);
        LibraryRandom = new ScriptedIntRandom([]);
        LibraryGenerator = Probe.Generator(cars, trees);
        Library = LibraryGenerator.GenerateCityMeshLibrary(LibraryRandom);
        Generator = new CityChunkGenerator(Library, Random, Builder);
        Chunk = World.AddChunk("Chunk", 0, 0f);
        Next = World.AddChunk("Next", 80, 0f);
    }

    public List<Piece> Pieces => Probe.Read(Builder);

    /// <summary>Sets the road column of the chunk's rows (rows 40.. go to the next chunk).</summary>
    public void Road(int row, int col, int type = 0)
    {
        var c = row < 40 ? Chunk : Next;
        c.SetRoadData(row % 40, Constants.ROAD_POSITION, col);
        c.SetRoadData(row % 40, Constants.ROAD_TYPE, type);
    }

    /// <summary>Makes the chunk's blocks the given records, in ring order from entry 10.</summary>
    public void Blocks(params CityBlockingData[] blocks)
    {
        Chunk.cityBlockingsIndexOffset = 10;
        Chunk.cityBlockingsCount = blocks.Length;
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = Generator.GetCityBlockings(10 + i);
            b.position = blocks[i].position; b.col = blocks[i].col; b.row = blocks[i].row;
            b.cols = blocks[i].cols; b.rows = blocks[i].rows;
        }
    }

    public static CityBlockingData Block(int side, int col, int row, int cols, int rows) =>
        new() { position = side, col = col, row = row, cols = cols, rows = rows };

    /// <summary>Cell (i, j) of a building or block frame anchored at (col, row) on a side, read from a position.</summary>
    public static (int i, int j) Cell(Vec3 p, int col, int row, int side)
    {
        float s = RoadWorld.S, d = side == 0 ? -1f : 1f;
        float sum = (p.X - RoadWorld.TileX(row, col)) / (d * s), diff = (p.Z - row * s) / s;
        return ((int)MathF.Round((sum - diff) / 2f), (int)MathF.Round((sum + diff) / 2f));
    }
}

/// <summary>Scripted integer draws first, then seeded ones; float draws are seeded. Records every integer draw's range.</summary>
internal sealed class ScriptedIntRandom : MyRandom
{
    private readonly Queue<int> _ints;
    public readonly List<(int min, int max)> IntDraws = new();

    public ScriptedIntRandom(IEnumerable<int> ints, int seed = 3) : base(seed) { _ints = new Queue<int>(ints); }

    public override int Range(int min, int max)
    {
        IntDraws.Add((min, max));
        return _ints.Count > 0 ? _ints.Dequeue() : base.Range(min, max);
    }
}
