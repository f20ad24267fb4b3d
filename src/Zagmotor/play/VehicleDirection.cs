namespace Zagmotor.Play;

/// <summary>The diagonal a vehicle drives on; also the heading of a road tile.</summary>
public static class VehicleDirection
{
    /// <summary>Driving towards −x.</summary>
    public const int LEFT = 0;

    /// <summary>Driving towards +x.</summary>
    public const int RIGHT = 1;
}
