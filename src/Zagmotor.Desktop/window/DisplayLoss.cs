using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zagmotor.Desktop.Input;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// A lost X server (the display closed, the connection cut) ends the process from inside Xlib, after it has called
/// its I/O error handler. That handler is ours: it runs on the main thread, between frames (inside the window's
/// event polling), so the quit and its save run as on a clean quit before Xlib exits with status 1.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Action? _onLost;

    /// <summary>Installs the handler (X11 only; nothing happens where libX11 is absent).</summary>
    public static void Install(Action onLost)
    {
        if (!OperatingSystem.IsLinux()) return;
        _onLost = onLost;
        try
        {
            X11.XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        var onLost = Interlocked.Exchange(ref _onLost, null);
        try
        {
            Console.Error.WriteLine("zagmotor: the display was lost; saving and quitting.");
            onLost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"zagmotor: quitting after the display was lost failed: {e.Message}");
        }
        return 0;
    }
}
