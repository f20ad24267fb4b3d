/*
 * Drives a simulated game through its screens in a 270 × 480 window and measures the height of the
 * text drawn on each. Both tests follow the same path: shrink the scene, steer the game to a
 * screen, wait until it has settled or accepts input, then call Look. Look does not fail on small
 * text but adds it to a shared list, which each test asserts empty at its end, so one failure
 * names the small labels from the whole walk. xUnit creates a new instance for each test, so the
 * list starts empty each time.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Tests.UI;

/// <summary>
/// Every text the game draws can be read in the smallest window it allows (270 × 480): no capital letter is less
/// than 7 pixels tall on any screen, with the notices and the host's overlays shown as well.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class ReadableTextTests
{
    private const int Width = 270, Height = 480;
    private const float SmallestCap = 7f;

    /// <summary>Each drawn label below the smallest cap height, with where it was seen.</summary>
    private readonly List<string> _tooSmall = new();

    /// <summary>
    /// Takes the tallest cap height a label reaches on any of the scene's cameras, so 0 from one
    /// camera and 6.4 from another counts as 6.4 and is recorded, while exactly 7 passes. A height
    /// of 0 counts as not drawn and is skipped.
    /// </summary>
    private void Look(Scene scene, string where)
    {
        int drawn = 0;
        foreach (var label in scene.TextLabels)
        {
            float cap = scene.Cameras.Max(label.CapHeightOnScreen);
            if (cap > 0f) drawn++;
            if (cap > 0f && cap < SmallestCap) _tooSmall.Add($"{where}: \"{label.Text}\" ({label.GameObject.Name}) {cap:0.0} px");
        }
        // Without this, a screen reached too early, with nothing drawn yet, would pass unchecked.
        Assert.True(drawn > 0, $"{where}: no text drawn");
    }

    [Fact]
    public void Every_screen_of_a_run_draws_its_texts_readably_at_the_smallest_window()
    {
        using var w = new GameWorld(m => { m.gameData.repairKits = 1; m.gameData.highScore = 0; });
        w.Scene.ResizeScreen(Width, Height);
        w.RunUntil(() => w.Current == w.Title);
        w.Host.RunFor(0.6);
        Look(w.Scene, "splash");
        w.RunUntil(() => w.Title._state == TitleScreen.MAIN_UPDATING);
        w.Host.RunFor(1.0);
        Look(w.Scene, "title");
        w.ToMainMenu();
        w.Host.RunFor(2.5);
        Look(w.Scene, "main menu");
        w.StartRun();
        w.Drive(2.5);
        Look(w.Scene, "run");
        w.Crash();
        w.RunUntil(w.Play.useRepairKitToContinuePanel.IsAcceptingInputs);
        Look(w.Scene, "continue");
        // Declining ends the run, and the wait for the game over screen below depends on it.
        w.TapButton(w.Play.useRepairKitToContinuePanel, GamePlayScreen.DECLINE_BUTTON);
        w.RunUntil(() => w.Current == w.GameOver && w.GameOver.gameOverPanel.IsAcceptingInputs());
        w.Host.RunFor(0.5);
        Look(w.Scene, "game over");
        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        w.RunUntil(w.Credits.creditsPanel.IsAcceptingInputs);
        w.Host.RunFor(0.5);
        Look(w.Scene, "credits");
        w.Manager.ChangeState(GameManager.OPTIONS_STATE);
        // The cast comes straight after the state change, with no wait, so it needs Current to be
        // the options screen already.
        var options = (OptionsScreen)w.Current!;
        w.RunUntil(options.optionsPanel.IsAcceptingInputs);
        Look(w.Scene, "options");
        w.TapButton(options.optionsPanel, OptionsScreen.CONTROLS_BUTTON);
        w.RunUntil(() => options.State == OptionsScreen.CONTROLS && options.controlsPanel.IsAcceptingInputs());
        Look(w.Scene, "controls");
        Assert.Empty(_tooSmall);
    }

    [Fact]
    public void The_menus_the_shop_the_notices_and_the_overlays_draw_their_texts_readably_at_the_smallest_window()
    {
        using var w = new ShopWorld(r => r.coins = 5000);
        w.Scene.ResizeScreen(Width, Height);
        w.Host.RunFor(0.5);
        w.Menu.LinkNotice.Show();
        w.MenuScreen.saveNotice!.Show("the data folder is read-only");
        new PauseOverlay(w.Scene).Show(true);
        MutedMark.Create(w.Scene).Show(true);
        ShareNotice.Create(w.Scene).Show(Path.Combine(w.DataFolder, "screenshot.png"));
        w.Frame();
        Look(w.Scene, "main menu with the notices and overlays");

        // Set before the tap below, so that the video it starts ends as finished.
        w.Video.NextResult = ShowResult.Finished;
        w.Host.RunFor(2.0);
        w.Tap(w.Menu.FreeRepairKitButton);
        w.RunUntil(w.Menu.FreeRepairKitPanel.IsAcceptingInputs);
        Look(w.Scene, "free repair kit");
        w.Tap(w.Menu.FreeRepairKitPanel.buttons[0]);
        w.RunUntil(() => w.MenuScreen.State == MainMenuScreen.NORMAL_STATE);
        w.Host.RunFor(1.2);
        // Look is content with any drawn label, so this makes sure the countdown itself has text
        // to measure.
        Assert.NotEqual("", w.Menu.FreeRepairKitButton.timerText.Text);
        Look(w.Scene, "main menu counting down to the next free kit");

        w.OpenShop();
        w.Host.RunFor(0.5);
        Look(w.Scene, "shop");
        // Each panel must be cancelled and inactive again before the next item is opened. The
        // taxi's panel is measured twice, before and after its purchase button is tapped.
        foreach (var item in new[] { w.Vehicle(ItemId.Taxi), w.Vehicle(ItemId.Sedan), w.Pack(3) })
        {
            w.OpenItem(item);
            Look(w.Scene, item.name);
            if (item.id == ItemId.Taxi)
            {
                w.Tap(w.Information.purchaseButton);
                w.Frame();
                Look(w.Scene, "bought " + item.name);
            }
            w.Tap(w.Information.buttons[AutoShopScreen.CANCEL_BUTTON]);
            w.RunUntil(() => !w.Information.GameObject.ActiveSelf);
        }

        var rewarded = new RewardedBreak();
        rewarded.Attach(w.Scene);
        // The result callback does nothing, since only the text on show 1.5 seconds into the break
        // is measured.
        rewarded.Show(MainMenuScreen.REWARDED_VIDEO_PLACEMENT, _ => { });
        w.Host.RunFor(1.5);
        Look(w.Scene, "short break");
        Assert.Empty(_tooSmall);
    }
}
