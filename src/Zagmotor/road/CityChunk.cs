using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Scenery;

namespace Zagmotor.Road;

/// <summary>
/// One 40-row stretch of road and city: the combined mesh, two coins, a slice of the shared road table, a range of
/// city blocks and the off-road colliders. Everything it stores is chunk-local; the chunk itself sits at (0, 0, z).
/// </summary>
public class CityChunk : Component
{
    public const int COLLIDERS_PER_SIDE = 20;
    public const int COINS_PER_CHUNK = 2;

    /// <summary>Pick-up radius of a coin, squared, in the ground plane.</summary>
    private const float COIN_PICKUP_RADIUS_SQ = 0.04f;

    /// <summary>Coins are drawn only within this distance of z = 0.</summary>
    private const float COIN_VISIBLE_RANGE = 16f;

    private const float COIN_SPIN_DEGREES_PER_SECOND = 286f;

    /// <summary>The coin model: carries a <see cref="CoinObject"/> and a mesh renderer.</summary>
    public GameObject? coinTemplate;

    public Material? material;

    internal MeshFilter _filter = null!;
    internal MeshRenderer _renderer = null!;

    /// <summary>Up to 20 colliders per side, four floats each: x1, z1, x2, z2.</summary>
    public float[] leftColliders = null!;
    public float[] rightColliders = null!;
    public int lCount, rCount;

    /// <summary>Where this chunk's 80 entries begin in the shared road table: 0, 80 or 160.</summary>
    public int roadPositionIndexOffset;

    /// <summary>The chunk's blocks in the generator's ring.</summary>
    public int cityBlockingsIndexOffset, cityBlockingsCount;

    internal int _coinCount;
    internal CoinObject[] _coinObjects = null!;
    public Transform myTransform = null!;

    internal float _zMin = -0.7071f;
    internal float _zMax = 28.2843f;

    internal int[] _roadsPosition = null!;
    internal float _xSpacing, _zSpacing;
    internal int _colsCount;
    internal float _evenStartingX, _oddStartingX;

    internal Vec3[] _coinsPositions = new Vec3[COINS_PER_CHUNK];
    internal float[] _coinsRotations = new float[COINS_PER_CHUNK];

    protected internal override void OnCreate()
    {
        _filter = GameObject.AddComponent<MeshFilter>();
        _filter.Mesh = new Mesh(GameObject.Name);
        // Chunks are refilled at run time: room for the largest chunk up front keeps the hand-over allocation-free.
        _filter.Mesh.Reserve(MeshBuilder.MESH_VERTICES_RESERVED, MeshBuilder.MESH_TRIANGLES_RESERVED);
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = material;
        leftColliders = new float[4 * COLLIDERS_PER_SIDE];
        rightColliders = new float[4 * COLLIDERS_PER_SIDE];
        myTransform = Transform;

        if (coinTemplate == null) throw new InvalidOperationException($"City chunk \"{GameObject.Name}\" has no coin template.");
        _coinObjects = new CoinObject[COINS_PER_CHUNK];
        for (int i = 0; i < COINS_PER_CHUNK; i++)
        {
            var o = Scene.Instantiate(coinTemplate, Vector3.Zero, Quaternion.Identity, Transform);
            var coin = o.GetComponent<CoinObject>()
                ?? throw new InvalidOperationException($"The coin template \"{coinTemplate.Name}\" has no CoinObject.");
            coin.Hide();
            o.SetActive(false);
            _coinObjects[i] = coin;
        }

        _xSpacing = _zSpacing = 0.70710677f;
        _colsCount = 7;
        _evenStartingX = -3.535534f;
        _oddStartingX = -4.2426405f;
    }

    // ---- road table -------------------------------------------------------------------------------------------

    public void SetRoadsPosition(int[] roadsPosition) => _roadsPosition = roadsPosition;

