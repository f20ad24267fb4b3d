/*
 * Builds eight car models by adding panels, boxes, beams and wheels one after another to the
 * VehicleKit the caller passes in. Positions put x across the car, y up and z forwards, with the
 * car centred on x = 0 and z = 0. Sedan, Taxi, PoliceCar, Suv and MiniCooper each fill a CarSpec,
 * let Car draw the shared parts from it, and then lay their own trim on surfaces worked out from
 * the same numbers. Porche, Wrangler and F1 have shapes that a CarSpec can't describe, so they
 * call the kit directly. Each builder returns a half width and a half length, and small parts such
 * as mirrors may reach past them.
 */
using Zagmotor.Platform;
using F = Zagmotor.Content.ModelBuilder.Faces;

namespace Zagmotor.Content;

internal static partial class VehicleModels
{
    /// <summary>
    /// Proportions of a car: half length and width; the body from its bottom to the belt line, its nose sloping
    /// from the front face's top back to the hood over <c>NoseRun</c>, its tail likewise; the cabin's base from
    /// <c>CabBack</c> to <c>CabFront</c> and its roof from <c>RoofBack</c> to <c>RoofFront</c> at <c>RoofY</c>,
    /// drawn in by <c>RoofInset</c> on each side; wheels of radius <c>WheelR</c> with axles at ±<c>Axle</c>
    /// (the front one moved by <c>AxleShift</c>).
    /// </summary>
    private readonly record struct CarSpec(
        float Hl, float Hw, float Y0, float Belt, float NoseY, float NoseRun, float TailY, float TailRun,
        float CabBack, float CabFront, float RoofBack, float RoofFront, float RoofY, float RoofInset,
        float WheelR, float Axle, float AxleShift = 0f);

