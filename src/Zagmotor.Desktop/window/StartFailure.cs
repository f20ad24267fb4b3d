using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// A window start that cannot go on: the one line on the error stream, and, for a player who started the game from
/// a menu, a file manager or Finder and sees no console, the same line in a small message window. Nothing of it
/// needs OpenGL or the window library: on Linux a desktop's own dialog tool (zenity, kdialog) where one is
/// installed, else a plain X11 window (<see cref="MessageWindow"/>), else the console alone; on Windows a message
/// box; on macOS an alert.
/// </summary>
internal static class StartFailure
{
    public const string Title = "Zagmotor";

    /// <summary>Says why the start stops and returns the exit code to stop with.</summary>
    public static int Report(string message, int exitCode = 1)
    {
        Console.Error.WriteLine($"zagmotor: {message}");
        Console.Error.Flush();
        if (SeenOnConsole()) return exitCode;
        try
        {
            Show(Sentence(message));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The line above is all there is to say it with.
        }
        return exitCode;
    }

    /// <summary>The console line as the window says it: "Cannot open a window: ...".</summary>
    public static string Sentence(string message) => message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..];

    /// <summary>
    /// Started from a terminal, the line is in front of the player already. A window program on Windows has a
    /// console only when it joined the one it was started from.
    /// </summary>
    private static bool SeenOnConsole() =>
        OperatingSystem.IsWindows() ? WindowsConsole.Attached : !Console.IsErrorRedirected;

    private static void Show(string text)
    {
        if (OperatingSystem.IsWindows()) MessageBoxW(0, text, Title, MB_OK | MB_ICONERROR | MB_SETFOREGROUND);
        else if (OperatingSystem.IsMacOS()) MacAlert(text);
        else if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (!DialogTool(text)) MessageWindow.Show(Title, text);
        }
    }

    /// <summary>The desktop's own error dialog, when a tool for it is installed; false when none showed one.</summary>
    private static bool DialogTool(string text)
    {
        bool kde = (Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        string[][] tools =
        [
            ["zenity", "--error", "--no-markup", "--title=" + Title, "--text=" + text],
            ["kdialog", "--title", Title, "--error", text],
        ];
        if (kde) Array.Reverse(tools);
        foreach (var tool in tools)
        {
            if (FindOnPath(tool[0]) is not { } path) continue;
            var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in tool[1..]) start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            if (p == null) continue;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // 0: dismissed with OK, 1: closed; anything else, the tool itself failed (no display for it).
            if (p.ExitCode is 0 or 1) return true;
        }
        return false;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var file = Path.Combine(dir, program);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private const uint MB_OK = 0, MB_ICONERROR = 0x10, MB_SETFOREGROUND = 0x10000;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(nint owner, string text, string caption, uint type);

    private static unsafe void MacAlert(string text)
    {
        nint header = CfString(Title), message = CfString(text);
        try
        {
            CFUserNotificationDisplayAlert(0, kCFUserNotificationStopAlertLevel, 0, 0, 0, header, message, 0, 0, 0, out _);
        }
        finally
        {
            CFRelease(header);
            CFRelease(message);
        }
    }

    private static unsafe nint CfString(string s)
    {
        fixed (char* c = s) return CFStringCreateWithCharacters(0, c, s.Length);
    }

    private const nuint kCFUserNotificationStopAlertLevel = 0;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [DllImport(CoreFoundation)] private static extern unsafe nint CFStringCreateWithCharacters(nint allocator, char* chars, nint length);
    [DllImport(CoreFoundation)] private static extern void CFRelease(nint cf);
    [DllImport(CoreFoundation)]
    private static extern int CFUserNotificationDisplayAlert(double timeout, nuint flags, nint iconUrl, nint soundUrl, nint localizationUrl,
        nint header, nint message, nint defaultButton, nint alternateButton, nint otherButton, out nuint response);
}
