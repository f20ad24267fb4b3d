/*
 * Builds a sound manager that tests can run without real audio. The SoundFixture constructor
 * creates the objects between BeginLoad and EndLoad, hands them their sources and clips, then runs
 * one frame through the headless host. The sources play through the scene's services, where
 * RecordingAudioDevice takes the place of a sound card and notes each start. Tests drive Sound and
 * Host, then read Device.Started or its clip names in order of starting.
 */
using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Tests.Fixtures;

/// <summary>Remembers every voice the sources start: clip, volume, pitch and looping.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<(string clip, float volume, float pitch, bool loop)> Started = new();
    /// <summary>
    /// Voice numbers run 1, 2, 3 and are not reused, so the voice returned as n is entry n - 1 of
    /// Started.
    /// </summary>
    private int _next = 1;

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        Started.Add((clip.Name, volume, pitch, loop));
        return _next++;
    }

    /// <summary>
    /// Changes and stops leave no trace: Started keeps the volume and pitch a voice began with,
    /// even after it has ended.
    /// </summary>
    public void Change(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }

    public string[] Clips => Started.Select(s => s.clip).ToArray();
}

/// <summary>
/// A sound manager with its sources on child objects, as the scene sets it up, and silent clips of known
/// lengths: 0.05 s effects, a 1 s music start and engine start, 2 s loops. The first frame has run.
/// </summary>
public sealed class SoundFixture
{
    public const float VOLUME_SCALE = 0.4f;

    public SoundFixture(float engineStartSeconds = 1f, float musicStartSeconds = 1f)
    {
        // Device can be used here because property initialisers run before the constructor body.
        Scene = new Scene(new PlatformServices(Path.GetTempPath()) { Audio = Device });
        Host = new HeadlessHost(Scene);
        Scene.BeginLoad();
        var root = Scene.CreateObject("Sound");
        Sound = root.AddComponent<SoundManager>();
        AudioSource Source(string name, bool loop = false)
        {
            var s = Scene.CreateObject(name, root.Transform).AddComponent<AudioSource>();
            s.Loop = loop;
            return s;
        }
        Pool = [Source("Fx0"), Source("Fx1"), Source("Fx2")];
        // Pool and otherSources are the same array, so a test sees the very sources the manager
        // uses.
        Sound.otherSources = Pool;
        Sound.otherSource = Source("Other");
        Sound.carEngineSource = Source("Engine", loop: true);
        Sound.backgroundMusicSource = Source("Music", loop: true);
        Sound.countdownSoundFxSource = Source("Countdown");

        Sound.buttonClickClip = Clip("click", 0.05f);
        Sound.purchaseItemClip = Clip("purchase", 0.05f);
        Sound.vehicleChangeDirectionClip = Clip("direction", 0.05f);
        Sound.vehicleChangeDirectionVolume = VOLUME_SCALE;
        Sound.coinCollectedClip = Clip("coin", 0.05f);
        Sound.carEngineStartClip = Clip("engineStart", engineStartSeconds);
        Sound.carEngineClip = Clip("engine", 2f);
        Sound.carCollidedClip = Clip("crash", 0.05f);
        Sound.backgroundMusicStartClip = Clip("musicStart", musicStartSeconds);
        Sound.backgroundMusicLoopClip = Clip("music", 2f);
        Sound.countdownSoundFxClip = Clip("beep", 0.05f);
        Sound.titleEnterExitClip = Clip("title", 0.05f);
        Scene.EndLoad();
        Host.Frame();
    }

    public RecordingAudioDevice Device { get; } = new();
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public SoundManager Sound { get; }
    public AudioSource[] Pool { get; }
    public AudioSource Engine => Sound.carEngineSource;
    public AudioSource Music => Sound.backgroundMusicSource;
    public AudioSource Other => Sound.otherSource;
    public AudioSource Countdown => Sound.countdownSoundFxSource;

    /// <summary>
    /// At 1000 samples a second, 0.05 s gives 50 samples, all zero; a fraction of a sample is cut
    /// off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(1000 * seconds)], 1000);
}
