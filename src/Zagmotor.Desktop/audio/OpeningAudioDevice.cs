using Zagmotor.Platform;

namespace Zagmotor.Desktop.Audio;

/// <summary>
/// The sound device while it is still being opened on another thread: the scene can be built meanwhile, and its
/// first call waits for the device (or goes nowhere when none opened).
/// </summary>
internal sealed class OpeningAudioDevice(Task<RaylibAudioDevice?> opening) : IAudioDevice
{
    private IAudioDevice Device => (IAudioDevice?)opening.GetAwaiter().GetResult() ?? SilentAudioDevice.Instance;

    public int Start(AudioClip clip, float volume, float pitch, bool loop) => Device.Start(clip, volume, pitch, loop);
    public void Change(int voice, float volume, float pitch) => Device.Change(voice, volume, pitch);
    public void Stop(int voice) => Device.Stop(voice);
    public void SetSuspended(bool suspended) => Device.SetSuspended(suspended);
    public void SetMuted(bool muted) => Device.SetMuted(muted);
}
