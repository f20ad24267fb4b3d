/*
 * Tests the vehicle's steering on its own, with a bare scene and a GameManager that records events
 * instead of a full game world. The constructor builds a vehicle with two front corner points and
 * calls Init. From there the tests either send taps through Drive, where the heading flips within
 * the frame, or call SetDirection and then AnimateChangeDirection repeatedly, which turns the
 * vehicle gradually.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;

namespace Zagmotor.Tests.Play;

public class PlayerControllerTests
{
    /// <summary>
    /// The vehicle moves 3 units a second sideways, so one frame of this length shifts X by 0.3.
    /// </summary>
    private const float FRAME = 0.1f;
    private const float RoadSpacing = 0.70710677f;   // sin 45° = cos 45°

    private readonly Scene _scene = new(new PlatformServices(Path.GetTempPath()));
    private readonly PlayerController _car;
    private readonly List<GameEvent> _events = new();

    public PlayerControllerTests()
    {
        var manager = _scene.CreateObject("Game").AddComponent<GameManager>();
        manager.EventFired += (e, _) => _events.Add(e);
        var o = _scene.CreateObject("Vehicle");
        _car = o.AddComponent<PlayerController>();
        _car.gameManager = manager;
        _car.leftPointCollider = _scene.CreateObject("FrontLeft", o.Transform);
        _car.leftPointCollider.Transform.LocalPosition = new Vec3(-0.15f, 0f, 0.3f);
        _car.rightPointCollider = _scene.CreateObject("FrontRight", o.Transform);
        _car.rightPointCollider.Transform.LocalPosition = new Vec3(0.15f, 0f, 0.3f);
        // A place away from the origin, so that the zero position asserted later proves that Init
        // resets it.
        o.Transform.Position = new Vec3(2f, 0f, 5f);
        _car.Init();
    }

    /// <summary>One frame of driving; a tap makes the pointer go down in this frame.</summary>
    private void Drive(bool tap)
    {
        // The input has to be set before the scene steps, and MyUpdate runs last so that it sees
        // this frame's tap.
        _scene.Input.Set(tap, false, tap, new Vec2(100f, 100f));
        _scene.Step(FRAME);
        _car.MyUpdate();
    }

    /// <summary>
    /// Signed angle from +Z towards +X: the right diagonal gives 45 and the left one -45.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotation.Rad2Deg;

    [Fact]
    public void ATapSwapsTheDiagonalAtOnce()
    {
        Assert.Equal(Vec3.Zero, _car.Transform.Position);
        Drive(tap: true);

        Assert.Equal((VehicleDirection.LEFT, -1f), (_car.direction, _car.xDirectionNormal));
        Assert.Equal(-45f, Yaw(_car.Transform), 3);
        Assert.Equal([GameEvent.VehicleDirectionChanged], _events);
        // The turn comes before the move in the same frame, so the first step already goes left,
        // to -0.3.
        Assert.Equal(-FRAME * 3f, _car.Transform.Position.X, 5);

        Drive(tap: false);
        Assert.Equal(-2f * FRAME * 3f, _car.Transform.Position.X, 5);
        Assert.Equal(new Vec3(0f, 0f, 0f), _car.Transform.Position with { X = 0f });
        Assert.Single(_events);
    }

    [Fact]
    public void TapsInConsecutiveFramesSwapBack()
    {
        Drive(tap: true);
        Drive(tap: true);

        Assert.Equal((VehicleDirection.RIGHT, 1f), (_car.direction, _car.xDirectionNormal));
        Assert.Equal(45f, Yaw(_car.Transform), 3);
        Assert.Equal(2, _events.Count);
        // The two steps cancel out: -0.3 to the left, then 0.3 to the right.
        Assert.Equal(0f, _car.Transform.Position.X, 5);
    }

    [Fact]
    public void TheLeadingCornerIsTheOneOnTheSideOfTravel()
    {
        var right = _car.GetPointCollider();
        Assert.Equal((0.15f + 0.3f) * RoadSpacing, right.X, 4);   // yaw 45 turns (0.15, 0.3)
        Assert.Equal((0.3f - 0.15f) * RoadSpacing, right.Z, 4);
        Drive(tap: true);
        // The vehicle has moved 0.3 to the left by now, so its position is subtracted to get the
        // offset alone. The right corner needed no such step, as the vehicle stood at the origin.
        var left = _car.GetPointCollider() - _car.Transform.Position;
        Assert.Equal(-(0.15f + 0.3f) * RoadSpacing, left.X, 4);
        Assert.Equal((0.3f - 0.15f) * RoadSpacing, left.Z, 4);
    }

    /// <summary>
    /// A call turns the vehicle by 5 % of the angle still left. From -45 to 45 that is 4.5 of 90
    /// degrees, giving -40.5, then 4.275 of 85.5, giving -36.225.
    /// </summary>
    [Theory]
    [InlineData(VehicleDirection.RIGHT, -45f, -40.5f, -36.225f, 45f)]
    [InlineData(VehicleDirection.LEFT, 45f, 40.5f, 36.225f, -45f)]
    public void TheContinueTurnEasesOutOntoTheNewDiagonal(int direction, float from, float first, float second, float end)
    {
        _car.SetDirection(direction);
        // SetDirection starts the turn from the opposite diagonal, whatever way the vehicle faces:
        // here it still faces 45 in both rows.
        Assert.Equal(from, _car._currentRotation);
        Assert.Equal(45f, Yaw(_car.Transform), 3);   // the yaw changes only once the turn runs

        _car.AnimateChangeDirection();
        Assert.Equal(first, Yaw(_car.Transform), 3);
        _car.AnimateChangeDirection();
        Assert.Equal(second, Yaw(_car.Transform), 3);

        int frames = 2;
        // At 5 % a call, about 0.003 degrees of the 90 are left after 200 calls and 0.0001 after
        // 260, so the turn must end by a cut-off in between. The cap of 1000 keeps a turn that
        // never ends from hanging the test.
        while (_car._deltaRotation != 0f && frames < 1000) { _car.AnimateChangeDirection(); frames++; }
        Assert.InRange(frames, 200, 260);
        Assert.Equal(end, _car._currentRotation, 3);
        Assert.Equal(end, Yaw(_car.Transform), 3);

        _car.AnimateChangeDirection();
        Assert.Equal(end, _car._currentRotation, 3);
        Assert.Equal(direction == VehicleDirection.RIGHT ? 1f : -1f, _car.xDirectionNormal);
    }

    [Fact]
    public void AnUnknownDirectionOnlyStoresTheValue()
    {
        // Starts a turn first, so that the stored values are those of a turn under way and a reset
        // by the unknown direction would show.
        _car.SetDirection(VehicleDirection.LEFT);
        _car.AnimateChangeDirection();
        var before = (_car._currentRotation, _car._deltaRotation, _car.xDirectionNormal);

        _car.SetDirection(7);

        Assert.Equal(7, _car.direction);
        Assert.Equal(before, (_car._currentRotation, _car._deltaRotation, _car.xDirectionNormal));
        Assert.Equal(Vec3.Zero, _car.GetPointCollider());
    }
}