    /// <summary>Writes an entry of one of this chunk's rows 0..39.</summary>
    public void SetRoadData(int index, int dataIndex, int value) =>
        _roadsPosition[2 * index + roadPositionIndexOffset + dataIndex] = value;

    /// <summary>Reads an entry; the index wraps, so rows 40 and 41 are the first rows of the chunk stored next.</summary>
    public int GetRoadData(int index, int dataIndex)
    {
        int n = Constants.ROAD_TABLE_SIZE;
        int i = (dataIndex + 2 * index + roadPositionIndexOffset) % n;
        return _roadsPosition[i < 0 ? i + n : i];
    }

    /// <summary>Heading (vehicle direction) of the road when it leaves a tile of the given road type.</summary>
    public static int HeadingOf(int roadType) => roadType is 1 or 2 ? 1 : 0;

    internal float StartX(int row) => (row & 1) == 0 ? _evenStartingX : _oddStartingX;

    // ---- building ---------------------------------------------------------------------------------------------

    public void Init()
    {
        cityBlockingsCount = 0;
        lCount = rCount = 0;
        roadPositionIndexOffset = 0;
        cityBlockingsIndexOffset = 0;
    }

    /// <summary>Forgets the coins; the first step of rebuilding the chunk's road.</summary>
    public void Clear() => _coinCount = 0;

    public void ClearColliders() => lCount = rCount = 0;

    public void AddLeftCollider(float x1, float z1, float x2, float z2) => Append(leftColliders, ref lCount, x1, z1, x2, z2);

    public void AddRightCollider(float x1, float z1, float x2, float z2) => Append(rightColliders, ref rCount, x1, z1, x2, z2);

    private static void Append(float[] colliders, ref int count, float x1, float z1, float x2, float z2)
    {
        int i = 4 * count;
        colliders[i] = x1;
        colliders[i + 1] = z1;
        colliders[i + 2] = x2;
        colliders[i + 3] = z2;
        count++;
    }

    public void AddCoin(Vec3 position, float rotation)
    {
        _coinsPositions[_coinCount] = position;
        _coinsRotations[_coinCount] = rotation;
        _coinCount++;
    }

    /// <summary>
    /// Places the coin objects from the coin data of the last build and returns the chunk mesh for the caller to
    /// fill. Coin objects beyond the count are hidden, so a chunk rebuilt with fewer coins shows no stale ones.
    /// </summary>
    public Mesh GetMesh()
    {
        for (int i = 0; i < _coinObjects.Length; i++)
        {
            var coin = _coinObjects[i];
            if (i < _coinCount)
            {
                coin.GameObject.SetActive(true);
                coin.SetPosition(_coinsPositions[i]);
                coin.rotation = _coinsRotations[i];
            }
            else
            {
                coin.Hide();
            }
        }
        return _filter.Mesh!;
    }

    // ---- per frame --------------------------------------------------------------------------------------------

    /// <summary>Shows the coins near the vehicle's z, hides the others and spins them all.</summary>
    public void MyUpdate()
    {
        float z = myTransform.Position.Z;
        if (z >= COIN_VISIBLE_RANGE || z + 30f <= -COIN_VISIBLE_RANGE) return;
        float spin = Scene.Time.DeltaTime * COIN_SPIN_DEGREES_PER_SECOND;
        for (int i = 0; i < _coinCount; i++)
        {
            var coin = _coinObjects[i];
            if (MathF.Abs(coin.position.Z + z) < COIN_VISIBLE_RANGE)
            {
                coin.Show();
                coin.ApplyRotation();
            }
            else
            {
                coin.Hide();
            }
            coin.rotation += spin;
        }
    }

    // ---- queries ----------------------------------------------------------------------------------------------

    /// <summary>Whether a z position lies within the chunk (both ends included).</summary>
    public bool Contains(Vec3 p)
    {
        float z = p.Z - myTransform.Position.Z;
        return _zMin <= z && z <= _zMax;
    }

