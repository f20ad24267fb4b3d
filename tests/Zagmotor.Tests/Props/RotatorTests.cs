/*
 * Checks that Rotator and RotatorY turn an object by a quarter of a degree a frame about its own z
 * or y axis. Spinner builds a tilted object with one of them, a HeadlessHost runs the frames, and
 * AssertSameRotation compares orientations with a small tolerance for accumulated rounding.
 */
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Props;

namespace Zagmotor.Tests.Props;

public class RotatorTests
{
    /// <summary>
    /// Tilted, so that a turn about the object's own axis differs from one about the world's.
    /// </summary>
    private static readonly Quaternion Start = Rotation.Euler(30, 20, 0);

    private static (HeadlessHost, Transform, Component) Spinner(bool aboutY)
    {
        var scene = TestScene.Create();
        var o = scene.CreateObject("Model");
        o.Transform.LocalRotation = Start;
        Component c = aboutY ? o.AddComponent<RotatorY>() : o.AddComponent<Rotator>();
        return (new HeadlessHost(scene), o.Transform, c);
    }

    /// <summary>The angle between the two orientations is below 0.02 degrees.</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // The product is the rotation between the two, and its vector part has the length of the
        // sine of half the angle. Min keeps a length rounded to just above 1 from making Asin
        // return NaN.
        var d = Quaternion.Conjugate(expected) * actual;
        float degrees = 2f * MathF.Asin(MathF.Min(1f, new Vec3(d.X, d.Y, d.Z).Length())) * Rotation.Rad2Deg;
        Assert.True(degrees < 0.02f, $"{actual} is {degrees} degrees off {expected}");
    }

    [Theory]
    // about y, frames, the turn about the object's own axis
    [InlineData(true, 360, 0f, 90f, 0f)]
    [InlineData(false, 360, 0f, 0f, 90f)]
    [InlineData(true, 60, 0f, 15f, 0f)]
    [InlineData(true, 1440, 0f, 0f, 0f)]
    [InlineData(false, 1440, 0f, 0f, 0f)]
    public void Rotators_turn_a_quarter_degree_per_frame_about_the_object_s_own_axis(bool aboutY, int frames, float x, float y, float z)
    {
        var (host, t, _) = Spinner(aboutY);
        host.RunFrames(frames);
        // The turn is the right-hand factor, which applies it in the object's own axes. 360 frames
        // give 90 degrees, and 1440 a full turn back to the start.
        AssertSameRotation(Start * Rotation.Euler(x, y, z), t.LocalRotation);
    }

    /// <summary>
    /// Frames spent disabled are not caught up later: 120 frames give 30 degrees, the 100 disabled
    /// ones none, and the last 240 another 60, 90 in all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_rotator_keeps_the_orientation_it_reached(bool aboutY)
    {
        var (host, t, rotator) = Spinner(aboutY);
        host.RunFrames(120);
        rotator.Enabled = false;
        var reached = t.LocalRotation;
        host.RunFrames(100);
        Assert.Equal(reached, t.LocalRotation);
        rotator.Enabled = true;
        host.RunFrames(240);
        AssertSameRotation(Start * Rotation.Euler(aboutY ? new Vec3(0, 90, 0) : new Vec3(0, 0, 90)), t.LocalRotation);
    }
}
