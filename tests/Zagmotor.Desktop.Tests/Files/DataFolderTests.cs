/*
 * Checks the path DataFolder.For picks from a system, a lookup of environment variables and a home
 * folder. As all three are passed in, the Windows and macOS rules can be tested on any machine,
 * and the real environment plays no part.
 */
using Zagmotor.Desktop.Files;

namespace Zagmotor.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Each row sets at most one variable. Together they check that a trailing separator is not
    /// doubled, that a relative value such as "data" is passed over for the default under the home,
    /// and that another system's variable is ignored.
    /// </summary>
    [Theory]
    // Linux: XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
    [InlineData(nameof(DesktopSystem.Linux), "XDG_DATA_HOME", "/data/me", "/home/me", "/data/me/Zagmotor")]
    [InlineData(nameof(DesktopSystem.Linux), "XDG_DATA_HOME", "/data/me/", "/home/me", "/data/me/Zagmotor")]
    [InlineData(nameof(DesktopSystem.Linux), null, null, "/home/me", "/home/me/.local/share/Zagmotor")]
    [InlineData(nameof(DesktopSystem.Linux), "XDG_DATA_HOME", "", "/home/me/", "/home/me/.local/share/Zagmotor")]
    [InlineData(nameof(DesktopSystem.Linux), "XDG_DATA_HOME", "data", "/home/me", "/home/me/.local/share/Zagmotor")]
    [InlineData(nameof(DesktopSystem.Linux), "APPDATA", "/appdata", "/home/me", "/home/me/.local/share/Zagmotor")]
    // Windows: %APPDATA% when it is an absolute path, else the roaming folder under the profile.
    [InlineData(nameof(DesktopSystem.Windows), "APPDATA", @"C:\Users\Me\AppData\Roaming", @"C:\Users\Me", @"C:\Users\Me\AppData\Roaming\Zagmotor")]
    [InlineData(nameof(DesktopSystem.Windows), "APPDATA", @"\\server\profiles\me\", @"C:\Users\Me", @"\\server\profiles\me\Zagmotor")]
    [InlineData(nameof(DesktopSystem.Windows), null, null, @"C:\Users\Me", @"C:\Users\Me\AppData\Roaming\Zagmotor")]
    [InlineData(nameof(DesktopSystem.Windows), "APPDATA", @"AppData", @"C:\Users\Me", @"C:\Users\Me\AppData\Roaming\Zagmotor")]
    [InlineData(nameof(DesktopSystem.Windows), "XDG_DATA_HOME", "/data/me", @"C:\Users\Me", @"C:\Users\Me\AppData\Roaming\Zagmotor")]
    // macOS: always under the home's Library, whatever XDG says.
    [InlineData(nameof(DesktopSystem.MacOS), null, null, "/Users/me", "/Users/me/Library/Application Support/Zagmotor")]
    [InlineData(nameof(DesktopSystem.MacOS), "XDG_DATA_HOME", "/data/me", "/Users/me/", "/Users/me/Library/Application Support/Zagmotor")]
    public void Each_system_keeps_the_save_in_its_usual_per_user_folder(
        string system, string? variable, string? value, string home, string expected)
    {
        // Stands in for the environment: names other than the row's variable give null, as if
        // unset. An empty value is handed on as empty, which is a case of its own.
        string? Environment(string name) => name == variable ? value : null;

        // The system travels as its name and is turned back here; Enum.Parse throws on an unknown
        // name.
        Assert.Equal(expected, DataFolder.For(Enum.Parse<DesktopSystem>(system), Environment, home));
    }
}