    /// <summary>
    /// The road tile under a point: x and z are the point's offsets from the tile centre, y the tile's heading, or
    /// (0, −1, 0) when no road tile of this chunk lies under it.
    /// </summary>
    public Vec3 RoadTileContainsPoint(Vec3 p)
    {
        var origin = myTransform.Position;
        float px = p.X - origin.X, pz = p.Z - origin.Z;
        if (pz < _zMin || pz > _zMax) return new Vec3(0f, -1f, 0f);

        int k = (int)MathF.Floor((pz + 0.7071f) / 0.7071f);
        if (k > 0 && TryRow(k - 1, px, pz, out var hit)) return hit;
        if (TryRow(k, px, pz, out hit)) return hit;
        return new Vec3(0f, -1f, 0f);
    }

    /// <summary>Whether a chunk-local point lies on row r's road tile, widened by 0.25 on every side.</summary>
    private bool TryRow(int r, float px, float pz, out Vec3 hit)
    {
        int c = GetRoadData(r, Constants.ROAD_POSITION);
        float dx = px - (StartX(r) + c * 2f * _xSpacing);
        float dz = pz - r * _zSpacing;
        if (MathF.Abs(dx) + MathF.Abs(dz) < 0.9571f)
        {
            hit = new Vec3(dx, HeadingOf(GetRoadData(r, Constants.ROAD_TYPE)), dz);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>Whether the point lies in an off-road collider of the side the vehicle is heading to (0 left, 1 right).</summary>
    public bool Collides(int direction, Vec3 point)
    {
        var origin = myTransform.Position;
        float px = point.X - origin.X, pz = point.Z - origin.Z;
        if (direction == 0)
        {
            for (int i = 0; i < lCount; i++)
            {
                float x1 = leftColliders[4 * i], x2 = leftColliders[4 * i + 2], z2 = leftColliders[4 * i + 3];
                float w = x2 - x1, e = MathF.Abs(pz - z2), a = px - x1;
                if (a <= w && e <= w && a + e <= w) return true;
            }
        }
        else if (direction == 1)
        {
            for (int i = 0; i < rCount; i++)
            {
                float x1 = rightColliders[4 * i], x2 = rightColliders[4 * i + 2], z2 = rightColliders[4 * i + 3];
                float w = x1 - x2, e = MathF.Abs(pz - z2), a = x1 - px;
                if (a <= w && e <= w && a + e <= w) return true;
            }
        }
        return false;
    }

    /// <summary>World position of the coin the last <see cref="CoinCollides"/> that returned true took.</summary>
    public Vec3 LastCoinPosition { get; private set; }

    /// <summary>Collects at most one coin touched by either pick-up point, the highest index first.</summary>
    public bool CoinCollides(Vec3 point1, Vec3 point2)
    {
        var origin = myTransform.Position;
        if (origin.Z >= 1f || origin.Z + 30f <= -1f) return false;
        float q1x = point1.X - origin.X, q1z = point1.Z - origin.Z;
        float q2x = point2.X - origin.X, q2z = point2.Z - origin.Z;
        for (int k = _coinCount - 1; k >= 0; k--)
        {
            var c = _coinObjects[k].position;
            if (Sq(c.X - q1x) + Sq(c.Z - q1z) <= COIN_PICKUP_RADIUS_SQ || Sq(c.X - q2x) + Sq(c.Z - q2z) <= COIN_PICKUP_RADIUS_SQ)
            {
                _coinObjects[k].Hide();
                LastCoinPosition = _coinObjects[k].myTransform.Position;
                int last = _coinCount - 1;
                (_coinObjects[k], _coinObjects[last]) = (_coinObjects[last], _coinObjects[k]);
                _coinCount--;
                return true;
            }
        }
        return false;
    }

    private static float Sq(float v) => v * v;

    /// <summary>The z where the next chunk begins.</summary>
    public float GetTailZPos() => myTransform.Position.Z + _zSpacing + _zSpacing * (Constants.ROWS_PER_CHUNK - 1);
}
