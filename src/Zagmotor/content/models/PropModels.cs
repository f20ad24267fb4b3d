using System.Numerics;
using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Parked cars (pure blue takes the car colour), the tree (pure blue takes the foliage colour), the coin and the
/// stand-in vehicle. Parked cars and trees are only ever seen from behind and above, so faces that look away from
/// the camera are left out.
/// </summary>
internal static class PropModels
{
    private static readonly Rgba8 Paint = new(0, 0, 255, 255);
    private static readonly Rgba8 CarGlass = new(58, 72, 96, 255);
    private static readonly Rgba8 Tyre = new(38, 38, 44, 255);
    private static readonly Rgba8 RearLight = new(222, 52, 46, 255);
    private static readonly Rgba8 HeadLight = new(255, 244, 200, 255);
    private static readonly Rgba8 Bed = new(78, 78, 86, 255);
    private static readonly Rgba8 Sign = new(255, 216, 70, 255);
    private static readonly Rgba8 Bumper = new(150, 150, 158, 255);
    private static readonly Rgba8 Trunk = new(128, 92, 66, 255);
    private static readonly Rgba8 CoinEdge = new(214, 150, 26, 255);
    private static readonly Rgba8 CoinFace = new(255, 204, 48, 255);
    private static readonly Rgba8 CoinEmboss = new(255, 232, 120, 255);

    public const int PARKED_CAR_BUDGET = 64;
    public const int TREE_BUDGET = 72;

    /// <summary>Proportions of one car model (length along +z, width along x; ground at y = −0.05).</summary>
    private readonly record struct CarShape(
        float Length, float Width, float BodyTop,
        float CabinBack, float CabinFront, float RoofBack, float RoofFront, float RoofTop,
        bool PickupBed = false, bool RoofSign = false);

    private static readonly CarShape[] Shapes =
    [
        new(0.42f, 0.21f, 0.05f, -0.13f, 0.09f, -0.09f, 0.03f, 0.125f),                  // saloon
        new(0.36f, 0.20f, 0.05f, -0.17f, 0.06f, -0.15f, 0.00f, 0.13f),                   // hatchback
        new(0.44f, 0.22f, 0.06f, -0.21f, 0.14f, -0.21f, 0.07f, 0.175f),                  // van
        new(0.44f, 0.22f, 0.055f, -0.03f, 0.12f, -0.02f, 0.07f, 0.135f, PickupBed: true), // pick-up
        new(0.42f, 0.22f, 0.075f, -0.17f, 0.10f, -0.16f, 0.04f, 0.155f),                 // off-roader
        new(0.42f, 0.21f, 0.05f, -0.13f, 0.09f, -0.09f, 0.03f, 0.125f, RoofSign: true),  // taxi
        new(0.30f, 0.18f, 0.05f, -0.11f, 0.07f, -0.09f, 0.02f, 0.13f),                   // city car
        new(0.44f, 0.21f, 0.05f, -0.19f, 0.10f, -0.19f, 0.03f, 0.125f),                  // estate
    ];

    /// <summary>Parked-car models, lying along the forward-right diagonal and facing along it.</summary>
    public static List<Mesh> ParkedCars()
    {
        var list = new List<Mesh>(Shapes.Length);
        var frame = Matrix4x4.CreateFromQuaternion(Rotation.Yaw(45));
        for (int i = 0; i < Shapes.Length; i++)
        {
            var mb = new ModelBuilder { Frame = frame };
            Car(mb, Shapes[i], Paint, -0.05f, seenFromBehindOnly: true);
            list.Add(mb.ToMesh($"parked car {i}"));
        }
        return list;
    }