    /// <summary>Body, cabin, wheels, lights, bumpers, mirrors and plate of a car.</summary>
    private static void Car(VehicleKit k, in CarSpec s, Rgba8 paint, Rgba8? roof = null, Rgba8? lower = null, bool roundLights = false)
    {
        float hl = s.Hl, hw = s.Hw;
        // Wheels first, under the body: their tops hide in it.
        float tyreIn = hw - 0.075f, tyreOut = hw + 0.006f;
        // The tyres stand 0.006 proud of the body's side, so they aren't hidden by it; on the
        // sedan they run from x = 0.115 to 0.196.
        k.WheelPair(s.Axle + s.AxleShift, s.WheelR, tyreIn, tyreOut, Tyre, Hub);
        k.WheelPair(-s.Axle, s.WheelR, tyreIn, tyreOut, Tyre, Hub);

        // The outline is given as (z, y) points from the bottom back, along the floor to the front
        // and back over the top. Each colour belongs to the edge that starts at the point of the
        // same index, so the first, Under, is the floor, and both lists must keep equal length and
        // order. With TailRun 0 and TailY equal to Belt, as in Suv and MiniCooper, the last two
        // points coincide and the tail is a plain upright face.
        k.Profile([new(-hl, s.Y0), new(hl, s.Y0), new(hl, s.NoseY), new(hl - s.NoseRun, s.Belt), new(-hl + s.TailRun, s.Belt), new(-hl, s.TailY)],
            hw, [Under, paint, paint, paint, paint, paint], paint);
        // The band covers the lower 42% of the side, measured from Y0 to TailY: on the Suv its top
        // is 0.07 + 0.12 * 0.42 = 0.1204.
        if (lower is { } lo)
            k.SidePair(hw, -hl + 0.01f, s.Y0 + 0.005f, hl - 0.01f, s.Y0 + (s.TailY - s.Y0) * 0.42f, lo);

        // Half widths of the cabin at its base and at its roof; the difference between them gives
        // the side windows their lean. The sedan has 0.178 and 0.14.
        float ci = hw - 0.012f, ri = hw - s.RoofInset;
        k.Cabin(s.CabBack, s.CabFront, s.Belt, ci, s.RoofBack, s.RoofFront, s.RoofY, ri, roof ?? paint, Glass, Glass, Glass);
        // Pillars between the side windows and a shine on the windscreen.
        float pz0 = (s.CabBack + s.CabFront) * 0.5f - 0.012f, pz1 = pz0 + 0.024f;
        // The pillar is 0.024 wide and centred separately at base and roof, so it leans with the
        // cabin: the sedan's middle moves from z = -0.04 at the belt to -0.0525 at the roof.
        float rz0 = (s.RoofBack + s.RoofFront) * 0.5f - 0.012f, rz1 = rz0 + 0.024f;
        // Outward direction of the leaning side window: the window rises by (ri - ci, RoofY -
        // Belt) in x and y, and swapping the two with one sign changed gives the perpendicular,
        // (0.115, 0.038) on the sedan. It isn't scaled to length one.
        var outR = new Vec3(s.RoofY - s.Belt, ci - ri, 0);
        k.Patch(new(ci, s.Belt, pz0), new(ci, s.Belt, pz1), new(ri, s.RoofY, rz1), new(ri, s.RoofY, rz0), outR, roof ?? paint);
        // Mirroring x reverses the winding, so the corners are listed the other way round to keep
        // this pillar facing outwards too.
        k.Patch(new(-ci, s.Belt, pz0), new(-ri, s.RoofY, rz0), new(-ri, s.RoofY, rz1), new(-ci, s.Belt, pz1), VehicleKit.Mirror(outR), roof ?? paint);
        // The same perpendicular trick in the y-z plane, for a windscreen that goes up and back
        // from CabFront to RoofFront.
        var wsOut = new Vec3(0, s.CabFront - s.RoofFront, s.RoofY - s.Belt);
        float t = 0.35f;
        // Both ends of the shine are interpolated along the windscreen, 35% and 75% of the way up,
        // so the streak stays in the glass plane whatever the spec. On the sedan it climbs from y
        // = 0.195, z = 0.066 to y = 0.241, z = 0.038, leaning towards the middle.
        var w0 = new Vec3(ci * 0.5f, s.Belt + (s.RoofY - s.Belt) * t, s.CabFront + (s.RoofFront - s.CabFront) * t);
        var w1 = new Vec3(ci * 0.15f, s.Belt + (s.RoofY - s.Belt) * (t + 0.4f), s.CabFront + (s.RoofFront - s.CabFront) * (t + 0.4f));
        k.Patch(w0, w0 + new Vec3(0.03f, 0, 0), w1 + new Vec3(0.03f, 0, 0), w1, wsOut, GlassShine);

        // Lights, bumpers, plate.
        float ly = s.NoseY - 0.045f;
        if (roundLights)
        {
            // The centre is raised by 0.015, half the height of the rectangular lamps, so both
            // kinds of lamp sit at the same level.
            k.Disc(new(hw - 0.055f, ly + 0.015f, hl), new(0, 0, 1), 0.026f, 8, Head);
            k.Disc(new(-hw + 0.055f, ly + 0.015f, hl), new(0, 0, 1), 0.026f, 8, Head);
        }
        else k.FrontPair(hl, hw - 0.095f, ly, hw - 0.02f, ly + 0.03f, Head);
        // The dark grille stops 0.005 short of the rectangular lamps on each side, which start at
        // hw - 0.095.
        k.Front(hl, -hw + 0.1f, ly - 0.005f, hw - 0.1f, ly + 0.025f, Dark);
        // As at the front, the lamps' top ends 0.015 below the edge where the slope begins, which
        // keeps them on the upright face.
        float ty = s.TailY - 0.045f;
        k.BackPair(-hl, hw - 0.085f, ty, hw - 0.015f, ty + 0.03f, Tail);
        k.Back(-hl, -0.045f, s.Y0 + 0.03f, 0.045f, s.Y0 + 0.058f, Plate);
        // The bumpers start 0.008 inside the body and stand out 0.014, so no gap shows at the
        // joint.
        k.CBox(hw + 0.006f, s.Y0 - 0.012f, s.Y0 + 0.022f, hl - 0.008f, hl + 0.014f, Dark, F.NoBottom);
        k.CBox(hw + 0.006f, s.Y0 - 0.012f, s.Y0 + 0.022f, -hl - 0.014f, -hl + 0.008f, Dark, F.NoBottom);
        float mz = s.CabFront - 0.035f;
        // The mirrors reach 0.028 past the body's side, farther out than anything else drawn here.
        k.BoxPair(hw - 0.01f, s.Belt + 0.004f, mz - 0.025f, hw + 0.028f, s.Belt + 0.03f, mz, paint);
    }

    private static readonly Rgba8 SedanBlue = C(0x2F74E8);

