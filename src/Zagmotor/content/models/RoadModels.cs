using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// The road pieces, the starting platform and the two ground meshes. A road piece sits s / 20 forward of its tile
/// centre, so its tile is centred at (0, 0, −s / 20). In a tile's frame p runs forward-right and q forward-left,
/// one unit per tile; the tile is the square |p|, |q| ≤ 0.5 and its sidewalks reach 0.25 beyond the edges the
/// road runs along, where the ground of the city blocks begins.
/// </summary>
internal static class RoadModels
{
    private const float S = 0.70710677f;
    public const float PIECE_OFFSET = S / 20f;

    private static readonly Rgba8 Asphalt = new(70, 74, 86, 255);
    private static readonly Rgba8 Marking = new(244, 240, 222, 255);
    private static readonly Rgba8 Sidewalk = new(214, 212, 208, 255);
    private static readonly Rgba8 Curb = new(168, 166, 170, 255);
    private static readonly Rgba8 Ground = new(200, 216, 178, 255);
    private static readonly Rgba8 Plaza = new(232, 226, 212, 255);
    private static readonly Rgba8 PlazaLine = new(212, 204, 188, 255);
    private static readonly Rgba8 Lawn = new(156, 206, 120, 255);
    private static readonly Rgba8 Flag = new(36, 38, 46, 255);
    private static readonly Rgba8 FlagLight = new(250, 250, 250, 255);
    private static readonly Rgba8 StartBox = new(255, 206, 64, 255);

    /// <summary>Vertex budgets: a road tile (40 per chunk), the starting platform with its exit (once a game), a ground piece.</summary>
    public const int ROAD_TILE_BUDGET = 64;
    public const int START_PIECE_BUDGET = 512;
    public const int GROUND_BUDGET = 4;

    public const float SIDEWALK = 0.25f;
    private const float CURB_HEIGHT = 0.03f;

    /// <summary>The tile frame: local (p, y, q) to piece space.</summary>
    private static Matrix4x4 TileFrame(float y = 0) => new(
        S, 0, S, 0,
        0, 1, 0, 0,
        -S, 0, S, 0,
        0, y, -PIECE_OFFSET, 1);

    /// <summary>Road pieces in road-type order, then the platform and its two exits.</summary>
    public static List<Mesh> Create() =>
    [
        Straight("road forward-left", alongP: false),
        Straight("road forward-right", alongP: true),
        Turn("road turn left", outerP: -1, outerQ: 1),
        Turn("road turn right", outerP: 1, outerQ: -1),
        Platform(),
        StartExit("start exit right", alongP: true),
        StartExit("start exit left", alongP: false),
    ];

    private static Mesh Straight(string name, bool alongP)
    {
        var mb = new ModelBuilder { Frame = TileFrame() };
        Rect(mb, -0.5f, -0.5f, 0.5f, 0.5f, 0, Asphalt);
        SidewalkAlong(mb, alongP, 1);
        SidewalkAlong(mb, alongP, -1);
        if (alongP) Rect(mb, -0.22f, -0.025f, 0.22f, 0.025f, 0.003f, Marking);
        else Rect(mb, -0.025f, -0.22f, 0.025f, 0.22f, 0.003f, Marking);
        return mb.ToMesh(name);
    }

    /// <summary>A turn: sidewalks along the two outer edges and round the outer corner.</summary>
    private static Mesh Turn(string name, int outerP, int outerQ)
    {
        var mb = new ModelBuilder { Frame = TileFrame() };
        Rect(mb, -0.5f, -0.5f, 0.5f, 0.5f, 0, Asphalt);
        // The edge p = outerP / 2 runs along q, the edge q = outerQ / 2 along p.
        SidewalkAlong(mb, alongP: false, outerP);
        SidewalkAlong(mb, alongP: true, outerQ);
        float p0 = outerP * 0.5f, p1 = outerP * (0.5f + SIDEWALK);
        float q0 = outerQ * 0.5f, q1 = outerQ * (0.5f + SIDEWALK);
        SidewalkBlock(mb, MathF.Min(p0, p1), MathF.Min(q0, q1), MathF.Max(p0, p1), MathF.Max(q0, q1), CURB_HEIGHT,
            outerP > 0 ? ModelBuilder.Faces.None : ModelBuilder.Faces.Left, outerQ > 0 ? ModelBuilder.Faces.None : ModelBuilder.Faces.Back);
        // The road enters through one inner edge and leaves through the other; dash both halves of its centre line.
        float pe0 = -outerP * 0.42f, pe1 = -outerP * 0.06f;
        float qe0 = -outerQ * 0.42f, qe1 = -outerQ * 0.06f;
        Rect(mb, MathF.Min(pe0, pe1), -0.025f, MathF.Max(pe0, pe1), 0.025f, 0.003f, Marking);
        Rect(mb, -0.025f, MathF.Min(qe0, qe1), 0.025f, MathF.Max(qe0, qe1), 0.003f, Marking);
        return mb.ToMesh(name);
    }

