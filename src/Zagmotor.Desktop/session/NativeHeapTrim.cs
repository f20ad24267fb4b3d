using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// The GL driver's threads allocate and free working memory every frame, each from an allocator arena of its own;
/// the C library keeps what they free in those arenas, so a long windowed game's resident memory crept up by about
/// 2 MB a minute with nothing more in use. Every few seconds the free pages are handed back (glibc's
/// <c>malloc_trim</c>, one to two milliseconds, on a worker thread so that no frame waits for it). Elsewhere, or
/// without glibc, nothing is done.
/// </summary>
internal sealed class NativeHeapTrim
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(10);

    private readonly Stopwatch _since = Stopwatch.StartNew();
    private volatile bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Once per frame; trims in the background when <see cref="Every"/> has passed since the last trim.</summary>
    public void Step()
    {
        if (_unavailable || _since.Elapsed < Every) return;
        _since.Restart();
        ThreadPool.UnsafeQueueUserWorkItem(static trim => trim.Trim(), this, preferLocal: false);
    }

    /// <summary>Hands the free pages back now; false where the C library has no such call.</summary>
    public bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