    internal static (float, float) Sedan(VehicleKit k)
    {
        // The arguments are positional, in CarSpec's order. Taxi repeats the same numbers, so a
        // change of proportions has to be made in both to keep the two bodies alike.
        var s = new CarSpec(0.36f, 0.19f, 0.05f, 0.155f, 0.13f, 0.07f, 0.145f, 0.035f,
            -0.17f, 0.09f, -0.125f, 0.02f, 0.27f, 0.05f, 0.068f, 0.225f);
        Car(k, s, SedanBlue);
        // A chrome line along the doors and a little aerial.
        k.SidePair(s.Hw, -0.2f, 0.118f, 0.18f, 0.128f, Chrome);
        // The aerial starts on the roof, inside its half width of 0.14, and leans back 0.03 over
        // its 0.07 height.
        k.Beam(new(-0.09f, s.RoofY, -0.11f), new(-0.09f, s.RoofY + 0.07f, -0.14f), 0.008f, Black);
        return (s.Hw, s.Hl);
    }

    private static readonly Rgba8 TaxiYellow = C(0xFFC81E);

    internal static (float, float) Taxi(VehicleKit k)
    {
        var s = new CarSpec(0.36f, 0.19f, 0.05f, 0.155f, 0.13f, 0.07f, 0.145f, 0.035f,
            -0.17f, 0.09f, -0.125f, 0.02f, 0.27f, 0.05f, 0.068f, 0.225f);
        Car(k, s, TaxiYellow);
        // Chequered band along both sides and across the trunk.
        const int N = 14;
        // The band stops 0.02 short of both ends; fourteen blocks share the remaining 0.68, about
        // 0.0486 each.
        float z0 = -s.Hl + 0.02f, z1 = s.Hl - 0.02f, dz = (z1 - z0) / N;
        for (int i = 0; i < N; i++)
        {
            float a = z0 + i * dz;
            // The two rows meet at y = 0.112 with opposite colours for the same i, which makes the
            // chequer.
            k.SidePair(s.Hw, a, 0.112f, a + dz, 0.129f, i % 2 == 0 ? Black : White);
            k.SidePair(s.Hw + 0.0005f, a, 0.095f, a + dz, 0.112f, i % 2 == 0 ? White : Black);
        }
        // Only the black squares are drawn, and the yellow paint shows between them. Six steps of
        // 0.05 cover x = -0.15 to 0.15, with the second row shifted by one square of 0.025.
        for (int i = 0; i < 6; i++)
        {
            float x0 = -0.15f + i * 0.05f;
            k.Top(s.Belt, x0, -s.Hl + s.TailRun + 0.01f, x0 + 0.025f, -s.Hl + s.TailRun + 0.035f, Black);
            k.Top(s.Belt, x0 + 0.025f, -s.Hl + s.TailRun + 0.035f, x0 + 0.05f, -s.Hl + s.TailRun + 0.06f, Black);
        }
        // The roof sign: white, with its word written in black blocks on the back and front.
        float zc = (s.RoofBack + s.RoofFront) * 0.5f;
        // The sign reuses the cabin shape at a small scale: its base stands on the roof and it
        // narrows by 0.01 on every side towards the top.
        k.Cabin(zc - 0.04f, zc + 0.04f, s.RoofY, 0.08f, zc - 0.03f, zc + 0.03f, s.RoofY + 0.055f, 0.07f, White, White, White, White);
        k.CBox(0.085f, s.RoofY + 0.0f, s.RoofY + 0.012f, zc - 0.045f, zc + 0.045f, Black, F.NoBottom);
        for (int i = 0; i < 4; i++)
        {
            float x0 = -0.06f + i * 0.032f;
            // The sign's back leans forwards by 0.01 over 0.055 of height, so at the blocks' lower
            // edge, 0.02 up, it lies 0.0036 in from its foot. The offset of 0.0035 keeps the
            // blocks just outside it.
            k.Back(zc - 0.04f + 0.0035f, x0, s.RoofY + 0.02f, x0 + 0.022f, s.RoofY + 0.042f, Black);
        }
        return (s.Hw, s.Hl);
    }

