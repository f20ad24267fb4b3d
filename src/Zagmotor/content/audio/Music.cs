/*
 * Builds the music's two clips sample by sample from the note tables below. Build renders both
 * under one lock: the bar-level methods turn table steps into sample offsets and mix in notes,
 * which the instrument methods supply through a shared cache that is emptied before the lock is
 * released. Saturation and a common gain come last, because they need the finished mix. The loop
 * is mixed with wrapping on and the intro with it off, and the lead line has a buffer of its own
 * so that its echo touches nothing else.
 */
using static Zagmotor.Content.Synth;

namespace Zagmotor.Content;

/// <summary>
/// The background music: a bright, bouncy C major tune at 126 beats per minute. The start clip is a two-bar
/// lead-in (F, G) that resolves into the first bar of the eight-bar loop (C G Am F C G F G). The loop is rendered
/// around itself, so every note's tail and echo that runs past its end sounds at its start: it repeats without a seam.
/// </summary>
internal static class Music
{
    /// <summary>
    /// STEP is written out rather than computed from this, so a new tempo means changing both.
    /// </summary>
    public const int BPM = 126;
    /// <summary>Samples per sixteenth note: 44100 × 60 / 126 / 4, a whole number.</summary>
    public const int STEP = 5250;
    /// <summary>
    /// 84,000 samples, about 1.9 seconds; the eight-bar loop is 672,000 samples, about 15.2
    /// seconds.
    /// </summary>
    public const int BAR = 16 * STEP;
    /// <summary>
    /// RenderLoop indexes LoopChords, LoopRoots and Melody by bar, so each needs at least this many
    /// entries.
    /// </summary>
    public const int LOOP_BARS = 8;
    public const int INTRO_BARS = 2;

    /// <summary>
    /// Step and Length count sixteenths. Step is relative to the bar in Melody but to the start of
    /// the clip in the intro tables, which is why IntroLead begins at 16.
    /// </summary>
    private readonly record struct Note(int Step, double Length, int Pitch);

