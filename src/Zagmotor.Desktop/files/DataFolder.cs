namespace Zagmotor.Desktop.Files;

/// <summary>The desktop systems the game is built for, as far as where things go differs.</summary>
internal enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>Where the game keeps its save and screenshots when no --data-dir is given.</summary>
internal static class DataFolder
{
    public const string AppName = "Zagmotor";

    /// <summary>The platform's usual per-user data place for this game.</summary>
    public static string Default() =>
        For(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// The rule for each system, from its environment and the user's home folder:
    /// Linux <c>$XDG_DATA_HOME/Zagmotor</c>, else <c>~/.local/share/Zagmotor</c>;
    /// Windows <c>%APPDATA%\Zagmotor</c>, else <c>HOME\AppData\Roaming\Zagmotor</c>;
    /// macOS <c>~/Library/Application Support/Zagmotor</c>.
    /// A variable holding a relative path is ignored, as the XDG rules say: it would depend on the working folder.
    /// </summary>
    public static string For(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                return IsWindowsAbsolute(appData)
                    ? JoinWindows(appData!, AppName)
                    : JoinWindows(home, "AppData", "Roaming", AppName);
            case DesktopSystem.MacOS:
                return string.Join('/', home.TrimEnd('/'), "Library", "Application Support", AppName);
            default:
                var dataHome = environment("XDG_DATA_HOME");
                return dataHome is ['/', ..]
                    ? string.Join('/', dataHome.TrimEnd('/'), AppName)
                    : string.Join('/', home.TrimEnd('/'), ".local", "share", AppName);
        }
    }

    private static bool IsWindowsAbsolute(string? path) =>
        path is [>= 'A' and <= 'Z' or >= 'a' and <= 'z', ':', '\\' or '/', ..] or ['\\', '\\', ..];

    private static string JoinWindows(string first, params string[] rest) =>
        string.Join('\\', [first.TrimEnd('\\', '/'), .. rest]);
}