    internal static (float, float) PoliceCar(VehicleKit k)
    {
        var s = new CarSpec(0.37f, 0.19f, 0.05f, 0.155f, 0.13f, 0.075f, 0.145f, 0.035f,
            -0.17f, 0.09f, -0.125f, 0.02f, 0.27f, 0.05f, 0.068f, 0.23f);
        // The roof colour also goes to the pillars, so they turn white here too.
        Car(k, s, Black, roof: White);
        // White doors with a blue stripe, a white trunk lid.
        k.SidePair(s.Hw, -0.17f, 0.058f, 0.13f, 0.152f, White);
        // The stripe lies within the white door panel, so it is set 0.0006 farther out to keep the
        // two from fighting over the same depth.
        k.SidePair(s.Hw + 0.0006f, -0.17f, 0.1f, 0.13f, 0.116f, Blue);
        k.Top(s.Belt, -s.Hw + 0.02f, -s.Hl + s.TailRun + 0.01f, s.Hw - 0.02f, s.CabBack - 0.01f, White);
        // Light bar: red on the left, blue on the right, on a black base.
        float zc = (s.RoofBack + s.RoofFront) * 0.5f;
        k.CBox(0.14f, s.RoofY, s.RoofY + 0.014f, zc - 0.03f, zc + 0.03f, Black, F.NoBottom);
        // The lamps stand exactly on the base's top, 0.014 above the roof, so their bottoms can be
        // left out. A gap of 0.01 separates red from blue.
        k.Box(-0.135f, s.RoofY + 0.014f, zc - 0.026f, -0.005f, s.RoofY + 0.045f, zc + 0.026f, Red, F.NoBottom);
        k.Box(0.005f, s.RoofY + 0.014f, zc - 0.026f, 0.135f, s.RoofY + 0.045f, zc + 0.026f, Blue, F.NoBottom);
        k.Top(s.RoofY + 0.045f, -0.12f, zc - 0.012f, -0.07f, zc + 0.012f, C(0xFF9A96));
        k.Top(s.RoofY + 0.045f, 0.07f, zc - 0.012f, 0.12f, zc + 0.012f, C(0x9CC4FF));
        // A push bar on the front.
        k.CBox(0.12f, 0.05f, 0.13f, s.Hl + 0.014f, s.Hl + 0.03f, Black, F.NoBottom);
        return (s.Hw, s.Hl + 0.014f);
    }

    private static readonly Rgba8 SuvTeal = C(0x14A0A8);

    internal static (float, float) Suv(VehicleKit k)
    {
        // The tail has no slope, and the cabin starts 0.03 from the back, which gives the boxy
        // rear.
        var s = new CarSpec(0.38f, 0.2f, 0.07f, 0.19f, 0.17f, 0.05f, 0.19f, 0.0f,
            -0.35f, 0.1f, -0.34f, -0.0f, 0.34f, 0.035f, 0.082f, 0.235f);
        Car(k, s, SuvTeal, lower: C(0x2C3440));
        // Roof rails, a spare wheel on the tailgate, wheel-arch flares.
        k.BeamPair(new(s.Hw - 0.05f, s.RoofY + 0.012f, -0.32f), new(s.Hw - 0.05f, s.RoofY + 0.012f, -0.02f), 0.016f, Dark);
        k.Rod(new(0, 0.21f, -s.Hl - 0.004f), new(0, 0.21f, -s.Hl - 0.05f), 0.072f, 10, Tyre, Tyre);
        // The hub is moved out by LIFT from the tyre's outer end, so the two discs don't share a
        // plane.
        k.Disc(new(0, 0.21f, -s.Hl - 0.05f - VehicleKit.LIFT), new(0, 0, -1), 0.04f, 8, SuvTeal);
        // The flares are placed from Axle alone, which matches the wheels while AxleShift is 0; a
        // shifted front axle would need the same shift here.
        foreach (float z in new[] { s.Axle, -s.Axle })
            k.BoxPair(s.Hw - 0.004f, 0.13f, z - 0.1f, s.Hw + 0.014f, 0.16f, z + 0.1f, C(0x2C3440), F.NoBottom);
        // The half width takes in the wheel-arch flares, giving 0.214.
        return (s.Hw + 0.014f, s.Hl);
    }

    private static readonly Rgba8 PorcheRed = C(0xE8261E);

