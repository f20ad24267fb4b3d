using Zagmotor.Sandboxes;
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.Road;

namespace Zagmotor.Tests.Sandboxes;

[Collection(CitySceneCollection.NAME)]
public class CitySandboxTests
{
    private sealed class Run
    {
        public readonly Scene Scene = new(new PlatformServices(Path.GetTempPath()));
        public readonly CitySandbox Sandbox = new();
        public readonly HeadlessHost Host;
        public CitySandboxRunner Runner => Sandbox.Runner!;
        public CityGenerationManager City => Runner.city!;

        public Run(bool autoplay)
        {
            Sandbox.Build(Scene, new SandboxOptions { Autoplay = autoplay });
            Host = new HeadlessHost(Scene);
        }

        /// <summary>
        /// Frames of game time, each given the time a real frame leaves a chunk worker: a build takes about
        /// 60 µs, a frame 16 ms, so a worker never outlasts a frame.
        /// </summary>
        public void For(double seconds)
        {
            double end = Scene.Time.Time + seconds - 1e-6;
            while (Scene.Time.Time < end)
            {
                Host.Frame();
                if (City.IsBackChunkGenerating)
                    Assert.True(SpinWait.SpinUntil(() => City.BuildBackChunkMesh, 60_000), "the chunk worker did not finish");
            }
        }
    }

    [Fact]
    public void Autoplay_drives_through_the_rolling_city_without_a_crash()
    {
        var run = new Run(autoplay: true);
        run.For(40);
        Assert.Equal("chunks rotated: 4, crashes: 0", run.Sandbox.ExitSummary);
        run.For(260);
        Assert.Equal(0, run.Runner.Crashes);
        Assert.True(run.City.RotationCount >= 30);
        Assert.True(run.Runner.CoinsCollected >= 40, $"coins: {run.Runner.CoinsCollected}");
    }

    [Fact]
    public void The_driver_steers_through_the_pointer_the_vehicle_reads()
    {
        var run = new Run(autoplay: true);
        var vehicle = run.Runner.vehicle!;
        int swaps = 0;
        float last = vehicle.xDirectionNormal;
        for (int f = 0; f < 1200; f++)
        {
            run.For(1f / 60f);
            if (vehicle.xDirectionNormal != last) swaps++;
            last = vehicle.xDirectionNormal;
            // Each tap is a press in one frame and a release in the next.
            Assert.False(run.Scene.Input.WentDown && run.Scene.Input.WentUp);
        }
        Assert.True(swaps > 10);
        Assert.Equal(run.Runner.Driver!.Taps, swaps);
    }

    [Fact]
    public void Nobody_steering_crashes_and_a_crash_starts_a_new_city()
    {
        var run = new Run(autoplay: false);
        run.For(3);
        Assert.True(run.Runner.Crashes >= 1);
        // A new city: the vehicle back at the start heading right, the start tile ahead.
        var vehicle = run.Runner.vehicle!;
        float startZ = run.City.frontChunk!.Transform.Position.Z;
        Assert.InRange(startZ, CityGenerationManager.FIRST_CHUNK_Z - 3f * 3f, CityGenerationManager.FIRST_CHUNK_Z);
        Assert.Equal(1f, vehicle.xDirectionNormal);
        Assert.StartsWith("chunks rotated: 0, crashes: ", run.Sandbox.ExitSummary);
    }
}
