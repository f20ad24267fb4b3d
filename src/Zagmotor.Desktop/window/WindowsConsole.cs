using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// The Windows build is a window program, so a double-click opens no console. Started from a terminal it joins
/// that terminal's console, so --help, --version and error lines still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;

    /// <summary>The program joined a console: what it writes there is seen.</summary>
    public static bool Attached { get; private set; }

    /// <summary>Call before anything touches the console. Does nothing elsewhere, or when there is no parent console.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) Attached = AttachConsole(ATTACH_PARENT_PROCESS);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
