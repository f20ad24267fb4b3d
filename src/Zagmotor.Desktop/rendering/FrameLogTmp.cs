/*
 * Writes one line of timings per frame while ZAG_FRAMELOG names a file; otherwise each method
 * returns at once. Begin resets the shared marks and text, Lap appends the time since the previous
 * mark, and End writes the line, so they run in that order within a frame.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Rendering;

// TEMPORARY: per-frame timing for diagnosis (ZAG_FRAMELOG=path).
internal static unsafe class FrameLogTmp
{
    public static readonly string? Path = Environment.GetEnvironmentVariable("ZAG_FRAMELOG");
    public static bool On => Path != null;
    private static StreamWriter? _w;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double _mark, _frameStart;
    private static readonly System.Text.StringBuilder Line = new();
    /// <summary>
    /// Added at the end of the line; Begin empties it, so it is set between Begin and End.
    /// </summary>
    public static string Note = "";
    private static delegate* unmanaged<void> glFinish;
    public static int Frame;

    public static void Begin()
    {
        if (!On) return;
        _w ??= new StreamWriter(Path!);
        _frameStart = _mark = Clock.Elapsed.TotalMilliseconds;
        Line.Clear();
        Note = "";
        Frame++;
    }

    /// <summary>
    /// With finish, the GPU's outstanding work is waited for and counted in this lap. Laps ending
    /// 2.0 and 5.5 ms after Begin show as 2.0 and 3.5.
    /// </summary>
    public static void Lap(string name, bool finish = false)
    {
        if (!On) return;
        if (finish)
        {
            if (glFinish == null && NativeLibrary.TryLoad("libGL.so.1", out var gl)) glFinish = (delegate* unmanaged<void>)NativeLibrary.GetExport(gl, "glFinish");
            glFinish();
        }
        double now = Clock.Elapsed.TotalMilliseconds;
        Line.Append(name).Append('=').Append((now - _mark).ToString("0.0")).Append(' ');
        _mark = now;
    }

    public static double Now(bool finish = true)
    {
        if (!On) return 0;
        if (finish)
        {
            if (glFinish == null && NativeLibrary.TryLoad("libGL.so.1", out var gl)) glFinish = (delegate* unmanaged<void>)NativeLibrary.GetExport(gl, "glFinish");
            glFinish();
        }
        return Clock.Elapsed.TotalMilliseconds;
    }

    public static void End()
    {
        if (!On) return;
        double now = Clock.Elapsed.TotalMilliseconds;
        _w!.WriteLine($"{Frame} t={now:0} total={now - _frameStart:0.0} {Line}{Note}");
        // Flushed each frame, so the lines survive a crash.
        _w.Flush();
    }
}
