/*
 * Checks that the options are a view over a settings record: reads go through one delegate and
 * changes go back through the other, so the captured local `settings` is the state both sides
 * share. Window requests gather until they are taken. The second test follows the same path
 * through a game session and ends at the file on disk.
 */
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Session;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Choices_are_kept_in_the_settings_and_the_window_is_asked_only_for_what_changed()
    {
        var settings = new Settings(WindowWidth: 500, WindowHeight: 900, Muted: true);
        var options = new DesktopOptions(() => settings, s => settings = s);
        Assert.Equal(new GameOptions(), options.Current);
        // Asked every frame: one object while the settings stand (the volumes are then not set again).
        Assert.Same(options.Current, options.Current);

        // The 20 is expected back as VOLUME_STEPS and the 4 unchanged; neither volume asks
        // anything of the window.
        options.Apply(options.Current with { MusicVolume = 4, EffectsVolume = 20 });
        Assert.Equal(HostRequest.None, options.TakeRequests());
        Assert.Equal((4, GameOptions.VOLUME_STEPS), (settings.MusicVolume, settings.EffectsVolume));
        Assert.Equal((500, true), (settings.WindowWidth!.Value, settings.Muted)); // the rest kept

        options.Apply(options.Current with { Fullscreen = true, EdgeSmoothing = false, Ghosts = false });
        Assert.Equal(HostRequest.MatchFullscreen | HostRequest.EdgeSmoothingChanged, options.TakeRequests());
        // Taking the requests clears them, so a second take finds none. Ghosts changed as well but
        // added no flag.
        Assert.Equal(HostRequest.None, options.TakeRequests());
        Assert.Equal((true, false, false), (settings.Fullscreen, settings.AntiAliasing, settings.Ghosts));

        // F11 changes the settings behind the options' back: the screen reads the window's mode from them.
        var before = options.Current;
        settings = settings with { Fullscreen = false };
        Assert.False(options.Current.Fullscreen);
        // An options object read earlier keeps its values; the changed settings show only in a
        // fresh read of Current.
        Assert.True(before.Fullscreen);
    }

    [Fact]
    public void A_game_session_keeps_the_options_in_settings_json()
    {
        using var tmp = new TempFolder();
        var session = new GameSession(new LaunchOptions { DataDir = tmp.Path }, SilentAudioDevice.Instance);
        Assert.Same(session.Options, session.Scene.Services.Options);
        session.Options.Apply(session.Options.Current with { EffectsVolume = 2 });
        Assert.Equal(2, SettingsFile.Load(tmp.Path, _ => { }).EffectsVolume);
    }
}
