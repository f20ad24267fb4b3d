namespace Zagmotor.Road;

/// <summary>A city block on the inside of one turn of the road (or beside the start tile).</summary>
public sealed class CityBlockingData
{
    public const int LEFT_SIDE = 0;
    public const int RIGHT_SIDE = 1;

    /// <summary>Side of the road: <see cref="LEFT_SIDE"/> or <see cref="RIGHT_SIDE"/>.</summary>
    public int position;

    /// <summary>Column of the anchor tile, beside the turn tile.</summary>
    public int col;

    /// <summary>Row of the anchor tile within its chunk: the row of the turn.</summary>
    public int row;

    /// <summary>Rows of the road leg that leaves the turn (set at the next turn).</summary>
    public int cols;

    /// <summary>Rows of the road leg that arrives at the turn.</summary>
    public int rows;

    public override string ToString() => $"Block(side {position}, col {col}, row {row}, cols {cols}, rows {rows})";
}
