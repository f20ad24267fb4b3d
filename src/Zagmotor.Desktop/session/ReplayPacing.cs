using Zagmotor.Replays;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Keeps a replay at the speed it was played, whatever this screen's frame rate: each window frame steps as many
/// recorded frames as bring the replay's time closest to the time that has really passed (none when the window is
/// faster than the recording, several when it is slower). Every recorded frame is still stepped, in order; only
/// what is drawn in between changes. Outside a replay every window frame is one step.
/// </summary>
internal sealed class ReplayPacing
{
    /// <summary>At most this many recorded frames in one window frame, so a long stall is not caught up at once.</summary>
    private const int MAX_STEPS = 10;
    private double _real, _played;

    public int Steps(ReplayHost? replays, float hostDeltaTime) =>
        replays?.PlayingFrames is { } frames ? Steps(frames, replays.FramesPlayed, hostDeltaTime) : Outside();

    private int Outside()
    {
        _real = _played = 0;
        return 1;
    }

    /// <summary>Recorded frames to step now, the next one being <paramref name="frames"/>[<paramref name="played"/>].</summary>
    public int Steps(IReadOnlyList<ReplayFrame> frames, int played, float hostDeltaTime)
    {
        _real += hostDeltaTime;
        int n = 0;
        // A recorded frame is stepped when its middle is not ahead of the real time. The last one is left to a
        // frame of its own, which also ends the replay.
        while (n < MAX_STEPS && (n == 0 ? played < frames.Count : played + n < frames.Count - 1)
               && _played + frames[played + n].DeltaTime * 0.5 <= _real)
        {
            _played += frames[played + n].DeltaTime;
            n++;
        }
        if (n == MAX_STEPS) _real = _played;
        return n;
    }
}
