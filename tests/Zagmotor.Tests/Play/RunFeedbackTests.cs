using Zagmotor.Core;
using Zagmotor.Play;
using Zagmotor.UI;

namespace Zagmotor.Tests.Play;

/// <summary>The coin pop and the counter's swell, the crash's shake and smoke, played by a real run.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class RunFeedbackTests
{
    private static RunFeedback Feedback(GameWorld w) => w.Play.feedback!;

    [Fact]
    public void A_coin_pops_over_its_place_on_screen_and_the_counter_swells_then_both_settle()
    {
        using var w = new GameWorld();
        w.StartRun();
        var counter = Feedback(w).coinCounterBump!.Transform;
        var rest = counter.LocalScale;
        w.Drive(40, stop: () => w.Count(GameEvent.CoinCollected) > 0);
        Assert.Equal(1, w.Count(GameEvent.CoinCollected));

        // In the frame of the coin's sound: one pop at the coin's place, under the same pixel (within the camera's
        // follow in that frame, after the pick-up).
        var pops = Feedback(w).coinPops;
        var pop = Assert.Single(pops, p => p.IsPlaying);
        var coin = w.Play.cityGenerationManager.LastCoinPosition;
        var vehicle = w.Vehicle.Transform.Position;
        Assert.InRange(System.Numerics.Vector2.Distance(new(coin.X, coin.Z), new(vehicle.X, vehicle.Z)), 0f, 0.6f); // the coin taken lay under the vehicle
        var expected = Feedback(w).ToUI(coin);
        Assert.InRange(System.Numerics.Vector2.Distance(new(expected.X, expected.Y), new(pop.Transform.Position.X, pop.Transform.Position.Y)), 0f, 0.02f);
        Assert.True(Feedback(w).coinCounterBump!.IsPlaying);

        w.Step(false);
        w.Step(false);
        Assert.True(counter.LocalScale.X > rest.X, "the counter swells");
        Assert.True(pop.Transform.LocalScale.X > 1f, "the pop grows");

        w.Drive(0.6);
        Assert.Equal(rest, counter.LocalScale);
        Assert.All(pops, p => Assert.Equal(0f, p.GetComponent<Zagmotor.Platform.SpriteRenderer>()!.Color.a));
    }

    [Fact]
    public void A_crash_shakes_the_camera_and_puffs_smoke_and_the_camera_ends_where_its_controller_holds_it()
    {
        using var w = new GameWorld();
        w.StartRun();
        w.Drive(2.5);
        w.Crash();
        Assert.Same(w.Play, w.Current);
        Assert.Equal(GamePlayScreen.USE_REPAIR_KIT_TO_CONTINUE_UPDATING, w.Play._state);
        Assert.True(w.Play.useRepairKitToContinuePanel.GameObject.ActiveSelf, "the dialog comes at once, as before");

        var camera = w.Play.cameraController;
        var held = camera._position;
        Assert.All(Feedback(w).crashPuffs, p => Assert.True(p.IsPlaying));
        var moved = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            w.Step(false);
            moved.Add(System.Numerics.Vector3.Distance(camera.Transform.Position, held));
        }
        Assert.True(moved.Max() > 0.02f, "the camera shakes");
        Assert.Equal(held, camera._position); // the controller's own position is untouched

        w.RunUntil(() => !Feedback(w).cameraShake!.IsShaking && Feedback(w).crashPuffs.All(p => !p.IsPlaying), 2);
        Assert.Equal(held, camera.Transform.Position);
    }
}
