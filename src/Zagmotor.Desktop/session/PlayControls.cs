using Zagmotor.Content;
using Zagmotor.Desktop.Input;
using Zagmotor.Platform;
using Zagmotor.Replays;

namespace Zagmotor.Desktop.Session;

/// <summary>
/// Between the window's devices and the scene: the freeze, the pause overlay, mute and the actions. Each frame it
/// either steps the scene with this frame's pointer and actions or leaves it frozen.
/// </summary>
/// <remarks>
/// Frozen means the scene is not stepped at all: no game time passes, so the vehicle, the city, the countdown, the
/// UI effects and the sound stand still, and no input reaches the game. This is the one place time stops. The
/// scene is frozen while the window is away (unfocused or minimised, as a phone gives a paused app no frames) and
/// while a run is paused under the overlay. Going away and coming back are the application's pause and resume
/// (the game saves on both); a run that was going on stays paused under the overlay until the player clicks or
/// presses a key or a pad button, and that press is no tap in the game. P, Start, and Escape or B while driving
/// pause a run on purpose: that only freezes. Outside a run, coming back resumes at once. The other actions go to
/// the game (<see cref="Scene.Actions"/>), which moves its focus and presses its buttons by them.
/// </remarks>
internal sealed class PlayControls
{
    private readonly Scene _scene;
    private readonly GameHost? _game;
    private readonly ReplayHost? _replays;
    private readonly ReplayPacing _pacing = new();
    private readonly IAudioDevice _audio;
    private readonly PauseOverlay _overlay;
    private readonly MutedMark _mutedMark;
    private readonly PauseTracker _focus = new();
    /// <summary>This frame's actions, as the game is to see them.</summary>
    private readonly List<GameAction> _actions = new();
    private readonly Action<bool> _muteChanged;
    private bool _away;
    private bool _held;
    private bool _swallowRelease;
    /// <summary>The confirm press that resumed is still down: its release is not the game's.</summary>
    private bool _swallowConfirm;
    private bool _muted;

    /// <param name="game">The game in the scene, or null for a sandbox without it.</param>
    public PlayControls(Scene scene, GameHost? game, IAudioDevice audio, bool muted, Action<bool> muteChanged)
    {
        _scene = scene;
        _game = game;
        _audio = audio;
        _muteChanged = muteChanged;
        _replays = ReplayHost.Of(scene);
        _overlay = new PauseOverlay(scene);
        _mutedMark = MutedMark.Create(scene);
        ShareNotice = ShareNotice.Create(scene);
        _muted = muted;
        _audio.SetMuted(muted);
        _mutedMark.Show(muted);
    }

    /// <summary>No game time passes and no input is taken.</summary>
    public bool IsFrozen => _away || _held;
    /// <summary>A run waits under the pause overlay.</summary>
    public bool IsHeld => _held;
    /// <summary>Tells where a shared picture went and offers its folder.</summary>
    public ShareNotice ShareNotice { get; }
    /// <summary>The small "MUTED" in the corner is shown.</summary>
    public bool ShowsMutedMark => _mutedMark.Shown;

    private bool InRun => _game?.IsRunInProgress == true;

    /// <summary>One frame: the focus, the actions and the pointer, then the scene's step unless frozen.</summary>
    public HostRequest Frame(in HostFrame input, float deltaTime)
    {
        var requests = HostRequest.None;
        ShareNotice.Tick(deltaTime);
        if (_focus.Update(input.Focused, input.Minimized) is bool away)
        {
            _scene.SetPaused(away);
            _away = away;
            if (away && InRun) _held = true;
            FreezeChanged();
        }

        _actions.Clear();
        foreach (var action in input.Actions ?? [])
        {
            switch (action)
            {
                case GameAction.Fullscreen: requests |= HostRequest.ToggleFullscreen; break;
                case GameAction.Mute: ToggleMute(); break;
                default: _actions.Add(action); break;
            }
        }
        // The last pad pulled out mid-run: the player lost hold of the game, as when the window loses the focus.
        if (input.PadLost && InRun && !_held)
        {
            _held = true;
            FreezeChanged();
        }
        if (_away) return requests;

        if (_held)
        {
            if (!Presses(_actions) && !input.WentDown) return requests;
            // The press that resumes is the player's "go", not a tap: the next step sees no edge of it, nor of
            // its release.
            _held = false;
            _swallowRelease = input.WentDown && !input.WentUp;
            _swallowConfirm = input.ConfirmHeld;
            FreezeChanged();
            _actions.Clear();
            Step(false, false, false, input.Position, 0f, input, deltaTime);
            return requests;
        }

        bool down = input.WentDown, up = input.WentUp, held = input.IsDown;
        if (_swallowRelease)
        {
            if (up || !held) _swallowRelease = false;
            down = up = held = false;
        }
        var position = input.Position;
        if (down && ShareNotice.TakesPress(position))
        {
            // OPEN FOLDER: the press and its release are the notice's, not the game's.
            _swallowRelease = !up;
            down = up = held = false;
        }
        if (TakeHostActions())
        {
            _held = true;
            FreezeChanged();
            return requests;
        }
        if (_game == null)
        {
            // A sandbox: confirm is a tap where the pointer is.
            foreach (var action in _actions)
            {
                if (action == GameAction.ConfirmDown) (down, held) = (true, true);
                else if (action == GameAction.ConfirmUp) (up, held) = (true, false);
            }
            position = _scene.Input.Position;
        }
        // While a replay's run plays, its recorded frames steer; keys steer nothing.
        if (_replays?.PlayingFrames != null) _actions.Clear();
        Step(down, up, held, position, input.Wheel, input, deltaTime);
        return requests;
    }

