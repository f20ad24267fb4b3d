/*
 * Builds the vans, trucks, school bus and bulldozer as coloured primitives added to the VehicleKit
 * that the caller passes in. Positions are written directly as x across, y up and z lengthwise,
 * with the nose at positive z. The four vans start from the shared Van shell, the lineman,
 * garbage, dump, oil and fire trucks combine Chassis and Cab with their own wheels, and the
 * pickup, bus and dozer lay out their own bodies. Each vehicle method then adds its details and
 * returns a half width and a half length, measured at chosen body parts, so some fittings reach
 * past them.
 */
using System.Numerics;
using Zagmotor.Platform;
using F = Zagmotor.Content.ModelBuilder.Faces;

namespace Zagmotor.Content;

internal static partial class VehicleModels
{
    /// <summary>
    /// A van: the lower body with its hood sloping down to the nose, and the tall upper body with the windscreen
    /// sloping from <paramref name="wsBottom"/> (at the belt) back to <paramref name="wsTop"/> (at the roof).
    /// Wheels, lights, bumpers, mirrors and side windows of the cab.
    /// </summary>
    private static void Van(VehicleKit k, float hl, float hw, float belt, float roofY, float noseY, float wsBottom, float wsTop,
        Rgba8 lower, Rgba8 upper, float wheelR = 0.07f, float axleF = 0.27f, float axleR = -0.27f)
    {
        // The height of the underside. The sill, both bumpers and the number plate are measured up
        // from it, while belt, roofY and noseY are absolute heights, so those must stay above
        // 0.06.
        const float y0 = 0.06f;
        // The outer wheel face stands 0.006 proud of the body side. The body has no cut-out wheel
        // arches, so a wheel flush with or inside hw would vanish into the side panel.
        k.WheelPair(axleF, wheelR, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(axleR, wheelR, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        // The outline is given as (z, y) points seen from the side, and each colour belongs to the
        // edge that starts at the point with the same index. The first edge, along the underside,
        // therefore gets Under, and the third is the hood sloping from noseY up to belt.
        k.Profile([new(-hl, y0), new(hl, y0), new(hl, noseY), new(wsBottom, belt), new(-hl, belt)], hw, [Under, lower, lower, lower, lower], lower);
        // The upper body stands on the lower one along the belt line. Its second edge runs from
        // (wsBottom, belt) to (wsTop, roofY), so Glass in second place is what turns that slope
        // into the windscreen; adding a point before it means moving the colour too.
        k.Profile([new(-hl, belt), new(wsBottom, belt), new(wsTop, roofY), new(-hl, roofY)], hw, [upper, Glass, upper, upper], upper);
        Windscreen(k, wsBottom, wsTop, belt, roofY, hw);
        float zw = wsBottom - 0.15f;
        // Gives the z of the windscreen at height y, less a 0.02 pillar, so the front edge of the
        // side window leans with the glass. With wsBottom 0.24, wsTop 0.16, belt 0.2 and roofY
        // 0.42, a y of 0.23 gives about 0.209 and a y of 0.38 about 0.155. It divides by roofY -
        // belt, so the two heights must differ.
        float Ws(float y) => wsBottom + (wsTop - wsBottom) * (y - belt) / (roofY - belt) - 0.02f;
        k.SideShapePair(hw, [new(zw, belt + 0.03f), new(Ws(belt + 0.03f), belt + 0.03f), new(Ws(roofY - 0.04f), roofY - 0.04f), new(zw, roofY - 0.04f)], Glass);
        // The lamps hang from noseY, so they follow a lower or higher nose. They begin at hw -
        // 0.085 and the dark grille ends at hw - 0.095, which leaves a strip of 0.01 in body
        // colour between them.
        k.FrontPair(hl, hw - 0.085f, noseY - 0.05f, hw - 0.02f, noseY - 0.02f, Head);
        k.Front(hl, -hw + 0.095f, noseY - 0.055f, hw - 0.095f, noseY - 0.02f, Dark);
        // The bumper straddles the nose, from 0.008 inside it to 0.016 in front. That 0.016 and
        // the 0.006 at the sides are the margins that the vans built on this shell with a plain
        // body add to hl and hw in their results.
        k.CBox(hw + 0.006f, y0 - 0.012f, y0 + 0.024f, hl - 0.008f, hl + 0.016f, Dark, F.NoBottom);
        k.CBox(hw + 0.006f, y0 - 0.012f, y0 + 0.024f, -hl - 0.016f, -hl + 0.008f, Dark, F.NoBottom);
        // The mirror starts 0.005 inside the body side, so no gap can open between the two, and
        // reaches 0.032 beyond it.
        k.BoxPair(hw - 0.005f, belt + 0.01f, wsBottom - 0.05f, hw + 0.032f, belt + 0.05f, wsBottom - 0.03f, Black);
        k.Back(-hl, -0.045f, y0 + 0.035f, 0.045f, y0 + 0.063f, Plate);
    }

    /// <summary>A shine across the sloped windscreen.</summary>
    private static void Windscreen(VehicleKit k, float wsBottom, float wsTop, float belt, float roofY, float hw)
    {
        // Perpendicular to the glass: the slope runs along (0, roofY - belt, wsTop - wsBottom),
        // and its dot product with this vector is zero. For a rise of 0.22 and a lean of 0.08 the
        // result is (0, 0.08, 0.22), pointing forward and a little up. It is not of unit length.
        var outward = new Vec3(0, wsBottom - wsTop, roofY - belt);
        // Finds a point on the glass from x and a fraction t of the way up, where 0 is the belt
        // and 1 the roof. Height and depth use the same t, which keeps each point in the sloped
        // plane.
        Vec3 At(float x, float t) => new(x, belt + (roofY - belt) * t, wsBottom + (wsTop - wsBottom) * t);
        float x0 = -hw + 0.06f;
        // The band is 0.04 wide and shifts 0.06 sideways on its way up, which gives it its slant.
        // Stopping at 0.15 and 0.85 keeps it clear of the glass's lower and upper edges.
        k.Patch(At(x0, 0.15f), At(x0 + 0.04f, 0.15f), At(x0 + 0.1f, 0.85f), At(x0 + 0.06f, 0.85f), outward, GlassShine);
    }

    /// <summary>A flat-fronted cab of a truck, from <paramref name="zf"/> back over <paramref name="len"/>.</summary>
    private static void Cab(VehicleKit k, float zf, float len, float hw, float y0, float top, Rgba8 paint, Rgba8? stripe = null)
    {
        // The cab is placed by its front face and grows backwards, so zf is the nose and a larger
        // len moves only the rear wall. Callers start their truck body about 0.01 or more behind
        // this wall to leave a visible gap.
        float zb = zf - len;
        k.Slab(hw, y0, top, zb, zf, 0.035f, paint, paint);
        k.Front(zf, -hw + 0.025f, top - 0.13f, hw - 0.025f, top - 0.04f, Glass);
        // Set 0.0005 further forward than the windscreen, because two flat pieces in one plane
        // would flicker against each other.
        k.Front(zf + 0.0005f, -hw + 0.06f, top - 0.11f, -hw + 0.1f, top - 0.06f, GlassShine);
        // The window's rear edge scales with the cab, at 0.55 of len behind the front, while its
        // front edge stays a fixed 0.015 back. For a len of 0.22 the glass runs from 0.121 to
        // 0.015 behind zf.
        k.SideShapePair(hw, [new(zf - len * 0.55f, top - 0.125f), new(zf - 0.015f, top - 0.125f), new(zf - 0.015f, top - 0.045f), new(zf - len * 0.55f, top - 0.045f)], Glass);
        // Without a stripe colour the cab stays plain. With one, the sides and the front are
        // painted at the same two heights, so the stripe reads as a single line around the
        // corners; change both calls together. Its upper edge at y0 + 0.085 stays below the
        // grille, which starts at y0 + 0.095.
        if (stripe is { } st)
        {
            k.SidePair(hw, zb + 0.01f, y0 + 0.06f, zf - 0.01f, y0 + 0.085f, st);
            k.Front(zf, -hw + 0.01f, y0 + 0.06f, hw - 0.01f, y0 + 0.085f, st);
        }
        k.Front(zf, -hw + 0.075f, y0 + 0.095f, hw - 0.075f, y0 + 0.14f, Dark);
        k.FrontPair(zf, hw - 0.065f, y0 + 0.1f, hw - 0.02f, y0 + 0.135f, Head);
        // This bumper reaches 0.02 in front of zf, which is where the trucks' returned half length
        // of hl + 0.02 comes from.
        k.CBox(hw + 0.006f, y0 - 0.014f, y0 + 0.03f, zf - 0.01f, zf + 0.02f, Dark, F.NoBottom);
        k.BoxPair(hw - 0.005f, top - 0.13f, zf - 0.05f, hw + 0.04f, top - 0.06f, zf - 0.035f, Black);
        // Three amber marker lamps over the windscreen.
        for (int i = -1; i <= 1; i++) k.Front(zf, i * 0.05f - 0.012f, top - 0.03f, i * 0.05f + 0.012f, top - 0.015f, Amber);
    }

    /// <summary>The chassis rails under a truck body.</summary>
    private static void Chassis(VehicleKit k, float z0, float z1, float hw) =>
        k.CBox(hw, 0.06f, 0.1f, z0, z1, Under, F.NoBottom);

    /// <summary>
    /// Puts a red lamp near each outer edge with an amber one 0.005 further in. The z must be the
    /// rear face that the lamps sit on, hw the half width of that face, and y the lower edge of the
    /// lamps.
    /// </summary>
    private static void TailLights(VehicleKit k, float z, float hw, float y)
    {
        k.BackPair(z, hw - 0.07f, y, hw - 0.015f, y + 0.035f, Tail);
        k.BackPair(z, hw - 0.1f, y, hw - 0.075f, y + 0.035f, Amber);
    }

    /// <summary>A rotating beacon: a small dome on a base.</summary>
    private static void Beacon(VehicleKit k, Vec3 at, Rgba8 color)
    {
        // The point passed in is where the beacon stands, so callers give the height of the roof.
        // The ball's centre is 0.022 up with the same vertical radius, so its lower part sinks
        // into the 0.012 high base and only a dome shows.
        k.Rod(at, at + new Vec3(0, 0.012f, 0), 0.022f, 8, Black);
        k.Ball(at + new Vec3(0, 0.022f, 0), new(0.02f, 0.022f, 0.02f), color);
    }

    /// <summary>
    /// Draws a black base with lamps on top, centred on x = 0 and standing on height y. The left
    /// colour goes to negative x and the right one to positive x. Whether a middle colour is given
    /// decides between two lamps and three.
    /// </summary>
    private static void LightBar(VehicleKit k, float y, float z, float hw, Rgba8 left, Rgba8 right, Rgba8? middle = null)
    {
        k.CBox(hw, y, y + 0.012f, z - 0.028f, z + 0.028f, Black, F.NoBottom);
        if (middle is { } m)
        {
            // The middle lamp spans a third of the bar. With hw 0.15, t is 0.0495, so the left
            // lamp runs from -0.145 to -0.0495, the middle one on to 0.0495, and the right one on
            // to 0.145, touching without overlap.
            float t = hw * 0.33f;
            k.Box(-hw + 0.005f, y + 0.012f, z - 0.024f, -t, y + 0.04f, z + 0.024f, left, F.NoBottom);
            k.Box(-t, y + 0.012f, z - 0.024f, t, y + 0.04f, z + 0.024f, m, F.NoBottom);
            k.Box(t, y + 0.012f, z - 0.024f, hw - 0.005f, y + 0.04f, z + 0.024f, right, F.NoBottom);
        }
        else
        {
            // With two lamps, a gap of 0.008 at the centre keeps them apart, so a bar with the
            // same colour on both sides still reads as a pair.
            k.Box(-hw + 0.005f, y + 0.012f, z - 0.024f, -0.004f, y + 0.04f, z + 0.024f, left, F.NoBottom);
            k.Box(0.004f, y + 0.012f, z - 0.024f, hw - 0.005f, y + 0.04f, z + 0.024f, right, F.NoBottom);
        }
    }

    // ---- Vans -----------------------------------------------------------------------------------------------------

    private static readonly Rgba8 Pink = C(0xFF86B4);
    private static readonly Rgba8 Cream = C(0xFFF4E4);
    private static readonly Rgba8 Mint = C(0x7FE0C0);
    private static readonly Rgba8 Waffle = C(0xE1A552);
    private static readonly Rgba8 WaffleDark = C(0xB97A32);

    internal static (float, float) IceCreamTruck(VehicleKit k)
    {
        float hl = 0.42f, hw = 0.2f, belt = 0.2f, roof = 0.42f;
        Van(k, hl, hw, belt, roof, 0.16f, 0.24f, 0.16f, Pink, Cream);
        // A mint band with pink drips, the serving hatch with a striped awning on each side.
        k.SidePair(hw, -hl + 0.01f, belt + 0.0f, 0.22f, belt + 0.03f, Mint);
        // Seven triangles in the band's own Mint, with their points 0.03 below the belt, over the
        // pink lower body. They start at z = -0.38 and repeat every 0.085, so the last ends at
        // 0.17, inside the band's end at 0.22.
        for (int i = 0; i < 7; i++)
        {
            float z = -hl + 0.04f + i * 0.085f;
            k.SideShapePair(hw, [new(z, belt + 0.0f), new(z + 0.04f, belt + 0.0f), new(z + 0.02f, belt - 0.03f)], Mint);
        }
        k.SidePair(hw, -0.28f, 0.25f, 0.02f, 0.37f, C(0x5A4038));
        // The lighter counter lies within the dark hatch, so it is set 0.0006 further out to show
        // in front of it.
        k.SidePair(hw + 0.0006f, -0.26f, 0.26f, 0.0f, 0.3f, C(0xFFD0E0));
        // Each slat is exactly one step of 0.055 wide, so the six join into one awning from z =
        // -0.3 to 0.03, a little longer than the hatch at both ends. Even slats are pink and odd
        // ones white. A new width must be changed in both the step and the slat.
        for (int i = 0; i < 6; i++)
        {
            float z = -0.3f + i * 0.055f;
            k.BoxPair(hw, 0.38f, z, hw + 0.045f, 0.392f, z + 0.055f, i % 2 == 0 ? Pink : White);
        }
        TailLights(k, -hl, hw, 0.22f);
        k.Back(-hl, -0.09f, 0.24f, 0.09f, 0.38f, C(0xFFD0E0));
        k.Back(-hl - 0.0006f, -0.005f, 0.24f, 0.005f, 0.38f, Pink);
        // The giant cone on the roof: waffle cone, strawberry and mint scoops and a cherry, on a stand; sized to
        // stay inside the shop's card.
        float cz = -0.14f, cb = roof + 0.02f, s = 0.7f;
        k.CBox(0.06f, roof, cb, cz - 0.06f, cz + 0.06f, Pink, F.NoBottom);
        // The wide end comes first and the tip second, so the cone stands on its point on the
        // stand. Heights and radii are multiplied by s but the start cb is not: at s = 0.7 the
        // mouth is at 0.44 + 0.126 = 0.566, and the stem of the cherry ends at about 0.7.
        k.Cone(new(0, cb + 0.18f * s, cz), new(0, cb, cz), 0.07f * s, 10, Waffle, WaffleDark);
        // The scoops overlap on purpose. Before scaling, this one reaches from 0.145 to 0.265
        // above cb, so it dips below the cone's mouth at 0.18, and the mint scoop is centred right
        // at its top.
        k.Ball(new(0, cb + 0.205f * s, cz), new Vec3(0.08f, 0.06f, 0.08f) * s, Pink);
        k.Ball(new(0, cb + 0.265f * s, cz), new Vec3(0.06f, 0.05f, 0.06f) * s, Mint);
        k.Ball(new(0, cb + 0.325f * s, cz), new Vec3(0.018f) * s, Red);
        k.Beam(new(0, cb + 0.335f * s, cz), new(0.01f * s, cb + 0.37f * s, cz - 0.01f * s), 0.006f, C(0x3A8A3A));
        // A little speaker horn at the front of the roof.
        k.Cone(new(0, roof + 0.05f, 0.1f), new(0, roof + 0.05f, 0.04f), 0.03f, 8, White, Dark);
        k.Beam(new(0, roof, 0.06f), new(0, roof + 0.05f, 0.06f), 0.012f, Dark);
        // The figures follow the wheels and bumpers. The mirrors and the awning, at hw + 0.032 and
        // hw + 0.045, stand outside this half width.
        return (hw + 0.006f, hl + 0.016f);
    }

    private static readonly Rgba8 Mustard = C(0xFFD21A);
    private static readonly Rgba8 Bun = C(0xE8A452);
    private static readonly Rgba8 BunDark = C(0xC27C34);
    private static readonly Rgba8 Sausage = C(0xC8482A);
    private static readonly Rgba8 HotdogRed = C(0xE8302A);

    internal static (float, float) HotdogTruck(VehicleKit k)
    {
        float hl = 0.42f, hw = 0.2f, belt = 0.2f, roof = 0.4f;
        Van(k, hl, hw, belt, roof, 0.16f, 0.24f, 0.16f, HotdogRed, Mustard);
        // Red and white awning stripes, the serving hatch, a red band along the roof edge.
        k.SidePair(hw, -0.28f, 0.25f, 0.02f, 0.36f, C(0x5A4038));
        k.SidePair(hw + 0.0006f, -0.26f, 0.26f, 0.0f, 0.29f, C(0xF6E6C8));
        // Built like a row of planks: six steps of 0.055 with slats of the same width, from z =
        // -0.3 to 0.03, red first and white last.
        for (int i = 0; i < 6; i++)
        {
            float z = -0.3f + i * 0.055f;
            k.BoxPair(hw, 0.37f, z, hw + 0.045f, 0.382f, z + 0.055f, i % 2 == 0 ? HotdogRed : White);
        }
        TailLights(k, -hl, hw, 0.22f);
        k.Back(-hl, -0.1f, 0.25f, 0.1f, 0.36f, HotdogRed);
        // The hotdog: a bun, the sausage poking out of both ends, a mustard zig-zag.
        float cz = -0.1f, y = roof + 0.055f;
        k.CBox(0.05f, roof, roof + 0.02f, cz - 0.14f, cz + 0.14f, Dark, F.NoBottom);
        k.Ball(new(0, y, cz), new(0.1f, 0.05f, 0.22f), Bun, BunDark);
        // The sausage has a half length of 0.28 against 0.22 for the bun, so 0.06 shows at each
        // end. Its top is at y + 0.035 + 0.042 = y + 0.077, the height used for the mustard below;
        // moving or resizing it means changing that number as well.
        k.Ball(new(0, y + 0.035f, cz), new(0.05f, 0.042f, 0.28f), Sausage);
        for (int i = 0; i < 7; i++)
        {
            // Each piece starts where the one before it ended: z1 becomes the next z0, and x
            // changes sign with i. The first runs from x = 0.03 to -0.03 and the second starts at
            // -0.03, giving an unbroken zig-zag from z = -0.28 to 0.07.
            float z0 = cz - 0.18f + i * 0.05f, z1 = z0 + 0.05f, x = i % 2 == 0 ? 0.03f : -0.03f;
            k.Beam(new(x, y + 0.077f, z0), new(-x, y + 0.077f, z1), 0.013f, Mustard);
        }
        return (hw + 0.006f, hl + 0.016f);
    }

    private static readonly Rgba8 MediaWhite = C(0xF4F6FA);
    private static readonly Rgba8 MediaBlue = C(0x2457D8);

    internal static (float, float) MediaVan(VehicleKit k)
    {
        float hl = 0.4f, hw = 0.195f, belt = 0.19f, roof = 0.38f;
        Van(k, hl, hw, belt, roof, 0.15f, 0.22f, 0.14f, MediaWhite, MediaWhite);
        // A blue band with a red stripe and a round "on air" badge on each side.
        k.SidePair(hw, -hl + 0.01f, 0.1f, hl - 0.03f, 0.145f, MediaBlue);
        // The red stripe stops at z = 0.2, just behind the foot of the windscreen at 0.22, where
        // the lower body still has its full height. Further forward the hood falls to 0.15 at the
        // nose, below this stripe; the blue band tops out at 0.145 and can run on.
        k.SidePair(hw, -hl + 0.01f, 0.165f, 0.2f, 0.18f, Red);
        // A disc faces one way only, so each side of the van needs its own, with the normal and
        // the LIFT offset both pointing away from the body.
        k.Disc(new(hw + VehicleKit.LIFT, 0.285f, -0.15f), new(1, 0, 0), 0.055f, 12, Red);
        k.Disc(new(-hw - VehicleKit.LIFT, 0.285f, -0.15f), new(-1, 0, 0), 0.055f, 12, Red);
        // A triangle pointing towards the nose on both sides, since the pair mirrors x and keeps
        // z.
        k.SideShapePair(hw + 0.0006f, [new(-0.17f, 0.26f), new(-0.12f, 0.285f), new(-0.17f, 0.31f)], White);
        TailLights(k, -hl, hw, 0.2f);
        k.BackPair(-hl, 0.015f, 0.23f, hw - 0.03f, 0.33f, Glass);
        // A dark roof rack carrying the satellite dish, turned up and back on its post, a folded aerial mast and
        // equipment boxes.
        k.CBox(hw - 0.03f, roof, roof + 0.014f, -hl + 0.03f, 0.1f, Dark, F.NoBottom);
        float rack = roof + 0.014f;
        var dishAt = new Vec3(0.0f, rack + 0.13f, -0.2f);
        // The post leans back by 0.01 and ends 0.03 below the centre of the dish's mouth, so its
        // upper end meets the sloping cone.
        k.Rod(new(0, rack, -0.15f), new(0, rack + 0.1f, -0.16f), 0.018f, 6, Steel);
        // The mouth is centred on dishAt and the tip lies below and in front of it, which makes
        // the dish look up and backwards at 45 degrees. The lines that follow reuse the opposite
        // direction, (0, 1, -1) in proportion, so all of them must change if the dish is tilted
        // differently.
        k.Cone(dishAt, dishAt + new Vec3(0, -0.055f, 0.055f), 0.115f, 12, Steel, C(0xF2F4F8));
        // The direction is normalised before it is multiplied by LIFT; otherwise the offset would
        // shrink with the vector's length of about 0.078.
        k.Disc(dishAt + Vector3.Normalize(new Vec3(0, 0.055f, -0.055f)) * VehicleKit.LIFT, new(0, 0.055f, -0.055f), 0.05f, 12, C(0xC8D0DC));
        k.Beam(dishAt, dishAt + new Vec3(0, 0.075f, -0.075f), 0.01f, Steel);
        k.Ball(dishAt + new Vec3(0, 0.075f, -0.075f), new(0.018f, 0.018f, 0.018f), Red);
        k.Rod(new(-0.1f, rack, 0.05f), new(-0.1f, rack + 0.04f, 0.05f), 0.02f, 6, Steel);
        k.Beam(new(-0.1f, rack + 0.04f, 0.05f), new(-0.1f, rack + 0.05f, -0.3f), 0.018f, Steel);
        k.Box(0.07f, rack, -0.38f, 0.15f, rack + 0.035f, -0.3f, C(0xB8BEC8), F.NoBottom);
        k.Box(0.06f, rack, 0.0f, 0.15f, rack + 0.03f, 0.09f, C(0xB8BEC8), F.NoBottom);
        return (hw + 0.006f, hl + 0.016f);
    }

    internal static (float, float) Ambulance(VehicleKit k)
    {
        float hl = 0.43f, hw = 0.205f, belt = 0.2f, cabRoof = 0.36f;
        // Cab in front, a tall box behind it.
        Van(k, hl, hw, belt, cabRoof, 0.16f, 0.24f, 0.16f, White, White, 0.072f, 0.28f, -0.28f);
        // The box is 0.01 wider per side than the van and covers its rear part from the tail to z
        // = 0.12. Markings behind that line therefore use hw + 0.01, and those in front of it use
        // hw.
        k.Slab(hw + 0.01f, 0.07f, 0.45f, -hl, 0.12f, 0.02f, White, White);
        k.SidePair(hw + 0.01f, -hl + 0.005f, 0.12f, 0.115f, 0.19f, Red);
        // The cab's part of the stripe ends at 0.15 rather than 0.19, because the hood comes down
        // to 0.16 at the nose and a taller stripe would stick out above it.
        k.SidePair(hw, 0.12f, 0.12f, hl - 0.005f, 0.15f, Red);
        k.Back(-hl, -hw, 0.15f, hw, 0.19f, Red);
        // Red crosses on the roof, both sides and the back doors.
        k.Cross(new(0, 0.45f, -0.16f), new(1, 0, 0), new(0, 0, -1), 0.12f, 0.04f, Red);
        k.Cross(new(hw + 0.01f, 0.32f, -0.16f), new(0, 0, 1), new(0, 1, 0), 0.08f, 0.026f, Red);
        k.Cross(new(-hw - 0.01f, 0.32f, -0.16f), new(0, 1, 0), new(0, 0, 1), 0.08f, 0.026f, Red);
        k.Back(-hl, -0.004f, 0.08f, 0.004f, 0.44f, Steel);
        k.Cross(new(0.1f, 0.33f, -hl), new(0, 1, 0), new(1, 0, 0), 0.05f, 0.017f, Red);
        k.Cross(new(-0.1f, 0.33f, -hl), new(0, 1, 0), new(1, 0, 0), 0.05f, 0.017f, Red);
        k.BackPair(-hl, 0.03f, 0.23f, 0.17f, 0.27f, Glass);
        // The box's half width is passed here, not the van's, so the lamps sit at the outer edges
        // of the wider rear wall.
        TailLights(k, -hl, hw + 0.01f, 0.09f);
        // Warning lamps: a bar on the cab, red lamps at the box's four top corners.
        LightBar(k, cabRoof, 0.18f, 0.15f, Red, Blue, White);
        // One row near the tail and one near the front of the box. With a half depth of 0.018, the
        // lamps end 0.002 inside the box at both z = -hl and z = 0.12.
        foreach (float z in new[] { -hl + 0.02f, 0.1f })
        {
            k.Box(hw - 0.03f, 0.45f, z - 0.018f, hw + 0.005f, 0.472f, z + 0.018f, Red, F.NoBottom);
            // The rear lamp on this side is red and the front one blue, chosen by the sign of z;
            // the lamps at positive x are red in both rows.
            k.Box(-hw - 0.005f, 0.45f, z - 0.018f, -hw + 0.03f, 0.472f, z + 0.018f, z < 0 ? Red : Blue, F.NoBottom);
        }
        k.CBox(0.1f, 0.45f, 0.47f, -0.06f, 0.04f, Steel, F.NoBottom);
        // The box at hw + 0.01 is wider than the wheels and bumpers at hw + 0.006, so it sets the
        // half width here.
        return (hw + 0.01f, hl + 0.016f);
    }

    // ---- Trucks ---------------------------------------------------------------------------------------------------

    private static readonly Rgba8 UtilityWhite = C(0xF2F2EE);
    private static readonly Rgba8 Orange = C(0xFF7A1C);

    internal static (float, float) LinemanTruck(VehicleKit k)
    {
        float hl = 0.47f, hw = 0.2f;
        k.WheelPair(0.33f, 0.074f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.29f, 0.074f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        Chassis(k, -hl, hl - 0.05f, hw - 0.05f);
        Cab(k, hl, 0.22f, hw, 0.07f, 0.36f, UtilityWhite, Orange);
        Beacon(k, new(0.1f, 0.36f, hl - 0.08f), Amber);
        Beacon(k, new(-0.1f, 0.36f, hl - 0.08f), Amber);
        // Utility body with lockers and handles, an orange band.
        float bz0 = -hl, bz1 = hl - 0.23f, top = 0.26f;
        k.Slab(hw, 0.09f, top, bz0, bz1, 0.01f, UtilityWhite, C(0xD8DAE0));
        // Three locker doors of 0.2 on a step of 0.22, from z = -0.44 to 0.2, which keeps the last
        // one inside the body's front end at 0.24. Each handle sits near the door's front edge,
        // 0.0006 further out.
        for (int i = 0; i < 3; i++)
        {
            float z0 = bz0 + 0.03f + i * 0.22f;
            k.SidePair(hw, z0, 0.12f, z0 + 0.2f, 0.235f, C(0xE4E6EA));
            k.SidePair(hw + 0.0006f, z0 + 0.16f, 0.17f, z0 + 0.185f, 0.185f, Steel);
        }
        k.SidePair(hw + 0.0008f, bz0 + 0.01f, 0.1f, bz1 - 0.01f, 0.115f, Orange);
        TailLights(k, bz0, hw, 0.12f);
        k.Back(bz0, -0.045f, 0.125f, 0.045f, 0.155f, Plate);
        // The turret, the two-part boom folded back and up, and the bucket with its lineman at the back.
        var turret = new Vec3(0, top, 0.12f);
        k.Rod(turret, turret + new Vec3(0, 0.05f, 0), 0.05f, 10, Yellow, Dark);
        var knuckle = new Vec3(0, 0.52f, -0.06f);
        var tip = new Vec3(0, 0.5f, -0.36f);
        // The lower boom starts at the top of the turret, 0.05 above the roof of the body. The
        // knuckle and the tip are fixed points that do not follow top, so a change in body height
        // needs new values for them.
        k.Beam(turret + new Vec3(0, 0.05f, 0), knuckle, 0.04f, Yellow);
        k.Rod(knuckle + new Vec3(-0.03f, 0, 0), knuckle + new Vec3(0.03f, 0, 0), 0.03f, 8, Dark);
        k.Beam(knuckle, tip, 0.034f, Yellow);
        // The upper front edge of the bucket, at y = 0.5 and z = -0.36, is the point where the
        // boom's tip ends. Move the two together. The lineman stands at the same height of 0.5.
        k.Box(-0.07f, 0.38f, -0.48f, 0.07f, 0.5f, -0.36f, Orange);
        k.Top(0.5f, -0.06f, -0.47f, 0.06f, -0.37f, C(0xC45A10));
        k.Box(-0.03f, 0.5f, -0.44f, 0.03f, 0.54f, -0.4f, C(0x2E6FD0), F.NoBottom);
        k.Ball(new(0, 0.565f, -0.42f), new(0.028f, 0.024f, 0.03f), Yellow);
        // Traffic cones on the back corners.
        foreach (float x in new[] { 0.15f, -0.15f })
        {
            k.Box(x - 0.025f, top, -hl + 0.02f, x + 0.025f, top + 0.008f, -hl + 0.07f, Orange, F.NoBottom);
            k.Cone(new(x, top + 0.008f, -hl + 0.045f), new(x, top + 0.075f, -hl + 0.045f), 0.018f, 8, Orange);
        }
        return (hw + 0.006f, hl + 0.02f);
    }

    private static readonly Rgba8 BinGreen = C(0x23A455);
    private static readonly Rgba8 BinGreenDark = C(0x19803F);

    internal static (float, float) GarbageTruck(VehicleKit k)
    {
        float hl = 0.48f, hw = 0.205f;
        k.WheelPair(0.34f, 0.078f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.2f, 0.078f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.34f, 0.078f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        Chassis(k, -hl + 0.06f, hl - 0.05f, hw - 0.05f);
        Cab(k, hl, 0.22f, hw, 0.07f, 0.37f, White, BinGreen);
        Beacon(k, new(0, 0.37f, hl - 0.1f), Amber);
        // The packer body: green with a white band and a recycling badge.
        float bz0 = -0.4f, bz1 = hl - 0.235f;
        k.Slab(hw, 0.1f, 0.44f, bz0, bz1, 0.05f, BinGreen, BinGreen);
        k.SidePair(hw, bz0 + 0.01f, 0.2f, bz1 - 0.01f, 0.235f, White);
        // A disc of three segments is a triangle. The smaller green one goes on at twice the LIFT,
        // in front of the white one, and leaves a white triangular frame.
        k.Disc(new(hw + VehicleKit.LIFT, 0.33f, -0.08f), new(1, 0, 0), 0.05f, 3, White, 90);
        k.Disc(new(-hw - VehicleKit.LIFT, 0.33f, -0.08f), new(-1, 0, 0), 0.05f, 3, White, 90);
        k.Disc(new(hw + 2 * VehicleKit.LIFT, 0.326f, -0.08f), new(1, 0, 0), 0.022f, 3, BinGreen, 90);
        k.Disc(new(-hw - 2 * VehicleKit.LIFT, 0.326f, -0.08f), new(-1, 0, 0), 0.022f, 3, BinGreen, 90);
        for (int i = 0; i < 4; i++) k.Top(0.44f, -0.12f + i * 0.07f, bz0 + 0.02f, -0.09f + i * 0.07f, bz1 - 0.03f, BinGreenDark);
        // The tail gate with the hopper mouth, steps and lights.
        k.Block([new(-hw, 0.1f, -hl), new(hw, 0.1f, -hl), new(hw, 0.1f, bz0), new(-hw, 0.1f, bz0),
                 new(-hw + 0.02f, 0.42f, bz0 - 0.03f), new(hw - 0.02f, 0.42f, bz0 - 0.03f), new(hw - 0.02f, 0.42f, bz0), new(-hw + 0.02f, 0.42f, bz0)],
            BinGreenDark, BinGreenDark, null, BinGreenDark, BinGreenDark, Under);
        // Gives the z of the tail gate's sloping rear face at height y. The gate goes from -hl at
        // y = 0.1 to 0.05 further forward at y = 0.42, hence 0.05 / 0.32; at y = 0.28 that is
        // -0.48 + 0.028, about -0.452. These numbers repeat the corners of the block above and
        // must change with them.
        float Gate(float y) => -hl + (y - 0.1f) * (0.05f / 0.32f);
        // At right angles to the gate's slope of (0, 0.32, 0.05), pointing backwards and slightly
        // up. Both patches lie in that same plane and share it.
        var mouthOut = new Vec3(0, 0.05f, -0.32f);
        k.Patch(new(-0.15f, 0.14f, Gate(0.14f)), new(0.15f, 0.14f, Gate(0.14f)), new(0.15f, 0.28f, Gate(0.28f)), new(-0.15f, 0.28f, Gate(0.28f)), mouthOut, Under);
        k.Patch(new(-0.15f, 0.3f, Gate(0.3f)), new(0.15f, 0.3f, Gate(0.3f)), new(0.15f, 0.38f, Gate(0.38f)), new(-0.15f, 0.38f, Gate(0.38f)), mouthOut, C(0xE9C21C));
        k.BoxPair(0.13f, 0.075f, -hl - 0.04f, 0.2f, 0.09f, -hl + 0.01f, Steel);
        k.BoxPair(hw - 0.045f, 0.14f, -hl - 0.012f, hw - 0.01f, 0.25f, -hl + 0.004f, Tail);
        k.BoxPair(hw - 0.045f, 0.25f, -hl - 0.008f, hw - 0.01f, 0.29f, -hl + 0.008f, Amber);
        // A wheelie bin hooked onto the side.
        k.Box(hw + 0.003f, 0.1f, 0.02f, hw + 0.04f, 0.2f, 0.09f, C(0x3A7BD5));
        k.Box(hw + 0.001f, 0.2f, 0.015f, hw + 0.044f, 0.212f, 0.095f, C(0x2C5FA8));
        // The measure follows the wheels and the front bumper. The bin, at up to hw + 0.044, and
        // the rear steps, at 0.04 behind the tail, stand outside it.
        return (hw + 0.006f, hl + 0.02f);
    }

    private static readonly Rgba8 DumpYellow = C(0xFFC21A);
    private static readonly Rgba8 DumpBed = C(0xF08A24);
    private static readonly Rgba8 DumpBedDark = C(0xC86A14);
    private static readonly Rgba8 Sand = C(0xD9A45C);
    private static readonly Rgba8 SandLight = C(0xE8BE7C);

    internal static (float, float) DumpTruck(VehicleKit k)
    {
        float hl = 0.47f, hw = 0.21f;
        float r = 0.085f;
        k.WheelPair(0.32f, r, hw - 0.085f, hw + 0.008f, Tyre, Hub);
        k.WheelPair(-0.2f, r, hw - 0.085f, hw + 0.008f, Tyre, Hub);
        k.WheelPair(-0.37f, r, hw - 0.085f, hw + 0.008f, Tyre, Hub);
        Chassis(k, -hl + 0.02f, hl - 0.05f, hw - 0.05f);
        Cab(k, hl, 0.21f, hw - 0.01f, 0.08f, 0.38f, DumpYellow, Dark);
        // The tipper: a tapering bed with thick walls, the guard reaching over the cab, a heap of sand.
        float y0 = 0.15f, y1 = 0.37f, z0 = -hl, z1 = 0.24f, w0 = hw - 0.02f, w1 = hw + 0.005f;
        // The corners are the four at the bottom followed by the four at the top in the same
        // order. The bed widens from a half width of 0.19 at y0 to 0.215 at y1. The null leaves
        // out the top face, which the pieces below cover.
        k.Block([new(-w0, y0, z0), new(w0, y0, z0), new(w0, y0, z1), new(-w0, y0, z1), new(-w1, y1, z0), new(w1, y1, z0), new(w1, y1, z1), new(-w1, y1, z1)],
            null, DumpBed, DumpBed, DumpBed, DumpBed, DumpBedDark);
        // The bed's inside: floor, walls seen from within.
        const float t = 0.022f;
        // The half width between the walls, 0.215 - 0.022 = 0.193. The foot of the sand heap is
        // fitted to it as well.
        float i1 = w1 - t;
        k.Mb.Quad(new(-i1, y1, z0 + t), new(-i1, y1, z1 - t), new(i1, y1, z1 - t), new(i1, y1, z0 + t), new(0, 1, 0), DumpBedDark);
        // The rim closes the bed's top; its own sides close the sliver between it and the walls below.
        k.Block([new(-w1, y1, z0), new(w1, y1, z0), new(w1, y1, z1), new(-w1, y1, z1),
                 new(-w1, y1 + 0.004f, z0), new(w1, y1 + 0.004f, z0), new(w1, y1 + 0.004f, z1), new(-w1, y1 + 0.004f, z1)],
            DumpBed, DumpBed, DumpBed, DumpBed, DumpBed, null);
        for (int i = 0; i < 3; i++) k.SidePair(w1 - 0.004f * (1 - i), z0 + 0.03f + i * 0.23f, y0 + 0.02f, z0 + 0.05f + i * 0.23f, y1 - 0.01f, DumpBedDark);
        // The guard rises only 0.05 while its front edge moves 0.14 forward, so it slopes out over
        // the cab, reaching z = 0.38 at a height of 0.42 above a cab roof at 0.38.
        k.Block([new(-w1, y1, z1 - 0.02f), new(w1, y1, z1 - 0.02f), new(w1, y1, z1), new(-w1, y1, z1),
                 new(-w1, y1 + 0.05f, z1 - 0.02f), new(w1, y1 + 0.05f, z1 - 0.02f), new(w1, y1 + 0.05f, z1 + 0.14f), new(-w1, y1 + 0.05f, z1 + 0.14f)],
            DumpBed, DumpBed, DumpBed, DumpBed, DumpBed, DumpBedDark);
        // The heap's foot lies 0.005 below y1, under the rim, so no gap shows around the sand, and
        // its hidden base is left out with null. The top is much smaller than the foot and 0.01
        // higher at the front, which gives it sloping sides.
        k.Block([new(-i1 + 0.005f, y1 - 0.005f, z0 + 0.05f), new(i1 - 0.005f, y1 - 0.005f, z0 + 0.05f), new(i1 - 0.005f, y1 - 0.005f, z1 - 0.05f), new(-i1 + 0.005f, y1 - 0.005f, z1 - 0.05f),
                 new(-0.08f, y1 + 0.07f, z0 + 0.16f), new(0.08f, y1 + 0.07f, z0 + 0.16f), new(0.07f, y1 + 0.08f, z1 - 0.2f), new(-0.07f, y1 + 0.08f, z1 - 0.2f)],
            SandLight, Sand, Sand, Sand, Sand, null);
        // Hinge and ram, lights on the tail.
        k.Rod(new(-0.12f, 0.13f, -hl + 0.03f), new(0.12f, 0.13f, -hl + 0.03f), 0.018f, 6, Dark);
        k.Rod(new(0, 0.1f, 0.2f), new(0, 0.15f, 0.12f), 0.022f, 6, Chrome);
        k.BackPair(z0, w0 - 0.05f, y0 + 0.01f, w0 - 0.005f, y0 + 0.04f, Tail);
        k.BackPair(-hl + 0.02f, 0.06f, 0.07f, 0.18f, 0.1f, Tail);
        k.Back(-hl + 0.02f, -0.05f, 0.07f, 0.05f, 0.1f, Plate);
        k.Top(y1 + 0.004f, -w1, z0, w1, z0 + 0.02f, C(0x2A2A30));
        return (hw + 0.008f, hl + 0.02f);
    }

    private static readonly Rgba8 OilCab = C(0xE8322E);
    private static readonly Rgba8 TankSilver = C(0xD4D8E0);

    internal static (float, float) OilTruck(VehicleKit k)
    {
        float hl = 0.49f, hw = 0.205f;
        k.WheelPair(0.34f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.22f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.37f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        Chassis(k, -hl + 0.02f, hl - 0.05f, hw - 0.05f);
        Cab(k, hl, 0.21f, hw, 0.07f, 0.36f, OilCab, White);
        k.Top(0.36f, -0.12f, hl - 0.15f, 0.12f, hl - 0.12f, Amber);
        // The tank with red bands, a guarded catwalk with hatches on top, a ladder at the back.
        float r = 0.165f, cy = 0.1f + r, z0 = -hl, z1 = hl - 0.24f;
        // cy is 0.1 + r, so the underside of the tank rests at 0.1, the height of the chassis top.
        // A different r raises the axis and all that is measured from it.
        k.Rod(new(0, cy, z0), new(0, cy, z1), r, 12, TankSilver, C(0xBEC2CC));
        // The bands are full cylinders only 0.006 larger in radius than the tank, so just their
        // rims and thin edges show around it.
        k.Rod(new(0, cy, z0 + 0.06f), new(0, cy, z0 + 0.1f), r + 0.006f, 12, OilCab, OilCab);
        k.Rod(new(0, cy, z1 - 0.1f), new(0, cy, z1 - 0.06f), r + 0.006f, 12, OilCab, OilCab);
        // The catwalk sinks into the tank deeper than the tank's facets fall at its edges, leaving no slit under it.
        k.CBox(0.04f, cy + r - 0.025f, cy + r + 0.012f, z0 + 0.02f, z1 - 0.02f, Dark, F.NoBottom);
        foreach (float z in new[] { -0.3f, -0.12f, 0.06f })
            k.Rod(new(0, cy + r + 0.012f, z), new(0, cy + r + 0.03f, z), 0.035f, 8, Steel, Chrome);
        // Solid guards along the catwalk: an open rail seen from the side leaves slits a pixel wide.
        k.BoxPair(0.032f, cy + r + 0.012f, z0 + 0.03f, 0.04f, cy + r + 0.05f, z1 - 0.03f, Steel);
        k.BeamPair(new(0.04f, 0.1f, z0 - 0.015f), new(0.04f, cy + r + 0.01f, z0 - 0.015f), 0.01f, Dark);
        // Six rungs from y = 0.13 to 0.38, a little wider than the rails at x = 0.04 so that they
        // meet them on both sides. They share the rails' z, 0.015 behind the tank.
        for (int i = 0; i < 6; i++) k.Beam(new(-0.045f, 0.13f + i * 0.05f, z0 - 0.015f), new(0.045f, 0.13f + i * 0.05f, z0 - 0.015f), 0.008f, Dark);
        // Hazard diamond, lights and a bumper at the back.
        var d = new Vec3(0.1f, cy, z0 - VehicleKit.LIFT);
        k.Disc(d, new(0, 0, -1), 0.045f, 4, Amber, 45);
        k.Disc(d + new Vec3(0, 0, -VehicleKit.LIFT), new(0, 0, -1), 0.028f, 4, OilCab, 45);
        k.CBox(hw - 0.01f, 0.07f, 0.1f, z0 - 0.02f, z0 + 0.01f, Dark, F.NoBottom);
        // The lamps sit on the rear face of the bumper drawn just before, so both use z0 - 0.02.
        k.BackPair(z0 - 0.02f, hw - 0.07f, 0.075f, hw - 0.02f, 0.095f, Tail);
        return (hw + 0.006f, hl + 0.02f);
    }

    private static readonly Rgba8 FireRed = C(0xE2231A);
    private static readonly Rgba8 FireRedDark = C(0xB01810);

    internal static (float, float) FireTruck(VehicleKit k)
    {
        float hl = 0.5f, hw = 0.21f;
        k.WheelPair(0.34f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.3f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        Chassis(k, -hl, hl - 0.05f, hw - 0.05f);
        Cab(k, hl, 0.26f, hw, 0.07f, 0.36f, FireRed, White);
        LightBar(k, 0.36f, hl - 0.06f, 0.15f, FireRed, FireRed, White);
        // The body with chrome lockers and a white band, a chrome step at the back.
        float bz0 = -hl, bz1 = hl - 0.27f, top = 0.31f;
        k.Slab(hw, 0.08f, top, bz0, bz1, 0.02f, FireRed, FireRedDark);
        // Three shutters of 0.21 on a step of 0.23, from z = -0.47 to 0.2. The inner loop starts
        // at 1 because a line at 0 would fall on the shutter's lower edge; it gives thin lines at
        // 0.2, 0.23 and 0.26.
        for (int i = 0; i < 3; i++)
        {
            float z0 = bz0 + 0.03f + i * 0.23f;
            k.SidePair(hw, z0, 0.17f, z0 + 0.21f, 0.29f, Chrome);
            for (int j = 1; j < 4; j++) k.SidePair(hw + 0.0006f, z0, 0.17f + j * 0.03f, z0 + 0.21f, 0.173f + j * 0.03f, Steel);
        }
        k.SidePair(hw, bz0 + 0.01f, 0.125f, hl - 0.01f, 0.15f, White);
        TailLights(k, bz0, hw, 0.2f);
        k.Back(bz0, -0.11f, 0.12f, 0.11f, 0.28f, Chrome);
        k.CBox(hw - 0.02f, 0.06f, 0.08f, bz0 - 0.025f, bz0, Chrome, F.NoBottom);
        // The ladder on its turntable, reaching over the cab.
        var turn = new Vec3(0, top, -0.36f);
        k.Rod(turn, turn + new Vec3(0, 0.035f, 0), 0.08f, 10, Chrome, Steel);
        // The ladder lies level at 0.31 + 0.07 = 0.38, above the cab's roof at 0.36. The block
        // under it, the rails, the rungs and the front supports all take their height from ly.
        float ly = top + 0.07f;
        k.Box(-0.05f, top + 0.035f, -0.42f, 0.05f, ly, -0.3f, Steel);
        k.BeamPair(new(0.075f, ly, -0.51f), new(0.075f, ly, hl + 0.015f), 0.02f, Chrome);
        // Nineteen rungs on a step of 0.055 run from z = -0.49 to 0.5, inside the rails' ends at
        // -0.51 and 0.515. A longer ladder needs a new count as well as new rail ends.
        for (int i = 0; i < 19; i++)
        {
            float z = -0.49f + i * 0.055f;
            k.Beam(new(-0.068f, ly, z), new(0.068f, ly, z), 0.012f, Steel);
        }
        k.BeamPair(new(0.075f, top, 0.1f), new(0.075f, ly - 0.01f, 0.1f), 0.015f, Steel);
        // A coiled hose on the roof.
        k.Rod(new(0.13f, top, -0.1f), new(0.13f, top + 0.04f, -0.1f), 0.05f, 10, C(0xE8E2C8), Steel);
        k.Rod(new(-0.13f, top, -0.1f), new(-0.13f, top + 0.04f, -0.1f), 0.05f, 10, C(0xE8E2C8), Steel);
        return (hw + 0.006f, hl + 0.02f);
    }

    private static readonly Rgba8 TowPurple = C(0x7A4FD0);

    internal static (float, float) TowingPickup(VehicleKit k)
    {
        float hl = 0.42f, hw = 0.2f, y0 = 0.06f, belt = 0.19f;
        k.WheelPair(0.27f, 0.076f, hw - 0.075f, hw + 0.008f, Tyre, Hub);
        k.WheelPair(-0.25f, 0.076f, hw - 0.075f, hw + 0.008f, Tyre, Hub);
        // Pick-up: hood, cab, a bed with a black liner.
        k.Profile([new(-hl, y0), new(hl, y0), new(hl, 0.17f), new(hl - 0.04f, belt), new(-hl, belt)], hw, [Under, TowPurple, TowPurple, TowPurple, TowPurple], TowPurple);
        // The cabin narrows upwards. Its front edge moves back by 0.1 between the belt and the
        // roof and its rear edge moves forward by only 0.01, so the windscreen slopes and the back
        // window is nearly upright.
        k.Cabin(-0.1f, 0.18f, belt, hw - 0.012f, -0.09f, 0.08f, 0.34f, hw - 0.03f, TowPurple, Glass, Glass, Glass);
        const float wall = 0.018f;
        float bz0 = -hl, bz1 = -0.11f, by = belt + 0.07f;
        k.Top(belt, -hw + wall, bz0 + wall, hw - wall, bz1, Under);
        // The side walls stand on the body at belt height, so their undersides are left out. The
        // tail wall fits between them, from -hw + wall to hw - wall, so the corners are not drawn
        // twice; at the front the cabin closes the bed.
        k.BoxPair(hw - wall, belt, bz0, hw, by, bz1, TowPurple, F.NoBottom);
        k.Box(-hw + wall, belt, bz0, hw - wall, by, bz0 + wall, TowPurple, F.NoBottom);
        k.FrontPair(hl, hw - 0.08f, 0.13f, hw - 0.02f, 0.16f, Head);
        k.Front(hl, -hw + 0.09f, 0.1f, hw - 0.09f, 0.16f, Chrome);
        k.CBox(hw + 0.008f, y0 - 0.012f, y0 + 0.03f, hl - 0.008f, hl + 0.02f, Chrome, F.NoBottom);
        k.BackPair(bz0, hw - 0.03f, belt + 0.01f, hw - 0.005f, by - 0.01f, Tail);
        k.BoxPair(hw - 0.01f, belt + 0.005f, 0.13f, hw + 0.032f, belt + 0.04f, 0.15f, Black);
        LightBar(k, 0.34f, 0.0f, 0.15f, Amber, Amber);
        // The tow rig: an A-frame in the bed, the boom sloping back, its cable and the hook; a wheel lift below.
        var peak = new Vec3(0, 0.44f, -0.2f);
        // The pair mirrors x, so the legs stand 0.13 either side of the middle and meet near the
        // peak, 0.02 from the centre line.
        k.BeamPair(new(0.13f, belt, -0.16f), peak + new Vec3(0.02f, 0, 0), 0.024f, Yellow);
        k.Box(-0.1f, belt, -0.3f, 0.1f, belt + 0.06f, -0.18f, Dark, F.NoBottom);
        var end = new Vec3(0, 0.38f, -hl - 0.08f);
        k.Beam(peak, end, 0.03f, Yellow);
        k.Rod(end + new Vec3(-0.025f, 0, 0), end + new Vec3(0.025f, 0, 0), 0.018f, 6, Dark);
        k.Beam(end + new Vec3(0, -0.01f, 0), end + new Vec3(0, -0.17f, 0), 0.006f, Black);
        // The lower end of the cable, found with the same offset of 0.17. Three short beams
        // continue from it, down, forward and up again, each starting where the last one ended,
        // and form the hook.
        var hook = end + new Vec3(0, -0.17f, 0);
        k.Beam(hook, hook + new Vec3(0, -0.035f, 0), 0.012f, Steel);
        k.Beam(hook + new Vec3(0, -0.035f, 0), hook + new Vec3(0, -0.035f, 0.03f), 0.012f, Steel);
        k.Beam(hook + new Vec3(0, -0.035f, 0.03f), hook + new Vec3(0, -0.015f, 0.03f), 0.012f, Steel);
        k.Box(-0.03f, 0.07f, -hl - 0.12f, 0.03f, 0.1f, -hl, Yellow);
        k.Box(-0.15f, 0.06f, -hl - 0.14f, 0.15f, 0.1f, -hl - 0.1f, Yellow);
        // The half length follows the front bumper. The boom and the wheel lift extend further
        // back, the latter to z = -0.56, and are not part of the figure.
        return (hw + 0.008f, hl + 0.02f);
    }

    private static readonly Rgba8 BusYellow = C(0xFFC20E);
    private static readonly Rgba8 BusRoof = C(0xFFD64A);

    internal static (float, float) SchoolBus(VehicleKit k)
    {
        float hl = 0.5f, hw = 0.21f, y0 = 0.07f, top = 0.43f, zBody = 0.36f;
        k.WheelPair(0.32f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        k.WheelPair(-0.3f, 0.076f, hw - 0.075f, hw + 0.006f, Tyre, Hub);
        // The nose with its hood, then the long body.
        k.Profile([new(zBody - 0.01f, y0), new(hl, y0), new(hl, 0.19f), new(hl - 0.03f, 0.21f), new(zBody - 0.01f, 0.21f)], hw - 0.03f, [Under, BusYellow, BusYellow, BusYellow, BusYellow], BusYellow);
        // The nose begins at zBody - 0.01, inside this body, so the two overlap and no slit shows
        // between hood and front wall.
        k.Slab(hw, y0, top, -hl, zBody, 0.035f, BusYellow, BusRoof);
        k.Front(zBody, -hw + 0.02f, 0.25f, hw - 0.02f, top - 0.04f, Glass);
        k.Front(zBody + 0.0005f, -hw + 0.05f, 0.28f, -hw + 0.09f, top - 0.06f, GlassShine);
        k.Front(hl, -0.1f, 0.1f, 0.1f, 0.17f, Chrome);
        k.FrontPair(hl, 0.12f, 0.12f, hw - 0.04f, 0.16f, Head);
        k.CBox(hw, y0 - 0.012f, y0 + 0.03f, hl - 0.008f, hl + 0.02f, Black, F.NoBottom);
        k.BoxPair(hw - 0.005f, 0.28f, zBody - 0.02f, hw + 0.04f, 0.36f, zBody, Black);
        // The windows in a row, two black rub rails along the sides.
        for (int i = 0; i < 8; i++)
        {
            // Windows of 0.08 on a step of 0.1, so 0.02 of yellow stays between them. The eighth
            // ends at z = 0.33, short of the body's front at 0.36.
            float z0 = -hl + 0.05f + i * 0.1f;
            k.SidePair(hw, z0, 0.27f, z0 + 0.08f, top - 0.04f, Glass);
        }
        k.SidePair(hw, -hl + 0.005f, 0.2f, zBody - 0.005f, 0.215f, Black);
        k.SidePair(hw, -hl + 0.005f, 0.14f, zBody - 0.005f, 0.155f, Black);
        // Red flashers at the four top corners, the stop arm on the left, a white roof.
        foreach (var (z, facing) in new[] { (zBody, 1f), (-hl, -1f) })
            foreach (float x in new[] { 0.15f, -0.15f })
            {
                // facing is 1 at the front and -1 at the back, and it turns both the LIFT offset
                // and the normal outwards. The amber lamp sits at 0.7 of x, that is 0.105, which
                // leaves 0.015 between its edge and the red one.
                k.Disc(new(x, top - 0.02f, z + facing * VehicleKit.LIFT), new(0, 0, facing), 0.016f, 8, Red);
                k.Disc(new(x * 0.7f, top - 0.02f, z + facing * VehicleKit.LIFT), new(0, 0, facing), 0.014f, 8, Amber);
            }
        // Three discs, each 0.002 further out and smaller than the last, give a red rim, a white
        // ring and a red centre. Eight segments make the octagon, and the turn of 22.5 degrees is
        // half a segment. The sign is on the negative x side only.
        k.Disc(new(-hw - 0.005f, 0.3f, 0.22f), new(-1, 0, 0), 0.04f, 8, Red, 22.5f);
        k.Disc(new(-hw - 0.007f, 0.3f, 0.22f), new(-1, 0, 0), 0.03f, 8, White, 22.5f);
        k.Disc(new(-hw - 0.009f, 0.3f, 0.22f), new(-1, 0, 0), 0.024f, 8, Red, 22.5f);
        // The emergency door at the back with its window, tail lights.
        k.Back(-hl, -0.08f, 0.09f, 0.08f, top - 0.03f, C(0xF0B00C));
        k.Back(-hl - 0.0006f, -0.06f, 0.28f, 0.06f, top - 0.05f, Glass);
        k.BackPair(-hl, 0.1f, 0.15f, hw - 0.03f, 0.19f, Tail);
        k.Back(-hl, -0.045f, 0.1f, 0.045f, 0.13f, Plate);
        k.CBox(hw, y0 - 0.012f, y0 + 0.03f, -hl - 0.02f, -hl + 0.008f, Black, F.NoBottom);
        return (hw + 0.006f, hl + 0.02f);
    }

    private static readonly Rgba8 DozerYellow = C(0xFFB81C);
    private static readonly Rgba8 DozerDark = C(0xD08A0C);

    internal static (float, float) BullDozer(VehicleKit k)
    {
        // Crawler tracks with their rollers, the engine hood, the cab, the blade in front and a ripper behind.
        float tz0 = -0.3f, tz1 = 0.22f, th = 0.13f;
        // The track's side outline as (z, y) points, with cut corners so that it looks rounded at
        // both ends. It stands on y = 0 and is drawn between x = 0.1 and 0.19 on each side, and
        // everything above it builds on its height th.
        k.ProfilePair([new(tz0 + 0.03f, 0), new(tz1 - 0.03f, 0), new(tz1 + 0.01f, 0.04f), new(tz1 + 0.01f, 0.09f), new(tz1 - 0.03f, th), new(tz0 + 0.02f, th), new(tz0 - 0.01f, 0.09f), new(tz0 - 0.01f, 0.04f)],
            0.1f, 0.19f, [Tyre], Tyre);
        for (int i = 0; i < 4; i++)
        {
            float z = tz0 + 0.05f + i * 0.12f;
            k.Disc(new(0.19f + VehicleKit.LIFT, 0.045f, z), new(1, 0, 0), 0.034f, 8, Steel);
            k.Disc(new(-0.19f - VehicleKit.LIFT, 0.045f, z), new(-1, 0, 0), 0.034f, 8, Steel);
        }
        k.Disc(new(0.19f + VehicleKit.LIFT, 0.09f, tz0 + 0.02f), new(1, 0, 0), 0.04f, 8, DozerYellow);
        k.Disc(new(-0.19f - VehicleKit.LIFT, 0.09f, tz0 + 0.02f), new(-1, 0, 0), 0.04f, 8, DozerYellow);
        for (int i = 0; i < 12; i++)
        {
            float z = tz0 + 0.035f + i * 0.043f;
            k.TopPair(th, 0.1f, z, 0.19f, z + 0.015f, C(0x44444C));
        }
        // The cover lies on top of the tracks and reaches 0.01 past their outer side. Its
        // underside touches the track and is left out.
        k.BoxPair(0.1f, th, tz0, 0.2f, th + 0.012f, tz1, DozerYellow, F.NoBottom);
        k.CBox(0.1f, 0.04f, th, tz0 + 0.02f, tz1 - 0.02f, Under, F.NoBottom);
        // Engine hood with its grille, the exhaust stack.
        k.Slab(0.11f, th, 0.26f, -0.06f, 0.22f, 0.03f, DozerYellow, DozerYellow);
        for (int i = 0; i < 4; i++) k.Front(0.22f, -0.07f + i * 0.038f, th + 0.02f, -0.05f + i * 0.038f, 0.23f, Under);
        for (int i = 0; i < 3; i++) k.Top(0.26f, -0.06f, 0.02f + i * 0.05f, 0.06f, 0.04f + i * 0.05f, DozerDark);
        k.Rod(new(0.06f, 0.26f, 0.12f), new(0.06f, 0.36f, 0.12f), 0.015f, 6, Black, Under);
        // The cab: glass all round under a yellow roof with an amber beacon.
        k.CBox(0.17f, th, th + 0.05f, -0.3f, -0.06f, DozerYellow, F.NoBottom);
        k.Cabin(-0.28f, -0.06f, th + 0.05f, 0.14f, -0.27f, -0.08f, 0.39f, 0.13f, DozerYellow, Glass, Glass, Glass);
        // This roof keeps all its faces. It is wider than the cabin's top, 0.155 against 0.13, so
        // its underside can be seen from below.
        k.CBox(0.155f, 0.39f, 0.415f, -0.3f, -0.05f, DozerYellow);
        // The posts follow the cabin's corners, which lean in from a half width of 0.14 to 0.13,
        // and sit just inside them; at 0.018 thick they still stand out from the glass. A change
        // to the cabin's shape must be repeated here.
        k.BeamPair(new(0.135f, th + 0.05f, -0.275f), new(0.128f, 0.39f, -0.268f), 0.018f, Black);
        k.BeamPair(new(0.135f, th + 0.05f, -0.065f), new(0.128f, 0.39f, -0.085f), 0.018f, Black);
        Beacon(k, new(0.08f, 0.415f, -0.2f), Amber);
        // The blade on two push arms, its cutting edge and a ripper tooth behind.
        float bz = 0.31f, bw = 0.22f;
        k.BeamPair(new(0.17f, 0.07f, 0.02f), new(0.17f, 0.07f, bz), 0.03f, DozerDark);
        k.Rod(new(0.1f, 0.2f, 0.16f), new(0.1f, 0.13f, bz), 0.014f, 6, Chrome);
        k.Rod(new(-0.1f, 0.2f, 0.16f), new(-0.1f, 0.13f, bz), 0.014f, 6, Chrome);
        // The blade is two blocks that bend at y = 0.09, the lower leaning back and the upper
        // forward, for a hollow front. The lower block's top corners are the upper block's bottom
        // corners, so change them as one. The upper block leaves out its bottom face, which lies
        // on the lower one.
        k.Block([new(-bw, 0.0f, bz + 0.05f), new(bw, 0.0f, bz + 0.05f), new(bw, 0.0f, bz + 0.08f), new(-bw, 0.0f, bz + 0.08f),
                 new(-bw, 0.09f, bz), new(bw, 0.09f, bz), new(bw, 0.09f, bz + 0.035f), new(-bw, 0.09f, bz + 0.035f)],
            DozerYellow, DozerDark, DozerYellow, DozerYellow, DozerYellow, Under);
        k.Block([new(-bw, 0.09f, bz), new(bw, 0.09f, bz), new(bw, 0.09f, bz + 0.035f), new(-bw, 0.09f, bz + 0.035f),
                 new(-bw, 0.19f, bz + 0.01f), new(bw, 0.19f, bz + 0.01f), new(bw, 0.19f, bz + 0.06f), new(-bw, 0.19f, bz + 0.06f)],
            DozerYellow, DozerDark, DozerYellow, DozerYellow, DozerYellow, null);
        // At right angles to the lower blade's front, which moves 0.045 back over a rise of 0.09.
        // The steel edge uses the same slope: at y = 0.025 its z is bz + 0.08 - 0.0125 = bz +
        // 0.0675.
        var edgeOut = new Vec3(0, 0.045f, 0.09f);
        k.Patch(new(-bw, 0.0f, bz + 0.08f), new(bw, 0.0f, bz + 0.08f), new(bw, 0.025f, bz + 0.0675f), new(-bw, 0.025f, bz + 0.0675f), edgeOut, Steel);
        k.Box(-0.13f, 0.06f, -0.36f, 0.13f, 0.1f, -0.3f, DozerDark);
        // The tooth tapers downwards, from 0.06 deep at the bar to 0.02 at the ground, and its tip
        // points backwards. Its top reaches into the bar's depth, so the two look joined.
        k.Block([new(-0.02f, 0.0f, -0.42f), new(0.02f, 0.0f, -0.42f), new(0.02f, 0.0f, -0.4f), new(-0.02f, 0.0f, -0.4f),
                 new(-0.02f, 0.08f, -0.4f), new(0.02f, 0.08f, -0.4f), new(0.02f, 0.08f, -0.34f), new(-0.02f, 0.08f, -0.34f)],
            DozerDark, DozerDark, DozerDark, DozerDark, DozerDark, null);
        k.BackPair(-0.3f, 0.11f, th + 0.015f, 0.16f, th + 0.04f, Tail);
        // Here the blade sets both figures: its half width of 0.22 is more than the track covers'
        // 0.2, and its foot at z = 0.39 is the foremost point. The ripper's tip lies further from
        // the centre, at z = -0.42, and is not counted.
        return (bw, bz + 0.08f);
    }
}
