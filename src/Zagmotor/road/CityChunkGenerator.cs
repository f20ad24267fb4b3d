using Zagmotor.Scenery;

namespace Zagmotor.Road;

/// <summary>
/// Lays the road out chunk by chunk with a random walk across the grid, and records a city block at every turn.
/// The mesh side of the same generator (chunk builds, road pieces, blocks and buildings) lives with the scenery.
/// </summary>
/// <remarks>
/// Grid: row r has its tile centres at z = r·s, column c of row r at x = startX(r) + c·2s, s = 1/√2. The walk keeps
/// road x as a whole number of half-steps h (x = h·s), so its bounds are exact.
/// </remarks>
public partial class CityChunkGenerator
{
    /// <summary>The start tile of a game: column 3 of row 25 of the first chunk (x = 0).</summary>
    internal const int START_ROW = 25;

    /// <summary>Road x, in half-steps, beyond which the walk may not go.</summary>
    internal const int MAX_HALF_STEPS = 4;

    internal readonly int _colsCount = 7;
    internal readonly float _evenStartingX = -3.535534f;
    internal readonly float _oddStartingX = -4.2426405f;
    internal readonly float _xSpacing = 0.70710677f;
    internal readonly float _zSpacing = 0.70710677f;
    internal readonly float _ySpacing = 0.8064966f;

    /// <summary>Ring of city-block records, reused forever.</summary>
    internal readonly CityBlockingData[] _cityBlockings;

    internal readonly MeshBuilder _meshBuilder;
    internal readonly CityMeshLibrary _cityMeshLibrary;
    internal readonly MyRandom _myRandom;

    /// <summary>Ring index where the next chunk's blocks begin.</summary>
    internal int _nextCityBlockingsIndexOffset;

    /// <summary>Walk state in half-steps of s: road x of the next row, of the current row, of the previous row.</summary>
    internal int _xPos1, _xPos2, _xPos3;

    /// <summary>True when the road's first step after the start tile goes right.</summary>
    internal bool _isRoadEntranceLeft;

    /// <summary>Running spin angle for new coins; only ever decreases.</summary>
    internal float _rotationOffset;

    public CityChunkGenerator(CityMeshLibrary cityMeshLibrary)
        : this(cityMeshLibrary, new MyRandom(), MeshBuilder.Instance) { }

    internal CityChunkGenerator(CityMeshLibrary cityMeshLibrary, MyRandom random, MeshBuilder meshBuilder)
    {
        _cityMeshLibrary = cityMeshLibrary;
        _myRandom = random;
        _meshBuilder = meshBuilder;
        _cityBlockings = new CityBlockingData[Constants.TOTAL_NUMBER_OF_ROWS];
        for (int i = 0; i < _cityBlockings.Length; i++) _cityBlockings[i] = new CityBlockingData();
    }

    /// <summary>Road x of the next, current and previous row in world units.</summary>
    internal float XPos1 => _xPos1 * _xSpacing;
    internal float XPos2 => _xPos2 * _xSpacing;
    internal float XPos3 => _xPos3 * _xSpacing;

    /// <summary>x of the first tile centre of a row.</summary>
    internal float StartX(int row) => (row & 1) == 0 ? _evenStartingX : _oddStartingX;

    /// <summary>x of the centre of tile (col, row).</summary>
    internal float TileX(int row, int col) => StartX(row) + col * 2f * _xSpacing;

    /// <summary>Resets the walk for a new game.</summary>
    public void Init()
    {
        _nextCityBlockingsIndexOffset = 0;
        _xPos1 = _xPos2 = _xPos3 = 0;
    }

    /// <summary>
    /// A run's start from a seed: the generator, its mesh library and the block ring as freshly made ones, so that a
    /// run depends on its seed alone and not on the runs before it (a replay starts it again from the seed).
    /// </summary>
    public void Restart(int seed)
    {
        _myRandom.Reseed(seed);
        // The library's draws get their own sequence, apart from the walk's.
        _cityMeshLibrary.Restart(unchecked(seed * -1640531535 + 0x2545F491));
        _rotationOffset = 0f;
        for (int i = 0; i < _cityBlockings.Length; i++) _cityBlockings[i] = new CityBlockingData();
        Init();
    }

    /// <summary>Ring entry (index + 120) mod 120; index may be −1.</summary>
    public CityBlockingData GetCityBlockings(int index)
    {
        int n = Constants.TOTAL_NUMBER_OF_ROWS;
        return _cityBlockings[((index % n) + n) % n];
    }

