using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Sandboxes;

/// <summary>
/// A sound check: a looping 440 Hz tone played at pitch 1.5, so that it is heard (and can be recorded) at 660 Hz.
/// </summary>
public sealed class ToneSandbox : Sandbox
{
    public const float Frequency = 440f;
    public const float Pitch = 1.5f;
    public const int SampleRate = 44100;

    public override void Build(Scene scene, SandboxOptions options)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vec3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Rgba(0.12f, 0.12f, 0.16f);

        var label = scene.CreateObject("Label").AddComponent<TextLabel>();
        label.Text = "440 Hz at pitch 1.5";
        label.Size = 0.5f;

        var source = scene.CreateObject("Tone").AddComponent<AudioSource>();
        source.Clip = Tone(Frequency, 1f, SampleRate);
        source.Loop = true;
        source.Volume = 0.8f;
        source.Pitch = Pitch;
        source.Play();
    }

    /// <summary>A sine tone with 5 ms fades at both ends.</summary>
    public static AudioClip Tone(float frequency, float seconds, int sampleRate)
    {
        int n = (int)(seconds * sampleRate);
        var samples = new float[n];
        int fade = sampleRate / 200;
        for (int i = 0; i < n; i++)
        {
            float envelope = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            samples[i] = 0.5f * envelope * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return new AudioClip("Tone", samples, sampleRate);
    }
}
