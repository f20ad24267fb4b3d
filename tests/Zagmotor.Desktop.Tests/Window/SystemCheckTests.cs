using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

/// <summary>What a window start checks before the window library loads, and the one line it gives instead of a crash.</summary>
public class SystemCheckTests
{
    [Theory]
    [InlineData("2.35", true)]
    [InlineData("2.36", true)]
    [InlineData("3.0", true)]
    [InlineData("2.31", false)]
    [InlineData("2.4", false)]   // compared as numbers, not as text
    [InlineData("2.34.9000", false)]
    [InlineData("garbled", false)]
    public void The_C_library_version_is_compared_with_the_minimum(string version, bool enough)
    {
        var problem = SystemCheck.GlibcProblem(version);

        if (enough) Assert.Null(problem);
        else Assert.Equal($"this system's C library is glibc {version}; the game needs glibc 2.35 or later "
            + "(Ubuntu 22.04, Debian 12, Fedora 36 or later)", problem);
    }

    [Fact]
    public void This_machine_passes_and_a_C_library_that_is_not_glibc_is_not_judged()
    {
        Assert.Null(SystemCheck.GlibcProblem(null));
        if (OperatingSystem.IsLinux() && Tools.Has("Xvfb")) Assert.Null(SystemCheck.WindowProblem());
    }

    [WindowFact]
    public void A_driver_without_OpenGL_3_3_gets_one_line_and_exit_1_instead_of_a_crash()
    {
        using var tmp = new TempFolder();

        // Mesa offering only OpenGL 3.0, as an old driver would.
        var run = Game.Run(["--data-dir", tmp.Path, "--quit-after", "2"],
            new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" }, window: true);

        Assert.Equal(1, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("sound")).ToList();
        Assert.Equal(["zagmotor: cannot open a window: the graphics driver gives no OpenGL 3.3 context; the game needs "
            + "OpenGL 3.3 (a graphics driver from the last ten years, or Mesa)"], lines);
    }
}
