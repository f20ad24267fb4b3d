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

        src.PlayOneShot(Tone(0.5f), 0.5f);
        Assert.True(src.IsPlaying);
        host.RunFor(0.6);
        Assert.False(src.IsPlaying);
    }
}
