using Zagmotor.Core;
using Zagmotor.Daily;
using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The daily road on the main menu: a small DAILY button at the top between the counters, clear of the menu's other
/// buttons, the counters and the MUTED mark, with the day's best under it, and the component that runs daily runs and their ghosts.
/// </summary>
public static class DailyContent
{
    public const string BUTTON_TEXT = "DAILY";
    public const string RACE_TEXT = "RACE THIS";
    /// <summary>On the game-over screen of a daily run that became the day's best.</summary>
    public const string NEW_BEST_TEXT = "TODAY'S BEST ON THE DAILY ROAD!";
    /// <summary>Under the score during a daily run, so the player knows which road this is.</summary>
    public const string RUN_MARK_TEXT = "DAILY ROAD";
    /// <summary>With the counters, behind the dialogs.</summary>
    private const float Z_MARK = 18f;

    /// <summary>
    /// Adds the button to the menu panel and makes the daily runs' component. Call after the game manager is made,
    /// so that the component's frame follows the game manager's.
    /// </summary>
    public static DailyRuns Build(Scene scene, Transform uiRoot, MenuContent.Parts menu, GameOverScreen over, GameManager manager, ReplayKeeper replays)
    {
        var p = menu.MainMenuPanel.Transform;
        var button = UIFactory.TextButton(scene, "DailyButton", p, Vec3.Zero, MainMenuScreen.DAILY_BUTTON,
            ShopSprites.Rounded(UISprites.Hex(0x2EB872), 1.4f, 0.62f, "MenuDailyButton"), BUTTON_TEXT, 0.34f);
        // Between the two counters at the top, clear of the options' gear and the MUTED mark under them.
        var at = new Vec3(0f, -0.52f, 0);
        UIFactory.Anchored(button.GameObject, Anchor.UpperCenter, at);
        var best = UIFactory.Stroked(scene, "DailyBest", p, Vec3.Zero, "BEST -", 0.3f, Rgba.White, MenuContent.Ink, 0.03f);
        UIFactory.Anchored(best.GameObject, Anchor.UpperCenter, at + new Vec3(0, -0.56f, -1f));
        menu.MainMenuPanel.buttons = [.. menu.MainMenuPanel.buttons, button];

        var daily = scene.CreateObject("Daily").AddComponent<DailyRuns>();
        daily.gameManager = manager;
        daily.replays = replays;
        daily.bestText = best;
        var anchor = UIFactory.Object(scene, "DailyRunMarkAnchor", uiRoot, new Vec3(0, 0, Z_MARK));
        UIFactory.Anchored(anchor, Anchor.UpperCenter, new Vec3(0, -2.35f, 0));
        var mark = UIFactory.Stroked(scene, "DailyRunMark", anchor.Transform, Vec3.Zero, RUN_MARK_TEXT, 0.3f, UISprites.Hex(0x8BF0A8), MenuContent.Ink, 0.035f);
        mark.GameObject.SetActive(false);
        daily.runMark = mark.GameObject;
        menu.Screen.daily = daily;

        // Under the game-over screen's buttons, sliding in with them; shown after a replay of today's road.
        var row = over.gameOverPanel.Transform.Find("Buttons") ?? over.gameOverPanel.Transform;
        var race = UIFactory.TextButton(scene, "RaceButton", row, new Vec3(0, -1.1f, 0), GameOverScreen.RACE_BUTTON,
            ShopSprites.Rounded(UISprites.Hex(0x2EB872), 3.2f, 0.8f, "RaceThisButton"), RACE_TEXT, 0.42f);
        over.gameOverPanel.buttons = [.. over.gameOverPanel.buttons, race];
        // In the same place (a live run's game over never offers RACE THIS).
        var newBest = UIFactory.Sprite(scene, "DailyNewBest", row, new Vec3(0, -1.1f, 0), UISprites.Pill(5.0f, 0.62f, "DailyNewBestPill"), UISprites.Hex(0x1E2A4A, 0.92f));
        UIFactory.Label(scene, "Text", newBest.Transform, new Vec3(0, 0.01f, -0.1f), NEW_BEST_TEXT, 0.3f, UISprites.Hex(0x8BF0A8));
        newBest.GameObject.SetActive(false);
        daily.newBestMark = newBest.GameObject;
        over.raceButton = race;
        over.daily = daily;
        return daily;
    }
}
