using Zagmotor.Platform;

namespace Zagmotor.Props;

/// <summary>Spins its object about its own z axis by 0.25 degrees per frame while enabled.</summary>
public class Rotator : Component
{
    private static readonly System.Numerics.Quaternion _step = Rotation.Euler(0, 0, 0.25f);

    protected internal override void OnFrame() => Transform.LocalRotation *= _step;
}

/// <summary>Spins its object about its own y axis by 0.25 degrees per frame while enabled.</summary>
public class RotatorY : Component
{
    private static readonly System.Numerics.Quaternion _step = Rotation.Euler(0, 0.25f, 0);

    protected internal override void OnFrame() => Transform.LocalRotation *= _step;
}
