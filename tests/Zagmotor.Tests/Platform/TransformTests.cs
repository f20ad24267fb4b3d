/*
 * Fixes the rotation conventions and the parent and child arithmetic of Transform: order and
 * direction of Euler turns, the way back to angles, world and local placement, and reparenting.
 * Expected vectors are compared through Near, which allows a small distance for rounding.
 */
using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        // Three right angles make the order visible: turning about x, then y, then z would send +x
        // to -z instead.
        var q = Rotation.Euler(90, 90, 90);
        // z: +x -> +y; x: +y -> +z; y: +z -> +x
        Near(new Vec3(1, 0, 0), Vector3.Transform(Vector3.UnitX, q));
        // Each axis on its own, with the turn directions the game relies on.
        Near(new Vec3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Yaw(90)));
        Near(new Vec3(0.70710677f, 0, 0.70710677f), Vector3.Transform(Vector3.UnitZ, Rotation.Yaw(45)));
        Near(new Vec3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        Near(new Vec3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 0, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Other angles may come back for the same turn, so the rotations are compared and not the
        // numbers.
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var q1 = Rotation.Euler(x, y, z);
        var q2 = Rotation.Euler(e);
        // q and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{e}");
    }

    [Fact]
    public void World_placement_follows_the_parent_and_survives_reparenting()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        parent.Transform.LocalRotation = Rotation.Yaw(90);
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        var child = scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vec3(0, 0, 1);

        // Scale, then rotation, then offset: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then
        // (12, 0, 0).
        Near(new Vec3(12, 0, 0), child.Transform.Position);
        Near(new Vec3(1, 0, 0), child.Transform.Forward);

        child.Transform.Position = new Vec3(10, 4, 0);
        // The inverse: 4 units above the parent, divided by its scale of 2.
        Near(new Vec3(0, 2, 0), child.Transform.LocalPosition);

        // With no parent left, the child's own scale and rotation must take over what the parent
        // supplied.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vec3(10, 4, 0), child.Transform.Position);
        Near(new Vec3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vec3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The local (10, 4, 0) is kept: scaled to (20, 8, 0), turned to (0, 8, -20), then moved by
        // 10 in x.
        Near(new Vec3(10, 8, -20), child.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant()
    {
        var scene = TestScene.Create();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Transform);
        // Accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