    /// <summary>Rows 26..39 of the first chunk of a game and its blocks; expects a freshly reset walk.</summary>
    public void GenerateFirstRoadData(CityChunk chunk)
    {
        chunk.cityBlockingsIndexOffset = 0;
        chunk.cityBlockingsCount = 0;
        int c0 = _colsCount / 2;

        float v = _myRandom.Range(0f, 100f);
        int side, col;
        if (v > 50f)
        {
            _xPos1 = -1;
            side = CityBlockingData.LEFT_SIDE;
            col = c0 - 1;
            _isRoadEntranceLeft = false;
        }
        else
        {
            _xPos1 = 1;
            side = CityBlockingData.RIGHT_SIDE;
            col = c0 + 1;
            _isRoadEntranceLeft = true;
        }

        var start = GetCityBlockings(0);
        start.position = side;
        start.col = col;
        start.row = START_ROW;
        chunk.cityBlockingsCount = 1;
        MaximizeBlockingRows(start);
        MaximizeBlockingColumns(start);

        DoGenerateRoadData(START_ROW + 1, chunk);

        // The first turn always falls in this chunk (its leg reaches the edge of the band by row 29).
        var firstTurn = GetCityBlockings(1);
        MaximizeBlockingRows(firstTurn);
        MaximizeBlockingColumns(firstTurn);

        _nextCityBlockingsIndexOffset = (chunk.cityBlockingsIndexOffset + chunk.cityBlockingsCount) % Constants.TOTAL_NUMBER_OF_ROWS;
    }

    /// <summary>Rows 0..39 of a later chunk and its blocks, continuing the walk.</summary>
    public void GenerateRoadData(CityChunk chunk)
    {
        chunk.cityBlockingsIndexOffset = _nextCityBlockingsIndexOffset;
        chunk.cityBlockingsCount = 0;
        DoGenerateRoadData(0, chunk);
        _nextCityBlockingsIndexOffset = (chunk.cityBlockingsIndexOffset + chunk.cityBlockingsCount) % Constants.TOTAL_NUMBER_OF_ROWS;
    }

    /// <summary>The walk over rows startingRow..39: one random draw per row.</summary>
    internal void DoGenerateRoadData(int startingRow, CityChunk chunk)
    {
        for (int r = startingRow; r < Constants.ROWS_PER_CHUNK; r++)
        {
            _xPos3 = _xPos2;
            _xPos2 = _xPos1;

            float v = _myRandom.Range(0f, 100f);
            if (_xPos1 <= -MAX_HALF_STEPS || (v > 50f && _xPos1 < MAX_HALF_STEPS)) _xPos1++;
            else _xPos1--;

            int col = ColumnOf(_xPos2, r);
            chunk.SetRoadData(r, Constants.ROAD_POSITION, col);

            int roadType;
            if (_xPos1 == _xPos3)
            {
                int offset = chunk.cityBlockingsIndexOffset, count = chunk.cityBlockingsCount;
                var previous = GetCityBlockings(offset + count - 1);
                var next = GetCityBlockings(offset + count);
                next.row = r;
                int d = count > 0 ? r - previous.row : r + Constants.ROWS_PER_CHUNK - previous.row;
                previous.cols = d;
                next.rows = d;
                if (_xPos1 < _xPos2)
                {
                    next.position = CityBlockingData.LEFT_SIDE;
                    next.col = col - 1;
                    roadType = 3;
                }
                else
                {
                    next.position = CityBlockingData.RIGHT_SIDE;
                    next.col = col + 1;
                    roadType = 2;
                }
                chunk.cityBlockingsCount++;
            }
            else
            {
                roadType = _xPos1 > _xPos3 ? 1 : 0;
            }
            chunk.SetRoadData(r, Constants.ROAD_TYPE, roadType);
        }
    }

    /// <summary>Column of a road x (in half-steps) in a row: the nearest tile centre.</summary>
    private int ColumnOf(int halfSteps, int row)
    {
        int fromStart = halfSteps - ((row & 1) == 0 ? -5 : -6);
        return (int)Math.Round(fromStart / 2.0);
    }

    /// <summary>Sets the block's rows to the diagonal steps from its anchor to the edge of the city.</summary>
    public void MaximizeBlockingRows(CityBlockingData b)
    {
        if (MaximumSteps(b) is int n) b.rows = n;
    }

    /// <summary>Sets the block's cols to the diagonal steps from its anchor to the edge of the city.</summary>
    public void MaximizeBlockingColumns(CityBlockingData b)
    {
        if (MaximumSteps(b) is int n) b.cols = n;
    }

    /// <summary>Diagonal steps from the anchor to x = ±7s on the block's side; null for an unknown side.</summary>
    internal int? MaximumSteps(CityBlockingData b)
    {
        bool odd = (b.row & 1) != 0;
        return b.position switch
        {
            CityBlockingData.RIGHT_SIDE => 2 * (_colsCount - 1 - b.col) + (odd ? 1 : 0),
            CityBlockingData.LEFT_SIDE => 2 * b.col + (odd ? 1 : 2),
            _ => null,
        };
    }
}
