using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Files;

/// <summary>
/// The desktop's own preferences, kept apart from the player record: the window's place and size, fullscreen,
/// mute, anti-aliasing and the rest of the options screen's choices (volumes in steps, ghosts). Values missing
/// from the file take the defaults given here.
/// </summary>
/// <param name="WindowWidth">Window size in screen units when not fullscreen; null until the window has been placed once.</param>
/// <param name="WindowX">Window position of the top left corner on the desktop; null lets the game centre it.</param>
internal sealed record Settings(
    int? WindowWidth = null,
    int? WindowHeight = null,
    int? WindowX = null,
    int? WindowY = null,
    bool Fullscreen = false,
    bool Muted = false,
    bool AntiAliasing = true,
    int MusicVolume = GameOptions.VOLUME_STEPS,
    int EffectsVolume = GameOptions.VOLUME_STEPS,
    bool Ghosts = true)
{
    /// <summary>
    /// The same settings with every value the game could not use dropped (sizes within the --size limits, volumes
    /// within their steps): such a value takes its default.
    /// </summary>
    public Settings Checked()
    {
        bool sizeOk = WindowWidth is >= 64 and <= 8192 && WindowHeight is >= 64 and <= 8192;
        bool placeOk = WindowX is >= -65536 and <= 65536 && WindowY is >= -65536 and <= 65536;
        return this with
        {
            WindowWidth = sizeOk ? WindowWidth : null,
            WindowHeight = sizeOk ? WindowHeight : null,
            WindowX = placeOk ? WindowX : null,
            WindowY = placeOk ? WindowY : null,
            MusicVolume = MusicVolume is >= 0 and <= GameOptions.VOLUME_STEPS ? MusicVolume : GameOptions.VOLUME_STEPS,
            EffectsVolume = EffectsVolume is >= 0 and <= GameOptions.VOLUME_STEPS ? EffectsVolume : GameOptions.VOLUME_STEPS,
        };
    }
}

[JsonSerializable(typeof(Settings))]
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>
/// "settings.json" in the data folder. Written whole to a temporary file, flushed to disk and renamed over the old
/// one, so a crash leaves either the old or the new file. A file that cannot be understood is renamed to
/// "settings.json.damaged-&lt;UTC time&gt;" and the defaults are used.
/// </summary>
internal static class SettingsFile
{
    public const string FILE_NAME = "settings.json";
    /// <summary>Far more than any settings file; a longer one is not read.</summary>
    private const int MAX_SIZE = 64 * 1024;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FILE_NAME);

    /// <summary>The settings in the folder, or the defaults (with a line on <paramref name="log"/> for a damaged file).</summary>
    /// <remarks>
    /// Read like the save: only a regular file (links followed) of at most <see cref="MAX_SIZE"/> bytes, opened
    /// without blocking, so a pipe or a device at the name cannot stall the start. Anything else there is left
    /// where it is.
    /// </remarks>
    public static Settings Load(string dataDir, Action<string> log)
    {
        var path = PathIn(dataDir);
        SafeFile.RemoveLeftoversOf(path); // beside a linked file's target; the data folder's own are the save's to clear
        var read = SafeFile.ReadBounded(path, MAX_SIZE);
        if (read.Kind == FileKind.Missing) return new Settings();
        if (read.TooLong)
        {
            SetAside(path, "is too long", log);
            return new Settings();
        }
        if (read.Bytes is not { } bytes)
        {
            log(read.Error != null
                ? $"{FILE_NAME} could not be read ({read.Error}); using the default settings."
                : $"{FILE_NAME} is {FileKinds.Describe(read.Kind)}, not a file; using the default settings.");
            return new Settings();
        }
        try
        {
            if (JsonSerializer.Deserialize(bytes, SettingsJson.Default.Settings) is { } settings) return settings.Checked();
            SetAside(path, "holds no settings", log);
        }
        catch (JsonException e)
        {
            SetAside(path, $"cannot be read ({e.Message})", log);
        }
        return new Settings();
    }

    /// <summary>Writes the settings; false (with a line on <paramref name="log"/>) when the old file stays.</summary>
    /// <remarks>
    /// Through the same safe writer as the save: a new file created beside it (never through a link left at
    /// some name) and renamed over it; a link at "settings.json" keeps pointing at its target, which is replaced.
    /// </remarks>
    public static bool Save(string dataDir, Settings settings, Action<string> log)
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(settings, SettingsJson.Default.Settings);
            Directory.CreateDirectory(dataDir);
            SafeFile.Replace(PathIn(dataDir), bytes, followLinks: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Settings not saved ({e.Message}); {FILE_NAME} is unchanged.");
            return false;
        }
    }

    private static void SetAside(string path, string problem, Action<string> log)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        try
        {
            File.Move(path, target, overwrite: false);
            log($"{FILE_NAME} {problem}; it is kept as {Path.GetFileName(target)} and the default settings are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FILE_NAME} {problem} and could not be kept aside ({e.Message}); the default settings are used.");
        }
    }
}
