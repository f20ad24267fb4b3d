/*
 * Drives a GameWorld frame by frame with key and pad actions and checks how the screens and the
 * focus answer. Each test builds its own world, sets kits or coins where the outcome depends on
 * them, and walks to a screen before acting through Host.Act or Host.Confirm. Panels need time to
 * come in, so the tests wait for IsAcceptingInputs or IsReady before relying on a panel's buttons.
 * The focus looks at a screen before that screen takes its step, so a change of screen reaches the
 * focus a frame late; hence the empty Act calls after state changes. Buttons are found by object
 * name, so renaming one in the game breaks its test here.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.Shop;
using Zagmotor.Tests.Fixtures;
using Zagmotor.Tests.UI;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

/// <summary>Keys and pads on the game's screens: the focus, confirm through the click's path, back and the mark.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class FocusTests
{
    private static FocusNavigator Focus(GameWorld w) => w.Manager.focus!;
    /// <summary>
    /// Null when nothing has the focus, as while driving or when the continue offer first appears.
    /// </summary>
    private static string? Focused(GameWorld w) => Focus(w).Current?.Name;

    /// <summary>Frames with no input from the keys (the mark stays as the last device left it) until the condition holds.</summary>
    private static void Wait(GameWorld w, Func<bool> done, double seconds = 30)
    {
        // The limit is in game time, so a slow machine does not fail the test; a condition that
        // never comes true ends in the assert below instead of an endless loop.
        double end = w.Scene.Time.Time + seconds;
        while (!done())
        {
            Assert.True(w.Scene.Time.Time < end, "the game did not get there in time");
            w.Host.Act();
        }
        // One frame more: the focus sees each frame's screen before the screen's own step.
        w.Host.Act();
    }

    /// <summary>
    /// Reaching the menu is not enough: the screen is current before its buttons can be used, so
    /// this also waits for IsReady.
    /// </summary>
    private static void ReadyMenu(GameWorld w)
    {
        w.ToMainMenu();
        Wait(w, () => ((MainMenuScreen)w.MainMenu).IsReady);
    }

    /// <summary>Tab until the named button has the focus; fails if it never does.</summary>
    private static void TabTo(GameWorld w, string name)
    {
        // The name is compared before each Tab, so a button that already has the focus costs no
        // key press. The bound of 40 stops a search for a name that is not among the targets, and
        // the assert then shows where the focus ended.
        for (int i = 0; i < 40 && Focused(w) != name; i++) w.Host.Act(GameAction.FocusNext);
        Assert.Equal(name, Focused(w));
    }

    /// <summary>
    /// Splits one confirm into its press, a frame of holding and its release. The click event and
    /// the panel's exit must both belong to the release, so the count is taken before the press and
    /// compared after each part.
    /// </summary>
    [Fact]
    public void Confirm_presses_the_focused_button_then_releases_it_as_a_click_does()
    {
        // With no repair kit a crash leads to game over without the continue offer in between,
        // which would otherwise have to be answered first.
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        w.StartRun();
        w.Crash();
        Wait(w, () => w.GameOver.gameOverPanel.IsAcceptingInputs());
        Assert.Equal("Okay", Focused(w));
        var okay = w.GameOver.gameOverPanel.buttons.Single(b => b.id == GameOverScreen.OKAY_BUTTON);

        int clicks = w.Count(GameEvent.ButtonClicked);
        w.Host.Act(GameAction.ConfirmDown);
        Assert.Equal(Button.TOUCH, okay.state); // the pressed picture, and no tap yet
        Assert.Same(okay.touchSprite, okay.GetComponent<SpriteRenderer>()!.Sprite);
        // A frame with the key still down: holding it must neither click nor start the exit.
        w.Host.Act();
        Assert.Equal(clicks, w.Count(GameEvent.ButtonClicked));
        Assert.False(w.GameOver.gameOverPanel.IsExiting());

        w.Host.Act(GameAction.ConfirmUp);
        Assert.Equal(Button.NORMAL, okay.state);
        Assert.Equal(clicks + 1, w.Count(GameEvent.ButtonClicked));
        Assert.True(w.GameOver.gameOverPanel.IsExiting());
    }

    /// <summary>
    /// A press must end when the key's state says it is up, even if no ConfirmUp action arrives.
    /// Otherwise the Okay button would stay pressed and the panel would never leave.
    /// </summary>
    [Fact]
    public void A_release_lost_while_the_game_stood_still_still_ends_the_press()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        w.StartRun();
        w.Crash();
        Wait(w, () => w.GameOver.gameOverPanel.IsAcceptingInputs());
        w.Host.Act(GameAction.ConfirmDown);
        // The host says the key is up, without a release action.
        w.Scene.Actions.Set(null, confirmHeld: false, 0f, InputDevice.Keys);
        // The scene is stepped directly, so this frame runs on the state just set and not on
        // actions handed to Host.Act.
        w.Scene.Step(w.Host.FrameTime);
        Assert.True(w.GameOver.gameOverPanel.IsExiting());
    }

    [Fact]
    public void On_the_menu_the_focus_starts_on_the_prompt_so_confirm_plays_and_tab_reaches_every_button()
    {
        using var w = new GameWorld();
        ReadyMenu(w);
        var menu = (MainMenuScreen)w.MainMenu;
        Assert.Equal("TapToPlay", Focused(w));
        var names = new HashSet<string>();
        // One pass for each button and one for the prompt, noting the name before the Tab. If the
        // focus visited one target twice it would miss another and the sets would differ; after
        // the last Tab it must stand on the prompt again.
        for (int i = 0; i < menu.mainMenuPanel.buttons.Length + 1; i++)
        {
            names.Add(Focused(w)!);
            w.Host.Act(GameAction.FocusNext);
        }
        Assert.Equal(menu.mainMenuPanel.buttons.Select(b => b.GameObject.Name).Append("TapToPlay").ToHashSet(), names);
        Assert.Equal("TapToPlay", Focused(w)); // round the end

        w.Host.Confirm();
        Assert.Same(w.Play, w.Current);
    }

    /// <summary>Each button of the menu, the credits and game over does by confirm what its click does.</summary>
    [Fact]
    public void Every_menu_and_credits_button_is_pressed_by_confirm()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        ReadyMenu(w);
        var menu = (MainMenuScreen)w.MainMenu;
        // The links are compared with the menu's own fields, so changing an address in the game
        // does not break the test, but opening the wrong one does.
        foreach (var (name, url) in new[] { ("FacebookButton", menu.facebookLink), ("TwitterButton", menu.twitterLink), ("RateUsButton", menu.rateUsLink) })
        {
            TabTo(w, name);
            w.Host.Confirm();
            Assert.Equal(url, w.Links.Opened.Last());
        }

        TabTo(w, "CreditsButton");
        w.Host.Confirm();
        Assert.Same(w.Credits, w.Current);
        Wait(w, () => w.Credits.creditsPanel.IsAcceptingInputs());
        Assert.Equal("Okay", Focused(w));
        foreach (var name in new[] { "Social", "Microblog", "Web" })
        {
            // Here the count before and after shows that the confirm opened exactly one link;
            // which address it was is not checked.
            int opened = w.Links.Opened.Count;
            TabTo(w, name);
            w.Host.Confirm();
            Assert.Equal(opened + 1, w.Links.Opened.Count);
        }
        w.Host.Act(GameAction.Back);
        // Leaving the credits takes time, so the change is waited for, whereas Back from the shop
        // below must bring the menu within the same frame.
        Wait(w, () => w.Current == w.MainMenu);

        // The menu is current again before it is ready, so tabbing at once could find its buttons
        // not yet offered.
        Wait(w, () => menu.IsReady);
        TabTo(w, "ShopButton");
        w.Host.Confirm();
        Assert.IsType<AutoShopScreen>(w.Current);
        w.Host.Act(GameAction.Back);
        Assert.Same(w.MainMenu, w.Current);
        // The focus needs this frame to see that the menu has replaced the shop; only then can it
        // be asked where it returned to.
        w.Host.Act();
        Assert.Equal("ShopButton", Focused(w)); // back where it was

        Wait(w, () => menu.IsReady);
        TabTo(w, "OptionsButton");
        w.Host.Confirm();
        Assert.IsType<OptionsScreen>(w.Current);
    }

    /// <summary>The free kit by keys alone: its button, then COLLECT on the pop-out; the kit is counted.</summary>
    [Fact]
    public void The_free_kit_is_taken_and_collected_by_keys()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        ReadyMenu(w);
        var menu = (MainMenuScreen)w.MainMenu;
        TabTo(w, "FreeRepairKitButton");
        w.Host.Confirm();
        Wait(w, () => menu.freeRepairKitPanel.IsAcceptingInputs());
        Assert.Equal("CollectButton", Focused(w));
        // The kit is already counted while the pop-out waits for COLLECT, so confirming that
        // button closes the panel and is not what grants the kit. Starting from zero kits makes
        // the expected count exactly 1.
        Assert.Equal(1, w.Manager.GetRepairKit());
        w.Host.Confirm();
        Wait(w, () => menu.State == MainMenuScreen.NORMAL_STATE);
        Assert.False(menu.freeRepairKitPanel.GameObject.ActiveSelf);
    }

    /// <summary>Every screen's buttons, as each offers them to the focus, can all be reached by the arrows alone.</summary>
    [Fact]
    public void Every_screens_buttons_are_reachable_by_arrows()
    {
        // The one kit is needed at the end of the test: without it the crash would go to game over
        // and the continue offer would not appear.
        using var w = new GameWorld(m => { m.gameData.repairKits = 1; m.gameData.coins = 1000; });
        ReadyMenu(w);
        var menu = (MainMenuScreen)w.MainMenu;
        AssertAllReachable(w, menu.mainMenuPanel.buttons.Count(b => b.IsActive()) + 1); // the prompt and every button

        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        Wait(w, () => w.Credits.creditsPanel.IsAcceptingInputs());
        // The four are Okay, Social, Microblog and Web.
        AssertAllReachable(w, 4);
        w.Host.Act(GameAction.Back);
        Wait(w, () => w.Current == w.MainMenu);

        w.Manager.ChangeState(GameManager.OPTIONS_STATE);
        var options = (OptionsScreen)w.Current!;
        Wait(w, () => options.optionsPanel.IsAcceptingInputs());
        // Counts the panel's whole button array, without the IsActive filter used for the menu, so
        // an options button that is not offered to the focus fails here.
        AssertAllReachable(w, options.optionsPanel.buttons.Length);
        w.Host.Act(GameAction.Back);
        Wait(w, () => w.Current == w.MainMenu);

        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        w.Host.Act();
        // How many items are in view depends on the list, so the expected number is read from the
        // focus itself and this call checks reachability alone.
        AssertAllReachable(w, Focus(w).Targets.Count); // the back button and the items in view

        w.Manager.ChangeState(GameManager.MAINMENU_STATE);
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        Wait(w, () => w.Play.useRepairKitToContinuePanel.IsAcceptingInputs());
        Assert.Null(Focus(w).Current); // the kit is never spent by a confirm meant to steer
        AssertAllReachable(w, 2);
    }

    /// <summary>
    /// Checks the number of targets first, so that a button missing from the focus is noticed and
    /// not just left out of the search. Then it takes each target in turn as the start and requires
    /// the arrows to lead from there to all of them; a button that can be entered but not left
    /// would fail.
    /// </summary>
    private static void AssertAllReachable(GameWorld w, int expected)
    {
        var targets = Focus(w).Targets.ToList();
        Assert.True(expected == targets.Count, string.Join(", ", targets.Select(t => t.Name)));
        foreach (var t in targets)
            Assert.True(targets.Count == FocusNavigatorTests.Reachable(targets, t.Key).Count,
                t.Name + " reaches " + string.Join(", ", FocusNavigatorTests.Reachable(targets, t.Key)) + " of " + string.Join(", ", targets.Select(x => $"{x.Key} {x.Name} {x.Min} {x.Max}")));
    }

    [Fact]
    public void Down_through_the_shop_keeps_the_focused_item_in_view_to_the_last_vehicle_and_confirm_opens_it()
    {
        using var w = new GameWorld(m => m.gameData.coins = 1000);
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        var shop = (AutoShopScreen)w.Current!;
        var list = shop.autoshopList;
        w.Host.Act();
        Assert.Equal(list.itemList.data[0].name, Focused(w)); // the first pack

        // Twenty presses must be enough to reach the last row, as the YMax check after the loop
        // requires. Presses beyond the end must leave the focus on an item in view, since the same
        // checks run after each one.
        for (int i = 0; i < 20; i++)
        {
            w.Host.Act(GameAction.FocusDown);
            // ItemOf turns the target's key back into the shop item. It must find one after each
            // press, so moving down may not land on the back button, which is not an item.
            var item = shop.ItemOf(Focus(w).Current!.Value.Key)!;
            Assert.Equal(item.name, Focused(w));
            var box = item.itemSlot!.CardBounds;
            var (bottom, top) = list.View;
            // Whole in view (the last row's card shadow may reach a hair over the content's end).
            Assert.InRange(box.Min.Y, bottom - 0.01f, top);
            Assert.InRange(box.Max.Y, bottom, top + 0.01f);
        }
        Assert.Equal(list.YMax, list.listPosition.Y, 3);
        var last = list.carList.data[^1];
        // Moves towards the end of the last row from whichever column the way down ended in; the
        // focus must finish on the last vehicle.
        w.Host.Act(GameAction.FocusRight, GameAction.FocusRight, GameAction.FocusRight);
        Assert.Equal(last.name, Focused(w));

        w.Host.Confirm();
        w.Host.Act();
        Assert.Equal(AutoShopScreen.ITEM_INFORMATION_PANEL_UPDATING, shop.State);
        Assert.Same(last, shop.SelectedItem);
        Assert.Equal(list.YMax, list.listPosition.Y, 3); // a key's press never drags the list

        // Up from the top row leads to the back button.
        Wait(w, () => shop.itemInformationPanel.IsAcceptingInputs());
        w.Host.Act(GameAction.Back);
        Wait(w, () => shop.State == AutoShopScreen.MAIN_UPDATING);
        Assert.Equal(last.name, Focused(w)); // back on the item it opened
        // Enough presses to climb from the last row past the first one. The back button lies above
        // the list, and by then the list must have scrolled back to YMin, its top position.
        for (int i = 0; i < 20; i++) w.Host.Act(GameAction.FocusUp);
        Assert.Equal("BackButton", Focused(w));
        Assert.Equal(list.YMin, list.listPosition.Y, 3);
    }

    [Fact]
    public void Tab_cycles_the_whole_shop_list_and_the_pad_scroll_keeps_the_focus_in_view()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        var shop = (AutoShopScreen)w.Current!;
        var list = shop.autoshopList;
        w.Host.Act();
        int items = list.itemList.data.Length + list.carList.data.Length;
        var seen = new List<string>();
        // Runs items + 1 times, noting the name before each Tab. With 3 packs and 9 vehicles, say,
        // that is 13 names: the 12 items from the first pack on, then the back button at the end,
        // and the thirteenth Tab returns to the first pack.
        for (int i = 0; i <= items; i++)
        {
            seen.Add(Focused(w)!);
            w.Host.Act(GameAction.FocusNext);
        }
        Assert.Equal("BackButton", seen[^1]);
        Assert.Equal(items + 1, seen.Distinct().Count());
        Assert.Equal(list.itemList.data[0].name, Focused(w)); // round the end, and the list back at its top
        Assert.Equal(list.YMin, list.listPosition.Y, 3);

        // The pad's shoulder scrolls the list; the focus goes with it onto an item in view.
        for (int i = 0; i < 8; i++) w.Host.Act(InputDevice.Pad, -1f);
        // An axis value of -1 moves the list down, which raises listPosition.Y from YMin.
        // Requiring more than 3 units ensures that the list really scrolled before the focus is
        // checked.
        Assert.True(list.listPosition.Y > list.YMin + 3f);
        var focused = shop.ItemOf(Focus(w).Current!.Value.Key)!.itemSlot!.CardBounds;
        var (bottom, top) = list.View;
        // Only the card's centre must be in view here, a looser rule than for the arrows, which
        // must bring the whole card in.
        Assert.InRange(focused.Center.Y, bottom, top);
    }

    [Fact]
    public void In_the_item_panel_confirm_buys_and_share_and_the_pack_is_collected()
    {
        using var w = new GameWorld(m => m.gameData.coins = 1000);
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        var shop = (AutoShopScreen)w.Current!;
        // The shop opens with the focus on the first pack, so the confirm that follows opens that
        // pack's panel without any tabbing.
        w.Host.Act();
        w.Host.Confirm();
        Wait(w, () => shop.itemInformationPanel.IsAcceptingInputs());
        w.Host.Act();
        Assert.Equal(shop.itemInformationPanel.purchaseButton.GameObject.Name, Focused(w));

        int shares = w.Share.Requests.Count;
        TabTo(w, "ShareButton");
        w.Host.Confirm();
        Assert.Equal(shares + 1, w.Share.Requests.Count);

        int kits = w.Manager.GetRepairKit();
        // Sharing left the focus on the share button, so it has to be brought back before the
        // purchase.
        TabTo(w, shop.itemInformationPanel.purchaseButton.GameObject.Name);
        w.Host.Confirm();
        // Compares with the count before the purchase, so the test does not depend on how many
        // kits the pack holds.
        Assert.True(w.Manager.GetRepairKit() > kits);
        Wait(w, () => shop.itemPoppedOutPanel.IsAcceptingInputs());
        w.Host.Act();
        Assert.Equal("CollectButton", Focused(w));
        w.Host.Confirm();
        Wait(w, () => w.Current == w.MainMenu);
    }

    [Fact]
    public void The_mark_shows_once_a_key_is_used_and_hides_when_the_mouse_moves()
    {
        using var w = new GameWorld();
        ReadyMenu(w);
        // A pointer step makes the mouse the last device used, which gives the test a known start
        // with the mark hidden.
        w.Step(false, new Vec2(10, 10));
        Assert.False(Focus(w).MarkShown);
        Assert.False(Focus(w).mark!.Shown);
        // The first key both shows the mark and moves the focus, from the prompt down to the shop
        // button; it is not used up by making the mark appear.
        w.Host.Act(GameAction.FocusDown);
        Assert.True(Focus(w).MarkShown);
        Assert.True(Focus(w).mark!.Shown);
        Assert.Equal("ShopButton", Focused(w));
        // It glides onto the button's box and stays there.
        for (int i = 0; i < 30; i++) w.Host.Act();
        var (min, max) = Focus(w).mark!.Box;
        Assert.Equal(Focus(w).Current!.Value.Min.X, min.X, 0.5f);
        Assert.Equal(Focus(w).Current!.Value.Max.Y, max.Y, 0.5f);
        // The pointer goes from (10, 10) to (20, 20), and this movement hides the mark without any
        // click.
        w.Step(false, new Vec2(20, 20));
        Assert.False(Focus(w).mark!.Shown);
        // The focus stays where it was for the next key.
        w.Host.Act(GameAction.FocusRight);
        // This button is reached by going right from ShopButton, so the hidden mark had not reset
        // the focus to the prompt.
        Assert.Equal("FreeRepairKitButton", Focused(w));
        Assert.True(Focus(w).mark!.Shown);
    }

    [Fact]
    public void Back_declines_the_continue_offer_and_a_chosen_button_is_pressed_by_confirm()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 2);
        w.StartRun();
        w.Drive(2.5);
        // While driving nothing may have the focus, so that confirm is free to steer.
        Assert.True(w.Manager.focus!.Current == null);
        w.Crash();
        Wait(w, () => w.Play.useRepairKitToContinuePanel.IsAcceptingInputs());
        w.Host.Confirm(); // nothing focused: a confirm meant to steer spends nothing
        Assert.Equal(GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING, w.Play._state);
        Assert.False(w.Play.useRepairKitToContinuePanel.IsExiting());

        // With nothing focused, an arrow first has to give the focus to some button. Which one is
        // left open, so TabTo then looks up the wanted button through its id.
        w.Host.Act(GameAction.FocusUp);
        Assert.NotNull(Focused(w));
        TabTo(w, w.Play.useRepairKitToContinuePanel.buttons.Single(b => b.id == GamePlayScreen.USE_REPAIR_KIT_BUTTON).GameObject.Name);
        w.Host.Confirm();
        Wait(w, () => w.Play._state == GamePlayScreen.COUNTDOWN_TO_CONTINUE_UPDATING);
        // Started with 2 kits: the unfocused confirm took none and the chosen button took one.
        Assert.Equal(1, w.Manager.GetRepairKit());
    }

    /// <summary>
    /// A run played wholly by keys (play, steering, the continue offer taken by keys, the crash) is recorded from the
    /// presses the focus made, and plays back as it was played.
    /// </summary>
    [Fact]
    public void A_run_played_by_keys_replays_as_recorded()
    {
        // The fixed seed gives the same city on each test run, and the single kit allows one
        // continue, so the second crash ends the game.
        using var w = new GameWorld(m => m.gameData.repairKits = 1, seed: 23);
        ReadyMenu(w);
        w.Host.Confirm();
        Assert.Same(w.Play, w.Current);
        var driver = new Zagmotor.Sandboxes.CityAutoDriver(w.Scene, w.Vehicle, w.Play.cityGenerationManager);
        driver.Reset();
        // Steers for the given game time, or until the run leaves normal play. The driver decides
        // when to turn, but the turn is made by confirm actions, so the recording holds what the
        // keys did.
        void DriveByKeys(double seconds)
        {
            double end = w.Scene.Time.Time + seconds;
            bool held = false;
            while (w.Scene.Time.Time < end && w.Play._state == GamePlayScreen.GAMEPLAY_STATE && w.Current == w.Play)
            {
                // A press is released in the next frame, and the driver is not asked again until
                // then, so two taps cannot merge into one long press.
                if (held) { w.Host.Act(GameAction.ConfirmUp); held = false; }
                else if (driver.ShouldTap()) { w.Host.Act(GameAction.ConfirmDown); held = true; }
                else w.Host.Act();
            }
            // The loop can end just after a press; without this release the key would still be
            // down when the next part of the test begins.
            if (held) w.Host.Act(GameAction.ConfirmUp);
        }
        DriveByKeys(4);
        Wait(w, () => w.Play._state != GamePlayScreen.GAMEPLAY_STATE, 20); // no more steering: a crash
        Wait(w, () => w.Play.useRepairKitToContinuePanel.IsAcceptingInputs());
        TabTo(w, "UseRepairKit");
        w.Host.Confirm();
        Wait(w, () => w.Play._state == GamePlayScreen.GAMEPLAY_STATE);
        DriveByKeys(2);
        // Steering has stopped again and the kit is spent, so this crash leads to game over.
        Wait(w, () => w.GameOver.gameOverPanel.IsAcceptingInputs(), 30);

        Assert.Equal(0, w.Manager.GetRepairKit());
        var keeper = w.Scene.Find("Replays")!.GetComponent<Zagmotor.Replays.ReplayKeeper>()!;
        // At 60 frames a second, 240 frames would be the 4 seconds of the first drive; a run that
        // crashed at once would be too short to prove anything about the replay.
        Assert.True(keeper.LastRun!.Frames.Count > 240, "the run was steered for a while");
        Assert.True(w.Count(GameEvent.VehicleDirectionChanged) >= 2);
        Assert.True(keeper.WatchLastRun());
        Wait(w, () => keeper.Player?.IsRunning == true);
        Assert.False(Focus(w).mark!.Shown); // a replay takes no keys
        // Playback takes as long as the recorded run, continue offer and countdown included, hence
        // the longer limit than the usual 30 seconds.
        Wait(w, () => !keeper.IsPlaying, 120);
        Assert.True(keeper.LastResult!.AsRecorded, keeper.LastResult.Summary);
    }

    [Fact]
    public void While_driving_confirm_steers_and_back_is_left_to_the_host_to_pause()
    {
        using var w = new GameWorld();
        w.StartRun();
        w.Drive(0.5);
        var host = new Zagmotor.Content.GameHost(w.Manager);
        Assert.True(host.BackPauses);
        int turns = w.Count(GameEvent.VehicleDirectionChanged);
        w.Host.Confirm();
        // A confirm is a press and a release, yet it must turn the vehicle once, not twice.
        Assert.Equal(turns + 1, w.Count(GameEvent.VehicleDirectionChanged));
        w.Host.Act(GameAction.Back);
        // Back must not leave the run by itself: BackPauses tells the host that this key is its to
        // handle while driving.
        Assert.Same(w.Play, w.Current);
    }

    [Fact]
    public void Open_folder_takes_the_focus_while_the_share_notice_shows()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        var notice = Zagmotor.Content.ShareNotice.Create(w.Scene);
        int opened = 0;
        notice.OpenFolder = () => opened++;
        w.StartRun();
        w.Crash();
        // Game over must be taking input before the notice appears, so that its Okay button could
        // also answer the confirm; otherwise the checks at the end would prove nothing.
        Wait(w, () => w.GameOver.gameOverPanel.IsAcceptingInputs());
        notice.Show(Path.Combine(w.Folder, "screenshot.png"));
        w.Host.Act();
        // The notice's button goes by its text as the focus target's name, so the same constant
        // serves to find it.
        TabTo(w, Zagmotor.Content.ShareNotice.BUTTON_TEXT);
        w.Host.Confirm();
        Assert.Equal(1, opened);
        Assert.False(notice.Shown);
        Assert.Same(w.GameOver, w.Current); // the press was the notice's only
        Assert.False(w.GameOver.gameOverPanel.IsExiting());
    }
}
