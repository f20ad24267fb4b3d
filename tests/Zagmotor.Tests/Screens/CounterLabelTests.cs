
/*
 * Runs a game world for a few frames, then changes the counters through its manager and compares
 * stored values with label texts.
 */
namespace Zagmotor.Tests.Screens;

[Collection(CitySceneCollection.NAME)]
public sealed class CounterLabelTests
{
    [Fact]
    public void The_score_label_follows_every_change_the_coin_and_kit_labels_only_their_refresh()
    {
        using var w = new GameWorld();
        w.Host.RunFrames(4);
        var m = w.Manager;

        m.AddCoin(5);
        m.AddRepairKit(2);
        // The world starts with 50 coins and one kit; the sums have changed to 55 and 3, but the
        // labels keep the old numbers until their update calls.
        Assert.Equal((55, "50", 3, "1"), (m.GetCoins(), m.coinsText!.text, m.GetRepairKit(), m.repairKitsText!.text));
        m.UpdateCoinsView();
        m.UpdateRepairKitView();
        Assert.Equal(("55", "3"), (m.coinsText.text, m.repairKitsText.text));

        m.SetScore(1200);
        m.AddScore(34);
        Assert.Equal("1234", m.scoreText!.text); // plain digits, no grouping
        Assert.False(m.scoreText.GameObject.ActiveSelf);
        m.ShowScoreText();
        Assert.True(m.scoreText.GameObject.ActiveSelf);
        m.HideCoinsText();
        Assert.False(m.coinsText.GameObject.ActiveSelf);
    }
}
