using Zagmotor.Platform;
using Zagmotor.Scenery;

namespace Zagmotor.Road;

/// <summary>
/// The chunk builds: road pieces and coins, the starting area, the ground and colliders of the city blocks, their
/// buildings, trees and parked cars. Everything goes into the shared mesh builder, which holds exactly one
/// chunk's mesh data after a build until <see cref="BuildMesh"/> copies it into the chunk's mesh.
/// </summary>
public partial class CityChunkGenerator
{
    /// <summary>Road pieces sit s / 20 forward of their tile centre.</summary>
    internal const float ROAD_PIECE_FORWARD = 0.03535534f;

    /// <summary>Ground pieces and collider tips lie this far (in x) beyond the anchor tile's centre.</summary>
    internal const float BLOCK_EDGE = 0.35355338f;

    /// <summary>Cells whose centre lies this far out or more are beyond the city: no building pieces there.</summary>
    internal const float CITY_EDGE_X = 4.3f;

    internal const float TREE_Y = 0.1f;
    internal const float CAR_Y = 0.05f;
    internal const float COIN_Y = 0.15f;
    internal const float COIN_SPIN_STEP = 17f;

    private const float CAR_FIRST_X = 0.38207f, CAR_FIRST_Z = 0.73156f, CAR_STEP = 0.35355f;
    private const float TREE_OFFSET_X = 0.3f;

    /// <summary>Stages of a chunk build, reported to <see cref="BuildStepReached"/>.</summary>
    internal const int STEP_STARTED = 0, STEP_BLOCKS = 1, STEP_BUILDINGS = 2, STEP_ROAD = 3;

    /// <summary>Test hook: called on the building thread after each stage of a chunk build.</summary>
    internal Action<CityChunk, int>? BuildStepReached;

    // ---- chunks -----------------------------------------------------------------------------------------------

    /// <summary>Mesh data, colliders and coins of a chunk from row 0; reads the blocks and road of the chunk after it too.</summary>
    public void BuildCityChunk(CityChunk chunk)
    {
        _meshBuilder.Clear();
        BuildStepReached?.Invoke(chunk, STEP_STARTED);
        ProcessCityBlockings(0, chunk);
        BuildStepReached?.Invoke(chunk, STEP_BLOCKS);
        DoBuildingsBuilding(chunk);
        BuildStepReached?.Invoke(chunk, STEP_BUILDINGS);
        GenerateRoadMesh(0, chunk);
        BuildStepReached?.Invoke(chunk, STEP_ROAD);
    }

    /// <summary>The first chunk of a game: the starting area round the start tile, then the blocks and the road from row 26.</summary>
    public void BuildFirstCityChunk(CityChunk chunk)
    {
        _meshBuilder.Clear();
        BuildStepReached?.Invoke(chunk, STEP_STARTED);
        BuildStartingPlatform(_colsCount / 2, START_ROW);
        ProcessCityBlockings(3, chunk);
        BuildStepReached?.Invoke(chunk, STEP_BLOCKS);
        DoBuildingsBuilding(chunk);
        BuildStepReached?.Invoke(chunk, STEP_BUILDINGS);
        GenerateRoadMesh(START_ROW + 1, chunk);
        BuildStepReached?.Invoke(chunk, STEP_ROAD);
    }

    /// <summary>Copies the built mesh data into the chunk's mesh; main thread only.</summary>
    public void BuildMesh(Mesh mesh) => _meshBuilder.BuildMesh(mesh);

    // ---- road -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Road pieces for rows startingRow..39 and the chunk's coins: two draws pick one row in each half of the
    /// rows laid; from row 26 both fall past the end, so the first chunk of a game has no coins.
    /// </summary>
    public void GenerateRoadMesh(int startingRow, CityChunk chunk)
    {
        chunk.Clear();
        int half = (Constants.ROWS_PER_CHUNK - startingRow) / 2;
        int m = startingRow + half;
        int k1 = _myRandom.Range(startingRow, m);
        int k2 = _myRandom.Range(m, m + half);
        for (int r = startingRow; r < Constants.ROWS_PER_CHUNK; r++)
        {
            int c = chunk.GetRoadData(r, Constants.ROAD_POSITION);
            int t = chunk.GetRoadData(r, Constants.ROAD_TYPE);
            var p = RoadPiecePosition(r, c);
            _meshBuilder.AddMesh(_cityMeshLibrary.GetRoadPart(t), p);
            if (k1 == 0 || k2 == 0) chunk.AddCoin(new Vec3(p.X, COIN_Y, p.Z), _rotationOffset);
            _rotationOffset -= COIN_SPIN_STEP;
            k1--;
            k2--;
        }
    }

