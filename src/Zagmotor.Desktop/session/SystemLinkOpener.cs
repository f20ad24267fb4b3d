using System.Diagnostics;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Opens links with the system opener, passed as one argument, never through a shell. Links are exactly http,
/// https and mailto; a file is opened only through <see cref="OpenFile"/>, which takes nothing outside one folder.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog _log;
    public SystemLinkOpener(ILog log) { _log = log; }

    /// <summary>
    /// An absolute http or https link with a host, or a mailto link, written out in full: no file links, bare or
    /// Windows paths, UNC paths, blanks or control characters.
    /// </summary>
    public static bool IsAllowed(string url)
    {
        if (url.Length == 0 || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (!url.StartsWith(u.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        return u.Scheme switch
        {
            "http" or "https" => url.StartsWith(u.Scheme + "://", StringComparison.OrdinalIgnoreCase) && u.Host.Length > 0 && !u.IsUnc,
            "mailto" => url.Length > "mailto:".Length,
            _ => false,
        };
    }

    public bool Open(string url, Action? failed = null)
    {
        if (!IsAllowed(url)) { _log.Info($"Link refused: {url}"); return false; }
        return Start(url, failed);
    }

    /// <summary>
    /// Opens a regular file that lies inside <paramref name="folder"/> (not through a link) with the system's viewer.
    /// </summary>
    public bool OpenFile(string path, string folder)
    {
        if (!IsFileInside(path, folder)) { _log.Info($"File not opened (not a file in {folder}): {path}"); return false; }
        return Start(Path.GetFullPath(path), null);
    }

    /// <summary>
    /// Opens a folder (itself, not a link to one) with the system's file viewer; false when it could not be
    /// started, and <paramref name="failed"/> called later (from another thread) when the opener found nothing to
    /// show it with.
    /// </summary>
    public bool OpenFolder(string folder, Action? failed = null)
    {
        if (folder.Length == 0 || FileKinds.Of(folder, followLinks: false) != FileKind.Directory)
        {
            _log.Info($"Folder not opened (not a folder): {folder}");
            return false;
        }
        return Start(Path.GetFullPath(folder), failed);
    }

    internal static bool IsFileInside(string path, string folder)
    {
        if (path.Length == 0 || folder.Length == 0) return false;
        string full = Path.GetFullPath(path), root = Path.GetFullPath(folder);
        string relative = Path.GetRelativePath(root, full);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return false;
        // Every step below the folder must be a real folder, and the last a regular file: no link leads out.
        string at = root;
        var parts = relative.Split(Path.DirectorySeparatorChar);
        for (int i = 0; i < parts.Length; i++)
        {
            at = Path.Combine(at, parts[i]);
            var kind = FileKinds.Of(at, followLinks: false);
            if (kind != (i == parts.Length - 1 ? FileKind.Regular : FileKind.Directory)) return false;
        }
        return true;
    }

    private bool Start(string argument, Action? failed)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(argument);
            // xdg-open and open tell by their exit code whether they found something to show the link with;
            // explorer's exit code means nothing, so there only a failure to start counts.
            bool codeCounts = !OperatingSystem.IsWindows();
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            p.Exited += (_, _) =>
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code == 0 || !codeCounts) return;
                _log.Info($"Not opened ({opener} exit code {code}): {argument}");
                failed?.Invoke();
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception e)
        {
            _log.Info($"Not opened ({e.Message}): {argument}");
            return false;
        }
    }
}
