/*
 * Drives LayerTracker with hand-made frames and checks who belongs to the sliding layer, how far
 * it slid and which places it reports as changed. A frame is BeginFrame, one See for each drawn
 * mesh with its transform, look and index count, then EndFrame, which settles membership and the
 * shift. Street plays the usual frame; tests that need an unusual one write out the same calls by
 * hand after moving Z themselves. Restart and ClearChanges mark where a test starts counting, the
 * first for slide and changes, the second for changes only.
 */
using System.Numerics;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>Which meshes move as one sliding layer, how far it slid, and when it has changed.</summary>
public class LayerTrackerTests
{
    private const float PixelsPerUnit = 100f;
    /// <summary>
    /// The look the meshes share unless a test alters it; a refill is played by changing only its
    /// Version.
    /// </summary>
    private static readonly LayerTracker.Look Plain = new(1, null, Rgba.White, null, true);

    /// <summary>A city of two chunks streaming towards the viewer, a car moving across, frame after frame.</summary>
    private sealed class Street
    {
        public readonly LayerTracker Tracker = new();
        public readonly object ChunkA = new(), ChunkB = new(), Car = new();
        public float Z, CarX;
        public LayerTracker.Look LookB = Plain;
        public bool ShowB = true;

        /// <summary>
        /// Moves the street first and then reports it. ChunkB stays 40 behind ChunkA, so both shift
        /// by the same −dz although their places differ, and their 21000 indices outweigh the car's
        /// 800.
        /// </summary>
        public void Frame(float dz = 0.05f, float carDx = 0.02f)
        {
            Z -= dz;
            CarX += carDx;
            Tracker.BeginFrame();
            Tracker.See(ChunkA, Matrix4x4.CreateTranslation(0, 0, Z), Plain, 12000);
            if (ShowB) Tracker.See(ChunkB, Matrix4x4.CreateTranslation(0, 0, Z + 40), LookB, 9000, min: new Vector3(-1), max: new Vector3(1));
            Tracker.See(Car, Matrix4x4.CreateTranslation(CarX, 0, 0), Plain, 800);
            Tracker.EndFrame(PixelsPerUnit, PixelsPerUnit);
        }
    }

    [Fact]
    public void Meshes_that_move_together_join_and_one_moving_on_its_own_stays_out()
    {
        var street = new Street();
        // While the layer holds little of the picture (a new run's city), what first shows joins at once; the car
        // leaves on the first frame it does not move with the rest.
        street.Frame();
        Assert.True(street.Tracker.Contains(street.ChunkA) && street.Tracker.Contains(street.ChunkB) && street.Tracker.Contains(street.Car));
        street.Frame();
        Assert.True(street.Tracker.Contains(street.ChunkA) && street.Tracker.Contains(street.ChunkB));
        Assert.False(street.Tracker.Contains(street.Car));
        Assert.True(street.Tracker.Changed);

        // Restart zeroes the slide but keeps the members and their last places, so the ten frames
        // that follow count as ten shifts: 10 × −0.05 = −0.5. The car's 0.02 a frame along x adds
        // nothing.
        street.Tracker.Restart();
        for (int i = 0; i < 10; i++) street.Frame();
        Assert.False(street.Tracker.Changed);
        Assert.Equal(-0.5f, street.Tracker.Slide.Z, 4);
        Assert.Equal(0f, street.Tracker.Slide.X, 4);
    }

    [Fact]
    public void A_member_refilled_where_it_slid_to_stays_and_both_its_places_are_changes()
    {
        var street = new Street();
        // Enough frames for both chunks to be steady members, which lets ChunkB survive the refill
        // below.
        for (int i = 0; i < LayerTracker.STEADY_FRAMES + 2; i++) street.Frame();
        street.Tracker.Restart();

        street.Tracker.BeginFrame();
        street.Z -= 0.05f;
        street.Tracker.See(street.ChunkA, Matrix4x4.CreateTranslation(0, 0, street.Z), Plain, 12000);
        // Moves exactly with the rest, but with a new version and a new box, so the old and the
        // new contents can be told apart in the changes.
        street.Tracker.See(street.ChunkB, Matrix4x4.CreateTranslation(0, 0, street.Z + 40), Plain with { Version = 2 }, 9000, min: new Vector3(5), max: new Vector3(6));
        street.Tracker.EndFrame(PixelsPerUnit, PixelsPerUnit);

        Assert.True(street.Tracker.Contains(street.ChunkB));
        // One change for what ChunkB showed and one for what it shows now. The car is not reported
        // in this frame, but it is no member and so adds none.
        Assert.Equal(2, street.Tracker.Changes.Count);
        Assert.Contains(street.Tracker.Changes, f => f.Min == new Vector3(-1) && MathF.Abs(f.ToView.Translation.Z - (street.Z + 40)) < 1e-4f);
        Assert.Contains(street.Tracker.Changes, f => f.Min == new Vector3(5) && MathF.Abs(f.ToView.Translation.Z - (street.Z + 40)) < 1e-4f);
    }

    [Fact]
    public void Once_the_layer_holds_most_of_the_picture_a_new_mesh_joins_only_after_steady_frames()
    {
        var street = new Street { ShowB = false };
        street.Frame();
        street.Frame();
        Assert.True(street.Tracker.Contains(street.ChunkA));
        // The chunk streams in with the rest; the car drives across it all the while.
        street.ShowB = true;
        // The first of these frames only gives the chunk a place to move from, so the loop ends
        // one steady shift short and the frame after it brings the join.
        for (int i = 0; i < LayerTracker.STEADY_FRAMES; i++)
        {
            street.Frame();
            Assert.False(street.Tracker.Contains(street.ChunkB), $"joined after {i} steady frames");
        }
        street.Frame();
        Assert.True(street.Tracker.Contains(street.ChunkB));
        Assert.False(street.Tracker.Contains(street.Car));
    }

