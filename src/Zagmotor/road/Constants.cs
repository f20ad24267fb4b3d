namespace Zagmotor.Road;

/// <summary>Sizes of the rolling city and the layout of the road table.</summary>
public static class Constants
{
    /// <summary>Rows held at once by the three chunks; also the size of the city-block ring.</summary>
    public const int TOTAL_NUMBER_OF_ROWS = 120;

    public const int ROWS_PER_CHUNK = 40;

    /// <summary>Entries of the shared road table: two per row.</summary>
    public const int ROAD_TABLE_SIZE = 2 * TOTAL_NUMBER_OF_ROWS;

    /// <summary>Road table entry of a row: the column of its road tile.</summary>
    public const int ROAD_POSITION = 0;

    /// <summary>Road table entry of a row: the road type of its tile (0..3).</summary>
    public const int ROAD_TYPE = 1;
}
