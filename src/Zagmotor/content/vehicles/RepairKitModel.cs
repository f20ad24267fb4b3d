using Zagmotor.Platform;
using F = Zagmotor.Content.ModelBuilder.Faces;

namespace Zagmotor.Content;

/// <summary>The repair kit: a small red toolbox with a carrying handle, latches and a white spanner on its faces (y up).</summary>
internal static class RepairKitModel
{
    private static readonly Rgba8 Red = new(226, 46, 40, 255);
    private static readonly Rgba8 RedDark = new(176, 30, 28, 255);
    private static readonly Rgba8 Steel = new(196, 200, 210, 255);
    private static readonly Rgba8 Handle = new(40, 40, 46, 255);
    private static readonly Rgba8 White = new(250, 250, 248, 255);

    public const float HALF_LENGTH = 0.26f;
    public const float HALF_DEPTH = 0.14f;
    public const float HEIGHT = 0.24f;

    public static Mesh Build()
    {
        var k = new VehicleKit();
        float hx = HALF_LENGTH, hz = HALF_DEPTH, lid = HEIGHT * 0.72f;
        // Box and lid, a dark seam between them.
        k.Box(-hx, 0, -hz, hx, lid - 0.008f, hz, Red);
        k.Box(-hx + 0.004f, lid - 0.008f, -hz + 0.004f, hx - 0.004f, lid, hz - 0.004f, RedDark, F.Sides);
        // The lid: a slab with rounded-off long edges, built along z and turned onto x.
        k.Mb.Frame = System.Numerics.Matrix4x4.CreateFromQuaternion(Rotation.Yaw(90));
        k.Slab(hz, lid, HEIGHT, -hx, hx, 0.03f, Red, Red);
        k.Mb.Frame = System.Numerics.Matrix4x4.Identity;
        // Handle: two posts and a grip.
        k.Box(-0.1f, HEIGHT, -0.015f, -0.08f, HEIGHT + 0.06f, 0.015f, Handle);
        k.Box(0.08f, HEIGHT, -0.015f, 0.1f, HEIGHT + 0.06f, 0.015f, Handle);
        k.Box(-0.1f, HEIGHT + 0.045f, -0.02f, 0.1f, HEIGHT + 0.07f, 0.02f, Handle);
        foreach (float s in new[] { 1f, -1f })
        {
            float z = s * hz;
            var n = new Vec3(0, 0, s);
            // Latches on the seam, a spanner painted across the front and the back.
            foreach (float x in new[] { -0.15f, 0.15f })
                k.Box(x - 0.025f, lid - 0.04f, s > 0 ? z : z - 0.012f, x + 0.025f, lid + 0.02f, s > 0 ? z + 0.012f : z, Steel);
            var a = new Vec3(-0.1f, 0.045f, z + s * VehicleKit.LIFT);
            var b = new Vec3(0.1f, 0.125f, z + s * VehicleKit.LIFT);
            var along = System.Numerics.Vector3.Normalize(b - a);
            var across = new Vec3(-along.Y, along.X, 0) * 0.016f;
            k.Mb.Quad(a - across, b - across, b + across, a + across, n, White);
            k.Disc(a + n * 0.0005f, n, 0.03f, 8, White);
            k.Disc(b + n * 0.0005f, n, 0.03f, 8, White);
            k.Disc(a - along * 0.012f + n * 0.001f, n, 0.014f, 4, Red, 45);
            k.Disc(b + along * 0.012f + n * 0.001f, n, 0.014f, 4, Red, 45);
        }
        return k.ToMesh("repair kit");
    }
}
