/*
 * Bakes a small set of authored meshes into the tables of a CityMeshLibrary, so that picking a
 * coloured or mirrored part later is only an index calculation. The part classes give each mesh
 * field a column number, and the generator walks those numbers. It caches each source mesh once,
 * copies it per colour with the key colour replaced, and mirrors the coloured building and car
 * copies for the other side. The row and list order written here is a contract with the library's
 * lookups, so both must change together.
 */
using Zagmotor.Platform;
using Zagmotor.Road;

namespace Zagmotor.Scenery;

/// <summary>Indexes of the floor pieces; also the order of the mesh fields of <see cref="FloorParts"/>.</summary>
public sealed class FloorParts
{
    /// <summary>
    /// These values are columns of the library's floor table. The two corner-centre pieces must
    /// stay last, because upper floors fill only columns 0 to 6.
    /// </summary>
    public const int CORNER1 = 0, CORNER2 = 1, CORNER3 = 2, WALL1 = 3, WALL2 = 4, CENTER1 = 5, CENTER2 = 6,
        CORNERCENTER1 = 7, CORNERCENTER2 = 8;
    /// <summary>
    /// One past the highest index: it sizes the table and bounds the loops through the indexer,
    /// which throws from 9 on.
    /// </summary>
    public const int COUNT = 9;

    public Mesh? corner1, corner2, corner3, wall1, wall2, center1, center2, cornerCenter1, cornerCenter2;

    /// <summary>
    /// An unassigned field gives null, while an index outside the range throws.
    /// </summary>
    public Mesh? this[int k] => k switch
    {
        CORNER1 => corner1, CORNER2 => corner2, CORNER3 => corner3, WALL1 => wall1, WALL2 => wall2,
        CENTER1 => center1, CENTER2 => center2, CORNERCENTER1 => cornerCenter1, CORNERCENTER2 => cornerCenter2,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };
}

/// <summary>Indexes of the roof pieces; also the order of the mesh fields of <see cref="RoofParts"/>.</summary>
public sealed class RoofParts
{
    public const int CORNER1 = 0, CORNER2 = 1, CORNER3 = 2, CORNER4 = 3, EDGE1 = 4, EDGE2 = 5, EDGE3 = 6, EDGE4 = 7,
        CENTER1 = 8, CENTER2 = 9, MIDDLECENTER = 10;
    public const int COUNT = 11;

    public Mesh? corner1, corner2, corner3, corner4, edge1, edge2, edge3, edge4, center1, center2, middleCenter;

    public Mesh? this[int k] => k switch
    {
        CORNER1 => corner1, CORNER2 => corner2, CORNER3 => corner3, CORNER4 => corner4,
        EDGE1 => edge1, EDGE2 => edge2, EDGE3 => edge3, EDGE4 => edge4,
        CENTER1 => center1, CENTER2 => center2, MIDDLECENTER => middleCenter,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };
}

/// <summary>The pieces of a building: ground floor, the floors above it, roof.</summary>
public sealed class BuildingParts
{
    public const int LEFT = 0, RIGHT = 1;
    /// <summary>
    /// Row offsets for the library's layer. MIDDLE is 26 because two sides of 13 colours for the
    /// ground floor come first; roofs have a table of their own and start at 0 again.
    /// </summary>
    public const int BOTTOM = 0, MIDDLE = 26, ROOF = 0;

    public FloorParts bottomFloor = new();
    public FloorParts middleFloor = new();
    public RoofParts roof = new();
}

/// <summary>
/// Turns the authored part meshes into the <see cref="CityMeshLibrary"/>: every building piece in each of the 13
/// building colours and mirrored for the right side of the road, every car in each of the 23 car colours facing
/// both ways, every tree in each of the 5 tree colours. Pure white marks where a building colour goes, pure blue
/// where a car or tree colour goes.
/// </summary>
public sealed class CityMeshLibraryGenerator : Component
{
    /// <summary>Upper floors have no corner-centre pieces.</summary>
    public const int MIDDLE_FLOOR_PARTS = 7;
    /// <summary>
    /// Only sizes the tree list here; the number of copies made follows the colour array, whose
    /// length should stay equal to it.
    /// </summary>
    public const int TREE_COLORS = 5;

    public static readonly Rgba8 BuildingKeyColor = new Rgba(1, 1, 1, 1).ToRgba8();
    public static readonly Rgba8 CarKeyColor = new Rgba(0, 0, 1, 1).ToRgba8();

    public BuildingParts set1 = new();
    public List<Mesh> nonPlayableCars = new();
    public List<Mesh> trees = new();
    public List<Mesh> roadParts = new();
    public Mesh? leftFloorMesh;
    public Mesh? rightFloorMesh;

    internal readonly Rgba8[] _buildingColors;
    internal readonly Rgba8[] _carColors;
    internal readonly Rgba8[] _treeColors;

    public CityMeshLibraryGenerator()
    {
        // Order matters: the library alternates between entries 0 to 5 and 6 to 12, so moving a
        // colour can change its group. The length must stay 13 to match COLOR_STRIDE.
        _buildingColors =
        [
            C(255, 220, 218), C(248, 222, 233), C(255, 219, 255), C(238, 215, 244), C(231, 207, 243), C(219, 219, 255),
            C(216, 254, 255), C(213, 252, 234), C(217, 253, 217), C(237, 253, 214), C(242, 246, 211), C(255, 253, 218),
            C(255, 255, 208),
        ];
        // Position is the colour number in the library's car draw. Two colours fill two slots each
        // and so have two chances to be drawn; entry 1 equals the key blue, so that variant looks
        // unreplaced.
        _carColors =
        [
            C(129, 127, 107), C(0, 0, 255), C(254, 194, 0), C(224, 61, 26), C(60, 19, 103), C(0, 133, 118),
            C(0, 133, 118), C(74, 171, 45), C(206, 191, 151), C(206, 191, 151), C(229, 73, 151), C(127, 31, 129),
            C(53, 133, 207), C(38, 81, 35), C(162, 138, 31), C(85, 52, 43), C(255, 249, 75), C(206, 26, 32),
            C(234, 100, 26), C(24, 25, 113), C(103, 195, 225), C(45, 126, 55), C(175, 175, 177),
        ];
        _treeColors = [C(130, 154, 32), C(255, 137, 100), C(255, 114, 3), C(130, 168, 74), C(255, 143, 158)];
    }

