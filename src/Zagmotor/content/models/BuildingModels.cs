using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Scenery;

namespace Zagmotor.Content;

/// <summary>
/// The building pieces, modelled for a building on the left of the road; the right side uses their mirror image.
/// A piece sits at a cell centre. In its frame, i runs backward-left and j forward-left (one unit per cell), y up;
/// a building only shows its two walls that face the camera: the front wall on the plane j = −0.5 of column 0
/// (facing back-right) and the back wall on the plane i = R − 0.5 of its last row (facing back-left).
/// Wall pieces are one storey high and cover whole cells; the corner piece at row R − 2 runs on round the near
/// corner. Pure white takes the building colour.
/// </summary>
internal static class BuildingModels
{
    public const float STOREY = 0.8064966f;
    private const float S = 0.70710677f;

    private static readonly Rgba8 Wall = new(255, 255, 255, 255);
    private static readonly Rgba8 Trim = new(246, 244, 240, 255);
    private static readonly Rgba8 Frame = new(96, 104, 128, 255);
    private static readonly Rgba8 Glass = new(120, 170, 214, 255);
    private static readonly Rgba8 GlassShine = new(190, 222, 246, 255);
    private static readonly Rgba8 ShopGlass = new(92, 140, 190, 255);
    private static readonly Rgba8 Plinth = new(150, 146, 156, 255);
    private static readonly Rgba8 Door = new(126, 84, 64, 255);
    private static readonly Rgba8 RoofVent = new(150, 156, 168, 255);
    private static readonly Rgba8 RoofUnit = new(214, 216, 224, 255);
    private static readonly Rgba8[] Awnings = [new(232, 98, 86, 255), new(72, 170, 160, 255), new(246, 186, 64, 255), new(110, 150, 220, 255)];

    /// <summary>
    /// Vertex budgets. With them the densest chunk stays near half of the 45,000 vertices a chunk may use (the
    /// 16-bit mesh limit is 65,535): a chunk has about 260 cells, each under at most one roof piece, and a few
    /// hundred wall pieces.
    /// </summary>
    public const int FLOOR_PIECE_BUDGET_PER_CELL = 40;
    public const int ROOF_PIECE_BUDGET = 40;

    /// <summary>Cells of wall a floor piece covers (the near corner runs on round the corner).</summary>
    public static int CellsCovered(int part) => part switch
    {
        FloorParts.CORNER2 or FloorParts.CORNERCENTER1 => 3,
        FloorParts.CORNERCENTER2 => 4,
        FloorParts.CORNER3 or FloorParts.CENTER2 => 2,
        _ => 1,
    };

    private enum Bay { Window, Shop, Door }

    /// <summary>The left-side building frame: local (i, y, j) to model space.</summary>
    private static Matrix4x4 BuildingFrame => new(
        -S, 0, -S, 0,
        0, 1, 0, 0,
        -S, 0, S, 0,
        0, 0, 0, 1);

    public static BuildingParts Create()
    {
        var parts = new BuildingParts();
        var g = parts.bottomFloor;
        g.corner1 = Floor("ground corner 1", front: [Bay.Shop], ground: true);
        g.corner2 = Floor("ground corner 2", front: [Bay.Shop, Bay.Shop], wrap: [Bay.Shop], ground: true);
        g.corner3 = Floor("ground corner 3", back: [Bay.Shop, Bay.Shop], ground: true);
        g.wall1 = Floor("ground wall 1", front: [Bay.Shop], ground: true);
        g.wall2 = Floor("ground wall 2", back: [Bay.Shop], ground: true);
        g.center1 = Floor("ground centre 1", front: [Bay.Door], ground: true, awning: 0);
        g.center2 = Floor("ground centre 2", front: [Bay.Shop, Bay.Door], ground: true, awning: 1);
        g.cornerCenter1 = Floor("ground corner centre 1", front: [Bay.Door, Bay.Shop], wrap: [Bay.Shop], ground: true, awning: 2);
        g.cornerCenter2 = Floor("ground corner centre 2", front: [Bay.Shop, Bay.Door, Bay.Shop], wrap: [Bay.Shop], ground: true, awning: 3);

        var m = parts.middleFloor;
        m.corner1 = Floor("floor corner 1", front: [Bay.Window]);
        m.corner2 = Floor("floor corner 2", front: [Bay.Window, Bay.Window], wrap: [Bay.Window]);
        m.corner3 = Floor("floor corner 3", back: [Bay.Window, Bay.Window]);
        m.wall1 = Floor("floor wall 1", front: [Bay.Window]);
        m.wall2 = Floor("floor wall 2", back: [Bay.Window]);
        m.center1 = Floor("floor centre 1", front: [Bay.Window]);
        m.center2 = Floor("floor centre 2", front: [Bay.Window, Bay.Window]);

        var r = parts.roof;
        r.corner1 = Roof("roof corner 1", iMinus: true, jMinus: true, unit: true);
        r.corner2 = Roof("roof corner 2", iPlus: true, jMinus: true);
        r.corner3 = Roof("roof corner 3", iPlus: true, jPlus: true);
        r.corner4 = Roof("roof corner 4", iMinus: true, jPlus: true, hatch: true);
        r.edge1 = Roof("roof edge 1", jMinus: true);
        r.edge2 = Roof("roof edge 2", iPlus: true);
        r.edge3 = Roof("roof edge 3", jPlus: true);
        r.edge4 = Roof("roof edge 4", iMinus: true);
        r.center1 = Roof("roof centre 1", vent: true);
        r.center2 = Roof("roof centre 2", vent: true);
        r.middleCenter = Roof("roof middle centre");
        return parts;
    }

