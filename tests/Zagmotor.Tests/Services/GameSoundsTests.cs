/*
 * Checks the samples of the game's clips and the sound manager that plays them. The clip tests
 * take property names from two lists, one-shots and loops, and look the clips up in the shared
 * bank by reflection. The later tests let SoundSetup build the manager in a scene, send it game
 * events and run a headless host, so that start clips give way to their loops as in play. The last
 * one does the same for the sound sandbox and counts its events.
 */
using Zagmotor.Sandboxes;
using System.Reflection;
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Tests.Services;

/// <summary>The game's own clips and the sound manager as the scene sets it up.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// The shared instance matters, because a later test compares the manager's clip with this
    /// bank's by reference.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Shared;

    public static TheoryData<string> OneShots => new()
    {
        nameof(SoundBank.ButtonClick), nameof(SoundBank.PurchaseItem), nameof(SoundBank.VehicleChangeDirection),
        nameof(SoundBank.CoinCollected), nameof(SoundBank.CarCollided), nameof(SoundBank.Countdown),
        nameof(SoundBank.TitleEnterExit), nameof(SoundBank.CarEngineStart), nameof(SoundBank.BackgroundMusicStart),
    };

    public static TheoryData<string> Loops => new() { nameof(SoundBank.CarEngine), nameof(SoundBank.BackgroundMusicLoop) };

    /// <summary>
    /// The names come from nameof, so renaming a property cannot leave a stale name behind here.
    /// </summary>
    private static AudioClip ClipNamed(string name) => (AudioClip)typeof(SoundBank).GetProperty(name)!.GetValue(Bank)!;

    [Theory]
    [MemberData(nameof(OneShots))]
    [MemberData(nameof(Loops))]
    public void Clips_are_heard_and_never_clip(string name)
    {
        var clip = ClipNamed(name);
        // The samples are widened to int before Math.Abs, which throws for the lowest 16-bit
        // value. The division brings the peak to a scale where 1 is full level.
        float peak = clip.Samples.Max(v => Math.Abs((int)v)) / AudioClip.PCM16_SCALE;
        Assert.InRange(peak, 0.2f, 0.9f);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_at_silence(string name)
    {
        var s = ClipNamed(name).Samples;
        const float Quiet = 0.01f * AudioClip.PCM16_SCALE;
        // A clip that began or ended away from zero would be heard as a click; 1 % of full scale
        // is allowed.
        Assert.True(Math.Abs((int)s[0]) < Quiet && Math.Abs((int)s[^1]) < Quiet, $"{name} starts at {s[0]} and ends at {s[^1]}.");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_step(string name)
    {
        var s = ClipNamed(name).Samples;
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The step from the last sample back to the first is measured against the clip's own
        // steps, since a loud or bright clip has larger ones anyway. With 1000 samples there are
        // 999 steps, and index 989 of the sorted list is taken.
        int typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"The join steps by {Math.Abs(s[0] - s[^1])}, 99 % of steps are below {typical}.");
    }

    [Fact]
    public void Loops_last_whole_bars_and_whole_engine_cycles()
    {
        // Bars times four beats times 60 / 126 seconds per beat: eight bars last about 15.238 s
        // and two bars about 3.810 s. A loop of any other length would put the beat out at the
        // join.
        Assert.Equal(8 * 4 * 60.0 / 126, Bank.BackgroundMusicLoop.Length, 4);
        Assert.Equal(2 * 4 * 60.0 / 126, Bank.BackgroundMusicStart.Length, 4);
        // Length times frequency is the number of cycles in the loop. It has to be whole, or the
        // engine would jump in phase at each repeat.
        double cycles = Bank.CarEngine.Length * Engine.IDLE_HZ;
        Assert.Equal(Math.Round(cycles), cycles, 6);
    }

    [Fact]
    public void The_engine_loop_runs_before_the_first_run_can_start_or_a_continue_ends()
    {
        // The main menu offers tap-to-play 1.8 s after it starts the engine; a continue counts down for 3 s.
        Assert.True(Bank.CarEngineStart.Length < 1.8f);
    }

    [Fact]
    public void The_scene_gives_the_sound_manager_every_clip_and_a_source_for_each_part()
    {
        var scene = TestScene.Create();
        scene.BeginLoad();
        var sound = SoundSetup.Create(scene);
        scene.EndLoad();

        // Goes through the fields by reflection, so a public clip field added later is checked
        // without a change here.
        foreach (var f in typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioClip)))
            Assert.True(f.GetValue(sound) != null, $"{f.Name} is not set.");
        AudioSource[] sources = [.. sound.otherSources, sound.otherSource, sound.carEngineSource, sound.backgroundMusicSource, sound.countdownSoundFxSource];
        // Every part needs a source of its own, because a shared one would let one sound cut off
        // or retune another.
        Assert.Equal(sources.Length, sources.Distinct().Count());
        Assert.InRange(sound.sourcesCount, 1, sound.otherSources.Length);
        // Follows the order of the array above: three sources for effects, the extra one, engine,
        // music and countdown. Only engine and music loop.
        Assert.Equal([false, false, false, false, true, true, false], sources.Select(s => s.Loop));
        // The start clips and the loops that follow them play at the same volume: the clips carry the level.
        Assert.Equal(sound.otherSource.Volume, sound.carEngineSource.Volume);
        Assert.Equal(sound.otherSource.Volume, sound.backgroundMusicSource.Volume);
    }

    [Fact]
    public void A_start_up_and_a_run_sound_as_the_game_plays_them()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        scene.BeginLoad();
        var sound = SoundSetup.Create(scene);
        scene.EndLoad();
        host.Frame();

        sound.OnGameEvent(GameEvent.SplashScreenStarted);
        // Runs just past the start clip, when the loop must have taken over.
        host.RunFor(Bank.BackgroundMusicStart.Length + 0.05);
        Assert.True(sound.backgroundMusicSource.IsPlaying);
        Assert.Same(Bank.BackgroundMusicLoop, sound.backgroundMusicSource.Clip);

        sound.OnGameEvent(GameEvent.VehicleEngineStarted);
        host.RunFor(1.8);
        Assert.True(sound.carEngineSource.IsPlaying);
        sound.OnGameEvent(GameEvent.VehicleStartedMoving);
        host.RunFor(0.6);
        // Moving off raises the pitch of the running engine loop; 0.6 s later it has to be at 1.2
        // or barely above.
        Assert.InRange(sound.carEngineSource.Pitch, 1.2f, 1.21f);
        Assert.True(sound.backgroundMusicSource.IsPlaying);
    }

    [Fact]
    public void The_sound_sandbox_fires_its_opening_then_repeats_the_round()
    {
        var scene = TestScene.Create();
        var sandbox = new SoundSandbox();
        sandbox.Build(scene, new SandboxOptions());
        var host = new HeadlessHost(scene);
        // Two full rounds after the opening; the extra 0.1 s covers the last events of the second
        // round and is too short for one of a third, which would spoil the count.
        host.RunFor(SoundSandbox.ROUND_START + 2 * SoundSandbox.ROUND_SECONDS + 0.1);
        Assert.Equal($"Sound sandbox: {SoundSandbox.Opening.Length + 2 * SoundSandbox.Round.Length} events fired.", sandbox.ExitSummary);
        Assert.True(scene.Find("SoundManager")!.GetComponent<SoundManager>()!.backgroundMusicSource.IsPlaying);
    }
}
