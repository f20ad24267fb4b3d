/*
 * Lets the sandbox city drive itself in a headless host and compares the whole exit summary, so a
 * changed rotation count fails just as a crash does.
 */
using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Tests.City;

public class CitySandboxTests
{
    [Fact]
    public void Autoplay_drives_through_chunk_rotations_without_a_crash()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        var sandbox = new CitySandbox();
        sandbox.Build(scene, new SandboxOptions { Autoplay = true });
        var host = new HeadlessHost(scene);
        host.RunFor(40);
        Assert.Equal("chunks rotated: 4, crashes: 0", sandbox.ExitSummary);
    }
}
