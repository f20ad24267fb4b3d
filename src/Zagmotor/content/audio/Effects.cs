using static Zagmotor.Content.Synth;

namespace Zagmotor.Content;

/// <summary>The game's short sound effects, synthesised; each returns mono samples at <see cref="Synth.Rate"/>.</summary>
internal static class Effects
{
    /// <summary>A soft, short click: a sine blip dropping in pitch over a breath of filtered noise.</summary>
    public static float[] ButtonClick()
    {
        var x = Buffer(0.07);
        var noise = new Noise(11);
        var bp = new Svf();
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            phase += (850 + 650 * Math.Exp(-t / 0.012)) / Rate;
            double tone = Sine(phase) * Perc(t, 0.0015, 0.013);
            bp.Process(noise.Next(), 3200, 1.2);
            x[i] = (float)(tone + 0.35 * bp.Band * Perc(t, 0.0005, 0.004));
        }
        return Normalize(Fade(x, 0, 0.01), 0.5);
    }

    /// <summary>The coin "ding": a short B5 then a ringing E6, bright at the strike and mellowing as it rings.</summary>
    public static float[] Coin()
    {
        var x = Buffer(0.6);
        const double split = 0.075;
        double f1 = Midi(83), f2 = Midi(88);
        double p1 = 0, p2 = 0;
        var lp = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double v = 0;
            if (t < split + 0.006)
            {
                p1 += f1 / Rate;
                double e = Adsr(t, 0.002, 0.05, 0.8, split, 0.006);
                v += e * (0.6 * Sine(p1) + 0.35 * Pulse(p1, f1 / Rate, 0.5));
            }
            if (t >= split)
            {
                double u = t - split;
                p2 += f2 / Rate;
                v += Perc(u, 0.002, 0.22) * 0.65 * Sine(p2)
                   + Perc(u, 0.002, 0.07) * (0.35 * Pulse(p2, f2 / Rate, 0.5) + 0.15 * Sine(2 * p2));
            }
            x[i] = (float)lp.Process(v, 7000, 0.7);
        }
        return Normalize(Fade(x, 0, 0.03), 0.75);
    }

    /// <summary>A light, soft tyre swish (it plays at every tap): noise through a band sweeping up, with a low "whup" under it.</summary>
    public static float[] DirectionChange()
    {
        const double len = 0.18;
        var x = Buffer(len);
        var noise = new Noise(23);
        var bp = new Svf();
        var lp = new Svf();
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate, u = t / len;
            bp.Process(noise.Next(), 900 * Math.Pow(2.4, u), 1.2);
            double env = Math.Sin(Math.PI * Math.Pow(u, 0.55));
            phase += (240 + 160 * u) / Rate;
            double swish = lp.Process(bp.Band, 4500, 0.7);
            x[i] = (float)(swish * env * env + 0.22 * Sine(phase) * Perc(t, 0.008, 0.035));
        }
        return Normalize(Fade(x, 0.002, 0.01), 0.5);
    }

    /// <summary>The crash: a low thump, a noise burst closing down, metal clanks ringing out and a little debris.</summary>
    public static float[] Crash()
    {
        var x = Buffer(1.0);
        var noise = new Noise(37);
        var lp = new Svf();
        var debris = new Svf();
        var rnd = new Noise(41);
        double thump = 0;
        double[] partials = [523, 1187, 1731, 2403, 3119];
        double[] decays = [0.24, 0.19, 0.15, 0.11, 0.08];
        var ticks = new (double at, double freq)[9];
        for (int k = 0; k < ticks.Length; k++) ticks[k] = (0.06 + 0.42 * (k / 9.0) + 0.03 * rnd.Next(), 3000 + 1800 * rnd.Next());
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            thump += (38 + 80 * Math.Exp(-t / 0.04)) / Rate;
            double v = 1.0 * Sine(thump) * Perc(t, 0.002, 0.13);
            double n = noise.Next();
            v += 0.9 * lp.Process(n, 400 + 6000 * Math.Exp(-t / 0.08), 0.8) * Perc(t, 0.001, 0.18);
            for (int k = 0; k < partials.Length; k++)
                v += 0.09 * Sine(partials[k] * t + 0.13 * k) * Perc(t - 0.01, 0.001, decays[k]);
            debris.Process(n, 5000, 2);
            foreach (var (at, freq) in ticks)
                if (t >= at && t < at + 0.05) v += 0.18 * debris.Band * Perc(t - at, 0.0005, 0.012) + 0.05 * Sine(freq * (t - at)) * Perc(t - at, 0.0005, 0.02);
            x[i] = (float)v;
        }
        return Normalize(Fade(Saturate(x, 1.6), 0, 0.1), 0.85);
    }

    /// <summary>The countdown beep: a clean A5 (an octave up for "go" at pitch 2).</summary>
    public static float[] CountdownBeep()
    {
        var x = Buffer(0.17);
        double f = Midi(81);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate, p = f * t;
            double e = Adsr(t, 0.003, 0.05, 0.7, 0.12, 0.045);
            x[i] = (float)(e * (Sine(p) + 0.25 * Triangle(p) + 0.12 * Sine(2 * p)));
        }
        return Normalize(x, 0.5);
    }

    /// <summary>A cheerful bought-it arpeggio (C6 E6 G6 C7) with a sparkle trailing off.</summary>
    public static float[] Purchase()
    {
        var x = Buffer(0.95);
        int[] notes = [84, 88, 91, 96];
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Midi(notes[k]);
            double gain = 0.8 + 0.1 * k;
            Add(x, Samples(0.06 * k), x.Length, (_, t) => gain * Bell(f, t, k == notes.Length - 1 ? 0.35 : 0.18));
        }
        var rnd = new Noise(53);
        for (int k = 0; k < 10; k++)
        {
            double at = 0.2 + 0.055 * k + 0.02 * rnd.Next(), f = 3200 + 1400 * rnd.Next(), g = 0.16 * (1 - k / 11.0);
            Add(x, Samples(at), Samples(0.12), (_, t) => g * Sine(f * t) * Perc(t, 0.001, 0.035));
        }
        return Normalize(Fade(x, 0, 0.05), 0.75);
    }

    /// <summary>The title's sting: a rising whoosh opening onto a soft G major chime.</summary>
    public static float[] TitleSting()
    {
        var x = Buffer(1.2);
        var noise = new Noise(61);
        var bp = new Svf();
        const double whoosh = 0.5;
        for (int i = 0; i < Samples(whoosh); i++)
        {
            double t = i / (double)Rate, u = t / whoosh;
            bp.Process(noise.Next(), 300 * Math.Pow(16, u), 1.3);
            double env = Hann(Math.Pow(u, 0.7));
            x[i] += (float)(0.9 * bp.Band * env);
        }
        int[] chord = [79, 86, 91, 95];
        for (int k = 0; k < chord.Length; k++)
        {
            double f = Midi(chord[k]);
            Add(x, Samples(0.3 + 0.018 * k), x.Length, (_, t) => 0.4 * Bell(f, t, 0.4));
        }
        return Normalize(Fade(x, 0.005, 0.08), 0.7);
    }

    /// <summary>A small bell or marimba bar: the fundamental ringing, a short bright overtone at the strike.</summary>
    public static double Bell(double f, double t, double ring) =>
        Sine(f * t) * Perc(t, 0.002, ring)
        + 0.3 * Sine(2 * f * t) * Perc(t, 0.001, ring * 0.3)
        + 0.12 * Sine(3.98 * f * t) * Perc(t, 0.001, ring * 0.12);
}