    internal static (float, float) Porche(VehicleKit k)
    {
        // One flowing side profile: low nose, rising wings, a steep windscreen, the roof falling in one long curve
        // to the tail. Frog-eye lamps on the wings, wide hips over the rear wheels, a ducktail and a light bar.
        float hl = 0.37f, hw = 0.185f, y0 = 0.045f;
        float r = 0.068f, zf = 0.235f, zr = -0.225f;
        k.WheelPair(zf, r, hw - 0.075f, hw + 0.004f, Tyre, Hub);
        // The rear wheels are larger than the front ones, and their outer side lines up with the
        // hips at hw + 0.022.
        k.WheelPair(zr, r + 0.004f, hw - 0.07f, hw + 0.022f, Tyre, Hub);
        Vec2[] body =
        [
            new(-hl, y0), new(hl, y0), new(hl, 0.085f), new(hl - 0.03f, 0.108f), new(0.1f, 0.13f),
            new(0.02f, 0.205f), new(-0.07f, 0.215f), new(-0.17f, 0.19f), new(-0.29f, 0.14f), new(-hl, 0.115f),
        ];
        // One colour per edge, in the order of the points: the fifth edge, from (0.1, 0.13) to
        // (0.02, 0.205), is the windscreen and the seventh the rear window. Adding a point means
        // adding a colour at the same place.
        k.Profile(body, -hw, hw, [Under, PorcheRed, PorcheRed, PorcheRed, Glass, PorcheRed, Glass, PorcheRed, PorcheRed, PorcheRed], PorcheRed);
        // Side windows follow the roof line.
        k.SideShapePair(hw, [new(-0.17f, 0.145f), new(0.085f, 0.138f), new(0.018f, 0.195f), new(-0.07f, 0.204f), new(-0.16f, 0.182f)], Glass);
        // A strip of body colour laid just outside the glass splits the side window in two. Its
        // top, 0.21, stays under the roof line, which is 0.2106 at its front edge.
        k.SidePair(hw + 0.0006f, -0.045f, 0.14f, -0.03f, 0.21f, PorcheRed);
        // Hips over the rear wheels, lamps on the front wings.
        k.Block([new(hw - 0.01f, 0.07f, zr - 0.11f), new(hw + 0.022f, 0.07f, zr - 0.1f), new(hw + 0.022f, 0.07f, zr + 0.1f), new(hw - 0.01f, 0.07f, zr + 0.12f),
                 new(hw - 0.03f, 0.13f, zr - 0.1f), new(hw + 0.012f, 0.125f, zr - 0.08f), new(hw + 0.012f, 0.125f, zr + 0.07f), new(hw - 0.03f, 0.13f, zr + 0.1f)],
            PorcheRed, PorcheRed, PorcheRed, null, PorcheRed, Under);
        // The other hip with every x negated; a change to one must be repeated in the other. The
        // null colour is for the side turned to the body, which can't be seen.
        k.Block([new(-hw + 0.01f, 0.07f, zr - 0.11f), new(-hw - 0.022f, 0.07f, zr - 0.1f), new(-hw - 0.022f, 0.07f, zr + 0.1f), new(-hw + 0.01f, 0.07f, zr + 0.12f),
                 new(-hw + 0.03f, 0.13f, zr - 0.1f), new(-hw - 0.012f, 0.125f, zr - 0.08f), new(-hw - 0.012f, 0.125f, zr + 0.07f), new(-hw + 0.03f, 0.13f, zr + 0.1f)],
            PorcheRed, PorcheRed, PorcheRed, null, PorcheRed, Under);
        foreach (float x in new[] { hw - 0.05f, -hw + 0.05f })
        {
            k.Ball(new(x, 0.108f, hl - 0.07f), new(0.032f, 0.026f, 0.05f), PorcheRed);
            k.Ball(new(x, 0.112f, hl - 0.03f), new(0.021f, 0.019f, 0.022f), Head);
        }
        k.Front(hl, -0.09f, 0.052f, 0.09f, 0.075f, Dark);
        // The lid is 0.1306 high at z = -0.32, so the ducktail's front edge is sunk in it, while
        // its back edge stands 0.013 clear of the tail.
        k.CBox(hw - 0.02f, 0.128f, 0.14f, -hl + 0.0f, -hl + 0.05f, PorcheRed);
        k.Back(-hl, -hw + 0.01f, 0.088f, hw - 0.01f, 0.105f, Tail);
        k.Back(-hl, -0.04f, 0.055f, 0.04f, 0.08f, Plate);
        // Louvres on the engine lid.
        float Lid(float z) => 0.14f + (z + 0.29f) * (0.05f / 0.12f);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.06f + i * 0.028f;
            // Lid gives the height of the body edge from (-0.29, 0.14) to (-0.17, 0.19), so the
            // louvres lie on it: 0.148 at z = -0.27 and 0.1775 at -0.2. The direction (0, 0.12,
            // -0.05) is that edge's perpendicular. Both must follow if those body points move.
            k.Patch(new(x, Lid(-0.27f), -0.27f), new(x + 0.012f, Lid(-0.27f), -0.27f), new(x + 0.012f, Lid(-0.2f), -0.2f), new(x, Lid(-0.2f), -0.2f), new(0, 0.12f, -0.05f), Under);
        }
        k.CBox(hw + 0.004f, y0 - 0.01f, y0 + 0.02f, hl - 0.006f, hl + 0.012f, Dark, F.NoBottom);
        k.CBox(hw + 0.004f, y0 - 0.01f, y0 + 0.02f, -hl - 0.012f, -hl + 0.006f, Dark, F.NoBottom);
        // A white roundel on each door.
        k.Disc(new(hw + VehicleKit.LIFT, 0.09f, 0.0f), new(1, 0, 0), 0.032f, 10, White);
        k.Disc(new(-hw - VehicleKit.LIFT, 0.09f, 0.0f), new(-1, 0, 0), 0.032f, 10, White);
        k.BoxPair(hw - 0.01f, 0.13f, 0.06f, hw + 0.025f, 0.15f, 0.085f, PorcheRed);
        // The half width reaches the hips and rear tyres, the half length the bumpers.
        return (hw + 0.022f, hl + 0.012f);
    }

    private static readonly Rgba8 MiniGreen = C(0x2BB673);

    internal static (float, float) MiniCooper(VehicleKit k)
    {
        float hl = 0.3f, hw = 0.185f;
        var s = new CarSpec(hl, hw, 0.05f, 0.16f, 0.14f, 0.05f, 0.16f, 0.0f,
            -0.28f, 0.1f, -0.27f, 0.02f, 0.29f, 0.03f, 0.066f, 0.2f);
        Car(k, s, MiniGreen, roof: White, roundLights: true);
        // Twin white bonnet stripes and a black wheel-arch trim.
        k.TopPair(s.Belt, 0.025f, 0.1f, 0.055f, hl - s.NoseRun, White);
        // Perpendicular to the nose slope, which drops by Belt - NoseY over NoseRun: here (0,
        // 0.05, 0.02).
        var slopeOut = new Vec3(0, s.NoseRun, s.Belt - s.NoseY);
        // These are left edges of strips 0.03 wide, so they cover 0.025 to 0.055 and -0.055 to
        // -0.025 and carry on the bonnet stripes down the nose.
        foreach (float x in new[] { 0.025f, -0.055f })
            k.Patch(new(x, s.Belt, hl - s.NoseRun), new(x + 0.03f, s.Belt, hl - s.NoseRun), new(x + 0.03f, s.NoseY, hl), new(x, s.NoseY, hl), slopeOut, White);
        foreach (float z in new[] { s.Axle, -s.Axle })
            k.BoxPair(hw - 0.004f, 0.1f, z - 0.085f, hw + 0.012f, 0.125f, z + 0.085f, Black, F.NoBottom);
        return (hw + 0.012f, hl);
    }

    private static readonly Rgba8 JeepOrange = C(0xFF7A1C);

    internal static (float, float) Wrangler(VehicleKit k)
    {
        float hl = 0.33f, hw = 0.19f, belt = 0.2f, y0 = 0.08f;
        float r = 0.085f, axle = 0.215f;
        // The tyres stand 0.02 outside the body, under flares that reach 0.03.
        k.WheelPair(axle, r, hw - 0.07f, hw + 0.02f, Tyre, Hub, 0.5f);
        k.WheelPair(-axle, r, hw - 0.07f, hw + 0.02f, Tyre, Hub, 0.5f);
        // Tub and hood; black fender flares over the wheels.
        k.Profile([new(-hl, y0), new(hl, y0), new(hl, belt - 0.01f), new(hl - 0.02f, belt), new(-hl, belt)], hw, [Under, JeepOrange, JeepOrange, JeepOrange, JeepOrange], JeepOrange);
        foreach (float z in new[] { axle, -axle })
        {
            k.BoxPair(hw - 0.01f, belt - 0.045f, z - 0.1f, hw + 0.03f, belt - 0.025f, z + 0.1f, Black);
            // Two uprights reach up to the underside of the flare's top at belt - 0.045, framing
            // the wheel from behind and in front.
            k.BoxPair(hw - 0.01f, y0 + 0.01f, z - 0.1f, hw + 0.03f, belt - 0.045f, z - 0.08f, Black, F.NoBottom);
            k.BoxPair(hw - 0.01f, y0 + 0.01f, z + 0.08f, hw + 0.03f, belt - 0.045f, z + 0.1f, Black, F.NoBottom);
        }
        // Open top: seats in the tub, a black roll bar, an upright windscreen.
        k.Top(belt, -hw + 0.02f, -hl + 0.03f, hw - 0.02f, 0.07f, Under);
        // The tub isn't hollow: the body is closed at belt height and a dark panel there passes
        // for the inside, so seats and bars all start at belt.
        k.BoxPair(0.03f, belt, -0.05f, 0.15f, belt + 0.04f, 0.04f, Seat, F.NoBottom);
        k.BoxPair(0.03f, belt, -0.07f, 0.15f, belt + 0.1f, -0.045f, Seat, F.NoBottom);
        k.CBox(0.15f, belt, belt + 0.035f, -0.24f, -0.11f, Seat, F.NoBottom);
        k.BeamPair(new(hw - 0.018f, belt, -0.1f), new(hw - 0.018f, belt + 0.15f, -0.1f), 0.022f, Black);
        // The crossbar ends at hw - 0.007, the outer faces of the posts: their centre at hw -
        // 0.018 plus half of their 0.022 thickness.
        k.Beam(new(-hw + 0.007f, belt + 0.14f, -0.1f), new(hw - 0.007f, belt + 0.14f, -0.1f), 0.022f, Black);
        k.BeamPair(new(hw - 0.018f, belt + 0.14f, -0.1f), new(hw - 0.018f, belt + 0.1f, -0.26f), 0.018f, Black);
        // Starts where the sloping brace above ends, so the two points must move together.
        k.BeamPair(new(hw - 0.018f, belt + 0.1f, -0.26f), new(hw - 0.018f, belt, -0.28f), 0.018f, Black);
        k.BeamPair(new(hw - 0.018f, belt + 0.14f, -0.1f), new(hw - 0.018f, belt + 0.14f, 0.09f), 0.016f, Black);
        k.CBox(hw - 0.01f, belt, belt + 0.13f, 0.085f, 0.105f, JeepOrange);
        // The frame is a solid box, so glass is laid on its front and again on its back, leaving
        // an orange border of 0.015 all round.
        k.Front(0.105f, -hw + 0.025f, belt + 0.015f, hw - 0.025f, belt + 0.115f, Glass);
        k.Back(0.085f, -hw + 0.025f, belt + 0.015f, hw - 0.025f, belt + 0.115f, Glass);
        // Round lamps either side of a slotted grille; the spare wheel on the tailgate.
        k.Disc(new(hw - 0.05f, belt - 0.04f, hl), new(0, 0, 1), 0.026f, 8, Head);
        k.Disc(new(-hw + 0.05f, belt - 0.04f, hl), new(0, 0, 1), 0.026f, 8, Head);
        for (int i = 0; i < 5; i++) k.Front(hl, -0.07f + i * 0.03f, y0 + 0.035f, -0.055f + i * 0.03f, belt - 0.02f, Under);
        k.CBox(hw + 0.01f, y0 - 0.01f, y0 + 0.03f, hl, hl + 0.03f, Black, F.NoBottom);
        k.CBox(hw + 0.01f, y0 - 0.01f, y0 + 0.03f, -hl - 0.03f, -hl, Black, F.NoBottom);
        k.BackPair(-hl, hw - 0.04f, belt - 0.06f, hw - 0.01f, belt - 0.02f, Tail);
        k.Rod(new(0, 0.18f, -hl), new(0, 0.18f, -hl - 0.05f), 0.08f, 10, Tyre, Tyre);
        k.Disc(new(0, 0.18f, -hl - 0.05f - VehicleKit.LIFT), new(0, 0, -1), 0.04f, 8, Hub);
        k.Rod(new(0, belt + 0.005f, hl - 0.12f), new(0, belt + 0.005f, hl - 0.06f), 0.012f, 6, Black);
        // The flares set the half width and the bumpers the half length; the spare wheel reaches
        // 0.02 farther back.
        return (hw + 0.03f, hl + 0.03f);
    }

    private static readonly Rgba8 F1Blue = C(0x1F5CFF);

    internal static (float, float) F1(VehicleKit k)
    {
        // Big bare wheels, a narrow tub, side pods, a wide front wing and a tall rear one.
        float rf = 0.07f, rr = 0.078f, zf = 0.25f, zr = -0.21f;
        k.WheelPair(zf, rf, 0.125f, 0.19f, Tyre, Yellow, 0.45f);
        k.WheelPair(zr, rr, 0.12f, 0.2f, Tyre, Yellow, 0.45f);
        // Corners go round the bottom from the back at -x, then round the top in the same order.
        // The colours follow: back, +x side, front, -x side, top and bottom. The tub narrows from
        // 0.07 to 0.03 and drops from 0.12 to 0.065 towards the nose.
        k.Block([new(-0.07f, 0.03f, -0.3f), new(0.07f, 0.03f, -0.3f), new(0.03f, 0.03f, 0.4f), new(-0.03f, 0.03f, 0.4f),
                 new(-0.07f, 0.12f, -0.3f), new(0.07f, 0.12f, -0.3f), new(0.03f, 0.065f, 0.4f), new(-0.03f, 0.065f, 0.4f)],
            F1Blue, F1Blue, F1Blue, F1Blue, F1Blue, Under);
        // The third colour is the front face, dark so that it reads as the pods' air inlet.
        k.Block([new(-0.125f, 0.03f, -0.16f), new(0.125f, 0.03f, -0.16f), new(0.125f, 0.03f, 0.12f), new(-0.125f, 0.03f, 0.12f),
                 new(-0.115f, 0.1f, -0.13f), new(0.115f, 0.1f, -0.13f), new(0.115f, 0.09f, 0.09f), new(-0.115f, 0.09f, 0.09f)],
            F1Blue, F1Blue, Under, F1Blue, F1Blue, Under);
        k.SidePair(0.119f, -0.1f, 0.05f, 0.06f, 0.07f, White);
        // Cockpit with the driver's helmet, the air intake above it.
        k.Top(0.12f - 0.014f, -0.045f, -0.06f, 0.045f, 0.08f, Under);
        k.Ball(new(0, 0.135f, 0.0f), new(0.038f, 0.038f, 0.042f), Yellow);
        k.Box(-0.028f, 0.128f, 0.02f, 0.028f, 0.146f, 0.043f, Black);
        k.Block([new(-0.045f, 0.12f, -0.15f), new(0.045f, 0.12f, -0.15f), new(0.04f, 0.12f, -0.05f), new(-0.04f, 0.12f, -0.05f),
                 new(-0.035f, 0.16f, -0.2f), new(0.035f, 0.16f, -0.2f), new(0.03f, 0.19f, -0.06f), new(-0.03f, 0.19f, -0.06f)],
            F1Blue, F1Blue, Black, F1Blue, F1Blue, null);
        k.Front(-0.06f + 0.0f, -0.02f, 0.15f, 0.02f, 0.18f, Black);
        k.Top(0.12f, -0.012f, 0.09f, 0.012f, 0.38f, Yellow);
        // Front wing with end plates, rear wing on a pillar with end plates.
        k.CBox(0.2f, 0.03f, 0.045f, 0.33f, 0.42f, White);
        k.BoxPair(0.19f, 0.03f, 0.33f, 0.205f, 0.07f, 0.42f, F1Blue);
        // The pillar overlaps the tub's last 0.01 and ends at y = 0.2, exactly under the main
        // wing.
        k.CBox(0.015f, 0.1f, 0.2f, -0.33f, -0.29f, Under);
        k.CBox(0.17f, 0.2f, 0.225f, -0.37f, -0.29f, F1Blue);
        k.CBox(0.17f, 0.235f, 0.25f, -0.36f, -0.32f, White);
        // The end plates start at the wing's tips and run past both wing planes at front, back,
        // top and bottom, so they close off their ends.
        k.BoxPair(0.17f, 0.14f, -0.38f, 0.185f, 0.26f, -0.28f, Yellow);
        k.Back(-0.38f, -0.02f, 0.06f, 0.02f, 0.09f, Tail);
        // Both numbers come from the front wing: the outer side of its end plates and its leading
        // edge. The rear ends sooner, at z = -0.38.
        return (0.205f, 0.42f);
    }
}
