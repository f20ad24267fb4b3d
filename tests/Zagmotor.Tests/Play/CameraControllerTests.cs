/*
 * Checks that CameraController fits its view to the screen and follows a target along x within
 * limits. Setup builds the scene and calls Configure, which sets the camera size, xMin and xMax. A
 * test then moves the target, runs a host frame for the 0.1 s time step and calls CustomUpdate
 * itself; Init returns the camera to its start.
 */
using Zagmotor.Platform;
using Zagmotor.Play;

namespace Zagmotor.Tests.Play;

public class CameraControllerTests
{
    private static (CameraController follow, Camera camera, GameObject target, HeadlessHost host) Setup(float halfWidth)
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()), 1080, 1920);
        scene.BeginLoad();
        var o = scene.CreateObject("Main Camera");
        var camera = o.AddComponent<Camera>();
        var follow = o.AddComponent<CameraController>();
        follow.halfWidth = halfWidth;
        // Placed before EndLoad and Configure; Init must later restore exactly this position.
        o.Transform.Position = new Vec3(0f, 9f, -7f);
        o.Transform.Rotation = Rotation.Euler(40f, 0f, 0f);
        scene.EndLoad();
        var target = scene.CreateObject("Vehicle");
        follow.target = target;
        follow.Configure();
        return (follow, camera, target, new HeadlessHost(scene, 0.1f));
    }

    [Fact]
    public void ConfigureFitsTheHalfWidthToAPortraitScreen()
    {
        var (follow, camera, _, _) = Setup(halfWidth: 2f);
        // Half the height is the half width times the screen's ratio: 2 * 1920 / 1080 = 3.5556.
        Assert.Equal(3.5556f, camera.OrthographicSize, 4);
        Assert.Equal((-1.65625f, 1.65625f), (follow.xMin, follow.xMax));
    }

    /// <summary>
    /// A gap of 10 gives a step of 1, and 0.5 gives 0.05. With half width 3 the limit is 0.65625,
    /// which cuts the step of 1 short.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 1f)]
    [InlineData(2f, -10f, -1f)]
    [InlineData(2f, 0.5f, 0.05f)]
    [InlineData(3f, 10f, 0.65625f)]
    [InlineData(3f, -10f, -0.65625f)]
    public void TheCameraClosesATenthOfTheGapPerTenthOfASecondWithinTheCity(float halfWidth, float targetX, float expectedX)
    {
        var (follow, _, target, host) = Setup(halfWidth);
        target.Transform.Position = new Vec3(targetX, 0f, 0f);
        host.Frame();

        follow.CustomUpdate();

        Assert.Equal(new Vec3(expectedX, 9f, -7f), follow.Transform.Position);
    }

    [Fact]
    public void InitPutsTheCameraBackWhereTheSceneHadIt()
    {
        var (follow, _, target, host) = Setup(halfWidth: 2f);
        target.Transform.Position = new Vec3(10f, 0f, 0f);
        // The second step would reach 1 + 0.9 = 1.9 and is held at 1.65625, so the comparison can
        // be exact.
        for (int i = 0; i < 5; i++) { host.Frame(); follow.CustomUpdate(); }
        Assert.Equal(follow.xMax, follow.Transform.Position.X);

        follow.Init();
        Assert.Equal(new Vec3(0f, 9f, -7f), follow.Transform.Position);
        host.Frame();
        follow.CustomUpdate();
        Assert.Equal(1f, follow.Transform.Position.X, 5);   // follows on from the start again
    }
}
