/*
 * Follows the built package through a whole life in one scratch Debian root: unpacked by hand,
 * installed with apt, run headless and in a window, then purged. The order is part of the test.
 * The start without OpenGL has to come before apt brings in the libraries, and the file list taken
 * before the install is the measure for the one after the purge.
 */
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests.Release;

/// <summary>The Debian package installed with apt into a fresh Debian 12 root, run there, and removed.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class DebianPackageTests(ReleaseBuild build)
{
    [ReleaseFact(Chroot = true, Window = true)]
    public void Apt_installs_it_with_its_libraries_it_runs_headless_and_in_a_window_and_removing_it_leaves_nothing_behind()
    {
        using var root = new ScratchRoot("bookworm");
        // Commands in the root cannot see this machine's files, so the package is copied in; the
        // file list leaves out /tmp.
        File.Copy(build.Deb, root.Outside("/tmp/" + ReleaseBuild.DebName));
        // First, on the bare system (no OpenGL library yet), the unpacked program's window start says so in one line.
        Assert.Equal(0, Processes.Run("dpkg-deb", ["-x", build.Deb, root.Outside("/tmp/unpacked")]).ExitCode);
        var bare = root.Run("/tmp/unpacked/usr/lib/zagmotor/zagmotor --quit-after 2");
        Assert.Equal(1, bare.ExitCode);
        Assert.Equal("zagmotor: cannot open a window: no OpenGL library (libGL.so.1) is installed; the game needs OpenGL 3.3 "
            + "(on Debian and Ubuntu it is in the package libgl1)\n", bare.Error);
        // Everything but the changing state of the package tools themselves.
        const string Files = "find / -xdev \\( -path /proc -o -path /tmp -o -path /root -o -path /var/lib/apt -o -path /var/cache "
            + "-o -path /var/log -o -path /var/lib/dpkg \\) -prune -o -print | sort";
        var before = root.Run(Files).Output;
        // Guards the final comparison: two empty listings from a failing find would be equal as
        // well.
        Assert.Contains("\n/usr/bin/apt-get\n", before);

        // The path with its slash makes apt take the local file, and leaving out recommended
        // packages shows that the declared dependencies are enough.
        var install = root.Run($"apt-get update -qq && apt-get install -y -qq --no-install-recommends /tmp/{ReleaseBuild.DebName}", timeoutSeconds: 900);
        Assert.True(install.ExitCode == 0, install.Output + install.Error);
        Assert.Equal(ReleaseBuild.Version, root.Run("zagmotor --version").Output.Trim());
        var headless = root.Run("zagmotor --headless --autoplay --quit-after 2");
        Assert.True(headless.ExitCode == 0, headless.Error);
        Assert.True(File.Exists(root.Outside("/root/.local/share/Zagmotor/save.dat")));
        using (var screen = VirtualScreen.Start())
        {
            // The picture is taken at 2.5 seconds, before the run ends at 3.
            var window = root.Run("zagmotor --quit-after 3 --size 270x480 --snapshot 2.5=/root/shot.png --data-dir /root/window", screen.Name);
            Assert.True(window.ExitCode == 0, window.Error);
        }
        var (w, h, _) = Png.Read(root.Outside("/root/shot.png"));
        Assert.Equal((270, 480), (w, h));

        // Shows that the listing does see installed files, so equality at the end means they were
        // removed.
        Assert.Contains("\n/usr/lib/zagmotor/libraylib.so\n", root.Run(Files).Output);

        // Purging takes away the game only; autoremove takes the libraries that came in as its
        // dependencies.
        var remove = root.Run("apt-get purge -y -qq zagmotor && apt-get autoremove --purge -y -qq", timeoutSeconds: 600);
        Assert.True(remove.ExitCode == 0, remove.Output + remove.Error);
        Assert.Equal(before.Split('\n'), root.Run(Files).Output.Split('\n'));
    }
}
