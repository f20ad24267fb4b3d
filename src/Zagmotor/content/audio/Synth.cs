namespace Zagmotor.Content;

/// <summary>
/// A small offline synthesiser for the game's sounds: band-limited oscillators, envelopes, noise, filters and
/// buffer helpers. Everything renders into mono float buffers at <see cref="Rate"/>. Rendering "wrapped" adds
/// whatever runs past the end of a buffer to its beginning, which is how the loops join without a seam.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // ---- oscillators: phase in cycles (0..1), step = frequency / rate ---------------------------------------

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>Sawtooth rising from −1 to 1, with the jump smoothed (polyBLEP) against aliasing.</summary>
    public static double Saw(double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        return 2 * p - 1 - Blep(p, step);
    }

    /// <summary>Pulse wave of the given duty cycle, band-limited like <see cref="Saw"/>.</summary>
    public static double Pulse(double phase, double step, double duty)
    {
        double p = phase - Math.Floor(phase);
        double v = p < duty ? 1 : -1;
        v += Blep(p, step);
        double q = p - duty;
        if (q < 0) q += 1;
        v -= Blep(q, step);
        return v;
    }

    private static double Blep(double p, double step)
    {
        if (step <= 0) return 0;
        if (p < step) { double t = p / step; return t + t - t * t - 1; }
        if (p > 1 - step) { double t = (p - 1) / step; return t * t + t + t + 1; }
        return 0;
    }

    // ---- envelopes (t in seconds from the note's start) ------------------------------------------------------

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="length"/>, then a linear release.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double length, double release)
    {
        if (t < 0) return 0;
        double level;
        double held = Math.Min(t, length);
        if (held < attack) level = held / attack;
        else level = sustain + (1 - sustain) * Math.Exp(-(held - attack) / decay);
        if (t <= length) return level;
        double r = (t - length) / release;
        return r >= 1 ? 0 : level * (1 - r);
    }

    /// <summary>Smooth 0→1→0 bump over 0..1 (a Hann window).</summary>
    public static double Hann(double x) => x <= 0 || x >= 1 ? 0 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * x);

    // ---- buffers -----------------------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="render"/>(i, t) for <paramref name="count"/> samples from <paramref name="start"/>.</summary>
    public static void Add(float[] dst, int start, int count, Func<int, double, double> render, bool wrap = false)
    {
        for (int i = 0; i < count; i++)
        {
            int j = start + i;
            if (wrap) j = ((j % dst.Length) + dst.Length) % dst.Length;
            else if (j < 0 || j >= dst.Length) continue;
            dst[j] += (float)render(i, i / (double)Rate);
        }
    }

    public static void Mix(float[] dst, float[] src, double gain, int offset = 0, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j %= dst.Length;
            else if (j >= dst.Length) break;
            dst[j] += (float)(src[i] * gain);
        }
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static void Scale(float[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, double peak)
    {
        float p = Peak(x);
        if (p > 0) Scale(x, peak / p);
        return x;
    }

    /// <summary>Linear fades at both ends, so a one-shot neither starts nor stops with a click.</summary>
    public static float[] Fade(float[] x, double inSeconds, double outSeconds)
    {
        int a = Math.Min(x.Length, Samples(inSeconds)), b = Math.Min(x.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
        return x;
    }

    /// <summary>Gentle saturation: about linear for small values, never beyond ±1.</summary>
    public static float[] Saturate(float[] x, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Tanh(x[i] * drive) / norm);
        return x;
    }

    /// <summary>Echo taps added around the buffer (a seamless loop keeps its echo across the join).</summary>
    public static float[] CircularEcho(float[] x, int delay, double feedback, int taps)
    {
        var src = (float[])x.Clone();
        double g = 1;
        for (int k = 1; k <= taps; k++)
        {
            g *= feedback;
            int d = delay * k;
            for (int i = 0; i < x.Length; i++) x[(i + d) % x.Length] += (float)(src[i] * g);
        }
        return x;
    }

    /// <summary>Turns a loop so that it begins at the upward zero crossing nearest the start (it stays seamless).</summary>
    public static float[] RotateToZeroCrossing(float[] loop)
    {
        int n = loop.Length;
        for (int i = 0; i < n; i++)
        {
            if (loop[(i + n - 1) % n] < 0 && loop[i] >= 0)
            {
                var r = new float[n];
                for (int j = 0; j < n; j++) r[j] = loop[(i + j) % n];
                return r;
            }
        }
        return loop;
    }
}

/// <summary>Reproducible white noise in −1..1 (xorshift), so every build of a sound is the same.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>
/// State-variable filter (trapezoidal, stable under fast cutoff changes) with low-, band- and high-pass outputs.
/// </summary>
internal struct Svf
{
    private double _ic1, _ic2;
    public double Low, Band, High;

    public double Process(double x, double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10, Synth.Rate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / Synth.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2; Band = v1; High = x - k * v1 - v2;
        return v2;
    }
}
