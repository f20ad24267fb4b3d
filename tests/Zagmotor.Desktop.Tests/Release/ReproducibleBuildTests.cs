namespace Zagmotor.Desktop.Tests.Release;

/// <summary>Two release builds of one commit, in different temporary folders and at different times.</summary>
[Collection(ReleaseBuildCollection.Name), Trait("Category", "Release")]
public class ReproducibleBuildTests(ReleaseBuild build)
{
    /// <summary>The second build by a builder whose umask keeps everything private: the downloads do not show it.</summary>
    [ReleaseFact]
    public void A_second_build_of_the_same_commit_gives_byte_identical_downloads_and_checksums()
    {
        using var tmp = new TempFolder();
        var out_ = tmp.File("again");

        var again = Processes.Run("/bin/sh", ["-c", "umask 077 && exec \"$0\" \"$@\"", Path.Combine(Repository.Root, "release", "build"),
            "--out", out_, ReleaseBuild.Version, "linux-x64"], build.Environment, timeoutSeconds: 900);

        Assert.True(again.ExitCode == 0, again.Output + again.Error);
        foreach (var name in new[] { ReleaseBuild.Name + ".tar.gz", ReleaseBuild.DebName, "SHA256SUMS" })
            Assert.True(File.ReadAllBytes(Path.Combine(build.Out, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(out_, name))),
                $"{name} differs between two builds");
        // No builder's folder inside: the temporary build folders are mapped to fixed names.
        var program = File.ReadAllBytes(Path.Combine(build.Folder, "zagmotor"));
        Assert.Equal(-1, program.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(Path.GetTempPath() + "tmp.")));
        Assert.Equal(-1, program.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(Repository.Root + "/")));
    }
}
