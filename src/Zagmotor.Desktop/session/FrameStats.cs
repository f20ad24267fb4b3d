using System.Diagnostics;
using System.Globalization;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Frame times of a window run, for <c>--frame-stats</c>: the time from the process's start to the first frame
/// shown (the launch frame, where there is one) and to the first frame the game drew (its splash), the spacing of
/// the frames shown after the first second (the start-up's frames are left out), and how many frames were drawn
/// while the game was frozen. At exit one line:
/// <c>frame-stats: frames=N mean=M median=D p95=Q p99=P max=X over20=A over33=B minutes=T first-frame=F splash-frame=S frozen-frames=Z</c>,
/// times in milliseconds; over20 and over33 count the frames that took longer than 20 and 33 ms (a frame late at
/// 60 fps, two late), and minutes is how long the counted frames took, so that counts can be given per minute.
/// </summary>
internal sealed class FrameStats
{
    private const double SettleSeconds = 1.0;

    private readonly List<double> _frames = new(1 << 16);
    private readonly Stopwatch _clock = new();
    private double _last;
    private double? _firstFrameMs, _splashFrameMs;
    private int _frozenFrames;

    /// <summary>Call right after the launch frame (drawn before the game is ready) has been shown.</summary>
    public void LaunchShown() => _firstFrameMs ??= SinceProcessStart();

    /// <summary>Call right after a frame the game drew has been shown.</summary>
    public void FrameShown(bool frozen = false)
    {
        if (frozen) _frozenFrames++;
        if (_splashFrameMs == null)
        {
            _splashFrameMs = SinceProcessStart();
            _firstFrameMs ??= _splashFrameMs;
            _clock.Start();
            return;
        }
        double now = _clock.Elapsed.TotalMilliseconds;
        if (now >= SettleSeconds * 1000.0) _frames.Add(now - _last);
        _last = now;
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public string Summary()
    {
        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        double max = sorted.Length == 0 ? 0 : sorted[^1];
        int over20 = sorted.Count(t => t > 20.0), over33 = sorted.Count(t => t > 33.0);
        double minutes = sorted.Sum() / 60000.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames={sorted.Length} mean={mean:0.000} median={Percentile(sorted, 0.5):0.000} p95={Percentile(sorted, 0.95):0.000} p99={Percentile(sorted, 0.99):0.000} max={max:0.000} over20={over20} over33={over33} minutes={minutes:0.000} first-frame={_firstFrameMs ?? 0:0} splash-frame={_splashFrameMs ?? 0:0} frozen-frames={_frozenFrames}");
    }

    /// <summary>The value below which the fraction <paramref name="p"/> of the sorted values lie (nearest rank).</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
