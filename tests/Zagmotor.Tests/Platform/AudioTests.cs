/*
 * Checks how long an AudioSource reports that it is playing, and how AudioClip stores its samples.
 * The playback tests start a silent clip, step a HeadlessHost through simulated time and read
 * IsPlaying between steps; the sample tests need no scene.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class AudioTests
{
    private static AudioClip Tone(float seconds) => new("tone", new float[(int)(44100 * seconds)], 44100);

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(1.5f, 40)]
    [InlineData(2.0f, 30)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        var src = scene.CreateObject("speaker").AddComponent<AudioSource>();
        src.Clip = Tone(1f);
        src.Pitch = pitch;
        src.Play();
        // Checks one frame before the expected end and one after it, which leaves room for
        // rounding: at pitch 1.5, playing after 39 frames and stopped after 41.
        host.RunFrames(frames - 1);
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Loops_keep_playing_until_stopped_and_one_shots_count_as_playing()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        var src = scene.CreateObject("speaker").AddComponent<AudioSource>();
        src.Clip = Tone(0.25f);
        src.Loop = true;
        src.Play();
        host.RunFor(2);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        // Loop is still true here, yet the one-shot ends after its 0.5 s.
        src.PlayOneShot(Tone(0.5f), 0.5f);
        Assert.True(src.IsPlaying);
        host.RunFor(0.6);
        Assert.False(src.IsPlaying);
    }

    /// <summary>Clips keep 16-bit samples: full scale maps to ±32767, each sample to its nearest step, louder ones clip.</summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.5f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(0.4f / 32767f, 0)]
    [InlineData(0.6f / 32767f, 1)]
    public void Samples_are_kept_at_16_bits_rounded_and_clipped(float sample, short kept)
    {
        // Half of 32767 is 16383.5 and is kept as 16384; a quarter is 8191.75, kept as 8192.
        var clip = new AudioClip("one", [sample], 44100);
        Assert.Equal(kept, clip.Samples[0]);
    }

    [Fact]
    public void A_clip_made_in_the_background_keeps_16_bit_samples_and_its_length()
    {
        // Four interleaved samples in two channels are two per channel, which at 4 Hz last 0.5 s.
        var clip = new AudioClip("made", Task.Run(() => new float[] { 0.25f, -0.5f, 1f, 0f }), 4, channels: 2);
        Assert.Equal(new short[] { 8192, -16384, 32767, 0 }, clip.Samples);
        Assert.Equal(0.5f, clip.Length);
    }
}