    internal Vec3 RoadPiecePosition(int row, int col) => new(TileX(row, col), 0f, row * _zSpacing + ROAD_PIECE_FORWARD);

    /// <summary>The start tile's pieces and the fixed starting area round column oC of row oR.</summary>
    public void BuildStartingPlatform(int oC, int oR)
    {
        var p = RoadPiecePosition(oR, oC);
        _meshBuilder.AddMesh(_cityMeshLibrary.GetRoadPart(_isRoadEntranceLeft ? 5 : 6), p);
        _meshBuilder.AddMesh(_cityMeshLibrary.GetRoadPart(4), p);

        const int L = 0, R = 1;
        if (_myRandom.Range(0, 2) == 1)
        {
            GenerateBuilding(2, 11, 5, 3, 2, L);
            GenerateBuilding(0, 8, 5, 3, 2, L);
        }
        else GenerateBuilding(2, 11, 5, 5, 2, L);

        if (_myRandom.Range(0, 2) == 1) GenerateBuilding(4, 11, 5, 5, 2, R);
        else
        {
            GenerateBuilding(4, 11, 5, 3, 2, R);
            GenerateBuilding(5, 8, 5, 3, 2, R);
        }

        int r3 = _myRandom.Range(0, 2);
        GenerateBuilding(4, 6, 4, 4, 2, L);
        if (r3 == 1)
        {
            GenerateBuilding(6, 2, 4, 4, 2, L);
            GenerateBuilding(4, -1, 7, 4, 2, L);
        }
        else
        {
            GenerateBuilding(6, 2, 4, 7, 2, L);
            GenerateBuilding(2, 2, 4, 4, 2, L);
        }

        GenerateCars(2, 11, 2, L, 1);
        GenerateCars(4, 11, 2, R, 1);
    }

    // ---- city blocks ------------------------------------------------------------------------------------------

    /// <summary>
    /// Ground pieces and off-road colliders of every block of the chunk, then the blocks' final size for the
    /// buildings: a block grows by the rows of the block two before it when that one is 2 rows or less, and a
    /// block of 3 rows or more reaches to the edge of the city.
    /// </summary>
    public void ProcessCityBlockings(int startingIndex, CityChunk chunk)
    {
        chunk.ClearColliders();
        int first = chunk.cityBlockingsIndexOffset, count = chunk.cityBlockingsCount;
        float s = _xSpacing;
        for (int k = first; k < first + count; k++)
        {
            var b = GetCityBlockings(k);
            float a = TileX(b.row, b.col), z = b.row * _zSpacing;
            int n = b.rows;
            var scale = new Vec3(GetMaximumColumnsCount(b), 1f, n);
            if (b.position == CityBlockingData.LEFT_SIDE)
            {
                _meshBuilder.AddFlooringMesh(_cityMeshLibrary.GetLeftFloorMeshData(), new Vec3(a + s - BLOCK_EDGE, 0f, z), scale, 45f);
                chunk.AddLeftCollider(a - s * n + BLOCK_EDGE, z - s * n, a + BLOCK_EDGE, z);
            }
            else if (b.position == CityBlockingData.RIGHT_SIDE)
            {
                _meshBuilder.AddFlooringMesh(_cityMeshLibrary.GetRightFloorMeshData(), new Vec3(a - s + BLOCK_EDGE, 0f, z), scale, -45f);
                chunk.AddRightCollider(a + s * n - BLOCK_EDGE, z - s * n, a - BLOCK_EDGE, z);
            }
        }
        for (int k = first + startingIndex; k < first + count; k++)
        {
            var q = GetCityBlockings(k - 2);
            var b = GetCityBlockings(k);
            if (q.rows <= 2) b.rows += q.rows;
            if (b.rows >= 3) MaximizeBlockingColumns(b);
        }
    }

    /// <summary>The cols <see cref="MaximizeBlockingColumns"/> would give the block; 0 for an unknown side.</summary>
    public int GetMaximumColumnsCount(CityBlockingData b) => MaximumSteps(b) ?? 0;

