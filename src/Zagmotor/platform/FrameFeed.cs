namespace Zagmotor.Platform;

/// <summary>
/// Takes the host's place for a frame: decides the frame's time and sets the pointer, whatever the host measured
/// and read. A replay plays a recorded run through it, so no host needs to know about replays.
/// </summary>
public interface IFrameFeed
{
    /// <summary>
    /// Called at the very start of <see cref="Scene.Step"/>, before the clock advances; returns the frame time to
    /// step with. It may set <see cref="Scene.Input"/> and call into the game (between two frames).
    /// </summary>
    float NextFrame(float hostDeltaTime);
}
