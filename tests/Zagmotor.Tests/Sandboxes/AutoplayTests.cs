/*
 * Lets the autoplay component play the whole game headless until a second run begins, recording
 * the screens it passes. A condition polled by RunUntil does the recording, and the counters of
 * the game and the player are compared afterwards.
 */
using Zagmotor.Sandboxes;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Play;

namespace Zagmotor.Tests.Sandboxes;

[Collection(CitySceneCollection.NAME)]
public sealed class AutoplayTests
{
    [Fact]
    public void Autoplay_taps_through_a_run_a_continue_and_game_over_back_to_the_next_run()
    {
        using var w = new GameWorld(autoplay: true);
        var player = w.Scene.Find("Autoplay")!.GetComponent<GameAutoplay>()!;
        var seen = new HashSet<object?>();
        int countdowns = 0;

        // The condition also collects what it sees, since screens and the countdown are gone once
        // the run ends.
        w.RunUntil(() =>
        {
            seen.Add(w.Current);
            if (w.Current == w.Play && w.Play._state == GamePlayScreen.COUNTDOWN_TO_CONTINUE_UPDATING) countdowns++;
            return w.Manager.GetGamePlayCount() == 2;
        }, 60);
        w.Step(false);
        w.Step(false);

        Assert.Superset(new HashSet<object?> { w.Title, w.MainMenu, w.Play, w.GameOver }, seen);
        Assert.True(countdowns > 0);
        Assert.Equal(0, w.Manager.GetRepairKit());
        Assert.Equal(2, w.Count(GameEvent.VehicleCollided));
        Assert.True(w.Count(GameEvent.VehicleDirectionChanged) > 3);
        Assert.Equal(2, player.Runs);
    }
}
