using Raylib_cs;

namespace Zagmotor.Desktop;

/// <summary>
/// Where the window stands and how big it is: placed at start from --size, the settings or the default, kept up
/// to date while it runs (only while windowed, so leaving fullscreen finds its old place), remembered at the end.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>Share of the monitor's height a default window takes.</summary>
    public const float DEFAULT_HEIGHT_SHARE = 0.85f;

    private readonly GameSession _session;
    private int _width, _height, _x, _y;

    public WindowPlacement(GameSession session)
    {
        _session = session;
        Track();
    }

    /// <summary>A tall 9:16 window of 85 % of the monitor's height, never taller than the monitor.</summary>
    public static (int width, int height) DefaultSize(int monitorHeight)
    {
        int h = Math.Max(64, (int)(monitorHeight * DEFAULT_HEIGHT_SHARE));
        return (Math.Max(64, h * 9 / 16), h);
    }

    /// <summary>
    /// Right after the window opened: its size (--size as given, else the remembered size within the monitor, else
    /// the default), its place (remembered when that is still on a monitor, else centred) and fullscreen.
    /// </summary>
    public static void Apply(LaunchOptions options, Settings settings)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;

        var (w, h) = options.SizeGiven ? (options.Width, options.Height)
            : settings.WindowWidth is int sw && settings.WindowHeight is int sh ? (Math.Min(sw, mw), Math.Min(sh, mh))
            : DefaultSize(mh);
        if (!options.SizeGiven) Raylib.SetWindowSize(w, h);

        if (settings.WindowX is int x && settings.WindowY is int y && OnSomeMonitor(x, y, w, h))
            Raylib.SetWindowPosition(x, y);
        else
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));

        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>At least the middle of the window's top edge (where it is grabbed) lies on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        int cx = x + w / 2;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mx = (int)p.X, my = (int)p.Y;
            if (cx >= mx && cx < mx + Raylib.GetMonitorWidth(m) && y >= my && y < my + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the current monitor, or back to the window as it was; remembered.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _session.ChangeSettings(_session.Settings with { Fullscreen = IsFullscreen });
    }

    /// <summary>Once per frame: the windowed place and size.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        (_width, _height, _x, _y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>At the end: the windowed place and size and fullscreen go into the settings.</summary>
    public void Remember()
    {
        _session.ChangeSettings((_session.Settings with
        {
            WindowWidth = _width,
            WindowHeight = _height,
            WindowX = _x,
            WindowY = _y,
            Fullscreen = IsFullscreen,
        }).Checked());
    }
}
