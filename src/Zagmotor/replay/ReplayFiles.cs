using System.Globalization;
using System.Text;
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
    public static string Refusal(string path, ReplayRead read) => Printable(read.Refusal switch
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

    /// <summary>
    /// The text on one line with nothing a terminal would act on: control characters (line breaks, escape
    /// sequences, the Unicode line and paragraph separators and direction overrides) are written as \xNN or \u{NNNN}.
    /// </summary>
    public static string Printable(string text)
    {
        StringBuilder? b = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool escape = char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
                || char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
            if (!escape)
            {
                b?.Append(c);
                continue;
            }
            b ??= new StringBuilder(text, 0, i, text.Length + 16);
            b.Append(c <= '\xFF' ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "\\u{" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "}");
        }
        return b?.ToString() ?? text;
    }
}