    private static readonly int[][] LoopChords =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67],
    ];
    private static readonly int[] LoopRoots = [36, 43, 45, 41, 36, 43, 41, 43];

    // Melody, bar by bar: (sixteenth in the bar, length in sixteenths, MIDI note).
    private static readonly Note[][] Melody =
    [
        [new(0, 2, 76), new(2, 2, 79), new(4, 3, 84), new(7, 1, 83), new(8, 2, 81), new(10, 2, 79), new(12, 4, 76)],
        [new(0, 2, 74), new(2, 2, 79), new(4, 3, 83), new(7, 1, 81), new(8, 4, 79), new(12, 2, 74), new(14, 2, 76)],
        [new(0, 2, 72), new(2, 2, 76), new(4, 3, 81), new(7, 1, 79), new(8, 2, 76), new(10, 2, 72), new(12, 2, 76), new(14, 2, 81)],
        [new(0, 3, 79), new(3, 1, 77), new(4, 2, 76), new(6, 2, 77), new(8, 4, 81), new(12, 4, 79)],
        [new(0, 2, 76), new(2, 2, 79), new(4, 2, 84), new(6, 2, 86), new(8, 4, 88), new(12, 2, 86), new(14, 2, 84)],
        [new(0, 2, 83), new(2, 2, 79), new(4, 2, 74), new(6, 2, 79), new(8, 3, 83), new(11, 1, 81), new(12, 4, 79)],
        [new(0, 2, 81), new(2, 2, 84), new(4, 2, 81), new(6, 2, 77), new(8, 2, 76), new(10, 2, 77), new(12, 4, 81)],
        [new(0, 4, 79), new(4, 2, 83), new(6, 2, 86), new(8, 2, 84), new(10, 2, 83), new(12, 2, 79), new(14, 2, 74)],
    ];

    /// <summary>
    /// The second chord and root match the loop's last bar, so the wrapped tails heard as the loop
    /// opens also fit after the intro.
    /// </summary>
    private static readonly int[][] IntroChords = [[60, 65, 69], [59, 62, 67]];
    private static readonly int[] IntroRoots = [41, 43];
    private static readonly Note[] IntroBells = [new(0, 4, 81), new(4, 4, 77), new(8, 4, 72), new(12, 4, 77)];
    private static readonly Note[] IntroLead =
        [new(16, 4, 79), new(20, 2, 74), new(22, 2, 71), new(24, 2, 67), new(26, 2, 71), new(28, 2, 74), new(30, 2, 77)];

    /// <summary>The lead-in and the loop, scaled alike (loudest sample <paramref name="peak"/>) so the loop takes over at the same level.</summary>
    public static (float[] start, float[] loop) Build(float peak)
    {
        var loop = new float[LOOP_BARS * BAR];
        var intro = new float[INTRO_BARS * BAR];
        // The cache is static and a plain Dictionary, so a second build on another thread has to
        // wait here.
        lock (_notes)
        {
            RenderLoop(loop);
            RenderIntro(intro);
            _notes.Clear();
        }
        Saturate(loop, 1.1);
        Saturate(intro, 1.1);
        // One factor serves both clips. With peaks of 2.0 and 1.6 and a target of 0.4 it is 0.2,
        // giving 0.4 and 0.32; scaling each to its own peak would make the level jump at the
        // handover.
        float scale = peak / Math.Max(Peak(loop), Peak(intro));
        Scale(loop, scale);
        Scale(intro, scale);
        // Only the intro's end is faded. A fade on the loop would be heard as a dip at every
        // repeat.
        return (Fade(intro, 0, 0.006), loop);
    }

    private static void RenderLoop(float[] x)
    {
        var lead = new float[x.Length];
        for (int bar = 0; bar < LOOP_BARS; bar++)
        {
            int b = bar * BAR;
            Bass(x, b, LoopRoots[bar], wrap: true);
            Stabs(x, b, LoopChords[bar], wrap: true);
            // Bar 2, step 4 lands at 2 × 84,000 + 4 × 5,250 = 189,000 samples, and a length of 3
            // is held for 0.357 seconds. The release comes on top of that, so the last note of bar
            // 7 needs the wrap.
            foreach (var n in Melody[bar]) Mix(lead, LeadNote(Midi(n.Pitch), n.Length * STEP / (double)Rate), 0.34, b + n.Step * STEP, wrap: true);
            Drums(x, b, bar, wrap: true);
        }
        CircularEcho(lead, 3 * STEP, 0.28, 3);
        Mix(x, lead, 1);
    }

    private static void RenderIntro(float[] x)
    {
        var lead = new float[x.Length];
        for (int bar = 0; bar < INTRO_BARS; bar++)
        {
            int b = bar * BAR;
            Bass(x, b, IntroRoots[bar], wrap: false, gain: bar == 0 ? 0.6 : 1);
            Stabs(x, b, IntroChords[bar], wrap: false);
            Hats(x, b, bar, wrap: false);
        }
        // The bells go straight into the mix, not into the lead buffer, so they get no echo.
        foreach (var n in IntroBells) Add(x, n.Step * STEP, Samples(1.0), (_, t) => 0.22 * Effects.Bell(Midi(n.Pitch), t, 0.45));
        foreach (var n in IntroLead) Mix(lead, LeadNote(Midi(n.Pitch), n.Length * STEP / (double)Rate), 0.34, n.Step * STEP);
        // Kicks on the second bar's beats and a snare roll growing into the loop.
        for (int s = 0; s < 16; s += 4) Mix(x, Kick(), 0.8, BAR + s * STEP);
        // The gain climbs from 0.18 at step 8 to 0.53 at step 15.
        for (int s = 8; s < 16; s++) Mix(x, Snare((uint)(900 + s)), 0.18 + 0.05 * (s - 8), BAR + s * STEP);
        var echo = (float[])lead.Clone();
        // Each repeat is the dry lead again, three sixteenths later and at 0.28, 0.078 and 0.022:
        // the loop's echo settings, laid out in a line instead of a circle.
        for (int k = 1; k <= 3; k++) Mix(x, echo, Math.Pow(0.28, k), 3 * STEP * k);
        Mix(x, lead, 1);
    }

    private static void Drums(float[] x, int b, int bar, bool wrap)
    {
        Mix(x, Kick(), 0.85, b, wrap);
        Mix(x, Kick(), 0.85, b + 8 * STEP, wrap);
        if (bar % 2 == 1) Mix(x, Kick(), 0.55, b + 10 * STEP, wrap);
        Mix(x, Snare((uint)(100 + bar)), 0.5, b + 4 * STEP, wrap);
        Mix(x, Snare((uint)(200 + bar)), 0.5, b + 12 * STEP, wrap);
        Hats(x, b, bar, wrap);
    }

    private static void Hats(float[] x, int b, int bar, bool wrap)
    {
        for (int s = 0; s < 16; s += 2)
        {
            bool offbeat = s % 4 == 2;
            // Opens the last offbeat of every fourth bar; the two-bar intro never reaches one.
            bool open = s == 14 && bar % 4 == 3;
            Mix(x, Hat((uint)(bar * 16 + s + 1), open), offbeat ? 0.2 : 0.11, b + s * STEP, wrap);
        }
    }

    /// <summary>Eighth-note bass: root, root, octave, with a lift on the last eighth.</summary>
    private static void Bass(float[] x, int b, int root, bool wrap, double gain = 1)
    {
        (int step, int offset)[] pattern = [(0, 0), (3, 0), (4, 12), (6, 0), (8, 0), (11, 0), (12, 12), (14, 7)];
        // Offsets are semitones above the root. A note lasts 0.19 seconds plus a 0.04 second tail,
        // just under two sixteenths, so only the pairs at steps 3–4 and 11–12 overlap.
        foreach (var (step, offset) in pattern)
            Mix(x, BassNote(Midi(root + offset), 1.6 * STEP / Rate), 0.42 * gain, b + step * STEP, wrap);
    }

    /// <summary>Offbeat chord plucks, the bounce of the tune.</summary>
    private static void Stabs(float[] x, int b, int[] chord, bool wrap)
    {
        for (int s = 2; s < 16; s += 4)
            foreach (int n in chord)
                Mix(x, Pluck(Midi(n)), 0.12, b + s * STEP, wrap);
    }

    // ---- instruments -------------------------------------------------------------------------------------------

    // Identical notes are rendered once per build (builds hold the lock).
    private static readonly Dictionary<(char, double, double), float[]> _notes = new();

    /// <summary>
    /// Whatever changes the sound must be in the key, as with 'O' and 'H' for open and closed hats.
    /// The returned array is shared by later callers, so only read it, and call this only while
    /// holding the lock.
    /// </summary>
    private static float[] Cached(char instrument, double a, double b, Func<float[]> render)
    {
        if (!_notes.TryGetValue((instrument, a, b), out var x)) _notes[(instrument, a, b)] = x = render();
        return x;
    }

    private static float[] LeadNote(double f, double seconds) => Cached('L', f, seconds, () => RenderLead(f, seconds));
    private static float[] BassNote(double f, double seconds) => Cached('B', f, seconds, () => RenderBass(f, seconds));
    private static float[] Pluck(double f) => Cached('P', f, 0, () => RenderPluck(f));
    /// <summary>
    /// Any seed folds to one of four variants, which bounds the rendering work: 908 gives key 0 and
    /// noise seed 1.
    /// </summary>
    private static float[] Snare(uint seed) => Cached('S', seed % 4, 0, () => RenderSnare(seed % 4 + 1));
    private static float[] Hat(uint seed, bool open) => Cached(open ? 'O' : 'H', seed % 6, 0, () => RenderHat(seed % 6 + 1, open));

    private static float[] RenderLead(double f, double seconds)
    {
        const double tail = 0.09;
        var x = new float[Samples(seconds + tail)];
        var lp = new Svf();
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            // Vibrato starts after 0.12 seconds and grows over the next 0.1, to 0.35% either way,
            // so short notes stay almost plain.
            double vib = t > 0.12 ? 1 + 0.0035 * Sine(5.5 * t) * Math.Min(1, (t - 0.12) / 0.1) : 1;
            double step = f * vib / Rate;
            // The pitch moves, so phase is summed step by step; f * t would bend it wrongly.
            ph += step;
            double v = 0.55 * Pulse(ph, step, 0.3) + 0.5 * Triangle(ph);
            x[i] = (float)(lp.Process(v, 3200, 0.7) * Adsr(t, 0.006, 0.09, 0.65, seconds, tail));
        }
        return x;
    }

    private static float[] RenderBass(double f, double seconds)
    {
        const double tail = 0.04;
        var x = new float[Samples(seconds + tail)];
        var lp = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate, ph = f * t;
            double v = Saw(ph, f / Rate) + 0.6 * Sine(ph);
            // The strike envelope also drives the cutoff, lifting it off 220 Hz, so the note
            // starts bright and dulls while Adsr still holds it.
            x[i] = (float)(lp.Process(v, 220 + 1500 * Perc(t, 0.002, 0.05), 1.1) * Adsr(t, 0.003, 0.12, 0.7, seconds, tail));
        }
        return x;
    }

    private static float[] RenderPluck(double f)
    {
        var x = Buffer(0.32);
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            // The two triangles sit 0.23% above and below the pitch and drift against each other,
            // about twice a second at 440 Hz.
            double v = 0.5 * Triangle(f * 1.0023 * t) + 0.5 * Triangle(f * 0.9977 * t + 0.25) + 0.4 * Sine(2 * f * t) * Perc(t, 0.001, 0.03);
            x[i] = (float)(v * Perc(t, 0.003, 0.1));
        }
        return Fade(x, 0, 0.02);
    }

    private static float[] Kick() => Cached('K', 0, 0, RenderKick);

    private static float[] RenderKick()
    {
        var x = Buffer(0.35);
        var noise = new Noise(5);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            // Pitch falls from 143 Hz towards 48 Hz, passing 83 Hz after 35 ms.
            ph += (48 + 95 * Math.Exp(-t / 0.035)) / Rate;
            x[i] = (float)(Sine(ph) * Perc(t, 0.001, 0.15) + 0.25 * noise.Next() * Perc(t, 0.0003, 0.002));
        }
        return Fade(x, 0, 0.03);
    }

    /// <summary>A clap-like snare: three quick bursts of band-passed noise over a short tone.</summary>
    private static float[] RenderSnare(uint seed)
    {
        var x = Buffer(0.25);
        var noise = new Noise(seed);
        var bp = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            bp.Process(noise.Next(), 1900, 0.8);
            // The bursts start at 0, 9 and 18 ms, and the last decays slowest to form the tail.
            // This relies on Perc being silent for negative times.
            double bursts = Perc(t, 0.0005, 0.006) + Perc(t - 0.009, 0.0005, 0.006) + Perc(t - 0.018, 0.0005, 0.09);
            x[i] = (float)(bp.Band * bursts * 1.4 + 0.35 * Sine(190 * t) * Perc(t, 0.001, 0.04));
        }
        return Fade(x, 0, 0.02);
    }

    private static float[] RenderHat(uint seed, bool open)
    {
        var x = Buffer(open ? 0.3 : 0.06);
        // The product wraps at 32 bits, which throws neighbouring seeds far apart: seed 2 becomes
        // 1,013,904,226.
        var noise = new Noise(seed * 2654435761u);
        var hp = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            hp.Process(noise.Next(), 7500, 0.7);
            x[i] = (float)(hp.High * Perc(t, 0.0005, open ? 0.1 : 0.018));
        }
        return Fade(x, 0, 0.01);
    }
}