    private static Rgba8 C(byte r, byte g, byte b) => new(r, g, b, 255);

    public IReadOnlyList<Rgba8> BuildingColors => _buildingColors;
    public IReadOnlyList<Rgba8> CarColors => _carColors;
    public IReadOnlyList<Rgba8> TreeColors => _treeColors;

    /// <summary>Builds a fresh library; all recolouring and mirroring happens here, once.</summary>
    public CityMeshLibrary GenerateCityMeshLibrary() => GenerateCityMeshLibrary(new MyRandom());

    /// <summary>The same with the library's random source given (reproducible tests and benchmarks).</summary>
    internal CityMeshLibrary GenerateCityMeshLibrary(MyRandom random)
    {
        int n = _buildingColors.Length;
        // Four blocks of n rows: ground left, ground right, upper left, upper right. An upper
        // floor on the right in colour 4 is row 3 * 13 + 4 = 43, which the library reaches as 26 +
        // 13 * 1 + 4.
        var floors = new CacheMesh?[4 * n, FloorParts.COUNT];
        var roofs = new CacheMesh?[2 * n, RoofParts.COUNT];

        // Each source is cached once, outside the colour loop, and then serves as input for all 13
        // colours.
        var bottom = CacheAll(FloorParts.COUNT, k => set1.bottomFloor[k]);
        var middle = CacheAll(MIDDLE_FLOOR_PARTS, k => set1.middleFloor[k]);
        var roof = CacheAll(RoofParts.COUNT, k => set1.roof[k]);

        for (int c = 0; c < n; c++)
        {
            var color = _buildingColors[c];
            for (int k = 0; k < FloorParts.COUNT; k++) floors[c, k] = Recolor(bottom[k], BuildingKeyColor, color);
            // Mirrors the row filled just above, so the colour is already in place and this loop
            // must come second.
            for (int k = 0; k < FloorParts.COUNT; k++) floors[n + c, k] = CacheMeshHelper.CopyMirrorX(floors[c, k]!);
            // Stops at column 6, so columns 7 and 8 of the upper floor rows stay null and a lookup
            // there yields no mesh.
            for (int k = 0; k < MIDDLE_FLOOR_PARTS; k++)
            {
                floors[2 * n + c, k] = Recolor(middle[k], BuildingKeyColor, color);
                floors[3 * n + c, k] = CacheMeshHelper.CopyMirrorX(floors[2 * n + c, k]!);
            }
            for (int k = 0; k < RoofParts.COUNT; k++)
            {
                roofs[c, k] = Recolor(roof[k], BuildingKeyColor, color);
                roofs[n + c, k] = CacheMeshHelper.CopyMirrorX(roofs[c, k]!);
            }
        }

        var library = new CityMeshLibrary(floors, roofs, random);

        int carColors = _carColors.Length;
        var cars = new List<CacheMesh>(nonPlayableCars.Count * carColors * 2);
        foreach (var model in nonPlayableCars)
        {
            var cached = CacheOf(model);
            // Left and mirrored copies are added as a pair, giving index 2 * (23 * model + colour)
            // + side. Model 1 in colour 3 facing right is 2 * 26 + 1 = 53. The library's draw
            // relies on this order.
            foreach (var color in _carColors)
            {
                var v = Recolor(cached, CarKeyColor, color);
                cars.Add(v);
                cars.Add(CacheMeshHelper.CopyMirrorX(v));
            }
        }
        library.SetCar(cars);

        var treeList = new List<CacheMesh>(trees.Count * TREE_COLORS);
        foreach (var model in trees)
        {
            var cached = CacheOf(model);
            // Trees are not mirrored. All colours of one model stand together, so the first five
            // entries are the first model, which is what the library's tree draw picks from.
            foreach (var color in _treeColors) treeList.Add(Recolor(cached, CarKeyColor, color));
        }
        library.SetTrees(treeList);

        var roads = new List<CacheMesh>(roadParts.Count);
        foreach (var part in roadParts) roads.Add(CacheOf(part));
        library.SetRoadParts(roads);

        library.SetLeftFloorMeshData(CacheOf(leftFloorMesh));
        library.SetRightFloorMeshData(CacheOf(rightFloorMesh));
        return library;
    }

    private static CacheMesh[] CacheAll(int count, Func<int, Mesh?> get)
    {
        var r = new CacheMesh[count];
        for (int k = 0; k < count; k++) r[k] = CacheOf(get(k));
        return r;
    }

    private static CacheMesh CacheOf(Mesh? mesh)
    {
        var m = new CacheMesh();
        m.Cache(mesh);
        return m;
    }

    /// <summary>
    /// Writes into a new mesh, so the cached source keeps its key colour for the next one.
    /// </summary>
    private static CacheMesh Recolor(CacheMesh source, Rgba8 from, Rgba8 to)
    {
        var m = new CacheMesh();
        m.CopyReplaceColor(source, from, to);
        return m;
    }
}
