using static Zagmotor.Content.Synth;

namespace Zagmotor.Content;

/// <summary>
/// The vehicle's engine: a warm buzzing hum whose firing pulses give it a gentle rumble. The loop idles at
/// <see cref="IDLE_HZ"/>; played at pitch 1.2 it sounds like the same engine pulling away. The start clip cranks
/// the starter, catches, revs once and settles into exactly the loop's sound.
/// </summary>
internal static class Engine
{
    /// <summary>Firing frequency of the idle loop; a whole number, so the one-second loop holds whole cycles.</summary>
    public const double IDLE_HZ = 50;
    public const double LOOP_SECONDS = 1.0;
    public const double START_SECONDS = 1.45;
    private const double IGNITION = 0.55;

    /// <summary>The start clip and the loop, scaled alike (loudest sample <paramref name="peak"/>) so the start ends at the loop's level.</summary>
    public static (float[] start, float[] loop) Build(float peak)
    {
        var loop = Loop();
        var start = Start();
        float scale = peak / Math.Max(Peak(start), Peak(loop));
        Scale(start, scale);
        Scale(loop, scale);
        return (Fade(start, 0.003, 0.008), loop);
    }

    /// <summary>
    /// One second at idle. The filters run over the loop twice and only the second pass is kept, so its end
    /// leads straight back into its start.
    /// </summary>
    private static float[] Loop()
    {
        var x = Buffer(LOOP_SECONDS);
        var tone = new Tone(seed: 7);
        for (int pass = 0; pass < 2; pass++)
        {
            tone.Restart();
            for (int i = 0; i < x.Length; i++)
            {
                double t = i / (double)Rate;
                // A slight waver in speed, in whole cycles per loop: 3 Hz and 7 Hz.
                double f = IDLE_HZ * (1 + 0.004 * Sine(3 * t) + 0.002 * Sine(7 * t + 0.3));
                x[i] = (float)tone.Next(f, 1.0);
            }
        }
        return RotateToZeroCrossing(x);
    }

    private static float[] Start()
    {
        var x = Buffer(START_SECONDS);
        var tone = new Tone(seed: 7);
        var noise = new Noise(71);
        var whine = new Svf();
        var chug = new Svf();
        double motor = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            double v = 0;

            // The starter: a motor whine turning the engine over, with a chug per compression.
            if (t < IGNITION + 0.08)
            {
                double fade = t < IGNITION ? 1 : 1 - (t - IGNITION) / 0.08;
                double crank = Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * 9 * t), 2);
                double fm = 150 + 25 * Math.Min(1, t / 0.3);
                motor += fm / Rate;
                v += fade * 0.25 * whine.Process(Saw(motor, fm / Rate) + 0.5 * Saw(2 * motor, 2 * fm / Rate), 1100, 0.8) * (0.55 + 0.45 * crank);
                v += fade * 0.6 * chug.Process(noise.Next(), 260, 1.0) * crank * Math.Min(1, t / 0.05);
            }

            // The engine catches, revs once and settles at idle.
            if (t >= IGNITION - 0.02)
            {
                double u = t - IGNITION;
                double f, a;
                if (u < 0) { f = 30; a = 0.3 * (u + 0.02) / 0.02; }
                else if (u < 0.2) { double k = u / 0.2; f = 30 + 65 * Math.Sin(k * Math.PI / 2); a = 0.3 + 1.0 * k; }
                else { double k = Math.Exp(-(u - 0.2) / 0.17); f = IDLE_HZ + 45 * k; a = 1.0 + 0.3 * k; }
                v += tone.Next(f, a);
            }
            x[i] = (float)v;
        }
        return x;
    }

    /// <summary>The engine's voice at a given firing frequency: a saw buzz and its octave, filtered by the revs, with a breathy rumble.</summary>
    private sealed class Tone
    {
        private readonly uint _seed;
        private Noise _noise;
        private Svf _body, _rumble;
        private double _phase;

        public Tone(uint seed) { _seed = seed; _noise = new Noise(seed); }

        /// <summary>Starts the phase and the noise again; the filters keep their state.</summary>
        public void Restart()
        {
            _phase = 0;
            _noise = new Noise(_seed);
        }

        public double Next(double f, double amp)
        {
            double step = f / Rate;
            _phase += step;
            double firing = 0.5 + 0.5 * Sine(_phase);
            // Every other firing a little weaker: the lumpy beat of a small engine.
            double lump = 0.82 + 0.18 * Sine(_phase * 0.5);
            double buzz = Saw(_phase, step) * lump;
            double body = _body.Process(buzz, 180 + 6 * f, 0.9);
            double octave = 0.3 * Sine(2 * _phase + 0.1);
            double rumble = _rumble.Process(_noise.Next(), 320 + 2 * f, 0.7) * (0.4 + 0.6 * firing * firing);
            return amp * (0.85 * body + octave * lump + 0.45 * rumble);
        }
    }
}
