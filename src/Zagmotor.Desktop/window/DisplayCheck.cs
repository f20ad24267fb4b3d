using Zagmotor.Desktop.Input;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. The window library crashes inside window creation when there is no X
/// server, so the host asks first, over a connection of its own that it closes at once.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when there is a display to open a window on, else what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint d = XConnection.Open(out string? problem);
        XConnection.Close(d);
        return problem;
    }
}
