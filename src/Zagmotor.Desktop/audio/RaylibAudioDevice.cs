using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Audio;

/// <summary>
/// Sound through Raylib. Each clip becomes one loaded sound; its voices are aliases of it, so one clip can sound
/// several times at once with its own volume and pitch per voice. A looping voice is an audio stream of its own,
/// fed from the clip round and round by <see cref="Update"/> once per frame, so the loop joins without a gap.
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
    }

    /// <summary>A looping voice: a stream fed from its clip, wrapping at the end.</summary>
    private sealed class LoopVoice
    {
        public AudioStream Stream;
        public AudioClip Clip = null!;
        public int Position;   // next sample of the clip to feed
        public short[] Buffer = null!;
    }

    /// <summary>Frames per stream buffer: about 93 ms at 44.1 kHz, refilled every frame.</summary>
    private const int STREAM_FRAMES = 4096;

    private readonly Dictionary<int, LoopVoice> _loops = new();
    private readonly List<ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId = 1;
    private bool _suspended;

    private RaylibAudioDevice() { }

    /// <summary>
    /// The device, or null when the machine has no sound output (the game then runs silently; the caller says so
    /// once). Looking for a device is quiet: the sound library's own complaints would only repeat that.
    /// </summary>
    public static RaylibAudioDevice? Open()
    {
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    /// <summary>ALSA prints every failed probe on stderr; its error handler is replaced by one that says nothing.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The handler is variadic in C; the trailing arguments are simply not read.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0 || pitch <= 0f) return 0;
        if (loop) return StartLoop(clip, volume, pitch);
        var cs = SoundFor(clip);
        var voice = FreeVoice(cs);
        if (voice.Id != 0) Release(voice);
        voice.Id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _voices[voice.Id] = voice;
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        Raylib.PlaySound(voice.Sound);
        return voice.Id;
    }

    private int StartLoop(AudioClip clip, float volume, float pitch)
    {
        int channels = Math.Max(1, clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(STREAM_FRAMES);
        var loop = new LoopVoice
        {
            Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)channels),
            Clip = clip,
            Buffer = new short[STREAM_FRAMES * channels],
        };
        Raylib.SetAudioStreamVolume(loop.Stream, volume);
        Raylib.SetAudioStreamPitch(loop.Stream, pitch);
        Feed(loop);
        Raylib.PlayAudioStream(loop.Stream);
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _loops[id] = loop;
        return id;
    }

    /// <summary>Fills every stream buffer the device has finished with the clip's next samples.</summary>
    private static void Feed(LoopVoice loop)
    {
        var samples = loop.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            for (int i = 0; i < loop.Buffer.Length; i++)
            {
                loop.Buffer[i] = samples[loop.Position];
                if (++loop.Position == samples.Length) loop.Position = 0;
            }
            fixed (short* data = loop.Buffer) Raylib.UpdateAudioStream(loop.Stream, data, STREAM_FRAMES);
        }
    }

    public void Change(int id, float volume, float pitch)
    {
        if (_loops.TryGetValue(id, out var loop))
        {
            Raylib.SetAudioStreamVolume(loop.Stream, volume);
            if (pitch > 0f) Raylib.SetAudioStreamPitch(loop.Stream, pitch);
            return;
        }
        if (!_voices.TryGetValue(id, out var voice)) return;
        Raylib.SetSoundVolume(voice.Sound, volume);
        if (pitch > 0f) Raylib.SetSoundPitch(voice.Sound, pitch);
    }

    public void Stop(int id)
    {
        if (_loops.Remove(id, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
            return;
        }
        if (!_voices.TryGetValue(id, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Release(voice);
    }

    /// <summary>Keeps the looping voices fed (not while suspended: a paused stream asks for nothing).</summary>
    public void Update()
    {
        if (_suspended) return;
        foreach (var loop in _loops.Values) Feed(loop);
    }

    public void SetSuspended(bool suspended)
    {
        if (suspended == _suspended) return;
        _suspended = suspended;
        foreach (var loop in _loops.Values)
        {
            if (suspended) Raylib.PauseAudioStream(loop.Stream);
            else Raylib.ResumeAudioStream(loop.Stream);
        }
        foreach (var voice in _voices.Values)
        {
            // Pausing keeps a voice's place; resuming a voice that had finished starts nothing.
            if (suspended) Raylib.PauseSound(voice.Sound);
            else Raylib.ResumeSound(voice.Sound);
        }
    }

    public void SetMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0f : 1f);

    private void Release(Voice voice)
    {
        _voices.Remove(voice.Id);
        voice.Id = 0;
    }

    /// <summary>A voice of the clip that is free or has finished on its own, else a new alias.</summary>
    private static Voice FreeVoice(ClipSound cs)
    {
        foreach (var v in cs.Voices)
            if (v.Id == 0) return v;
        foreach (var v in cs.Voices)
            if (!Raylib.IsSoundPlaying(v.Sound)) return v;
        bool alias = cs.Voices.Count > 0;
        var voice = new Voice { Sound = alias ? Raylib.LoadSoundAlias(cs.Source) : cs.Source, IsAlias = alias };
        cs.Voices.Add(voice);
        return voice;
    }

    private ClipSound SoundFor(AudioClip clip)
    {
        if (clip.HostData is ClipSound known && known.Owner == this) return known;
        var cs = new ClipSound { Owner = this };
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / Math.Max(1, clip.Channels)), // frames
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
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
        foreach (var loop in _loops.Values)
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
        _loops.Clear();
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
        Raylib.CloseAudioDevice();
    }
}
