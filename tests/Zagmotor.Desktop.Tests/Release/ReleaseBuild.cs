namespace Zagmotor.Desktop.Tests.Release;

/// <summary>
/// The Linux download, built once for the release tests by the repository's own release script (into a temporary
/// folder) and unpacked as a player would.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string Version = "0.2.0";
    public const string Name = "zagmotor-" + Version + "-linux-x64";
    public const string DebName = "zagmotor_" + Version + "_amd64.deb";

    private readonly TempFolder _temp = new();

    public ReleaseBuild()
    {
        Out = Path.Combine(_temp.Path, "out");
        Archive = Path.Combine(Out, Name + ".tar.gz");
        var build = Processes.Run(Path.Combine(Repository.Root, "release", "build"), ["--out", Out, Version, "linux-x64"], Environment,
            timeoutSeconds: 900);
        BuildOutput = build.Output + build.Error;
        if (build.ExitCode != 0) throw new InvalidOperationException("release/build failed:\n" + BuildOutput);

        Unpacked = Path.Combine(_temp.Path, "unpacked");
        Directory.CreateDirectory(Unpacked);
        var untar = Processes.Run("tar", ["-C", Unpacked, "-xzf", Archive]);
        if (untar.ExitCode != 0) throw new InvalidOperationException("tar failed: " + untar.Error);
    }

    /// <summary>
    /// For release/build: the Debian root that release/check makes for the newest appstreamcli is kept in this
    /// build's temporary folder, for every build of the tests.
    /// </summary>
    public Dictionary<string, string?> Environment => new() { ["ZAGMOTOR_VALIDATORS"] = System.IO.Path.Combine(_temp.Path, "validators") };

    public string Out { get; }
    public string Archive { get; }
    public string Deb => Path.Combine(Out, DebName);
    public string BuildOutput { get; }
    public string Unpacked { get; }
    public string Folder => Path.Combine(Unpacked, Name);

    public void Dispose() => _temp.Dispose();
}

[CollectionDefinition(Name)]
public sealed class ReleaseBuildCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "Release build";
}

/// <summary>A test of the release downloads: slow (it builds one), so marked; .ci/run runs it like the rest.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        foreach (var tool in new[] { "tar", "gzip", "zip", "unzip", "jq", "dpkg-deb", "fakeroot", "lintian", "appstreamcli" })
            if (!Tools.Has(tool)) Skip = $"{tool} is not installed.";
        if (!OperatingSystem.IsLinux()) Skip = "The release script runs on Linux.";
    }

    /// <summary>The test runs the Windows program under wine.</summary>
    public bool Wine
    {
        get => false;
        init { if (value && !Tools.Has("wine")) Skip ??= "wine is not installed."; }
    }

    /// <summary>The test makes a Debian root of another release (<see cref="ScratchRoot"/>).</summary>
    public bool Chroot
    {
        get => false;
        init { if (value && ScratchRoot.CannotMake() is { } reason) Skip ??= reason; }
    }

    /// <summary>The test opens a window on a virtual screen of its own.</summary>
    public bool Window
    {
        get => false;
        init { if (value && !Tools.Has("Xvfb")) Skip ??= "Xvfb is not installed."; }
    }
}
