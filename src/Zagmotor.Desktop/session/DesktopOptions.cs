using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// The options screen's choices as the desktop keeps them: in settings.json, beside the window's place. A change
/// is saved at once and what the window must do about it (its mode, edge smoothing) is asked of the window host
/// for the end of the frame (<see cref="TakeRequests"/>); the game applies the volumes to its own sounds.
/// </summary>
/// <remarks>
/// Fullscreen has two ways in: the options screen, and F11 or Alt+Enter, which change the window first and the
/// settings after (see <c>WindowPlacement.ToggleFullscreen</c>). <see cref="Current"/> reads the settings each
/// time, so the screen shows the window's mode whichever way it changed.
/// </remarks>
internal sealed class DesktopOptions(Func<Settings> settings, Action<Settings> change) : IGameOptions
{
    private HostRequest _requests;
    private Settings? _read;
    private GameOptions? _current;

    /// <summary>
    /// The options of the settings as they are now; the same object while the settings are (the game asks every
    /// frame, and a new one each time would be a steady trickle of garbage).
    /// </summary>
    public GameOptions Current
    {
        get
        {
            var s = settings();
            if (!ReferenceEquals(s, _read) || _current == null) (_read, _current) = (s, Of(s));
            return _current;
        }
    }

    public static GameOptions Of(Settings s) => new GameOptions
    {
        MusicVolume = s.MusicVolume,
        EffectsVolume = s.EffectsVolume,
        Fullscreen = s.Fullscreen,
        EdgeSmoothing = s.AntiAliasing,
        Ghosts = s.Ghosts,
    }.Clamped();

    public void Apply(GameOptions options)
    {
        options = options.Clamped();
        var before = settings();
        if (options.Fullscreen != before.Fullscreen) _requests |= HostRequest.MatchFullscreen;
        if (options.EdgeSmoothing != before.AntiAliasing) _requests |= HostRequest.EdgeSmoothingChanged;
        change(before with
        {
            MusicVolume = options.MusicVolume,
            EffectsVolume = options.EffectsVolume,
            Fullscreen = options.Fullscreen,
            AntiAliasing = options.EdgeSmoothing,
            Ghosts = options.Ghosts,
        });
    }

    /// <summary>What the changes since the last call ask of the window.</summary>
    public HostRequest TakeRequests()
    {
        var r = _requests;
        _requests = HostRequest.None;
        return r;
    }
}