    /// <summary>
    /// One car. Seen from behind only: its left side and front are left out (after the turn of 45 degrees they
    /// face forward-left; the mirror image turns its right side into the left one).
    /// </summary>
    private static void Car(ModelBuilder mb, CarShape c, Rgba8 paint, float ground, bool seenFromBehindOnly, Rgba8? stripe = null)
    {
        float hw = c.Width / 2, hl = c.Length / 2;
        float bodyBottom = ground + 0.035f;
        var sides = seenFromBehindOnly ? ModelBuilder.Faces.Right | ModelBuilder.Faces.Back | ModelBuilder.Faces.Top : ModelBuilder.Faces.NoBottom;
        if (c.PickupBed)
        {
            mb.Box(new(-hw, bodyBottom, -hl), new(hw, c.BodyTop, hl), paint, sides & ~ModelBuilder.Faces.Top);
            mb.FloorRect(-hw, c.CabinFront, hw, hl, c.BodyTop, paint);
            mb.FloorRect(-hw, -hl, hw, c.CabinBack, c.BodyTop, paint);
            mb.FloorRect(-hw + 0.025f, -hl + 0.025f, hw - 0.025f, c.CabinBack - 0.01f, c.BodyTop + 0.002f, Bed);
        }
        else mb.Box(new(-hw, bodyBottom, -hl), new(hw, c.BodyTop, hl), paint, sides);

        if (stripe is { } st)
            mb.FloorRect(-0.035f, -hl, 0.035f, hl, c.BodyTop + 0.002f, st);

        // Cabin: side profile in (z, y), pushed across the car.
        float cw = hw - 0.015f;
        Vec3 A(float z, float y, float x) => new(x, y, z);
        var bb = A(c.CabinBack, c.BodyTop, 0); var bf = A(c.CabinFront, c.BodyTop, 0);
        var tf = A(c.RoofFront, c.RoofTop, 0); var tb = A(c.RoofBack, c.RoofTop, 0);
        var l = new Vec3(-cw, 0, 0); var r = new Vec3(cw, 0, 0);
        mb.Quad(bf + l, bf + r, tf + r, tf + l, new Vec3(0, c.CabinFront - c.RoofFront, c.RoofTop - c.BodyTop), CarGlass);
        mb.Quad(tb + l, tf + l, tf + r, tb + r, Vector3.UnitY, paint);
        mb.Quad(bb + l, tb + l, tb + r, bb + r, new Vec3(0, c.RoofBack - c.CabinBack, -(c.RoofTop - c.BodyTop)), CarGlass);
        mb.Polygon([bb + r, bf + r, tf + r, tb + r], Vector3.UnitX, CarGlass);
        if (!seenFromBehindOnly) mb.Polygon([bb + l, bf + l, tf + l, tb + l], -Vector3.UnitX, CarGlass);
        if (c.RoofSign)
            mb.Box(new(-0.035f, c.RoofTop, (c.RoofBack + c.RoofFront) / 2 - 0.025f), new(0.035f, c.RoofTop + 0.035f, (c.RoofBack + c.RoofFront) / 2 + 0.025f), Sign,
                seenFromBehindOnly ? ModelBuilder.Faces.Right | ModelBuilder.Faces.Back | ModelBuilder.Faces.Top : ModelBuilder.Faces.NoBottom);

        // Wheels: the outer faces of the tyres below the body.
        float wz = hl - 0.085f, wr = 0.045f, wy1 = bodyBottom + 0.03f;
        for (int k = -1; k <= 1; k += 2)
        {
            float z = k * wz;
            mb.Quad(new(hw + 0.004f, ground, z - wr), new(hw + 0.004f, wy1, z - wr), new(hw + 0.004f, wy1, z + wr), new(hw + 0.004f, ground, z + wr), Vector3.UnitX, Tyre);
            if (!seenFromBehindOnly)
                mb.Quad(new(-hw - 0.004f, ground, z - wr), new(-hw - 0.004f, ground, z + wr), new(-hw - 0.004f, wy1, z + wr), new(-hw - 0.004f, wy1, z - wr), -Vector3.UnitX, Tyre);
        }
        // Rear lights and bumper.
        float ly0 = c.BodyTop - 0.035f, ly1 = c.BodyTop - 0.01f;
        mb.Quad(new(-hw + 0.012f, ly0, -hl - 0.003f), new(-hw + 0.012f, ly1, -hl - 0.003f), new(-hw + 0.05f, ly1, -hl - 0.003f), new(-hw + 0.05f, ly0, -hl - 0.003f), -Vector3.UnitZ, RearLight);
        mb.Quad(new(hw - 0.05f, ly0, -hl - 0.003f), new(hw - 0.05f, ly1, -hl - 0.003f), new(hw - 0.012f, ly1, -hl - 0.003f), new(hw - 0.012f, ly0, -hl - 0.003f), -Vector3.UnitZ, RearLight);
        mb.Quad(new(-hw, bodyBottom, -hl - 0.004f), new(-hw, bodyBottom + 0.018f, -hl - 0.004f), new(hw, bodyBottom + 0.018f, -hl - 0.004f), new(hw, bodyBottom, -hl - 0.004f), -Vector3.UnitZ, Bumper);
        if (!seenFromBehindOnly)
        {
            mb.Quad(new(-hw + 0.012f, ly0, hl + 0.003f), new(-hw + 0.05f, ly0, hl + 0.003f), new(-hw + 0.05f, ly1, hl + 0.003f), new(-hw + 0.012f, ly1, hl + 0.003f), Vector3.UnitZ, HeadLight);
            mb.Quad(new(hw - 0.05f, ly0, hl + 0.003f), new(hw - 0.012f, ly0, hl + 0.003f), new(hw - 0.012f, ly1, hl + 0.003f), new(hw - 0.05f, ly1, hl + 0.003f), Vector3.UnitZ, HeadLight);
        }
    }

    /// <summary>A round tree: a trunk and a faceted crown; its base is 0.1 below the origin.</summary>
    public static List<Mesh> Trees()
    {
        var mb = new ModelBuilder();
        mb.Box(new(-0.035f, -0.1f, -0.035f), new(0.035f, 0.16f, 0.035f), Trunk, ModelBuilder.Faces.Left | ModelBuilder.Faces.Right | ModelBuilder.Faces.Back);
        mb.Ball(new Vec3(0, 0.34f, 0), new Vec3(0.25f, 0.27f, 0.25f), Paint, minY: 0.2f);
        return [mb.ToMesh("tree")];
    }

    /// <summary>The coin: a gold disc standing upright, centred on its origin; it spins about the vertical.</summary>
    public static Mesh Coin()
    {
        var mb = new ModelBuilder();
        const float r = 0.15f, t = 0.022f;
        mb.Cylinder(new Vec3(0, 0, -t), new Vec3(0, 0, 2 * t), r, 16, CoinEdge, CoinFace, CoinFace);
        mb.Cylinder(new Vec3(0, 0, t), new Vec3(0, 0, 0.008f), r * 0.62f, 8, CoinEmboss, null, CoinEmboss, 22.5f);
        mb.Cylinder(new Vec3(0, 0, -t), new Vec3(0, 0, -0.008f), r * 0.62f, 8, CoinEmboss, null, CoinEmboss, 22.5f);
        return mb.ToMesh("coin");
    }

    /// <summary>The stand-in vehicle: a small red car facing +z, standing on y = 0.</summary>
    public static Mesh Vehicle()
    {
        var mb = new ModelBuilder();
        var shape = new CarShape(0.52f, 0.28f, 0.085f, -0.15f, 0.1f, -0.12f, 0.03f, 0.16f);
        Car(mb, shape, new Rgba8(232, 64, 56, 255), 0f, seenFromBehindOnly: false, stripe: new Rgba8(250, 250, 250, 255));
        return mb.ToMesh("vehicle");
    }
}
