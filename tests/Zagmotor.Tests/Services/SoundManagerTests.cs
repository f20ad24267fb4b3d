/*
 * Checks which clip each game event starts, on which source, and at what volume, pitch and time.
 * Each test builds its own SoundFixture, sends events to the sound manager, lets the host run
 * simulated time, and then reads the device's log of started clips or the state of the music,
 * engine, countdown and pool sources. Several sounds are chains, a start clip followed by a loop,
 * so the run times are chosen to look just before and just after each change.
 */
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Tests.Services;

public class SoundManagerTests
{
    [Fact]
    public void First_activation_puts_the_loops_and_the_beep_on_their_sources()
    {
        var f = new SoundFixture();
        Assert.Equal("music", f.Music.Clip!.Name);
        Assert.Equal("engine", f.Engine.Clip!.Name);
        Assert.Equal("beep", f.Countdown.Clip!.Name);
        // Putting a clip on a source must not start it: the device has logged nothing yet.
        Assert.Empty(f.Device.Started);
    }

    [Theory]
    [InlineData(GameEvent.ButtonClicked, "click", 1f)]
    [InlineData(GameEvent.ItemPurchased, "purchase", 1f)]
    [InlineData(GameEvent.ItemPoppedOut, "purchase", 1f)]
    [InlineData(GameEvent.CoinCollected, "coin", 1f)]
    [InlineData(GameEvent.TitleEnter, "title", 1f)]
    [InlineData(GameEvent.VehicleDirectionChanged, "direction", SoundFixture.VOLUME_SCALE)]
    [InlineData(GameEvent.VehicleCollided, "crash", 1f)]
    public void Effects_play_once_on_the_pool(GameEvent e, string clip, float volume)
    {
        var f = new SoundFixture();
        f.Sound.OnGameEvent(e);
        // The logged values are clip, volume, pitch and loop, so an effect plays at pitch 1
        // without looping.
        Assert.Equal([(clip, volume, 1f, false)], f.Device.Started);
        Assert.True(f.Pool[0].IsPlaying);
        f.Host.RunFor(0.1);
        Assert.False(f.Pool[0].IsPlaying);
    }

    [Theory]
    [InlineData(GameEvent.GameStarted)]
    [InlineData(GameEvent.GameOver)]
    [InlineData(GameEvent.Countdown)]
    [InlineData(GameEvent.VehicleStartedMoving)]
    [InlineData((GameEvent)99)]
    public void Silent_events_play_nothing(GameEvent e)
    {
        var f = new SoundFixture();
        f.Sound.OnGameEvent(e);
        // A second of simulated time lets a delayed sound show up too, not just one started by the
        // call itself.
        f.Host.RunFor(1);
        Assert.Empty(f.Device.Started);
    }

    [Theory]
    [InlineData(GameEvent.CoinCollected, 5)]
    [InlineData(GameEvent.ButtonClicked, 0)]
    [InlineData(GameEvent.VehicleEngineStarted, 3)]
    public void Only_the_countdown_is_heard_in_the_form_with_an_argument(GameEvent e, int arg)
    {
        var f = new SoundFixture();
        f.Sound.OnGameEvent(e, arg);
        // VehicleEngineStarted without an argument would start a clip and later a loop, so the
        // wait covers the chained sound as well.
        f.Host.RunFor(1.5);
        Assert.Empty(f.Device.Started);
    }

