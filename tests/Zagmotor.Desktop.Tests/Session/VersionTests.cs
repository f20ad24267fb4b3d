/*
 * Checks the started game's --version answer against the Version element read from
 * Directory.Build.props at test time.
 */
using System.Text.RegularExpressions;

namespace Zagmotor.Desktop.Tests;

public class VersionTests
{
    [Fact]
    public void Version_prints_exactly_the_version_kept_in_the_build_properties()
    {
        var props = File.ReadAllText(Path.Combine(Repository.Root, "Directory.Build.props"));
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        var run = Game.Run(["--version"]);

        Assert.Equal(0, run.ExitCode);
        // Compares the whole output, so an extra line or "\r\n" fails too.
        Assert.Equal(version + "\n", run.Output);
    }
}
