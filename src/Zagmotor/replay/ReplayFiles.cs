using Zagmotor.Platform;

namespace Zagmotor.Replays;

/// <summary>What reading a replay file gave: the replay, or why there is none, in a few words.</summary>
public readonly record struct ReplayRead(Replay? Replay, ReplayRefusal Refusal, string Problem);

/// <summary>Replay files are read as the save is: only a regular file, and never more than the size limit.</summary>
public static class ReplayFiles
{
    public static ReplayRead Read(string path)
    {
        var read = SafeFile.ReadBounded(path, ReplayFormat.MAX_FILE_SIZE);
        if (read.Kind == FileKind.Missing) return new ReplayRead(null, ReplayRefusal.NotAReplay, "there is no such file");
        if (read.Error != null) return new ReplayRead(null, ReplayRefusal.Unreadable, $"it cannot be read ({read.Error})");
        if (read.Kind != FileKind.Regular) return new ReplayRead(null, ReplayRefusal.NotAReplay, $"it is {FileKinds.Describe(read.Kind)}, not a file");
        if (read.TooLong) return new ReplayRead(null, ReplayRefusal.Damaged, $"it is over {ReplayFormat.MAX_FILE_SIZE} bytes long");
        var replay = ReplayFormat.TryDecode(read.Bytes!, out var refusal, out string problem);
        return new ReplayRead(replay, refusal, problem);
    }

    /// <summary>The one line that says why a file cannot be played, control characters escaped.</summary>
    public static string Refusal(string path, ReplayRead read) => PrintableText.Of(read.Refusal switch
    {
        ReplayRefusal.OtherVersion => $"{path} was recorded by {read.Problem} of the game and this is version {ReplayFormat.CurrentGameVersion}; replays play only in the version that recorded them",
        ReplayRefusal.OtherLayout => $"{path} is a replay file of {read.Problem}, and version {ReplayFormat.CurrentGameVersion} of the game plays only layout {ReplayFormat.LAYOUT_VERSION}; replays play only in the build that recorded them",
        ReplayRefusal.Damaged => $"{path} is a damaged replay: {read.Problem}",
        ReplayRefusal.Unreadable => $"{path} is no replay the game may read: {read.Problem}",
        _ => $"{path} is no replay: {read.Problem}",
    });

    /// <summary>What a file that cannot be played is, in a few words for a log line ("a damaged replay").</summary>
    public static string Describe(ReplayRead read) => read.Refusal switch
    {
        ReplayRefusal.OtherVersion or ReplayRefusal.OtherLayout => $"a replay of {read.Problem}",
        ReplayRefusal.Damaged => "a damaged replay",
        ReplayRefusal.Unreadable => "a file the game may not read",
        _ => "no replay",
    };
}