    [Fact]
    public void One_shots_take_the_pool_entries_in_turn()
    {
        var f = new SoundFixture();
        var used = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.Sound.OnGameEvent(GameEvent.ButtonClicked);
            // FindIndex returns the first playing entry, or -1 if none plays. That names the entry
            // just used only because the 0.1 s run below lets each click end before the next.
            used.Add(Array.FindIndex(f.Pool, s => s.IsPlaying));
            f.Host.RunFor(0.1);
        }
        Assert.Equal([0, 1, 2, 0], used);
    }

    [Fact]
    public void Music_loop_follows_the_start_clip_and_keeps_looping()
    {
        var f = new SoundFixture(musicStartSeconds: 1f);
        f.Sound.OnGameEvent(GameEvent.SplashScreenStarted);
        Assert.Equal(["musicStart"], f.Device.Clips);
        // At 0.95 s the one-second start clip is still sounding; the further 0.1 s carries the
        // time past its end, where the loop takes over.
        f.Host.RunFor(0.95);
        Assert.False(f.Music.IsPlaying);

        f.Host.RunFor(0.1);
        Assert.Equal(["musicStart", "music"], f.Device.Clips);
        Assert.True(f.Device.Started[1].loop);
        f.Host.RunFor(5);
        Assert.True(f.Music.IsPlaying);
        // Two starts in all: the loop repeats on its source and is not started again by the
        // manager.
        Assert.Equal(2, f.Device.Started.Count);
    }

    [Fact]
    public void Engine_starts_at_pitch_one_and_rises_to_1_2_in_half_a_second_once_moving()
    {
        var f = new SoundFixture(engineStartSeconds: 1f);
        f.Sound.OnGameEvent(GameEvent.VehicleEngineStarted);
        Assert.Equal(["engineStart"], f.Device.Clips);
        f.Host.RunFor(0.95);
        Assert.False(f.Engine.IsPlaying);
        f.Host.RunFor(0.1);
        Assert.True(f.Engine.IsPlaying);
        Assert.Equal(("engine", 1f, 1f, true), f.Device.Started[1]);

        f.Sound.OnGameEvent(GameEvent.VehicleStartedMoving);
        f.Host.RunFor(0.25);
        // A rise of 0.2 in half a second is 0.4 per second, so a quarter of a second gives 1 +
        // 0.25 × 0.4 = 1.1.
        Assert.Equal(1.1f, f.Engine.Pitch, 0.01f);
        // At 60 frames a second, 15 + 14 = 29 frames of the rise give about 1.193, still below
        // 1.2. Two more frames pass the end whichever way float rounding falls at frame 30.
        f.Host.RunFrames(14);
        Assert.True(f.Engine.Pitch < 1.2f && f.Sound._carStartedMoving);
        f.Host.RunFrames(2);
        Assert.False(f.Sound._carStartedMoving);
        float reached = f.Engine.Pitch;
        // The last step may overshoot, so the range allows one frame's worth, 0.4 / 60, above 1.2.
        // The value reached is then kept, not pulled back to 1.2.
        Assert.InRange(reached, 1.2f - 1e-5f, 1.2f + 0.4f / 60f);
        f.Host.RunFor(1);
        Assert.Equal(reached, f.Engine.Pitch);
    }

    [Theory]
    // engine start clip, moving after    pitch the loop starts at, pitch a second later
    [InlineData(1.0f, 0.2f, 1f, 1f)]     // the rise ends on the silent source: the loop stays at 1
    [InlineData(0.6f, 0.4f, 1f, 1.2f)]   // the loop starts mid-rise at 1 and the rise carries on to 1.2
    public void Moving_during_the_engine_start_clip(float startClip, float movingAfter, float loopPitch, float laterPitch)
    {
        var f = new SoundFixture(engineStartSeconds: startClip);
        f.Sound.OnGameEvent(GameEvent.VehicleEngineStarted);
        f.Host.RunFor(movingAfter);
        f.Sound.OnGameEvent(GameEvent.VehicleStartedMoving);
        f.Host.RunFrames(1);
        // The rise already acts on the engine source while the start clip sounds and the loop is
        // still silent.
        Assert.True(f.Engine.Pitch > 1f && !f.Engine.IsPlaying);

        while (!f.Engine.IsPlaying) f.Host.Frame();
        // The pitch was above 1 a moment ago, so starting the loop has to set it back. In the
        // first case the rise runs from 0.2 s to 0.7 s and is over before the loop starts at 1.0
        // s. In the second it runs from 0.4 s to 0.9 s, and the loop starts inside it at 0.6 s.
        Assert.Equal(("engine", 1f, loopPitch, true), f.Device.Started[^1]);
        f.Host.RunFor(1);
        Assert.Equal(laterPitch, f.Engine.Pitch, 0.01f);
    }

    [Theory]
    // during the engine start clip         the loop still follows
    [InlineData(GameEvent.VehicleCollided, true)]
    [InlineData(GameEvent.AutoshopScreenEnter, false)]
    public void A_crash_stops_the_engine_and_the_shop_also_cancels_its_start(GameEvent e, bool loopFollows)
    {
        var f = new SoundFixture();
        f.Sound.OnGameEvent(GameEvent.VehicleEngineStarted);
        f.Host.RunFor(1.1);
        Assert.True(f.Engine.IsPlaying);
        f.Sound.OnGameEvent(e);
        Assert.False(f.Engine.IsPlaying);

        f.Sound.OnGameEvent(GameEvent.VehicleEngineStarted);
        f.Host.RunFor(0.5);
        f.Sound.OnGameEvent(e);
        // This makes 1.5 s since the engine was started again, well past the 1.1 s within which
        // the loop began the first time, so a loop still silent here was cancelled and not just
        // late.
        f.Host.RunFor(1);
        Assert.Equal(loopFollows, f.Engine.IsPlaying);
    }

    [Fact]
    public void Title_exit_sting_plays_once_after_its_delay()
    {
        var f = new SoundFixture();
        f.Sound.OnGameEvent(GameEvent.TitleExit);
        f.Host.RunFor(0.3);
        Assert.Empty(f.Device.Started);
        // The two runs put the start of the sting between 0.3 s and 0.6 s after the event.
        f.Host.RunFor(0.3);
        Assert.Equal(["title"], f.Device.Clips);
        f.Host.RunFor(2);
        Assert.Single(f.Device.Started);
    }

    [Fact]
    public void Countdown_beeps_at_1_1_1_then_2_and_the_next_countdown_starts_again_at_1()
    {
        var f = new SoundFixture();
        var pitches = new List<float>();
        foreach (int n in new[] { 3, 2, 1, 0, 3, 2, 1, 0 })
        {
            f.Sound.OnGameEvent(GameEvent.Countdown, n);
            Assert.Equal(0f, f.Countdown.Time);
            Assert.True(f.Countdown.IsPlaying);
            // The pitch is read from the log of the start, so it must be set before the beep
            // plays. Count 0 gives 2, and the 3 after it must bring the pitch back to 1.
            pitches.Add(f.Device.Started[^1].pitch);
            f.Host.RunFor(1);
        }
        Assert.Equal([1f, 1f, 1f, 2f, 1f, 1f, 1f, 2f], pitches);
        Assert.All(f.Device.Started, s => Assert.Equal("beep", s.clip));
    }

    [Fact]
    public void A_beep_restarts_its_clip_when_the_last_one_still_sounds()
    {
        var f = new SoundFixture();
        // A thousand samples at 1000 a second make a one-second clip, long enough to overlap the
        // next beep.
        f.Countdown.Clip = new AudioClip("long beep", new float[1000], 1000);
        f.Sound.OnGameEvent(GameEvent.Countdown, 3);
        f.Host.RunFor(0.5);
        f.Sound.OnGameEvent(GameEvent.Countdown, 2);
        Assert.Equal(0f, f.Countdown.Time);
        // That is 1.4 s after the first beep, when an unrestarted clip would have ended, but 0.9 s
        // into the restarted one.
        f.Host.RunFor(0.9);
        Assert.True(f.Countdown.IsPlaying);
    }

    [Fact]
    public void The_game_manager_passes_both_forms_of_event_on()
    {
        var f = new SoundFixture();
        var manager = f.Scene.CreateObject("GameManager").AddComponent<GameManager>();
        // The manager passes events on through this field, so it is set before anything is fired.
        manager.soundManager = f.Sound;
        manager.FireGameEvent(GameEvent.CoinCollected);
        manager.FireGameEvent(GameEvent.Countdown, 0);
        Assert.Equal(["coin", "beep"], f.Device.Clips);
        Assert.Equal(2f, f.Countdown.Pitch);
    }
}