    private static Mesh StartExit(string name, bool alongP)
    {
        var mb = new ModelBuilder { Frame = TileFrame(0.016f) };
        Rect(mb, -0.5f, -0.5f, 0.5f, 0.5f, 0, Asphalt);
        SidewalkAlong(mb, alongP, -1, CURB_HEIGHT);
        // The sidewalk on the side away from the start block reaches back over the platform to close the corner
        // between the platform's edge and the ground of the first turn's block.
        if (alongP) SidewalkBlock(mb, -0.5f - SIDEWALK, 0.5f, 0.5f, 0.5f + SIDEWALK, CURB_HEIGHT, ModelBuilder.Faces.Back | ModelBuilder.Faces.Left, ModelBuilder.Faces.None);
        else SidewalkBlock(mb, 0.5f, -0.5f - SIDEWALK, 0.5f + SIDEWALK, 0.5f, CURB_HEIGHT, ModelBuilder.Faces.Left | ModelBuilder.Faces.Back, ModelBuilder.Faces.None);
        // A chequered line across the road.
        const int n = 6;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < n; k++)
            {
                float a0 = -0.5f + k / (float)n, a1 = a0 + 1f / n;
                float b0 = 0.05f + row * 0.12f, b1 = b0 + 0.12f;
                var col = ((k + row) & 1) == 0 ? FlagLight : Flag;
                if (alongP) Rect(mb, b0, a0, b1, a1, 0.004f, col);
                else Rect(mb, a0, b0, a1, b1, 0.004f, col);
            }
        return mb.ToMesh(name);
    }

    /// <summary>
    /// The starting platform: a plaza over the whole width of the city behind the start tile, with a ring of road
    /// through the vehicle's starting point and the start tile (the two ways onto the road) round a lawn.
    /// </summary>
    private static Mesh Platform()
    {
        var mb = new ModelBuilder();
        const float halfWidth = 5.0f, back = 21.5f;
        mb.FloorRect(-halfWidth, -back, halfWidth, -PIECE_OFFSET, 0.01f, Plaza);
        // Paving joints across the plaza.
        for (float z = -PIECE_OFFSET - 1.5f; z > -back; z -= 1.5f)
            mb.FloorRect(-halfWidth, z - 0.015f, halfWidth, z + 0.015f, 0.011f, PlazaLine);

        // The ring, in the tile frame: the square [−D, 0]² of lane centre lines with D the distance from the
        // vehicle's start to the start tile along a diagonal.
        mb.Frame = TileFrame(0.012f);
        const float d = 2.954f;
        Rect(mb, -d - 0.5f, -d - 0.5f, 0.5f, -d + 0.5f, 0, Asphalt);
        Rect(mb, -d - 0.5f, -0.5f, 0.5f, 0.5f, 0, Asphalt);
        Rect(mb, -d - 0.5f, -d + 0.5f, -d + 0.5f, -0.5f, 0, Asphalt);
        Rect(mb, -0.5f, -d + 0.5f, 0.5f, -0.5f, 0, Asphalt);
        Rect(mb, -d + 0.5f, -d + 0.5f, -0.5f, -0.5f, 0, Lawn);
        // Dashed centre lines on the ring.
        for (int k = 0; k < 4; k++)
        {
            float a = -d + 0.5f + k * 0.62f;
            Rect(mb, a, -d - 0.025f, a + 0.3f, -d + 0.025f, 0.003f, Marking);
            Rect(mb, a, -0.025f, a + 0.3f, 0.025f, 0.003f, Marking);
            Rect(mb, -d - 0.025f, a, -d + 0.025f, a + 0.3f, 0.003f, Marking);
            Rect(mb, -0.025f, a, 0.025f, a + 0.3f, 0.003f, Marking);
        }
        // The starting box round the vehicle.
        const float box = 0.42f, line = 0.04f;
        Rect(mb, -d - box, -d - box, -d + box, -d - box + line, 0.003f, StartBox);
        Rect(mb, -d - box, -d + box - line, -d + box, -d + box, 0.003f, StartBox);
        Rect(mb, -d - box, -d - box + line, -d - box + line, -d + box - line, 0.003f, StartBox);
        Rect(mb, -d + box - line, -d - box + line, -d + box, -d + box - line, 0.003f, StartBox);
        return mb.ToMesh("starting platform");
    }

    /// <summary>Ground under a city block on the left of the road: the unit square x, z in [−1, 0], corner at the origin.</summary>
    public static Mesh LeftGround()
    {
        var mb = new ModelBuilder();
        mb.FloorRect(-1, -1, 0, 0, 0, Ground);
        return mb.ToMesh("left ground");
    }

    /// <summary>Ground under a city block on the right of the road: x in [0, 1], z in [−1, 0].</summary>
    public static Mesh RightGround()
    {
        var mb = new ModelBuilder();
        mb.FloorRect(0, -1, 1, 0, 0, Ground);
        return mb.ToMesh("right ground");
    }

    private static void Rect(ModelBuilder mb, float p0, float q0, float p1, float q1, float y, Rgba8 color) =>
        mb.FloorRect(p0, q0, p1, q1, y, color);

    /// <summary>
    /// The sidewalk beyond the edge on side <paramref name="side"/> (±1) across a road that runs along p or q. Of
    /// its kerb faces only those looking back (−p, −q) can ever be seen.
    /// </summary>
    private static void SidewalkAlong(ModelBuilder mb, bool alongP, int side, float height = CURB_HEIGHT)
    {
        float a0 = side * 0.5f, a1 = side * (0.5f + SIDEWALK);
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        if (alongP)
            SidewalkBlock(mb, -0.5f, lo, 0.5f, hi, height, ModelBuilder.Faces.Back, ModelBuilder.Faces.None);
        else
            SidewalkBlock(mb, lo, -0.5f, hi, 0.5f, height, ModelBuilder.Faces.Left, ModelBuilder.Faces.None);
    }

    private static void SidewalkBlock(ModelBuilder mb, float p0, float q0, float p1, float q1, float height, ModelBuilder.Faces sides, ModelBuilder.Faces more)
    {
        mb.Box(new Vec3(p0, 0, q0), new Vec3(p1, height, q1), Curb, sides | more);
        mb.FloorRect(p0, q0, p1, q1, height, Sidewalk);
    }
}
