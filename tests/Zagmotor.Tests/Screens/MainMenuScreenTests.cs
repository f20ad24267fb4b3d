/*
 * Plays the main menu with simulated touches and frames: the prompt that holds back a run, the
 * buttons and links, the free repair kit's three-hour countdown and the rewarded video that earns
 * it. A test calls EnterMenu for a fresh world and mostly WaitForTapToPlay next, since touches
 * before the prompt's last step start no run. The helpers all work on the world in _w. Running
 * frames advances game time but not the pinned device clock, so countdown tests move the clock
 * with AdvanceClock and then run frames for the label to follow.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

/// <summary>The main menu as a player uses it, through the pointer, with the device clock pinned.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class MainMenuScreenTests : IDisposable
{
    /// <summary>The pinned clock's local time at the start of every test.</summary>
    private static readonly DateTime Now = TestWorld.NewClock().Now;
    private static readonly Vec2 Outside = new(270, 520); // between the prompt and the buttons

    /// <summary>
    /// Filled from the start because EnterMenu and Dispose both dispose whatever world is here.
    /// xUnit makes a new instance of the class for each test case, so the field is not shared
    /// between them.
    /// </summary>
    private ShopWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// These properties look the object up through _w at each use, because EnterMenu replaces the
    /// world; a reference taken before that call would belong to the disposed one.
    /// </summary>
    private MainMenuScreen Menu => _w.MenuScreen;
    private ReadySetGo Prompt => _w.Menu.ReadySetGo;
    private TimerButton FreeKit => _w.Menu.FreeRepairKitButton;

    /// <summary>A fresh game whose last free repair kit came at <paramref name="lastFreeKit"/>, started up to the main menu.</summary>
    private void EnterMenu(DateTime? lastFreeKit = null)
    {
        // The previous world goes first, so two never exist side by side.
        _w.Dispose();
        _w = new ShopWorld(record =>
        {
            // With null the record keeps its initial time stamp, which counts as never having had
            // a free kit, so one is available at once.
            if (lastFreeKit is { } t) record.freeRepairKitLastAvailTimeStamp = t;
        });
    }

    private void WaitForTapToPlay()
    {
        // Just past the prompt's last change, which comes after about 1.8 seconds: the prompt's
        // own test runs 0.85 + 0.05 + 0.75 + 0.15 and two taps to get there. A longer prompt would
        // make the assertion below fail.
        _w.Host.RunFor(1.85);
        Assert.True(Menu.IsReady);
    }

    [Fact]
    public void The_prompt_shows_ready_then_get_set_then_a_blinking_tap_to_play_and_only_then_a_touch_starts_a_run()
    {
        EnterMenu();
        Assert.Equal((ReadySetGo.READY, MainMenuScreen.NORMAL_STATE), (Prompt.state, Menu.State));
        Assert.Equal(1, _w.Count(GameEvent.VehicleEngineStarted));
        var sprite = Prompt.GetComponent<SpriteRenderer>()!;
        Assert.Same(Prompt.ready, sprite.Sprite);

        // The waits are cut to land shortly before and shortly after each change of the prompt, so
        // a step that comes too early or too late fails the test.
        _w.Host.RunFor(0.85);
        Assert.Equal(ReadySetGo.READY, Prompt.state);
        // A touch this early must neither start a run nor hold up the prompt, which is expected to
        // reach its next step on time.
        _w.Tap(Outside);
        _w.Host.RunFor(0.05);
        Assert.Equal(ReadySetGo.GET_SET, Prompt.state);
        Assert.Same(Prompt.getSet, sprite.Sprite);
        _w.Host.RunFor(0.75);
        Assert.Equal(ReadySetGo.GET_SET, Prompt.state);
        _w.Tap(Outside);
        Assert.Same(Menu, _w.Current);

        _w.Host.RunFor(0.15);
        Assert.Equal(ReadySetGo.TAP_TO_PLAY, Prompt.state);
        Assert.Same(Prompt.tapToPlay, sprite.Sprite);
        Assert.True(Prompt.GetComponent<SpriteBlinker>()!.IsBlinking);
        Assert.Equal(PlayerController.IDLE, _w.Manager.playerController!.state);

        // Only a press, with no release: the run starts as soon as the touch goes down.
        _w.Press(Outside);
        Assert.Same(_w.Run, _w.Current);
        Assert.Equal(PlayerController.MOVING, _w.Manager.playerController.state);
        Assert.False(Menu.mainMenuPanel.GameObject.ActiveSelf);
        Assert.False(Prompt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A null link marks a button that leads to another screen and must open no link.
    /// </summary>
    public static TheoryData<string, string?> ButtonsAndLinks => new()
    {
        { "ShopButton", null },
        { "CreditsButton", null },
        { "FacebookButton", MenuContent.FACEBOOK_LINK },
        { "TwitterButton", MenuContent.TWITTER_LINK },
        { "RateUsButton", MenuContent.RATE_US_LINK },
    };

    [Theory]
    [MemberData(nameof(ButtonsAndLinks))]
    public void A_touch_on_a_button_starts_no_run_and_releasing_it_performs_the_button(string button, string? link)
    {
        EnterMenu();
        // From here on a touch outside the buttons would start a run, so only now does it mean
        // something that a press on a button does not.
        WaitForTapToPlay();
        var b = Menu.mainMenuPanel.buttons.Single(x => x.GameObject.Name == button);

        _w.Press(_w.Pixel(b));
        Assert.Same(Menu, _w.Current);
        Assert.Equal(PlayerController.IDLE, _w.Manager.playerController!.state);
        _w.Release(Outside); // released elsewhere: the pressed button still takes the tap

        // The shop and credits buttons change the screen; the link buttons leave the menu current.
        GameState expected = button switch { "ShopButton" => _w.ShopScreen, "CreditsButton" => _w.Credits, _ => Menu };
        Assert.Same(expected, _w.Current);
        Assert.Equal(link == null ? [] : [link], _w.Links.Opened);
        Assert.Equal(1, _w.Count(GameEvent.ButtonClicked));
    }

    // An opener that refuses the link at once, or one that starts and reports later that it could not open it.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_link_that_cannot_be_opened_shows_a_short_notice_and_the_menu_stays(bool refuses, bool failsLater)
    {
        EnterMenu();
        WaitForTapToPlay();
        var notice = _w.Menu.LinkNotice;
        Assert.False(notice.IsShowing);
        _w.Links.Refuses = refuses;
        _w.Links.FailsLater = failsLater;

        _w.Tap(Menu.mainMenuPanel.buttons.Single(x => x.GameObject.Name == "TwitterButton"));
        // A failure reported later reaches the menu only after the tap, so a frame has to pass
        // before the notice is checked.
        _w.Frame();
        Assert.True(notice.IsShowing);
        Assert.Equal(LinkNotice.TEXT, notice.notice.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Same(Menu, _w.Current);
        Assert.Equal(MainMenuScreen.NORMAL_STATE, Menu.State);

        _w.Host.RunFor(LinkNotice.SHOW_SECONDS);
        Assert.False(notice.IsShowing);
        // A link that opens shows nothing.
        _w.Links.Refuses = _w.Links.FailsLater = false;
        _w.Tap(Menu.mainMenuPanel.buttons.Single(x => x.GameObject.Name == "RateUsButton"));
        _w.Frame();
        Assert.False(notice.IsShowing);
    }

    /// <summary>
    /// Press and release reach the game in the same frame, so code that expected them in separate
    /// frames would miss the tap and the shop would not open.
    /// </summary>
    [Fact]
    public void A_click_down_and_up_within_one_frame_counts_as_a_touch_and_a_tap()
    {
        EnterMenu();
        WaitForTapToPlay();
        var shop = Menu.mainMenuPanel.buttons.Single(x => x.GameObject.Name == "ShopButton");

        _w.Host.Click(_w.Pixel(shop));
        Assert.Same(_w.ShopScreen, _w.Current);
    }

    /// <summary>
    /// The wait is 180 minutes and the time left is rounded up to whole minutes: after 0.5 minutes
    /// 179.5 are left, shown as 3h 0m, and after 179.5 the last half minute shows as 0h 1m. The
    /// text is empty once the kit is available, even after 1e6 minutes, nearly two years.
    /// </summary>
    public static TheoryData<double, string, bool> Waits => new()
    {
        // minutes since the last free kit, countdown text, pressable
        { 0, "3h 0m", false },
        { 0.5, "3h 0m", false },
        { 1, "2h 59m", false },
        { 90, "1h 30m", false },
        { 179.5, "0h 1m", false },
        { 180, "", true },
        { 1e6, "", true },
        // A last kit in the future (the clock was wrong, or has been set back): the full wait, never a kit at once
        // nor a longer wait.
        { -1, "3h 0m", false },
        { -24 * 60, "3h 0m", false },
        { -365 * 24 * 60, "3h 0m", false },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_free_repair_kit_counts_down_from_the_last_one_and_only_then_can_be_pressed(double minutesAgo, string text, bool pressable)
    {
        // The sign is turned round, so a negative wait puts the last kit ahead of the clock: -1
        // becomes one minute after Now.
        EnterMenu(Now.AddMinutes(-minutesAgo));
        Assert.Equal(text, FreeKit.timerText.Text); // from the menu's first frame
        WaitForTapToPlay();
        Assert.Equal(text, FreeKit.timerText.Text);

        _w.Tap(FreeKit);
        // A video must have been shown exactly when the button was pressable. The menu stays the
        // current state in both cases, because the video is shown from within it.
        Assert.Equal(pressable, _w.Video.Shown.Count == 1);
        // A press on a waiting button is taken by it: no run starts.
        Assert.Same(Menu, _w.Current);
    }

    [Fact]
    public void A_record_that_never_had_a_free_kit_can_have_one_at_once_and_the_countdown_follows_the_clock()
    {
        EnterMenu();
        Assert.Equal("", FreeKit.timerText.Text);
        _w.Video.NextResult = ShowResult.Finished;
        WaitForTapToPlay();
        _w.Tap(FreeKit);
        // The video's result arrives a frame after the tap, and the new countdown starts with it.
        _w.Frame();
        Assert.Equal("3h 0m", FreeKit.timerText.Text);
        CollectTheFreeKit();

        // Two steps of 90 minutes make up the full 180. The second of game time after each gives
        // the label time to pick up the moved clock.
        _w.AdvanceClock(TimeSpan.FromMinutes(90));
        _w.Host.RunFor(1.0);
        Assert.Equal("1h 30m", FreeKit.timerText.Text);
        _w.AdvanceClock(TimeSpan.FromMinutes(90));
        _w.Host.RunFor(1.0);
        Assert.Equal("", FreeKit.timerText.Text);
        _w.Tap(FreeKit);
        Assert.Equal(2, _w.Video.Shown.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24 * 60)]
    [InlineData(365 * 24 * 60)]
    public void A_last_kit_in_the_future_starts_the_full_wait_from_the_moment_the_menu_sees_it(int minutesAhead)
    {
        // A stamp ahead of the clock is replaced by the current time on entering the menu, whether
        // it is a minute or a year ahead.
        EnterMenu(Now.AddMinutes(minutesAhead));
        _w.Video.NextResult = ShowResult.Finished;
        // Taken as now, and kept so: the wait runs on from there after a save and a new start.
        Assert.Equal(Now, _w.Manager.GetFreeRepairKitLastAvailTimeStamp());
        _w.Manager.SaveGame();
        Assert.Equal(Now, _w.Saved().freeRepairKitLastAvailTimeStamp);

        WaitForTapToPlay();
        // After 179 minutes one is left and the tap is refused; the next minute frees the kit. Had
        // the stamp one minute ahead been kept, the label would read 0h 2m here.
        _w.AdvanceClock(TimeSpan.FromMinutes(179));
        _w.Host.RunFor(1.0);
        Assert.Equal("0h 1m", FreeKit.timerText.Text);
        _w.Tap(FreeKit);
        Assert.Empty(_w.Video.Shown);

        _w.AdvanceClock(TimeSpan.FromMinutes(1));
        _w.Host.RunFor(1.0);
        Assert.Equal("", FreeKit.timerText.Text);
        _w.Tap(FreeKit);
        Assert.Single(_w.Video.Shown);
    }

    [Fact]
    public void Setting_the_clock_back_after_a_kit_gives_no_kit_and_the_wait_starts_over()
    {
        EnterMenu(Now.AddMinutes(-90));
        WaitForTapToPlay();
        Assert.Equal("1h 30m", FreeKit.timerText.Text);

        // This leaves the last kit 2790 minutes ahead of the clock (2880 less the 90 already
        // waited). The running menu notices it without being entered again and takes the clock's
        // new time as the stamp.
        _w.AdvanceClock(TimeSpan.FromDays(-2));
        _w.Host.RunFor(1.0);
        Assert.Equal("3h 0m", FreeKit.timerText.Text);
        Assert.Equal(Now.AddDays(-2), _w.Manager.GetFreeRepairKitLastAvailTimeStamp());
    }

    /// <summary>
    /// Call this only after a video watched to the end, once its result has arrived, since
    /// otherwise the panel does not open. It returns when the menu is back to normal, by which time
    /// the counter shows the new kit.
    /// </summary>
    private void CollectTheFreeKit()
    {
        var panel = _w.Menu.FreeRepairKitPanel;
        _w.RunUntil(panel.IsAcceptingInputs);
        _w.Tap(panel.buttons[0]);
        _w.RunUntil(() => Menu.State == MainMenuScreen.NORMAL_STATE);
    }

    [Theory]
    [InlineData(ShowResult.Finished, null)]
    [InlineData(ShowResult.Skipped, "Ad skipped. Son, I am dissapointed in you")]
    [InlineData(ShowResult.Failed, "I swear this has never happened to me before")]
    public void The_rewarded_video_gives_one_repair_kit_only_when_it_was_watched_to_the_end(ShowResult result, string? log)
    {
        EnterMenu();
        WaitForTapToPlay();
        _w.Video.NextResult = result;
        _w.Tap(FreeKit);
        Assert.Equal(["rewardedVideo"], _w.Video.Shown);
        // The menu and its prompt are hidden while the video runs, and come back by different
        // ways: after the kit panel closes, or at once when there is no reward.
        Assert.Equal(MainMenuScreen.ADVERTISEMENT_IS_SHOWING, Menu.State);
        Assert.False(Menu.mainMenuPanel.GameObject.ActiveSelf);
        Assert.False(Prompt.GameObject.ActiveSelf);

        _w.Frame(); // the result arrives
        var panel = _w.Menu.FreeRepairKitPanel;
        if (result == ShowResult.Finished)
        {
            // The record starts with one kit, so the reward makes two; without it the count stays
            // at one.
            Assert.Equal(2, _w.Manager.GetRepairKit());
            Assert.Equal(Now, _w.Manager.GetFreeRepairKitLastAvailTimeStamp());
            // Read from the saved record with no SaveGame call in the test, so closing the game
            // right after the video would not lose the kit or restart the offer.
            Assert.Equal((2, Now), (_w.Saved().repairKits, _w.Saved().freeRepairKitLastAvailTimeStamp)); // saved at once
            Assert.Equal(MainMenuScreen.FREE_REPAIRKIT_PANEL_UPDATING, Menu.State);
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.Equal("Here's your free\nRepair Kit", panel.headerText.Text);
            Assert.Equal(new Vec3(0.3f), panel.Avatar!.Transform.LocalScale);
            Assert.Equal(1, _w.Count(GameEvent.ItemPoppedOut));
            Assert.Empty(_w.Log.Lines);
            // The counter shows the new kit only once the kit has flown into it.
            Assert.Equal("1", _w.KitsLabel);
            CollectTheFreeKit();
            Assert.Equal("2", _w.KitsLabel);
            Assert.False(panel.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal([log!], _w.Log.Lines);
            // The player is told that no kit was given.
            var notice = _w.Menu.LinkNotice;
            Assert.True(notice.IsShowing);
            Assert.Equal(result == ShowResult.Skipped ? MainMenuScreen.VIDEO_SKIPPED_NOTICE : MainMenuScreen.VIDEO_FAILED_NOTICE,
                notice.notice.GetComponentInChildren<TextLabel>()!.Text);
            Assert.Equal(1, _w.Manager.GetRepairKit());
            // The stamp is still unset, so no wait has begun: the countdown stays empty and the
            // player may try again.
            Assert.Equal(0, _w.Manager.GetFreeRepairKitLastAvailTimeStamp().Ticks);
            Assert.Equal("", FreeKit.timerText.Text);
            Assert.False(panel.GameObject.ActiveSelf);
        }

        // The menu and the prompt come back, the prompt steady on the step it had.
        Assert.Equal(MainMenuScreen.NORMAL_STATE, Menu.State);
        Assert.True(Menu.mainMenuPanel.GameObject.ActiveSelf);
        Assert.True(Prompt.GameObject.ActiveSelf);
        Assert.Equal(ReadySetGo.TAP_TO_PLAY, Prompt.state);
        Assert.False(Prompt.GetComponent<SpriteBlinker>()!.IsBlinking);
        // The prompt no longer blinks but still stands at tap to play, so a touch must start the
        // run as before.
        _w.Press(Outside);
        Assert.Same(_w.Run, _w.Current);
    }

    [Fact]
    public void Tapping_the_free_repair_kit_while_no_video_is_ready_changes_nothing()
    {
        EnterMenu();
        WaitForTapToPlay();
        // With a video ready, this tap would hide the menu and switch it to
        // ADVERTISEMENT_IS_SHOWING. Without one it must stay in NORMAL_STATE with its panel
        // showing and the kit count unchanged.
        _w.Video.Ready = false;
        _w.Tap(FreeKit);
        _w.Frame();

        Assert.Empty(_w.Video.Shown);
        Assert.Equal(MainMenuScreen.NORMAL_STATE, Menu.State);
        Assert.True(Menu.mainMenuPanel.GameObject.ActiveSelf);
        Assert.Equal(1, _w.Manager.GetRepairKit());
    }
}
