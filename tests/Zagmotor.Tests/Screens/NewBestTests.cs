using Zagmotor.Content;
using Zagmotor.Screens;

namespace Zagmotor.Tests.Screens;

/// <summary>The "NEW BEST!" badge of the game-over panel and the best score on the main menu.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class NewBestTests
{
    /// <summary>A run without repair kits that drives 2.5 s and crashes, with the best score it starts with.</summary>
    private static GameWorld CrashedRun(int highScore)
    {
        var w = new GameWorld(m => { m.gameData.repairKits = 0; m.gameData.highScore = highScore; });
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        Assert.Same(w.GameOver, w.Current);
        return w;
    }

    private static readonly Lazy<int> ScoreOfTheRun = new(() =>
    {
        using var w = CrashedRun(0);
        return w.Manager.score;
    });

    private static bool BadgeShown(GameWorld w) => w.GameOver.newBestBadge!.ActiveInHierarchy;

    [Theory]
    [InlineData(-1, true)]  // beaten by one
    [InlineData(0, false)]  // a tie is no new best
    [InlineData(1, false)]  // not reached
    public void The_badge_shows_only_when_the_run_beat_the_best_it_started_with(int bestOverScore, bool shown)
    {
        int score = ScoreOfTheRun.Value;
        Assert.InRange(score, 1, 10);
        using var w = CrashedRun(score + bestOverScore);
        Assert.Equal(score, w.Manager.score);
        Assert.Equal(shown, BadgeShown(w));
    }

    [Fact]
    public void A_best_raised_to_the_score_by_pausing_during_the_run_still_counts_as_beaten()
    {
        using var w = new GameWorld(m => m.gameData.repairKits = 0);
        w.StartRun();
        w.Drive(2.5);
        // Every pause saves with the high score rule, so the record's best keeps up with the score.
        int bestAtLastPause = -1;
        w.RunUntil(() =>
        {
            if (w.Current != w.Play) return true;
            w.Scene.SetPaused(true);
            bestAtLastPause = w.Manager.gameData.highScore;
            return false;
        });
        Assert.Same(w.GameOver, w.Current);
        Assert.Equal(w.Manager.score, bestAtLastPause);
        Assert.True(BadgeShown(w));
    }

    [Fact]
    public void The_badge_pops_in_with_the_panel_and_the_main_menu_shows_the_new_best()
    {
        using var w = CrashedRun(0);
        var panel = w.GameOver.gameOverPanel;
        var badge = w.GameOver.newBestBadge!.Transform;
        w.Step(false);
        Assert.True(badge.LocalScale.X < 0.5f, "the badge starts small");
        w.RunUntil(() => panel.IsAcceptingInputs());
        Assert.Equal(1f, badge.LocalScale.X, 3);

        w.TapButton(panel, GameOverScreen.OKAY_BUTTON);
        w.ToMainMenu();
        var best = ((MainMenuScreen)w.MainMenu).bestScoreText!;
        Assert.Equal(w.Manager.gameData.highScore.ToString(), best.text);
        Assert.True(best.GameObject.ActiveInHierarchy);
        Assert.False(w.GameOver.gameOverPanel.GameObject.ActiveSelf);
    }
}
