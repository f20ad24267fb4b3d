/*
 * Plays the game-over and credits screens in a simulated game, reached by a crash without repair
 * kits or from the main menu, and checks panels, scores, screenshots, shared content and opened
 * links. The tests run frames until a panel accepts inputs before they tap it. One test works on
 * geometry instead: it projects the score labels, the buttons and the focus mark to screen pixels
 * and looks for overlaps. Every test builds its own GameWorld and disposes it, so nothing carries
 * over from one to the next.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Services;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these worlds never run beside
/// those of another class in it.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public sealed class GameOverAndCreditsTests
{
    /// <summary>
    /// With no repair kit left, the crash must lead straight to game over, which the assertion
    /// confirms before a test relies on it. The caller owns the returned world and disposes it.
    /// </summary>
    private static GameWorld CrashedWithoutKits(int highScore)
    {
        var w = new GameWorld(m => { m.gameData.repairKits = 0; m.gameData.highScore = highScore; });
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        Assert.Same(w.GameOver, w.Current);
        return w;
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(0, true)]
    public void Game_over_shows_the_score_and_the_high_score_raised_only_when_beaten(int highScore, bool beaten)
    {
        using var w = CrashedWithoutKits(highScore);
        int score = w.Manager.score;
        // Both cases depend on this range: a score under 30 cannot beat the stored 30, and one of
        // at least 1 beats the stored 0. A drive of another length could break either.
        Assert.InRange(score, 1, 29);

        Assert.Equal(beaten ? score : 30, w.Manager.gameData.highScore);
        Assert.Equal((score.ToString(), (beaten ? score : 30).ToString()),
            (w.GameOver.gameOverScoreStrokedText.text, w.GameOver.gameOverHighScoreStrokedText.text));
    }

    [Fact]
    public void Game_over_takes_one_screenshot_when_fully_shown_shares_it_and_goes_back_through_the_title()
    {
        using var w = CrashedWithoutKits(0);
        var panel = w.GameOver.gameOverPanel;
        string screenshot = Path.Combine(w.Folder, "screenshot.png");
        // Left in place, this file would satisfy the check below even if game over took no
        // screenshot of its own.
        File.Delete(screenshot); // the crash's

        w.RunUntil(() => panel.IsAcceptingInputs());
        Assert.True(File.Exists(screenshot)); // asked for in this frame, written at its end
        // Deleted again so that a second screenshot, taken while sharing or on the way to the
        // title, would be noticed by the checks further down.
        File.Delete(screenshot);

        // Two taps show that sharing can be repeated: both requests name the same path, and the
        // panel goes on accepting inputs.
        w.TapButton(panel, GameOverScreen.SHARE_BUTTON);
        w.TapButton(panel, GameOverScreen.SHARE_BUTTON);
        Assert.Equal(2, w.Share.Requests.Count);
        Assert.All(w.Share.Requests, request => Assert.Equal(
            new ShareRequest(SharingManager.ACTION_SEND, "image/png", "file://" + screenshot, "#Zagmotor", "", ""), request));
        Assert.True(panel.IsAcceptingInputs());
        Assert.False(File.Exists(screenshot));

        w.TapButton(panel, GameOverScreen.OKAY_BUTTON);
        w.RunUntil(() => w.Current == w.Title);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(TitleScreen.MAIN_UPDATING, w.Title._state);
        Assert.False(File.Exists(screenshot));
        // The crashed run is still in place on the title; the position returns to 0 only on the
        // way to the main menu.
        Assert.NotEqual(0f, w.Vehicle.Transform.Position.X);

        // The title resets the run and leads to the main menu.
        w.ToMainMenu();
        Assert.Equal(0f, w.Vehicle.Transform.Position.X);
        Assert.False(w.Manager.scoreText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The corners are sorted per axis because projection may swap their order: (40, 90) and (10,
    /// 120) give Min (10, 90) and Max (40, 120). Two corners describe the box only while its sides
    /// stay parallel to the screen's.
    /// </summary>
    private static (Vec2 Min, Vec2 Max) OnScreen(Camera camera, Vec3 a, Vec3 b)
    {
        var lo = camera.WorldToScreenPoint(a);
        var hi = camera.WorldToScreenPoint(b);
        return (new Vec2(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y)), new Vec2(MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
    }

    /// <summary>
    /// What a label's glyphs cover on the screen: from the baseline to the capitals' top (digits and capitals have
    /// no descent) across its line, grown as far as its outline copies are.
    /// </summary>
    private static (Vec2 Min, Vec2 Max) InkOnScreen(Camera camera, TextLabel label)
    {
        var font = label.Font;
        // The first glyph's baseline stands for the whole label, so the label needs at least one
        // glyph and a single line of text.
        float baseline = label.Glyphs[0].Baseline, grow = label.Dilation;
        var b = label.LocalBounds;
        var world = label.Transform.LocalToWorld;
        return OnScreen(camera,
            System.Numerics.Vector3.Transform(new Vec3(b.Min.X - grow, baseline - grow, 0f), world),
            System.Numerics.Vector3.Transform(new Vec3(b.Max.X + grow, baseline + font.CapHeight * font.ScaleFor(label.Size) + grow, 0f), world));
    }

    [Theory]
    [InlineData(540, 960, 0)]       // the usual 9:16 play area (a landscape window's too), with NEW BEST!
    [InlineData(540, 960, 88888)]   // a best as wide as it gets
    [InlineData(270, 480, 0)]       // the smallest window
    [InlineData(270, 480, 88888)]
    [InlineData(540, 1260, 88888)]  // the tallest play area
    public void The_scores_on_game_over_lie_clear_of_SHARE_and_OK_and_of_the_focus_mark_on_either(int width, int height, int highScore)
    {
        using var w = new GameWorld(m => { m.gameData.repairKits = 0; m.gameData.highScore = highScore; });
        // Resized before the run, so that the panel opens at the tested size.
        w.Scene.ResizeScreen(width, height);
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        var panel = w.GameOver.gameOverPanel;
        w.RunUntil(() => panel.IsAcceptingInputs());
        w.Host.Act(GameAction.FocusRight); // a key: the mark shows, on OK
        var labels = new[] { "ScoreRow", "HighScoreRow" }
            .SelectMany(row => panel.Transform.Find(row)!.GameObject.GetComponentsInChildren<TextLabel>(false, new List<TextLabel>()))
            .ToList();
        // With labels missing from the list, the overlap checks would pass without having looked
        // at them.
        Assert.True(labels.Count >= 22, $"only {labels.Count} labels");
        var mark = w.Scene.Find("FocusMark")!;
        // The brackets are projected through the mark's own camera and the labels through
        // GuiCamera; only as pixels can the two be compared.
        var markCamera = mark.GetComponentInChildren<Camera>()!;
        var brackets = mark.GetComponentsInChildren<SpriteRenderer>(false, new List<SpriteRenderer>());

        // Overlaps are gathered and asserted at the end, so one failure lists them all; the set
        // drops identical messages from repeated frames.
        var problems = new HashSet<string>();
        // A gap on one axis is enough. Ink ending at X 100 is clear of a box starting at 101, but
        // not of one starting at 100.5 unless they are apart in Y.
        void Clear(string what, (Vec2 Min, Vec2 Max) box)
        {
            foreach (var label in labels)
            {
                var ink = InkOnScreen(w.GuiCamera, label);
                // At least a pixel of the card between them.
                bool apart = ink.Max.X + 1 <= box.Min.X || box.Max.X + 1 <= ink.Min.X || ink.Max.Y + 1 <= box.Min.Y || box.Max.Y + 1 <= ink.Min.Y;
                if (!apart) problems.Add($"{label.Transform.Parent!.GameObject.Name} \"{label.Text}\" {ink} touches {what} {box}");
            }
        }
        // FocusRight comes a second time here and must leave the focus on Okay; FocusLeft then
        // moves it to Share.
        foreach (var (key, focused) in new[] { (GameAction.FocusRight, "Okay"), (GameAction.FocusLeft, "Share") })
        {
            w.Host.Act(key);
            Assert.Equal(focused, w.Manager.focus!.Current?.Name);
            var button = panel.buttons.Single(b => b.GameObject.Name == focused);
            var sprite = button.GetComponent<SpriteRenderer>()!.Bounds;
            Clear(focused, OnScreen(w.GuiCamera, sprite.Min, sprite.Max));
            // The mark's brackets as they glide in and breathe out and in.
            for (double end = w.Scene.Time.Time + 1.5; w.Scene.Time.Time < end;)
            {
                w.Host.Act();
                foreach (var bracket in brackets) Clear($"the mark on {focused}", OnScreen(markCamera, bracket.Bounds.Min, bracket.Bounds.Max));
            }
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(CreditsScreen.CREATOR01_FACEBOOK_BUTTON, RunContent.CREDITS_SOCIAL_URL)]
    [InlineData(CreditsScreen.CREATOR01_TWITTER_BUTTON, RunContent.CREDITS_MICROBLOG_URL)]
    [InlineData(CreditsScreen.WWW_BUTTON, RunContent.CREDITS_WEB_URL)]
    public void A_credits_link_opens_and_the_credits_stay_until_okay(int button, string url)
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        var panel = w.Credits.creditsPanel;
        Assert.True(panel.GameObject.ActiveSelf);
        w.RunUntil(() => panel.IsAcceptingInputs());

        w.TapButton(panel, button);
        w.Step(false);
        Assert.Equal([url], w.Links.Opened);
        Assert.Same(w.Credits, w.Current);
        Assert.True(panel.IsAcceptingInputs());

        w.TapButton(panel, CreditsScreen.OKAY_BUTTON);
        w.RunUntil(() => w.Current == w.MainMenu, 3);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal([url], w.Links.Opened);
        // One click for the link and one for okay.
        Assert.Equal(2, w.Count(GameEvent.ButtonClicked));
    }

    [Fact]
    public void A_credits_link_that_cannot_be_opened_shows_the_notice()
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CREDITS_STATE);
        var panel = w.Credits.creditsPanel;
        w.RunUntil(() => panel.IsAcceptingInputs());
        // Set before the tap: the opener accepts the link and reports the failure later, so frames
        // must pass before the notice is checked.
        w.Links.FailsLater = true;

        w.TapButton(panel, CreditsScreen.WWW_BUTTON);
        w.Step(false);
        w.Step(false);
        Assert.True(w.Credits.linkNotice!.IsShowing);
        Assert.Same(w.Credits, w.Current);
    }
}
