namespace Zagmotor.Desktop;

/// <summary>Where the game keeps its save and screenshots when no --data-dir is given.</summary>
internal static class DataFolder
{
    /// <summary>The platform's usual per-user data place for this game.</summary>
    public static string Default()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Zagmotor");
    }
}
