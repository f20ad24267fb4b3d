using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>Frame clock: duration of the current frame and the game time so far.</summary>
public sealed class FrameTime
{
    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
