namespace Zagmotor.Platform;

/// <summary>
/// PCM sound as 16-bit samples, interleaved when there is more than one channel. Clips are made as floats in −1..1
/// and kept at 16 bits, half the memory and what the sound output plays anyway.
/// </summary>
public sealed class AudioClip
{
    private short[]? _samples;
    private readonly Task<short[]>? _making;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        Name = name; _samples = ToPcm16(samples); SampleRate = sampleRate; Channels = channels;
    }

    /// <summary>A clip whose samples are still being made (synthesised on a worker thread).</summary>
    public AudioClip(string name, Task<float[]> samples, int sampleRate, int channels = 1)
    {
        Name = name; SampleRate = sampleRate; Channels = channels;
        _making = samples.ContinueWith(t => ToPcm16(t.GetAwaiter().GetResult()), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public string Name { get; }
    /// <summary>The samples (full scale ±32767); for a clip still being made, waits until they are done.</summary>
    public short[] Samples => _samples ??= _making!.GetAwaiter().GetResult();
    /// <summary>True when <see cref="Samples"/> would not wait.</summary>
    public bool IsReady => _samples != null || _making!.IsCompleted;
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Music follows the music volume; every other clip the effects volume.</summary>
    public bool IsMusic { get; set; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    public object? HostData { get; set; }

    /// <summary>Full scale.</summary>
    public const float PCM16_SCALE = 32767f;

    /// <summary>Float samples in −1..1 as 16-bit ones, rounded to the nearest step; anything louder is clipped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * PCM16_SCALE);
        return pcm;
    }
}

/// <summary>The player's two volumes as gains (0 silent, 1 full), over every source of the scene.</summary>
public sealed class AudioMix
{
    private readonly Scene _scene;

    internal AudioMix(Scene scene) => _scene = scene;

    public float Music { get; private set; } = 1f;
    public float Effects { get; private set; } = 1f;

    public float Of(AudioClip clip) => clip.IsMusic ? Music : Effects;

    /// <summary>New gains; voices already sounding follow at once.</summary>
    public void Set(float music, float effects)
    {
        music = Math.Clamp(music, 0f, 1f);
        effects = Math.Clamp(effects, 0f, 1f);
        if (music == Music && effects == Effects) return;
        (Music, Effects) = (music, effects);
        foreach (var source in _scene.AudioSources) source.Remix();
    }
}

/// <summary>The sound output a host provides. Voices are started, changed and stopped by the sources.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice and returns its handle (0 when the device plays nothing).</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Change(int voice, float volume, float pitch);
    void Stop(int voice);
    /// <summary>Holds every voice where it is (true) or lets them go on (false), while the game is frozen.</summary>
    void SetSuspended(bool suspended) { }
    /// <summary>Silences (true) or restores the output; voices go on either way.</summary>
    void SetMuted(bool muted) { }
}

/// <summary>Plays nothing; sources keep their state all the same.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();
    public int Start(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Change(int voice, float volume, float pitch) { }
    public void Stop(int voice) { }
}

/// <summary>
/// A sound source. Its state follows game time: a clip plays for its length divided by the pitch, whether or not a
/// device makes it heard, so "wait until the source falls silent" behaves the same with and without sound.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    public AudioClip? Clip;
    public bool Loop;
    private float _volume = 1f;
    private float _pitch = 1f;

    private bool _playing;
    private float _position;
    private int _voice;
    private readonly float[] _oneShotLeft = new float[MaxOneShots];
    private readonly int[] _oneShotVoice = new int[MaxOneShots];
    private readonly float[] _oneShotScale = new float[MaxOneShots];
    private readonly AudioClip?[] _oneShotClip = new AudioClip?[MaxOneShots];
    private int _oneShots;

    public float Volume { get => _volume; set { _volume = value; Refresh(); } }
    public float Pitch { get => _pitch; set { _pitch = value; Refresh(); } }

    /// <summary>The clip or a one-shot is still sounding.</summary>
    public bool IsPlaying => _playing || _oneShots > 0;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    private IAudioDevice Device => Scene.Services.Audio;

    public void Play()
    {
        if (Clip == null) return;
        StopMain();
        _playing = true;
        _position = 0;
        _voice = Device.Start(Clip, _volume * Scene.Mix.Of(Clip), _pitch, Loop);
    }

    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShots; i++) Device.Stop(_oneShotVoice[i]);
        _oneShots = 0;
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (_oneShots == MaxOneShots) RemoveOneShot(0);
        int voice = Device.Start(clip, _volume * volumeScale * Scene.Mix.Of(clip), _pitch, false);
        _oneShotLeft[_oneShots] = clip.Length;
        _oneShotVoice[_oneShots] = voice;
        _oneShotScale[_oneShots] = volumeScale;
        _oneShotClip[_oneShots] = clip;
        _oneShots++;
    }

    private void StopMain()
    {
        if (_playing) Device.Stop(_voice);
        _playing = false;
        _voice = 0;
    }

    private void Refresh()
    {
        if (GameObject == null) return;
        var mix = Scene.Mix;
        if (_playing && Clip != null) Device.Change(_voice, _volume * mix.Of(Clip), _pitch);
        for (int i = 0; i < _oneShots; i++) Device.Change(_oneShotVoice[i], _volume * _oneShotScale[i] * mix.Of(_oneShotClip[i]!), _pitch);
    }

    /// <summary>The mix changed: voices sounding take the new gains.</summary>
    internal void Remix() => Refresh();

    private void RemoveOneShot(int i)
    {
        _oneShots--;
        _oneShotLeft[i] = _oneShotLeft[_oneShots];
        _oneShotVoice[i] = _oneShotVoice[_oneShots];
        _oneShotScale[i] = _oneShotScale[_oneShots];
        _oneShotClip[i] = _oneShotClip[_oneShots];
        _oneShotClip[_oneShots] = null;
    }

    internal void Advance(float dt)
    {
        float step = dt * MathF.Max(_pitch, 0f);
        if (_playing && Clip != null)
        {
            _position += step;
            if (_position >= Clip.Length)
            {
                if (Loop && Clip.Length > 0) _position %= Clip.Length;
                else { _playing = false; _position = 0; Device.Stop(_voice); _voice = 0; }
            }
        }
        for (int i = 0; i < _oneShots; i++)
        {
            _oneShotLeft[i] -= step;
            if (_oneShotLeft[i] <= 0) { Device.Stop(_oneShotVoice[i]); RemoveOneShot(i); i--; }
        }
    }
}
