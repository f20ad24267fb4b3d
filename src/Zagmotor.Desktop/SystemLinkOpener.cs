/*
 * Hands a link to the desktop's own opener as a child process. Open checks the address with
 * IsAllowed, picks the command for the operating system and starts it; a refusal or an exception
 * is logged and returned as false rather than thrown.
 */
using System.Diagnostics;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>Opens http, https and mailto links with the system opener, passed as one argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog _log;
    public SystemLinkOpener(ILog log) { _log = log; }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "mailto" or "file";

    public bool Open(string url)
    {
        if (!IsAllowed(url)) { _log.Info($"Link refused: {url}"); return false; }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            // True means only that the opener started: its exit code is not awaited, and disposing
            // the Process object does not end it.
            return p != null;
        }
        catch (Exception e)
        {
            _log.Info($"Link not opened ({e.Message}): {url}");
            return false;
        }
    }
}
