/*
 * Checks how the UI manager sizes its camera, places anchored elements and hands pointer input to
 * panels. AnchorAllUIElements comes first and derives the half height from a fixed half width of 3
 * and the screen's shape; Init then creates the one input manager and gives it to the active
 * panels. The input manager turns pixels into world points with the UI camera and raises its
 * touched and tapped flags for a single frame. Pointer tests therefore read the flags right after
 * the frame they step.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

public sealed class UIManagerTests
{
    /// <summary>
    /// Away from zero on all three axes, so a position computed without the root's own would fail.
    /// </summary>
    private static readonly Vec3 Root = new(10f, -4f, -20f);

    // Nine anchors on a 9:16 phone (half height 3 / 0.5625 = 5.333…) and a 3:4 tablet (half height 4).
    public static TheoryData<int, int, Anchor, float, float> Anchors()
    {
        var data = new TheoryData<int, int, Anchor, float, float>();
        foreach (var (w, h, hh) in new[] { (1080, 1920, 3f / 0.5625f), (1536, 2048, 4f) })
            foreach (Anchor a in Enum.GetValues<Anchor>())
            {
                // The enum runs row by row from the upper left: value 8 gives column 2 and row 2,
                // so the anchor lies at (3, −hh), and value 4 is the centre. Reordering the enum
                // would break this and the placement alike.
                int col = (int)a % 3, row = (int)a / 3;
                data.Add(w, h, a, (col - 1) * 3f, (1 - row) * hh);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchoring_places_each_anchor_relative_to_the_root(int width, int height, Anchor anchor, float ax, float ay)
    {
        var world = new UIWorld(width, height, rootPosition: Root);
        var o = world.Object("Element", null, new Vec3(7f, 7f, 5f)); // world z: -15
        var element = o.AddComponent<GUIElement>();
        element.anchor = anchor;
        element.offset = new Vec3(-0.5f, 0.5f, 0.25f);

        world.Manager.AnchorAllUIElements();

        // Half width over aspect: 1536 × 2048 has aspect 0.75, so 3 / 0.75 = 4.
        float halfHeight = 3f / ((float)width / height);
        Assert.Equal(halfHeight, world.Manager.halfHeight, 5);
        Assert.Equal(halfHeight, world.Camera.OrthographicSize, 5);
        Assert.Equal(2f, world.Camera.Depth);
        var p = o.Transform.Position;
        Assert.Equal(Root.X + ax - 0.5f, p.X, 4);
        Assert.Equal(Root.Y + ay + 0.5f, p.Y, 4);
        // x and y come from the anchor and offset, and the authored 7s are discarded. Depth is
        // different: the element keeps its own z and the offset is added to it.
        Assert.Equal(-15f + 0.25f, p.Z, 4);
    }

    [Fact]
    public void Lower_right_on_a_16_by_9_portrait_screen_matches_the_worked_example()
    {
        var world = new UIWorld(1080, 1920, rootPosition: new Vec3(0, 0, -3));
        var o = world.Object("Element", null, new Vec3(1, 1, 0));
        var e = o.AddComponent<GUIElement>();
        e.anchor = Anchor.LowerRight;
        e.offset = new Vec3(-0.5f, 0.5f, 0);

        // The lower right corner is (3, −5.333); the offset moves it to (2.5, −4.833). The z is
        // the root's −3, as element and offset add 0.
        world.Manager.AnchorAllUIElements();

        Assert.Equal(5.3333335f, world.Manager.halfHeight, 5);
        Assert.Equal(new Vec3(2.5f, -4.8333335f, -3f), o.Transform.Position);
    }

    [Fact]
    public void Only_active_elements_are_anchored_and_only_once()
    {
        var world = new UIWorld();
        var hiddenParent = world.Object("Hidden", null, Vec3.Zero);
        hiddenParent.SetActive(false);
        // Active itself but hidden through its parent, unlike the next element, which is switched
        // off directly. Both have to be passed over.
        var underHidden = world.Object("UnderHidden", hiddenParent.Transform, new Vec3(1, 1, 1)).AddComponent<GUIElement>();
        var inactive = world.Object("Inactive", null, new Vec3(2, 2, 2)).AddComponent<GUIElement>();
        inactive.GameObject.SetActive(false);
        var visible = world.Object("Visible", null, new Vec3(3, 3, 3)).AddComponent<GUIElement>();
        // With the same anchor on all three, a hidden element that was placed by mistake would
        // leave its starting position.
        foreach (var e in new[] { underHidden, inactive, visible }) e.anchor = Anchor.UpperLeft;

        world.Manager.AnchorAllUIElements();

        Assert.Equal([visible], world.Manager.Elements);
        Assert.Equal(new Vec3(1, 1, 1), underHidden.Transform.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 2), inactive.Transform.LocalPosition);
        // The upper left corner at half width 3 and half height 5.333; the z of −7 is the
        // element's 3 in front of a root at −10.
        Assert.Equal(new Vec3(-3f, 5.3333335f, -7f), visible.Transform.Position);
    }

    [Fact]
    public void Input_is_sampled_only_after_init_and_converted_by_the_ui_camera()
    {
        var world = new UIWorld(rootPosition: new Vec3(4, 2, -10));
        world.Manager.AnchorAllUIElements();
        world.Press(new Vec2(100, 200));
        Assert.Null(world.Manager.InputManager);
        // Lifts the pointer again, so that the press after Init is a fresh one and not a continued
        // hold.
        world.Release(new Vec2(100, 200));

        world.Manager.Init(world.GameManager);
        var input = world.Manager.InputManager!;
        Assert.Same(world.Camera, input.UICamera);

        world.Press(new Vec2(270, 1440)); // a quarter across, three quarters up
        Assert.True(input.touched);
        Assert.False(input.tapped);
        Assert.Equal(world.Camera.ScreenToWorldPoint(new Vec3(270, 1440, 0)), input.touchPosition);
        // A quarter across is halfway from the centre to the left edge, 4 − 1.5 = 2.5; three
        // quarters up is halfway to the top, 2 + 2.667.
        Assert.Equal(4f - 1.5f, input.touchPosition.X, 4);
        Assert.Equal(2f + 5.3333335f / 2, input.touchPosition.Y, 4);

        world.Frame(); // held: no edges
        Assert.False(input.touched);
        Assert.False(input.tapped);
    }

    [Fact]
    public void Flags_last_one_frame_and_the_press_position_is_kept_between_presses()
    {
        var world = new UIWorld();
        world.StartUp();
        var input = world.Manager.InputManager!;
        var first = new Vec2(300, 400);

        world.PressAndRelease(first);
        Assert.True(input.touched);
        Assert.True(input.tapped);
        // Kept for comparison after the release below, which happens at a different pixel.
        var pressedAt = input.touchPosition;
        Assert.Equal(world.Camera.ScreenToWorldPoint(new Vec3(first, 0)), pressedAt);

        world.Frame();
        Assert.False(input.touched);
        Assert.False(input.tapped);

        // A release with no press of its own: only the tap flag; the position is still the last press's.
        world.Scene.Input.Set(false, true, false, new Vec2(900, 1800));
        // Steps the scene by hand, so that the lone release set above is the input this frame
        // sees.
        world.Scene.Step(world.Host.FrameTime);
        Assert.False(input.touched);
        Assert.True(input.tapped);
        Assert.Equal(pressedAt, input.touchPosition);
    }

    [Fact]
    public void Init_wires_the_active_panels_and_a_second_init_keeps_the_one_input_manager()
    {
        var world = new UIWorld();
        var shown = world.Panel("Shown");
        var hidden = world.Panel("Hidden");
        hidden.GameObject.SetActive(false);

        world.StartUp();
        var input = world.Manager.InputManager!;
        Assert.Same(world.Manager, shown.uiManager);
        Assert.Same(input, shown.inputManager);
        // A panel that is hidden during Init gets neither reference; it needs another Init once
        // shown.
        Assert.Null(hidden.uiManager);
        Assert.Null(hidden.inputManager);

        // Initialised again while the first panel is hidden: it keeps an input manager that is still sampled.
        shown.GameObject.SetActive(false);
        // The panels swap places, so this Init wires the one that was left out before. A newly
        // made input manager would leave the first panel holding a dead one.
        hidden.GameObject.SetActive(true);
        world.Manager.Init(world.GameManager);
        Assert.Same(input, world.Manager.InputManager);
        Assert.Same(input, hidden.inputManager);
        world.Press(new Vec2(10, 10));
        Assert.True(shown.inputManager.touched);
    }

    [Fact]
    public void Button_clicked_goes_through_the_game_manager()
    {
        var world = new UIWorld();
        world.StartUp();
        world.Manager.FireButtonClickedEvent();
        // One call leads to exactly one event, seen by the listener on the game manager's side.
        Assert.Equal([GameEvent.ButtonClicked], world.Events);
    }
}
