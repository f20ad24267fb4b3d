using Zagmotor.Sandboxes;
using Zagmotor.Content;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// Sound through the real device into a PulseAudio null sink, recorded back from the sink's monitor. Played alone,
/// after the other window tests: a sound server on a machine busy with builds drops samples.
/// </summary>
[Collection(AudioCollection.Name)]
public class AudioTests
{
    private const int Rate = 44100;

    [AudioFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_tone_played_at_pitch_1_5_is_heard_at_one_and_a_half_times_its_frequency_and_keeps_looping()
    {
        using var tmp = new TempFolder();
        var runtime = tmp.File("runtime");
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime };

        using var pulse = Child.Start("pulseaudio", ["--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
            "--load=module-native-protocol-unix auth-anonymous=1", "--load=module-null-sink sink_name=zagsink"], env);
        try
        {
            Waits.Until(() => Exec("pactl", env, "info") == 0, "PulseAudio did not start");
            Assert.Equal(0, Exec("pactl", env, "set-default-sink", "zagsink"));

            var recording = tmp.File("rec.raw");
            using var parec = Child.Start("parec", ["-d", "zagsink.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20"], env,
                binaryOutput: true);
            var copy = Task.Run(() =>
            {
                using var file = File.Create(recording);
                parec.StandardOutput.CopyTo(file);
            });
            // The monitor gives samples, silent or not, as long as it records: the file grows once it does.
            Waits.Until(() => File.Exists(recording) && new FileInfo(recording).Length > 0, "parec recorded nothing");
            var run = Game.Run(["--sandbox", "tone", "--quit-after", "4", "--data-dir", tmp.Path], new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime },
                window: true);
            // A further half second recorded after the game ended: the sound's tail is in.
            long atEnd = new FileInfo(recording).Length;
            Waits.Until(() => new FileInfo(recording).Length >= atEnd + Rate, "parec stopped recording");
            parec.EndGroup();
            copy.Wait(Waits.Long);
            Assert.True(run.ExitCode == 0, run.Error);

            var samples = Read(recording);
            var (start, end) = LoudSpan(samples);
            Assert.True(end > start, "Nothing was heard.");
            // One pass of the clip lasts 1 s / 1.5; a longer sound means the loop was restarted.
            Assert.True((end - start) / (double)Rate > 1.2, $"The tone sounded for only {(end - start) / (double)Rate:0.00} s.");

            int mid = (start + end) / 2;
            var window = samples.AsSpan(mid - Rate / 10, Rate / 5);
            float peak = 0, best = 0;
            for (float f = 300; f <= 1000; f += 1f)
            {
                float p = Power(window, f);
                if (p > best) { best = p; peak = f; }
            }
            float expected = ToneSandbox.Frequency * ToneSandbox.Pitch;
            Assert.True(MathF.Abs(peak - expected) <= 4, $"The tone was heard at {peak} Hz, not {expected} Hz.");
            Assert.True(Power(window, ToneSandbox.Frequency) < best * 0.01f, "The unpitched tone is still there.");
        }
        finally
        {
            pulse.EndGroup();
        }
    }

    private static short[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var s = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 2);
        return s;
    }

    /// <summary>First and last sample above a clear level.</summary>
    private static (int, int) LoudSpan(short[] s)
    {
        int first = Array.FindIndex(s, v => Math.Abs((int)v) > 3000);
        int last = Array.FindLastIndex(s, v => Math.Abs((int)v) > 3000);
        return first < 0 ? (0, 0) : (first, last);
    }

    /// <summary>Power of one frequency in the samples (Goertzel).</summary>
    private static float Power(ReadOnlySpan<short> x, float frequency)
    {
        double w = 2 * Math.PI * frequency / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        return (float)(s1 * s1 + s2 * s2 - c * s1 * s2);
    }

    private static int Exec(string program, Dictionary<string, string?> env, params string[] args) => Processes.Run(program, args, env).ExitCode;
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Sound, played alone";
}
