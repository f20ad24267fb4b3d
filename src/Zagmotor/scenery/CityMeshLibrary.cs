using Zagmotor.Road;

namespace Zagmotor.Scenery;

/// <summary>
/// The ready-made part meshes the chunk generator assembles the city from: building floors and roofs in every
/// building colour for both sides of the road, parked cars, trees, road pieces and the two ground meshes. It also
/// holds the selection state of the building being assembled and its own random source. One chunk build uses it
/// at a time.
/// </summary>
public sealed class CityMeshLibrary
{
    /// <summary>Rows per side and layer in the part tables: the number of building colours.</summary>
    public const int COLOR_STRIDE = 13;

    internal int _layer;
    internal int _position;
    internal int _color;
    private readonly CacheMesh?[,] _bottomMiddleBuildingParts;
    private readonly CacheMesh?[,] _roofBuildingParts;
    private List<CacheMesh> _cars = new();
    private List<CacheMesh> _trees = new();
    private List<CacheMesh> _roadParts = new();
    private CacheMesh _leftFloorCacheMesh = new();
    private CacheMesh _rightFloorCacheMesh = new();
    private readonly MyRandom _myRandom;
    private int _cntr;
    private bool _on;

    /// <summary>A library without parts (every lookup of a building piece yields no mesh).</summary>
    public CityMeshLibrary()
        : this(new CacheMesh?[4 * COLOR_STRIDE, FloorParts.COUNT], new CacheMesh?[2 * COLOR_STRIDE, RoofParts.COUNT]) { }

    /// <summary>Keeps both tables (no copy). Empty cells hold null.</summary>
    public CityMeshLibrary(CacheMesh?[,] bottomMiddleBuildingParts, CacheMesh?[,] roofBuildingParts)
        : this(bottomMiddleBuildingParts, roofBuildingParts, new MyRandom()) { }

    internal CityMeshLibrary(CacheMesh?[,] bottomMiddleBuildingParts, CacheMesh?[,] roofBuildingParts, MyRandom random)
    {
        _bottomMiddleBuildingParts = bottomMiddleBuildingParts;
        _roofBuildingParts = roofBuildingParts;
        _myRandom = random;
    }

    public int Layer => _layer;
    public int Position => _position;
    public int Color => _color;
    public int CarCount => _cars.Count;
    public int TreeCount => _trees.Count;
    public int RoadPartCount => _roadParts.Count;

    public void SetCar(List<CacheMesh> cars) => _cars = cars;
    public void SetTrees(List<CacheMesh> trees) => _trees = trees;
    public void SetRoadParts(List<CacheMesh> roadParts) => _roadParts = roadParts;
    public void SetLeftFloorMeshData(CacheMesh mesh) => _leftFloorCacheMesh = mesh;
    public CacheMesh GetLeftFloorMeshData() => _leftFloorCacheMesh;
    public void SetRightFloorMeshData(CacheMesh mesh) => _rightFloorCacheMesh = mesh;
    public CacheMesh GetRightFloorMeshData() => _rightFloorCacheMesh;
    public void SetLayer(int layer) => _layer = layer;
    public void SetPosition(int position) => _position = position;

    /// <summary>A run's start: the random source from the seed, the selection as a fresh library has it.</summary>
    internal void Restart(int seed)
    {
        _myRandom.Reseed(seed);
        _cntr = 0;
        _on = false;
        _layer = _position = _color = 0;
    }

    /// <summary>
    /// The colour of the next building. The two colour groups (0..5 and 6..12) take turns in pairs: the first
    /// building draws from 6..12, then two from 0..5, two from 6..12 and so on.
    /// </summary>
    public void GenerateBuildingRandomColor()
    {
        _cntr++;
        if (_cntr >= 2)
        {
            _cntr = 0;
            _on = !_on;
        }
        _color = _on ? _myRandom.Range(0, 6) : _myRandom.Range(6, 13);
    }

    /// <summary>The floor piece for the current layer, side and colour; null where the table has none.</summary>
    public CacheMesh? GetFloorPartCacheMesh(int partIndex) =>
        _bottomMiddleBuildingParts[_layer + COLOR_STRIDE * _position + _color, partIndex];

    public CacheMesh? GetRoofPartCacheMesh(int partIndex) =>
        _roofBuildingParts[_layer + COLOR_STRIDE * _position + _color, partIndex];

    /// <summary>
    /// One of 177 car variants (model r / 23 in colour r % 23) facing the current side. The count is fixed, so the
    /// list needs at least eight models; a ninth is never drawn.
    /// </summary>
    public CacheMesh GetRandomCar()
    {
        int r = _myRandom.Range(0, 177);
        return _cars[2 * r + _position];
    }

    /// <summary>The first tree model in one of its five colours.</summary>
    public CacheMesh GetRandomTree() => _trees[_myRandom.Range(0, 5)];

    public CacheMesh GetRoadPart(int index) => _roadParts[index];

    internal CacheMesh? FloorTable(int row, int column) => _bottomMiddleBuildingParts[row, column];
    internal CacheMesh? RoofTable(int row, int column) => _roofBuildingParts[row, column];
    internal CacheMesh CarEntry(int index) => _cars[index];
    internal CacheMesh TreeEntry(int index) => _trees[index];
}
