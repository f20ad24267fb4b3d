/*
 * Drives the game-over and credits screens through a simulated game world, from button tap to
 * resulting screen, share request or opened link. The game-over tests first play a run into a
 * crash; the credits tests go from the main menu straight to the credits state. Panels animate, so
 * a test waits until the panel accepts inputs before it taps, and afterwards steps frames until
 * the effect shows. The screenshot file in the world's folder is deleted between steps, so its
 * presence shows whether a new one was taken.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Services;

namespace Zagmotor.Tests.Screens;

[Collection(CitySceneCollection.NAME)]
public sealed class GameOverAndCreditsTests
{
    /// <summary>
    /// With no repair kits stored, the crash leads directly to game over, which the last check
    /// confirms. The caller owns the returned world and disposes it.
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
        // This range makes both cases valid: the score beats a high score of 0 but stays below 30.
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
        File.Delete(screenshot); // the crash's

        w.RunUntil(() => panel.IsAcceptingInputs());
        Assert.True(File.Exists(screenshot)); // asked for in this frame, written at its end
        File.Delete(screenshot);

        // Two taps send two equal requests with the same path. The file was deleted just before,
        // so its absence below shows that sharing takes no new picture.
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
        // The vehicle is still off the start position here, so reaching the title has not yet
        // reset the run.
        Assert.NotEqual(0f, w.Vehicle.Transform.Position.X);

        // The title resets the run and leads to the main menu.
        w.ToMainMenu();
        Assert.Equal(0f, w.Vehicle.Transform.Position.X);
        Assert.False(w.Manager.scoreText!.GameObject.ActiveSelf);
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
        // The default wait is replaced by a limit of 3 for the way back to the main menu.
        w.RunUntil(() => w.Current == w.MainMenu, 3);
        Assert.False(panel.GameObject.ActiveSelf);
        // The list still holds one address, so okay opened nothing; the two click events are the
        // link and okay.
        Assert.Equal([url], w.Links.Opened);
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
        // Set before the tap so that the opening fails. The test then takes two steps, one more
        // than for a link that opens, before it expects the notice, and the credits stay current.
        w.Links.FailsLater = true;

        w.TapButton(panel, CreditsScreen.WWW_BUTTON);
        w.Step(false);
        w.Step(false);
        Assert.True(w.Credits.linkNotice!.IsShowing);
        Assert.Same(w.Credits, w.Current);
    }
}