    /// <summary>
    /// Buildings, trees and parked cars of every block of the chunk. A block of fewer than 3 rows is planted with
    /// trees; otherwise buildings 3 to 5 cells wide line it from the turn outwards, as tall as the road ahead of
    /// them allows, with a lane of parked cars between them and the arriving road.
    /// </summary>
    public void DoBuildingsBuilding(CityChunk chunk)
    {
        int first = chunk.cityBlockingsIndexOffset, count = chunk.cityBlockingsCount;
        for (int k = first; k < first + count; k++)
        {
            var b = GetCityBlockings(k);
            int side = b.position;
            bool right = side != CityBlockingData.LEFT_SIDE;
            int rows = b.rows;
            if (rows < 3)
            {
                if (right) BuildTreesRightSide(b.col, b.row, b.cols, rows);
                else BuildTreesLeftSide(b.col, b.row, b.cols, rows);
                continue;
            }

            int row = b.row + 1;
            int col = right ? b.col + (IsEven(b.row) ? 1 : 0) : b.col - (IsEven(b.row) ? 0 : 1);
            int pc = col, pr = row;
            int w = b.cols;
            while (w > 0)
            {
                int c = _myRandom.Range(3, 6);
                int ahead = 6;
                for (int j = 0; j < 6; j++)
                {
                    if (chunk.GetRoadData(row + 2 + 2 * j, Constants.ROAD_POSITION) == col)
                    {
                        ahead = j;
                        break;
                    }
                }
                int floors = _myRandom.Range(ahead == 0 ? 1 : 2, ahead + 1);
                if (floors == 1)
                {
                    // The road comes back too soon for a building here: a tree, then a shallower building one cell back.
                    if (right) GenerateTreeRight(col, row, -TREE_OFFSET_X, -_zSpacing);
                    else GenerateTreeLeft(col, row, TREE_OFFSET_X, -_zSpacing);
                    col += right ? (IsEven(row) ? 1 : 0) : -(IsEven(row) ? 0 : 1);
                    row -= 1;
                    GenerateCars(col, row, 2, side, 1);
                    rows -= 1;
                    floors = 2;
                    pc = col;
                    pr = row;
                }
                GenerateBuilding(col, row, c, rows, floors, side);
                if (right) col += CeilHalf(IsEven(row) ? c : c - 1);
                else col -= CeilHalf(IsEven(row) ? c - 1 : c);
                row += c;
                w -= c;
            }
            GenerateCars(pc, pr, rows, side, 0);
        }
    }

    /// <summary>
    /// One building of colsCount × rowsCount cells and floorsCount storeys anchored at (startingCol, startingRow):
    /// a roof over the footprint on the top storey, and on every storey the two walls that face the camera.
    /// Position 0 is the left of the road, anything else the right.
    /// </summary>
    public void GenerateBuilding(int startingCol, int startingRow, int colsCount, int rowsCount, int floorsCount, int position)
    {
        var lib = _cityMeshLibrary;
        lib.GenerateBuildingRandomColor();
        lib._position = position != 0 ? BuildingParts.RIGHT : BuildingParts.LEFT;
        // A building squeezed to no rows (several low buildings in one block) draws nothing.
        if (floorsCount < 1 || rowsCount < 1) return;

        float d = position != 0 ? 1f : -1f;
        float xa = TileX(startingRow, startingCol), za = startingRow * _zSpacing;
        int C = colsCount, R = rowsCount;
        for (int l = 0; l < floorsCount; l++)
        {
            float y = l * _ySpacing;
            if (l == floorsCount - 1)
            {
                lib._layer = BuildingParts.ROOF;
                for (int i = 0; i < R; i++)
                {
                    for (int j = 0; j < C; j++)
                    {
                        float x = xa + (i + j) * d * _xSpacing;
                        if (MathF.Abs(x) >= CITY_EDGE_X) break;
                        AddPiece(lib.GetRoofPartCacheMesh(RoofPartAt(i, j, R, C)), x, y, za + (j - i) * _zSpacing);
                    }
                }
            }

            int backRow = R - 1;
            if (l == 0)
            {
                lib._layer = BuildingParts.BOTTOM;
                if (R == 3) AddFloorPiece(FloorParts.CORNERCENTER2, 0, 0, xa, za, d, y);
                else if (R == 2) AddFloorPiece(FloorParts.CORNERCENTER1, 0, 0, xa, za, d, y);
                else if (R == 1)
                {
                    AddFloorPiece(FloorParts.CENTER2, 0, 0, xa, za, d, y);
                    backRow = 2;
                }
                else
                {
                    bool even = (R & 1) == 0;
                    int h = even ? (R - 2) / 2 : (R - 3) / 2;
                    AddFloorPiece(FloorParts.CORNER1, 0, 0, xa, za, d, y);
                    for (int i = 1; i < h; i++) AddFloorPiece(FloorParts.WALL1, i, 0, xa, za, d, y);
                    AddFloorPiece(even ? FloorParts.CENTER1 : FloorParts.CENTER2, h, 0, xa, za, d, y);
                    for (int i = even ? h + 1 : h + 2; i <= R - 3; i++) AddFloorPiece(FloorParts.WALL1, i, 0, xa, za, d, y);
                    AddFloorPiece(FloorParts.CORNER2, R - 2, 0, xa, za, d, y);
                }
            }
            else
            {
                lib._layer = BuildingParts.MIDDLE;
                for (int i = 0; i <= R - 2; i++)
                    AddFloorPiece(i == R - 2 ? FloorParts.CORNER2 : i == 0 ? FloorParts.CORNER1 : FloorParts.WALL1, i, 0, xa, za, d, y);
            }

            if (C >= 3)
                for (int j = 1; j <= C - 2; j++)
                    AddFloorPiece(j == C - 2 ? FloorParts.CORNER3 : FloorParts.WALL2, backRow, j, xa, za, d, y);
        }
    }

