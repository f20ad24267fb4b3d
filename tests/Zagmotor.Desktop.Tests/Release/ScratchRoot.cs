namespace Zagmotor.Desktop.Tests.Release;

/// <summary>
/// A minimal Debian system of another release in a temporary folder (debootstrap, about 40 s), to run the download
/// as it runs there. Commands run chrooted in a mount namespace of their own, with /proc mounted, so no mount
/// outlives them; the X server's abstract socket reaches into the root without any mount.
/// </summary>
internal sealed class ScratchRoot : IDisposable
{
    private readonly TempFolder _temp = new();

    public ScratchRoot(string release)
    {
        Path = _temp.File(release);
        var made = Processes.Run("debootstrap", ["--variant=minbase", release, Path], timeoutSeconds: 600);
        if (made.ExitCode != 0) throw new InvalidOperationException($"debootstrap {release} failed:\n{made.Output}{made.Error}");
    }

    public string Path { get; }

    /// <summary>Where a path inside the root is on this machine.</summary>
    public string Outside(string inside) => System.IO.Path.Combine(Path, inside.TrimStart('/'));

    /// <summary>Runs a shell command inside the root as its root user, with a clean environment.</summary>
    public RunResult Run(string command, string? display = null, int timeoutSeconds = 300)
    {
        var env = new List<string> { "HOME=/root", "PATH=/usr/sbin:/usr/bin:/sbin:/bin", "DEBIAN_FRONTEND=noninteractive", "LC_ALL=C.UTF-8" };
        if (display != null) env.Add("DISPLAY=" + display);
        return Processes.Run("unshare", ["-m", "sh", "-c", "mount -t proc proc \"$0/proc\" && exec chroot \"$0\" env -i \"$@\"",
            Path, .. env, "sh", "-c", command], timeoutSeconds: timeoutSeconds);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>A root can be made here: debootstrap, unshare and chroot, as root.</summary>
    public static string? CannotMake()
    {
        if (Environment.UserName != "root") return "Making a Debian root needs root.";
        foreach (var tool in new[] { "debootstrap", "unshare", "chroot" })
            if (!Tools.Has(tool)) return $"{tool} is not installed.";
        return null;
    }
}