    [Theory]
    [InlineData("jumps to the far end")]
    [InlineData("is refilled twice")]
    [InlineData("is no longer drawn")]
    [InlineData("turns")]
    public void A_member_that_no_longer_slides_with_the_rest_leaves_and_the_layer_changes(string what)
    {
        var street = new Street();
        for (int i = 0; i < LayerTracker.STEADY_FRAMES + 2; i++) street.Frame();
        if (what == "is refilled twice")
        {
            // Refilled where it slid to, once, after steady frames: it stays.
            street.LookB = Plain with { Version = 2 };
            // This refill uses up the steady frames; the next one, in the very next frame, finds
            // the chunk no longer steady and makes it leave.
            street.Frame();
            Assert.True(street.Tracker.Contains(street.ChunkB));
            street.LookB = Plain;
        }
        street.Tracker.Restart();

        street.Tracker.BeginFrame();
        street.Z -= 0.05f;
        street.Tracker.See(street.ChunkA, Matrix4x4.CreateTranslation(0, 0, street.Z), Plain, 12000);
        // The jump lands 80 units beyond where the layer would carry the chunk. The turn is
        // applied before the translation, so the chunk's origin still slides correctly and only
        // its rotation gives it away.
        var b = what switch
        {
            "jumps to the far end" => Matrix4x4.CreateTranslation(0, 0, street.Z + 120),
            "turns" => Matrix4x4.CreateRotationY(0.01f) * Matrix4x4.CreateTranslation(0, 0, street.Z + 40),
            _ => Matrix4x4.CreateTranslation(0, 0, street.Z + 40),
        };
        // The box differs from the one Street reports, so the last assertion can tell last frame's
        // contents from this frame's.
        if (what != "is no longer drawn")
            street.Tracker.See(street.ChunkB, b, what == "is refilled twice" ? Plain with { Version = 3 } : Plain, 9000, min: new Vector3(5), max: new Vector3(6));
        street.Tracker.EndFrame(PixelsPerUnit, PixelsPerUnit);

        Assert.True(street.Tracker.Changed, what);
        Assert.False(street.Tracker.Contains(street.ChunkB), what);
        Assert.True(street.Tracker.Contains(street.ChunkA), what);
        Assert.Equal(-0.05f, street.Tracker.Slide.Z, 4);
        // Where the canvas shows it: last frame's place moved on with the layer, whatever it did instead.
        var gone = Assert.Single(street.Tracker.Changes);
        // Last frame it stood at Z + 0.05 + 40; the layer's shift of −0.05 brings that to Z + 40,
        // even for the chunk that jumped or was not drawn.
        Assert.Equal(street.Z + 40, gone.ToView.Translation.Z, 4);
        Assert.Equal((new Vector3(-1), new Vector3(1)), (gone.Min, gone.Max));
    }

    [Fact]
    public void A_mesh_that_joins_is_a_change_where_it_is_now_and_cleared_changes_keep_the_slide()
    {
        var street = new Street { ShowB = false };
        street.Frame();
        street.Frame();
        // Drops the changes of the opening frames, such as the car leaving, so that the join is
        // the only one left to find.
        street.Tracker.ClearChanges();
        street.ShowB = true;
        // One frame to appear and STEADY_FRAMES shifts, so the chunk joins in the last pass and
        // its change is still at the current place.
        for (int i = 0; i <= LayerTracker.STEADY_FRAMES; i++) street.Frame();
        var joined = Assert.Single(street.Tracker.Changes);
        Assert.Equal(street.Z + 40, joined.ToView.Translation.Z, 4);
        Assert.Equal((new Vector3(-1), new Vector3(1)), (joined.Min, joined.Max));

        street.Tracker.ClearChanges();
        street.Frame();
        Assert.False(street.Tracker.Changed);
        Assert.Empty(street.Tracker.Changes);
        // Two opening frames, STEADY_FRAMES + 1 in the loop and one more make STEADY_FRAMES + 4
        // frames, and the first has no shift.
        Assert.Equal(-0.05f * (LayerTracker.STEADY_FRAMES + 3), street.Tracker.Slide.Z, 4); // every shift since the first frame
    }

    [Fact]
    public void The_shift_is_the_one_most_of_the_drawn_indices_share_and_a_mesh_that_may_not_join_never_does()
    {
        var tracker = new LayerTracker();
        object big = new(), small = new(), shown = new();
        for (int i = 1; i <= 10; i++)
        {
            tracker.BeginFrame();
            tracker.See(big, Matrix4x4.CreateTranslation(0.1f * i, 0, 0), Plain, 20000);
            tracker.See(small, Matrix4x4.CreateTranslation(0, 0.1f * i, 0), Plain, 500);
            // Shifts exactly as the big mesh does, so only mayJoin keeps it out.
            tracker.See(shown, Matrix4x4.CreateTranslation(0.1f * i, 0, 5), Plain, 500, mayJoin: false);
            tracker.EndFrame(PixelsPerUnit, PixelsPerUnit);
        }
        Assert.True(tracker.Contains(big));
        Assert.False(tracker.Contains(small));
        Assert.False(tracker.Contains(shown));
        Assert.Equal(0.9f, tracker.Slide.X, 3); // nine shifts after the first frame
    }
}
