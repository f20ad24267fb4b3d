using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Daily;

/// <summary>The daily road as a host sees it: another player's daily run given to race (--ghost FILE).</summary>
[HostFacing]
public sealed class DailyHost
{
    private readonly DailyRuns _daily;

    private DailyHost(DailyRuns daily) => _daily = daily;

    /// <summary>The daily runs of the game in the scene; null for a scene without them.</summary>
    public static DailyHost? Of(Scene scene) =>
        scene.Find("Daily")?.GetComponent<DailyRuns>() is { } daily ? new DailyHost(daily) : null;

    /// <summary>
    /// The replay in the file if it can be raced today (a run on today's daily road, recorded by this version);
    /// otherwise null with the one line that says why not.
    /// </summary>
    public static Replay? ReadGhost(string path, IClock clock, out string refusal)
    {
        var read = ReplayFiles.Read(path);
        if (read.Replay == null)
        {
            refusal = read.Refusal == ReplayRefusal.OtherVersion
                ? $"{path} was recorded by {read.Problem} of the game and this is version {ReplayFormat.CurrentGameVersion}; a ghost races only in the version that recorded it"
                : ReplayFiles.Refusal(path, read);
            return null;
        }
        refusal = DailyRuns.Refusal(read.Replay, path, DailyRoad.Today(clock)) ?? "";
        return refusal.Length == 0 ? read.Replay : null;
    }

    /// <summary>
    /// Heard when "RACE THIS" is chosen in a game that only watches a replay (the game cannot race in itself):
    /// the host may start a game that races it.
    /// </summary>
    public void OnRaceChosen(Action<Replay> handler) => _daily.RaceChosen += handler;

    /// <summary>Daily runs race <paramref name="replay"/> (checked by <see cref="ReadGhost"/>) instead of the day's best.</summary>
    public string? RaceWith(Replay replay, string name) => _daily.RaceWith(replay, name);
}
