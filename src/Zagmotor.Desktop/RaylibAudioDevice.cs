using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop;

/// <summary>
/// Sound through Raylib. Each clip becomes one loaded sound; its voices are aliases of it, so one clip can sound
/// several times at once with its own volume and pitch per voice. Looping voices are restarted by
/// <see cref="Update"/>, once per frame.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipSound
    {
        public RaylibAudioDevice Owner = null!;
        public Sound Source;
        public readonly List<Voice> Voices = new();
    }

    private sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public int Id;        // 0 while free
        public bool Loop;
    }

    private readonly List<ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _looping = new();
    private int _nextId = 1;

    private RaylibAudioDevice() { }

    /// <summary>The device, or null when the machine has no sound output (the game then runs silently).</summary>
    public static RaylibAudioDevice? Open()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0 || pitch <= 0f) return 0;
        var cs = SoundFor(clip);
        var voice = FreeVoice(cs);
        if (voice.Id != 0) Release(voice);
        voice.Id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        voice.Loop = loop;
        _voices[voice.Id] = voice;
        if (loop) _looping.Add(voice);
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        Raylib.PlaySound(voice.Sound);
        return voice.Id;
    }

    public void Change(int id, float volume, float pitch)
    {
        if (!_voices.TryGetValue(id, out var voice)) return;
        Raylib.SetSoundVolume(voice.Sound, volume);
        if (pitch > 0f) Raylib.SetSoundPitch(voice.Sound, pitch);
    }

    public void Stop(int id)
    {
        if (!_voices.TryGetValue(id, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Release(voice);
    }

    /// <summary>Restarts looping voices that reached the end of their clip.</summary>
    public void Update()
    {
        for (int i = 0; i < _looping.Count; i++)
            if (!Raylib.IsSoundPlaying(_looping[i].Sound)) Raylib.PlaySound(_looping[i].Sound);
    }

    private void Release(Voice voice)
    {
        _voices.Remove(voice.Id);
        if (voice.Loop) _looping.Remove(voice);
        voice.Id = 0;
        voice.Loop = false;
    }

    /// <summary>A voice of the clip that is free or has finished on its own, else a new alias.</summary>
    private static Voice FreeVoice(ClipSound cs)
    {
        foreach (var v in cs.Voices)
            if (v.Id == 0) return v;
        foreach (var v in cs.Voices)
            if (!v.Loop && !Raylib.IsSoundPlaying(v.Sound)) return v;
        bool alias = cs.Voices.Count > 0;
        var voice = new Voice { Sound = alias ? Raylib.LoadSoundAlias(cs.Source) : cs.Source, IsAlias = alias };
        cs.Voices.Add(voice);
        return voice;
    }

    private ClipSound SoundFor(AudioClip clip)
    {
        if (clip.HostData is ClipSound known && known.Owner == this) return known;
        var cs = new ClipSound { Owner = this };
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / Math.Max(1, clip.Channels)), // frames
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)Math.Max(1, clip.Channels),
                Data = samples,
            };
            cs.Source = Raylib.LoadSoundFromWave(wave);
        }
        clip.HostData = cs;
        _clips.Add(cs);
        return cs;
    }

    public void Dispose()
    {
        foreach (var cs in _clips)
        {
            foreach (var v in cs.Voices)
            {
                Raylib.StopSound(v.Sound);
                if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
            }
            Raylib.UnloadSound(cs.Source);
        }
        _clips.Clear();
        _voices.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