    /// <summary>Roof piece of cell (i, j): corners, edges and the middle of the footprint.</summary>
    internal static int RoofPartAt(int i, int j, int rows, int cols)
    {
        if (i == 0) return j == 0 ? RoofParts.CORNER1 : j == cols - 1 ? RoofParts.CORNER4 : RoofParts.EDGE4;
        if (i == rows - 1) return j == 0 ? RoofParts.CORNER2 : j == cols - 1 ? RoofParts.CORNER3 : RoofParts.EDGE2;
        return j == 0 ? RoofParts.EDGE1 : j == cols - 1 ? RoofParts.EDGE3 : RoofParts.MIDDLECENTER;
    }

    /// <summary>A floor piece on cell (i, j) of a building frame, unless the cell lies beyond the city.</summary>
    private void AddFloorPiece(int part, int i, int j, float xa, float za, float d, float y)
    {
        float x = xa + (i + j) * d * _xSpacing;
        if (MathF.Abs(x) >= CITY_EDGE_X) return;
        AddPiece(_cityMeshLibrary.GetFloorPartCacheMesh(part), x, y, za + (j - i) * _zSpacing);
    }

    private void AddPiece(CacheMesh? mesh, float x, float y, float z)
    {
        if (mesh != null) _meshBuilder.AddMesh(mesh, new Vec3(x, y, z));
    }

    // ---- trees and cars ---------------------------------------------------------------------------------------

    public void GenerateTreeLeft(int col, int row, float xOffset, float zOffset) => GenerateTree(col, row, xOffset, zOffset);

    public void GenerateTreeRight(int col, int row, float xOffset, float zOffset) => GenerateTree(col, row, xOffset, zOffset);

    private void GenerateTree(int col, int row, float xOffset, float zOffset) =>
        _meshBuilder.AddMesh(_cityMeshLibrary.GetRandomTree(), new Vec3(TileX(row, col) + xOffset, TREE_Y, row * _zSpacing + zOffset));

    /// <summary>A tree on every cell of a block-shaped area left of the road, row by row and outwards within a row.</summary>
    public void BuildTreesLeftSide(int startingCol, int startingRow, int colsCount, int rowsCount) =>
        BuildTrees(startingCol, startingRow, colsCount, rowsCount, -1f);

    public void BuildTreesRightSide(int startingCol, int startingRow, int colsCount, int rowsCount) =>
        BuildTrees(startingCol, startingRow, colsCount, rowsCount, 1f);

    private void BuildTrees(int startingCol, int startingRow, int colsCount, int rowsCount, float d)
    {
        if (rowsCount < 1) return;
        float xa = TileX(startingRow, startingCol), za = startingRow * _zSpacing;
        for (int i = 0; i < rowsCount; i++)
            for (int j = 0; j < colsCount; j++)
                _meshBuilder.AddMesh(_cityMeshLibrary.GetRandomTree(),
                    new Vec3(xa + (i + j) * d * _xSpacing, TREE_Y, za + (j - i) * _zSpacing));
    }

    /// <summary>
    /// A line of rowsCount × 2 − 2 parked cars, half a cell apart, from cell (startingCol, startingRow): forward
    /// (position2 ≠ 0) or backward along the block's column 0, on the left (position 0) or right of the road.
    /// </summary>
    public void GenerateCars(int startingCol, int startingRow, int rowsCount, int position, int position2)
    {
        float x = TileX(startingRow, startingCol), z = startingRow * _zSpacing;
        bool right = position != 0, forward = position2 != 0;
        float fx = x + (right ? -CAR_FIRST_X : CAR_FIRST_X);
        float fz = z + (forward ? CAR_FIRST_Z : -CAR_FIRST_Z);
        float sx = right ? CAR_STEP : -CAR_STEP;
        float sz = forward ? CAR_STEP : -CAR_STEP;
        _cityMeshLibrary._position = right == forward ? BuildingParts.LEFT : BuildingParts.RIGHT;
        for (int n = 0; n < rowsCount * 2 - 2; n++)
            _meshBuilder.AddMesh(_cityMeshLibrary.GetRandomCar(), new Vec3(fx + n * sx, CAR_Y, fz + n * sz));
    }

    private static bool IsEven(int row) => (row & 1) == 0;

    private static int CeilHalf(int v) => (v + 1) >> 1;
}
