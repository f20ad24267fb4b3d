/*
 * Drives the options screen through a headless game by keys, taps and raw pointer steps, then
 * checks the stored options, the sound mix and what the screen draws. Most tests start with Open,
 * which goes through the main menu and waits until the panel takes input. Changes land in a
 * MemoryGameOptions, whose Current holds the present values and whose Applied lists the applied
 * ones in order, so a test can tell a skipped change from a repeated one. The mix and the switches
 * are read after a further host step, since they follow the options during a step.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Tests.Fixtures;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

/// <summary>The options screen: its steps and switches through the host's options, its pages, its gear on the menu.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class OptionsScreenTests
{
    /// <summary>
    /// The cast makes the in-memory options a precondition: a world with another options service
    /// fails here.
    /// </summary>
    private static MemoryGameOptions Options(GameWorld w) => (MemoryGameOptions)w.Scene.Services.Options;

    /// <summary>
    /// Steps the host until the condition holds, then once more so that the frame after it has run
    /// too. The limit is measured on the scene's clock, not in real time, so a slow machine does
    /// not trip it.
    /// </summary>
    private static void Wait(GameWorld w, Func<bool> done)
    {
        double end = w.Scene.Time.Time + 30;
        while (!done())
        {
            Assert.True(w.Scene.Time.Time < end, "the game did not get there in time");
            w.Host.Act();
        }
        w.Host.Act();
    }

    /// <summary>The options open from the menu by the O action (a tap on the gear), ready for taps.</summary>
    private static OptionsScreen Open(GameWorld w)
    {
        w.ToMainMenu();
        w.Host.Act(GameAction.Options);
        var screen = Assert.IsType<OptionsScreen>(w.Current);
        Wait(w, () => screen.optionsPanel.IsAcceptingInputs());
        return screen;
    }

    /// <summary>
    /// Both routes end at the same button id: by keys the focus is put on the button and confirmed,
    /// otherwise the button is tapped. The screen must be accepting input already.
    /// </summary>
    private static void Press(GameWorld w, OptionsScreen s, int id, bool byKeys)
    {
        if (byKeys)
        {
            w.Manager.focus!.Focus(s, id);
            w.Host.Confirm();
        }
        else
        {
            w.TapButton(s.optionsPanel, id);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Volumes_step_by_one_within_their_range_and_reach_the_sound_at_once(bool byKeys)
    {
        using var w = new GameWorld();
        var s = Open(w);
        var options = Options(w);

        // Volumes start at 10, so this press changes nothing, and the empty Applied list shows
        // that an unchanged value is not applied again.
        Press(w, s, OptionsScreen.MUSIC_UP_BUTTON, byKeys); // already at the top: nothing to apply
        Assert.Empty(options.Applied);
        for (int i = 0; i < 3; i++) Press(w, s, OptionsScreen.MUSIC_DOWN_BUTTON, byKeys);
        Press(w, s, OptionsScreen.EFFECTS_DOWN_BUTTON, byKeys);
        Assert.Equal(7, options.Current.MusicVolume);
        Assert.Equal(9, options.Current.EffectsVolume);
        // Three music steps give 9, 8, 7. The second 7 comes from the effects step, which applies
        // the whole set of options with the music volume unchanged.
        Assert.Equal([9, 8, 7, 7], options.Applied.Select(o => o.MusicVolume));
        w.Host.Act();
        // The mix holds a fraction of the ten steps: 7 becomes 0.7 and 9 becomes 0.9.
        Assert.Equal(0.7f, w.Scene.Mix.Music, 3);
        Assert.Equal(0.9f, w.Scene.Mix.Effects, 3);
        Assert.Equal(7, s.musicPips.Count(p => p.Color == s.pipOn));

        // Effects stand at 9, so nine presses reach 0 and the other three must leave it there
        // rather than go negative.
        for (int i = 0; i < 12; i++) Press(w, s, OptionsScreen.EFFECTS_DOWN_BUTTON, byKeys);
        Assert.Equal(0, options.Current.EffectsVolume);
        Assert.All(s.effectsPips, p => Assert.Equal(s.pipOff, p.Color));
    }

    /// <summary>Where a click lands on a volume's bar, by pip, and the volume it sets.</summary>
    [Theory]
    [InlineData(false, 2, 3)]
    [InlineData(false, 0, 1)]
    [InlineData(true, 9, 10)]
    [InlineData(true, 4, 5)]
    public void A_click_on_a_volume_bar_sets_the_volume_of_the_pip_under_it(bool effects, int pip, int volume)
    {
        using var w = new GameWorld();
        var s = Open(w);
        var options = Options(w);
        var pips = effects ? s.effectsPips : s.musicPips;
        var first = w.OnScreen(pips[0].GameObject);
        // Pips are evenly spaced, so one gap is enough to find the others. For pip 2 the click
        // lands 1.7 gaps from the first pip's centre, which must still count as pip 2 and give
        // volume 3.
        float step = (w.OnScreen(pips[1].GameObject).X - first.X);
        // A little off the pip's centre, towards the lower step: still that pip.
        var at = new Vec2(first.X + (pip - 0.3f) * step, first.Y + 3f);
        int clicks = w.Count(GameEvent.ButtonClicked);
        w.Step(true, at);
        w.Step(false, at);

        Assert.Equal(volume, effects ? options.Current.EffectsVolume : options.Current.MusicVolume);
        // The other volume must keep its starting value, so a click on one bar cannot leak into
        // its neighbour.
        Assert.Equal(GameOptions.VOLUME_STEPS, effects ? options.Current.MusicVolume : options.Current.EffectsVolume);
        Assert.Equal(volume, pips.Count(p => p.Color == s.pipOn));
        // Press and release together make one click event, not two.
        Assert.Equal(clicks + 1, w.Count(GameEvent.ButtonClicked));
    }

    [Fact]
    public void Dragging_along_a_volume_bar_follows_the_pointer_until_the_release()
    {
        using var w = new GameWorld();
        var s = Open(w);
        var options = Options(w);
        // Pip indexes start at 0 while volumes count lit pips, so pointing at pip 1 sets volume 2.
        Vec2 Pip(int i) => w.OnScreen(s.musicPips[i].GameObject);

        w.Step(true, Pip(1));
        Assert.Equal(2, options.Current.MusicVolume);
        w.Step(true, Pip(6));
        Assert.Equal(7, options.Current.MusicVolume);
        w.Step(true, Pip(0) - new Vec2(200f, 40f)); // far off the bar, left, still held: none
        Assert.Equal(0, options.Current.MusicVolume);
        w.Step(true, Pip(4));
        // The release happens on the pip already chosen, so it adds no entry to the Applied list
        // checked below.
        w.Step(false, Pip(4));
        Assert.Equal(5, options.Current.MusicVolume);
        w.Step(false, Pip(8)); // released: the pointer passes over the bar freely
        Assert.Equal(5, options.Current.MusicVolume);
        // One entry for each change of value during the drag: neither the release nor the later
        // pass over pip 8 applies anything.
        Assert.Equal([2, 7, 0, 5], options.Applied.Select(o => o.MusicVolume));
        Assert.Equal(GameOptions.VOLUME_STEPS, options.Current.EffectsVolume);
        // A press beside the bars, on the card, changes nothing.
        var beside = Pip(0) + new Vec2(0f, (Pip(0).Y - w.OnScreen(s.effectsPips[0].GameObject).Y) / 2f);
        // The point lies half a row from the music bar, on the side away from the effects bar.
        // With the bars at Y 600 and 500, it would be at Y 650.
        w.Step(true, beside);
        w.Step(false, beside);
        Assert.Equal((5, GameOptions.VOLUME_STEPS), (options.Current.MusicVolume, options.Current.EffectsVolume));
    }

    /// <summary>Left and right as on a slider: a volume steps (its minus or plus pressed), a switch turns off or on.</summary>
    [Fact]
    public void Left_and_right_step_a_volume_and_set_a_switch()
    {
        using var w = new GameWorld();
        var s = Open(w);
        var options = Options(w);
        int clicks = w.Count(GameEvent.ButtonClicked);
        // Focus starts on MusicUp. The first left must both lower the volume and move the focus to
        // MusicDown, so three lefts take 10 to 7 without one being spent on moving.
        w.Host.Act(GameAction.FocusLeft);
        w.Host.Act(GameAction.FocusLeft);
        w.Host.Act(GameAction.FocusLeft);
        Assert.Equal(7, options.Current.MusicVolume);
        Assert.Equal("MusicDown", w.Manager.focus!.Current!.Value.Name);
        Assert.Equal(clicks + 3, w.Count(GameEvent.ButtonClicked)); // each a click, through the buttons
        w.Host.Act(GameAction.FocusRight);
        Assert.Equal(8, options.Current.MusicVolume);
        Assert.Equal("MusicUp", w.Manager.focus.Current!.Value.Name);

        // Two moves down: from the music row past the effects row to the fullscreen switch.
        w.Host.Act(GameAction.FocusDown);
        w.Host.Act(GameAction.FocusDown);
        Assert.Equal("FullscreenSwitch", w.Manager.focus.Current!.Value.Name);
        w.Host.Act(GameAction.FocusLeft); // already off
        Assert.False(options.Current.Fullscreen);
        w.Host.Act(GameAction.FocusRight);
        // The second right finds the switch already on. It must stay on, which tells setting by
        // direction from toggling, where two presses would cancel out.
        w.Host.Act(GameAction.FocusRight);
        Assert.True(options.Current.Fullscreen);
        w.Host.Act(GameAction.FocusLeft);
        Assert.False(options.Current.Fullscreen);
        Assert.Equal("FullscreenSwitch", w.Manager.focus.Current!.Value.Name);
    }

    [Fact]
    public void Switches_toggle_their_options_and_show_them_whoever_changed_them()
    {
        using var w = new GameWorld();
        var s = Open(w);
        var options = Options(w);
        Assert.Equal(OptionsScreen.ON, s.ghostsSwitch.label.text.Text);

        // Unlike left and right, pressing a switch flips it. Two go by keys and one by a tap, so
        // both routes are covered.
        Press(w, s, OptionsScreen.FULLSCREEN_BUTTON, true);
        Press(w, s, OptionsScreen.EDGE_SMOOTHING_BUTTON, true);
        Press(w, s, OptionsScreen.GHOSTS_BUTTON, false);
        // Compares the whole set of options, so the volumes must still have their defaults as
        // well.
        Assert.Equal(new GameOptions { Fullscreen = true, EdgeSmoothing = false, Ghosts = false }, options.Current);
        Assert.Equal(OptionsScreen.OFF, s.ghostsSwitch.label.text.Text);
        Assert.True(s.fullscreenSwitch.IsOn);

        // The host leaves fullscreen by its own key.
        options.Apply(options.Current with { Fullscreen = false });
        // The change bypassed the screen, so a step is needed for the switch to pick it up from
        // the options.
        w.Host.Act();
        Assert.False(s.fullscreenSwitch.IsOn);
        Assert.Equal(OptionsScreen.OFF, s.fullscreenSwitch.label.text.Text);
    }

    [Fact]
    public void Options_kept_by_the_host_are_shown_and_played_from_the_start()
    {
        // Assembled by hand instead of through GameWorld, because the kept options must be in the
        // services before the scene is built.
        var world = new TestWorld();
        try
        {
            var kept = new MemoryGameOptions(new GameOptions { MusicVolume = 3, EffectsVolume = 0, Ghosts = false });
            var scene = new Scene(new PlatformServices(world.Folder) { Clock = TestWorld.NewClock(), Options = kept });
            var manager = GameScene.Build(scene);
            var host = new HeadlessHost(scene);
            host.Act();
            // Read before the options screen has been opened: the kept volumes must reach the mix
            // without it, 3 of 10 as 0.3 and 0 as silence.
            Assert.Equal(0.3f, scene.Mix.Music, 3);
            Assert.Equal(0f, scene.Mix.Effects);
            while (manager.StateManager!.Current is not MainMenuScreen) host.Act();
            host.Act(GameAction.Options);
            var s = Assert.IsType<OptionsScreen>(manager.StateManager.Current);
            Assert.Equal(3, s.musicPips.Count(p => p.Color == s.pipOn));
            Assert.False(s.ghostsSwitch.IsOn);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void Down_walks_the_rows_and_back_leaves_the_controls_page_then_the_options()
    {
        using var w = new GameWorld();
        var s = Open(w);
        // The list begins with the focus before any move, so six moves give seven names. The last
        // two are both Okay because a move down from the bottom row leaves the focus where it is.
        var names = new List<string> { w.Manager.focus!.Current!.Value.Name };
        for (int i = 0; i < 6; i++)
        {
            w.Host.Act(GameAction.FocusDown);
            names.Add(w.Manager.focus.Current!.Value.Name);
        }
        Assert.Equal(["MusicUp", "EffectsUp", "FullscreenSwitch", "EdgeSmoothingSwitch", "GhostsSwitch", "Okay", "Okay"], names);

        w.Host.Act(GameAction.FocusLeft);
        Assert.Equal("Controls", w.Manager.focus.Current!.Value.Name);
        w.Host.Confirm();
        // Waits for the state and for the panel's readiness, as input sent while the page is still
        // changing might not be taken.
        Wait(w, () => s.State == OptionsScreen.CONTROLS && s.controlsPanel.IsAcceptingInputs());
        Assert.Equal("Back", w.Manager.focus.Current!.Value.Name);
        w.Host.Act(GameAction.Back);
        Wait(w, () => s.State == OptionsScreen.OPTIONS && s.optionsPanel.IsAcceptingInputs());
        // Back is one level at a time: the first left the controls page for the options, this one
        // leaves the options for the menu.
        w.Host.Act(GameAction.Back);
        Wait(w, () => w.Current == w.MainMenu);
    }

    /// <summary>The gear sits clear of every other button, counter, the prompt and the MUTED mark on the widest and the tallest play areas.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(540, 1260)]
    [InlineData(1080, 2340)]
    public void The_gear_covers_nothing_else_on_the_menu(int width, int height)
    {
        using var w = new GameWorld();
        var muted = MutedMark.Create(w.Scene);
        w.Scene.ResizeScreen(width, height);
        w.ToMainMenu();
        // Bounds are read after the menu reports ready, so that the comparison uses its settled
        // layout.
        w.RunUntil(() => ((MainMenuScreen)w.MainMenu).IsReady);
        var menu = (MainMenuScreen)w.MainMenu;
        var gear = menu.mainMenuPanel.buttons.Single(b => b.id == MainMenuScreen.OPTIONS_BUTTON).Bounds;
        var others = menu.mainMenuPanel.buttons.Where(b => b.id != MainMenuScreen.OPTIONS_BUTTON).Select(b => (b.GameObject.Name, b.Bounds)).ToList();
        others.Add(("Prompt", menu.readySetGo.GetComponent<SpriteRenderer>()!.Bounds));
        // The backing sprite sits on the parent of the text, so the parent's bounds are compared;
        // they stand for the whole counter rather than its digits.
        foreach (var counter in new[] { w.Manager.coinsText!, w.Manager.repairKitsText! })
            others.Add((counter.Transform.Parent!.GameObject.Name, counter.Transform.Parent.GameObject.GetComponent<SpriteRenderer>()!.Bounds));
        others.Add(("Best", menu.bestScoreText!.Transform.Parent!.GameObject.GetComponent<SpriteRenderer>()!.Bounds));
        // Two boxes overlap when they overlap on both axes. The comparisons are strict, so boxes
        // that merely touch pass.
        foreach (var (name, b) in others)
            Assert.False(gear.Min.X < b.Max.X && b.Min.X < gear.Max.X && gear.Min.Y < b.Max.Y && b.Min.Y < gear.Max.Y, "the gear covers " + name);

        // Wholly on the screen and clear of the MUTED mark (drawn by a camera of its own), and a click on it opens the options.
        var ui = w.GuiCamera;
        // Bounds seen by different cameras cannot be compared directly, so the gear is taken to
        // screen points here and the MUTED labels below are projected by their own camera.
        var lo = ui.WorldToScreenPoint(gear.Min);
        var hi = ui.WorldToScreenPoint(gear.Max);
        Assert.True(lo.X >= 0 && lo.Y >= 0 && hi.X <= width && hi.Y <= height);
        muted.Show(true);
        var mutedCamera = muted.GameObject.GetComponentInChildren<Camera>()!;
        foreach (var label in muted.GameObject.GetComponentsInChildren<TextLabel>(false, new List<TextLabel>()))
        {
            var a = mutedCamera.WorldToScreenPoint(label.Bounds.Min);
            var b = mutedCamera.WorldToScreenPoint(label.Bounds.Max);
            // The label's corners are sorted on each axis, as its camera may project them in
            // either order.
            Assert.False(lo.X < MathF.Max(a.X, b.X) && MathF.Min(a.X, b.X) < hi.X && lo.Y < MathF.Max(a.Y, b.Y) && MathF.Min(a.Y, b.Y) < hi.Y,
                "the gear is under the MUTED mark");
        }
        w.TapButton(menu.mainMenuPanel, MainMenuScreen.OPTIONS_BUTTON);
        Assert.IsType<OptionsScreen>(w.Current);
    }
}