    /// <summary>Any action but a release: what resumes a paused run.</summary>
    private static bool Presses(List<GameAction> actions)
    {
        foreach (var a in actions) if (a != GameAction.ConfirmUp) return true;
        return false;
    }

    /// <summary>
    /// Takes out of this frame's actions those the host answers itself: pausing a run (P, Start, and Escape or B
    /// where going back has no meaning of its own), watching the last run, and the release of a confirm press
    /// that resumed. True when the run is to pause: the actions after the pause are not taken.
    /// </summary>
    private bool TakeHostActions()
    {
        int kept = 0;
        bool pause = false;
        for (int i = 0; i < _actions.Count && !pause; i++)
        {
            var action = _actions[i];
            switch (action)
            {
                case GameAction.Pause:
                    pause = InRun;
                    continue;
                case GameAction.Back when _game?.BackPauses == true:
                    pause = true;
                    continue;
                case GameAction.WatchReplay:
                    _replays?.WatchLastRun();
                    continue;
                case GameAction.ConfirmUp when _swallowConfirm:
                    _swallowConfirm = false;
                    continue;
                case GameAction.ConfirmDown:
                    _swallowConfirm = false;
                    break;
            }
            _actions[kept++] = action;
        }
        _actions.RemoveRange(kept, _actions.Count - kept);
        return pause;
    }

    /// <summary>
    /// The frames the scene keeps off the screen at its start (<see cref="ScreenInfo.HoldFrames"/>), stepped at once
    /// with no input and <paramref name="deltaTime"/> each, at most <paramref name="most"/> of them; nothing while a
    /// replay plays (its frames keep their own pace). Returns how many were stepped.
    /// </summary>
    public int StepHeldStart(float deltaTime, int most)
    {
        int n = 0;
        while (n < most && _scene.Screen.HoldFrames && _replays?.PlayingFrames == null)
        {
            Step(false, false, false, _scene.Input.Position, 0f, default, deltaTime);
            n++;
        }
        return n;
    }

    private void Step(bool down, bool up, bool held, Vec2 position, float wheel, in HostFrame input, float deltaTime)
    {
        _scene.Input.Set(down, up, held, position, wheel);
        _scene.Actions.Set(_actions, input.ConfirmHeld && !_swallowConfirm, input.Scroll, input.Device);
        for (int n = _pacing.Steps(_replays, deltaTime); n > 0; n--) _scene.Step(deltaTime);
    }

    private void ToggleMute()
    {
        _muted = !_muted;
        _audio.SetMuted(_muted);
        _mutedMark.Show(_muted);
        _muteChanged(_muted);
    }

    private void FreezeChanged()
    {
        _overlay.Show(_held);
        _audio.SetSuspended(IsFrozen);
    }
}

/// <summary>
/// Turns the window's focus and minimised state into pause and resume reports. Focus counts only once the window
/// has had it, so a desktop that never focuses the window (a bare virtual screen) does not pause the game.
/// </summary>
internal sealed class PauseTracker
{
    private bool _hadFocus;
    private bool _paused;

    /// <summary>The new pause state when it changed, else null.</summary>
    public bool? Update(bool focused, bool minimized)
    {
        _hadFocus |= focused;
        bool paused = minimized || (_hadFocus && !focused);
        if (paused == _paused) return null;
        _paused = paused;
        return paused;
    }
}
