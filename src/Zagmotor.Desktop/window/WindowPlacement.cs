using Raylib_cs;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Window;

/// <summary>
/// Where the window stands and how big it is: placed at start from --size, the settings or the default, kept up
/// to date while it runs (only while windowed, so leaving fullscreen finds its old place, also in a session that
/// began in fullscreen), remembered at the end.
/// </summary>
internal sealed class WindowPlacement
{
    /// <summary>Share of the monitor's height a default window takes.</summary>
    public const float DEFAULT_HEIGHT_SHARE = 0.85f;
    /// <summary>The smallest window the player can make: below it the menus' texts are too small to read.</summary>
    public const int MIN_WIDTH = 270, MIN_HEIGHT = 480;

    private readonly GameSession _session;
    private int _width, _height, _x, _y;

    /// <param name="windowed">The windowed size and place <see cref="Apply"/> chose (kept when the session starts in fullscreen).</param>
    public WindowPlacement(GameSession session, WindowRect windowed)
    {
        _session = session;
        (_width, _height, _x, _y) = (windowed.Width, windowed.Height, windowed.X, windowed.Y);
        Track();
    }

    /// <summary>A tall 9:16 window of 85 % of the monitor's height, never taller than the monitor.</summary>
    public static (int width, int height) DefaultSize(int monitorHeight)
    {
        int h = Math.Max(64, (int)(monitorHeight * DEFAULT_HEIGHT_SHARE));
        return (Math.Max(64, h * 9 / 16), h);
    }

    /// <summary>
    /// Right after the window opened, before it is shown: its size (--size as given, else the remembered size
    /// within the monitor, else the default; never below the smallest size), its place (the remembered one moved
    /// wholly onto the monitor it is most on, else centred) and fullscreen. Returns the windowed size and place.
    /// </summary>
    public static WindowRect Apply(LaunchOptions options, Settings settings)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return new WindowRect(0, 0, options.Width, options.Height);

        var (w, h) = options.SizeGiven ? (options.Width, options.Height)
            : settings.WindowWidth is int sw && settings.WindowHeight is int sh ? (Math.Min(sw, mw), Math.Min(sh, mh))
            : DefaultSize(mh);
        if (!options.SizeGiven) (w, h) = (Math.Max(w, Math.Min(MIN_WIDTH, mw)), Math.Max(h, Math.Min(MIN_HEIGHT, mh)));
        // --size may ask for less; a window the player drags is kept readable.
        Raylib.SetWindowMinSize(Math.Min(w, MIN_WIDTH), Math.Min(h, MIN_HEIGHT));
        if (!options.SizeGiven) Raylib.SetWindowSize(w, h);

        var place = settings.WindowX is int x && settings.WindowY is int y && Monitors() is { Length: > 0 } monitors
            ? OntoMonitor(new WindowRect(x, y, w, h), monitors)
            : new WindowRect((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2), w, h);
        Raylib.SetWindowPosition(place.X, place.Y);

        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return place;
    }

    private static WindowRect[] Monitors()
    {
        var all = new WindowRect[Raylib.GetMonitorCount()];
        for (int m = 0; m < all.Length; m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            all[m] = new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
        return all;
    }

    /// <summary>
    /// The window moved (not resized) as little as it takes to lie wholly on the monitor it overlaps most (the
    /// first one when it overlaps none): a place remembered from a monitor since unplugged, or dragged almost off
    /// the screen, comes back where the player can reach it. A window larger than the monitor keeps its top left
    /// corner on it.
    /// </summary>
    internal static WindowRect OntoMonitor(WindowRect window, IReadOnlyList<WindowRect> monitors)
    {
        var best = monitors[0];
        long most = -1;
        foreach (var m in monitors)
        {
            long ox = Math.Max(0, Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X));
            long oy = Math.Max(0, Math.Min(window.Y + window.Height, m.Y + m.Height) - Math.Max(window.Y, m.Y));
            if (ox * oy > most) (most, best) = (ox * oy, m);
        }
        int x = Math.Max(best.X, Math.Min(window.X, best.X + best.Width - window.Width));
        int y = Math.Max(best.Y, Math.Min(window.Y, best.Y + best.Height - window.Height));
        return window with { X = x, Y = y };
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the current monitor, or back to the window as it was; remembered.</summary>
    public void ToggleFullscreen()
    {
        bool leaving = IsFullscreen;
        Raylib.ToggleBorderlessWindowed();
        // The library goes back to the size and place it knew when fullscreen began, which in a session that
        // started in fullscreen are not the remembered ones.
        if (leaving && _width > 0 && _height > 0)
        {
            Raylib.SetWindowSize(_width, _height);
            Raylib.SetWindowPosition(_x, _y);
        }
        _session.ChangeSettings(_session.Settings with { Fullscreen = IsFullscreen });
    }

    /// <summary>Fullscreen, or the window, as asked (the options screen's switch); nothing when it is so already.</summary>
    public void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) ToggleFullscreen();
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

/// <summary>A window's or a monitor's place and size in desktop units.</summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height);