    /// <summary>
    /// One storey of wall: <paramref name="front"/> bays along the front wall from the piece's cell onwards,
    /// <paramref name="back"/> bays along the back wall, and <paramref name="wrap"/> bays on the back wall round the
    /// near corner at the end of the front bays.
    /// </summary>
    private static Mesh Floor(string name, Bay[]? front = null, Bay[]? back = null, Bay[]? wrap = null, bool ground = false, int awning = -1)
    {
        var mb = new ModelBuilder { Frame = BuildingFrame };
        if (front != null)
        {
            bool corner = wrap != null;
            WallFace(mb, new Vec3(-0.5f, 0, -0.5f), Vector3.UnitX, -Vector3.UnitZ, front, ground, awning, 0, corner ? 1 : 0);
            if (corner) WallFace(mb, new Vec3(front.Length - 0.5f, 0, -0.5f), Vector3.UnitZ, Vector3.UnitX, wrap!, ground, -1, 1, 0);
        }
        if (back != null) WallFace(mb, new Vec3(0.5f, 0, -0.5f), Vector3.UnitZ, Vector3.UnitX, back, ground, -1, 0, 0);
        return mb.ToMesh(name);
    }

    /// <summary>
    /// A wall from <paramref name="origin"/> along <paramref name="along"/>, one cell per bay, facing
    /// <paramref name="outward"/>. Ledges run on past a corner end by their depth so that corners close.
    /// </summary>
    private static void WallFace(ModelBuilder mb, Vec3 origin, Vec3 along, Vec3 outward, Bay[] bays, bool ground, int awning, int cornerAtStart, int cornerAtEnd)
    {
        float length = bays.Length;
        var up = Vector3.UnitY;
        Vec3 P(float a, float y, float o) => origin + along * a + up * y + outward * o;

        mb.Quad(P(0, 0, 0), P(length, 0, 0), P(length, STOREY, 0), P(0, STOREY, 0), outward, Wall);

        void Ledge(float y0, float y1, float depth, Rgba8 color, float a0, float a1)
        {
            mb.Quad(P(a0, y0, depth), P(a1, y0, depth), P(a1, y1, depth), P(a0, y1, depth), outward, color);
            mb.Quad(P(a0, y1, 0), P(a1, y1, 0), P(a1, y1, depth), P(a0, y1, depth), up, color);
        }

        const float cornice = 0.022f;
        float c0 = -cornerAtStart * cornice, c1 = length + cornerAtEnd * cornice;
        Ledge(STOREY - 0.045f, STOREY, cornice, Trim, c0, c1);
        if (ground)
        {
            const float plinth = 0.014f;
            Ledge(0, 0.055f, plinth, Plinth, -cornerAtStart * plinth, length + cornerAtEnd * plinth);
        }

        void Panel(float a, float w, float y0, float y1, float o, Rgba8 color) =>
            mb.Quad(P(a - w / 2, y0, o), P(a + w / 2, y0, o), P(a + w / 2, y1, o), P(a - w / 2, y1, o), outward, color);

        for (int b = 0; b < bays.Length; b++)
        {
            float c = b + 0.5f;
            switch (bays[b])
            {
                case Bay.Window:
                    for (int k = -1; k <= 1; k += 2)
                    {
                        float a = c + k * 0.22f;
                        Panel(a, 0.24f, 0.2f, 0.64f, 0.004f, Frame);
                        Panel(a, 0.19f, 0.235f, 0.61f, 0.008f, Glass);
                        // A streak of sky on the pane.
                        mb.Triangle(P(a - 0.095f, 0.45f, 0.011f), P(a - 0.01f, 0.61f, 0.011f), P(a - 0.095f, 0.61f, 0.011f), outward, GlassShine);
                    }
                    break;
                case Bay.Shop:
                    Panel(c, 0.72f, 0.1f, 0.6f, 0.004f, Frame);
                    Panel(c, 0.66f, 0.13f, 0.57f, 0.008f, ShopGlass);
                    Panel(c, 0.035f, 0.13f, 0.57f, 0.011f, Frame);
                    break;
                case Bay.Door:
                    Panel(c, 0.36f, 0.0f, 0.56f, 0.004f, Frame);
                    Panel(c, 0.28f, 0.0f, 0.52f, 0.008f, Door);
                    if (awning >= 0)
                    {
                        var col = Awnings[awning % Awnings.Length];
                        float w = 0.5f, y = 0.6f;
                        // A sloping canopy over the entrance: its top and its front edge.
                        mb.Quad(P(c - w / 2, y + 0.09f, 0), P(c + w / 2, y + 0.09f, 0), P(c + w / 2, y, 0.16f), P(c - w / 2, y, 0.16f), up + outward * 0.5f, col);
                        mb.Quad(P(c - w / 2, y - 0.04f, 0.16f), P(c + w / 2, y - 0.04f, 0.16f), P(c + w / 2, y, 0.16f), P(c - w / 2, y, 0.16f), outward, col);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// One roof cell at the top of the storey, with a rim along the edges of the footprint it lies on: i− and j+
    /// are the far edges (the rim shows its inner face), i+ and j− the near edges (the rim carries the wall on up).
    /// </summary>
    private static Mesh Roof(string name, bool iMinus = false, bool iPlus = false, bool jMinus = false, bool jPlus = false, bool vent = false, bool unit = false, bool hatch = false)
    {
        var mb = new ModelBuilder { Frame = BuildingFrame };
        float y = STOREY;
        mb.FloorRect(-0.5f, -0.5f, 0.5f, 0.5f, y, Wall);
        const float h = 0.075f, w = 0.07f;
        var up = Vector3.UnitY;
        // Near edges: outer face flush with the wall below, and the top.
        if (iPlus)
        {
            const float j0 = -0.5f, j1 = 0.5f;
            mb.Quad(new(0.5f, y, j0), new(0.5f, y, j1), new(0.5f, y + h, j1), new(0.5f, y + h, j0), Vector3.UnitX, Wall);
            mb.Quad(new(0.5f - w, y + h, j0), new(0.5f - w, y + h, j1), new(0.5f, y + h, j1), new(0.5f, y + h, j0), up, Trim);
        }
        if (jMinus)
        {
            const float i1 = 0.5f;
            mb.Quad(new(-0.5f, y, -0.5f), new(i1, y, -0.5f), new(i1, y + h, -0.5f), new(-0.5f, y + h, -0.5f), -Vector3.UnitZ, Wall);
            mb.Quad(new(-0.5f, y + h, -0.5f), new(i1, y + h, -0.5f), new(i1, y + h, -0.5f + w), new(-0.5f, y + h, -0.5f + w), up, Trim);
        }
        // Far edges: the inner face looks towards the camera.
        if (iMinus)
        {
            mb.Quad(new(-0.5f + w, y, -0.5f), new(-0.5f + w, y, 0.5f), new(-0.5f + w, y + h, 0.5f), new(-0.5f + w, y + h, -0.5f), Vector3.UnitX, Wall);
            mb.Quad(new(-0.5f, y + h, -0.5f), new(-0.5f, y + h, 0.5f), new(-0.5f + w, y + h, 0.5f), new(-0.5f + w, y + h, -0.5f), up, Trim);
        }
        if (jPlus)
        {
            mb.Quad(new(-0.5f, y, 0.5f - w), new(0.5f, y, 0.5f - w), new(0.5f, y + h, 0.5f - w), new(-0.5f, y + h, 0.5f - w), -Vector3.UnitZ, Wall);
            mb.Quad(new(-0.5f, y + h, 0.5f - w), new(0.5f, y + h, 0.5f - w), new(0.5f, y + h, 0.5f), new(-0.5f, y + h, 0.5f), up, Trim);
        }
        // Rooftop plant: an air-conditioning box near the forward corner, a stair hatch near the far one. Only the
        // faces the camera can see are modelled.
        const ModelBuilder.Faces seen = ModelBuilder.Faces.Top | ModelBuilder.Faces.Right | ModelBuilder.Faces.Back;
        if (vent) mb.Box(new(-0.15f, y, -0.15f), new(0.15f, y + 0.12f, 0.15f), RoofVent, seen);
        if (unit)
        {
            mb.Box(new(-0.05f, y, -0.05f), new(0.3f, y + 0.16f, 0.22f), RoofUnit, seen);
            mb.FloorRect(0.02f, 0f, 0.23f, 0.17f, y + 0.162f, RoofVent);
        }
        if (hatch) mb.Box(new(-0.05f, y, -0.2f), new(0.2f, y + 0.09f, 0.12f), RoofVent, seen);
        return mb.ToMesh(name);
    }
}
