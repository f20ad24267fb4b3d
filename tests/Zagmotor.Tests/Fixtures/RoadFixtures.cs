using Zagmotor.Platform;
using Zagmotor.Road;

namespace Zagmotor.Tests.Fixtures;

/// <summary>A scene with a small coin template and a shared road table, for building city chunks.</summary>
internal sealed class RoadWorld
{
    public const float S = 0.70710677f;

    public readonly Scene Scene;
    public readonly GameObject CoinTemplate;
    public readonly int[] Roads = new int[Constants.ROAD_TABLE_SIZE];

    public RoadWorld()
    {
        Scene = new Scene(new PlatformServices(Path.GetTempPath()));
        CoinTemplate = Scene.CreateTemplate("Coin");
        CoinTemplate.AddComponent<MeshFilter>().Mesh = new Mesh("coin");
        CoinTemplate.AddComponent<MeshRenderer>().Material = new Material("gold");
        CoinTemplate.AddComponent<CoinObject>();
    }

    /// <summary>A chunk as the scene holds it (editor fields set before creation), placed at (x, 0, z).</summary>
    public CityChunk AddChunk(string name, int slot, float z, float x = 0f)
    {
        Scene.BeginLoad();
        var o = Scene.CreateObject(name);
        var chunk = o.AddComponent<CityChunk>();
        chunk.coinTemplate = CoinTemplate;
        chunk.material = new Material("city");
        Scene.EndLoad();
        chunk.SetRoadsPosition(Roads);
        chunk.Init();
        chunk.roadPositionIndexOffset = slot;
        o.Transform.Position = new Vec3(x, 0f, z);
        return chunk;
    }

    /// <summary>x of a tile centre of the grid.</summary>
    public static float TileX(int row, int col) => ((row & 1) == 0 ? -5 : -6) * S + col * 2f * S;

    /// <summary>Road x of a tile in half-steps of s.</summary>
    public static int HalfSteps(int row, int col) => 2 * col + ((row & 1) == 0 ? -5 : -6);
}

/// <summary>A seeded random source that counts its draws.</summary>
internal sealed class CountingRandom : MyRandom
{
    public int FloatDraws, IntDraws;

    public CountingRandom(int seed) : base(seed) { }

    public override float Range(float min, float max)
    {
        FloatDraws++;
        return base.Range(min, max);
    }

    public override int Range(int min, int max)
    {
        IntDraws++;
        return base.Range(min, max);
    }
}

/// <summary>Returns scripted float draws first, then seeded ones.</summary>
internal sealed class ScriptedRandom : MyRandom
{
    private readonly Queue<float> _values;

    public ScriptedRandom(IEnumerable<float> values, int seed = 1) : base(seed) { _values = new Queue<float>(values); }

    public override float Range(float min, float max) => _values.Count > 0 ? _values.Dequeue() : base.Range(min, max);

    /// <summary>
    /// The draws that make a game's road run through the given x values (in half-steps), starting with the start
    /// tile's 0 in row 25: the first step goes right on a draw of 50 or less, every later step on one above 50.
    /// </summary>
    public static ScriptedRandom ForRoad(params int[] halfSteps)
    {
        if (halfSteps[0] != 0) throw new ArgumentException("The road starts at x = 0.");
        var draws = new List<float> { halfSteps[1] > 0 ? 25f : 75f };
        for (int i = 2; i < halfSteps.Length; i++) draws.Add(halfSteps[i] > halfSteps[i - 1] ? 75f : 25f);
        return new ScriptedRandom(draws);
    }
}
