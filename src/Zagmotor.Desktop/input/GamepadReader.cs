using Raylib_cs;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Input;

/// <summary>
/// Every connected gamepad as actions, through the window library's gamepad support (pads its mapping database
/// knows need no set-up): A confirms, B goes back, Start pauses, Y watches the replay, Back (Select) mutes; the
/// d-pad and the left stick move the focus, repeating while held; the shoulders and the right stick scroll.
/// Any pad plays, and several at once act as one.
/// </summary>
/// <remarks>
/// The library finds pads as they are plugged in and drops them as they are pulled out, between two of its polls;
/// <see cref="Read"/> is called once a frame after the poll, on the main thread, and counts the pads each time, so
/// the frame the last one goes is known (<see cref="Reading.LastPadLost"/>).
/// </remarks>
internal sealed class GamepadReader
{
    /// <summary>The pads the window library follows at most.</summary>
    private const int MaxPads = 4;
    /// <summary>A stick counts as pushed past this, and as let go again below <see cref="StickRelease"/>.</summary>
    private const float StickPush = 0.5f, StickRelease = 0.3f;
    /// <summary>The right stick scrolls by up to this many wheel notches a second.</summary>
    private const float StickScrollRate = 12f;
    private const float StickDeadZone = 0.25f;

    private static readonly (GamepadButton Button, GameAction Action)[] Buttons =
    [
        (GamepadButton.RightFaceRight, GameAction.Back),
        (GamepadButton.MiddleRight, GameAction.Pause),
        (GamepadButton.RightFaceUp, GameAction.WatchReplay),
        (GamepadButton.MiddleLeft, GameAction.Mute),
    ];

    private readonly HeldRepeat<GameAction> _move = new();
    private readonly HeldRepeat<int> _shoulder = new();
    private readonly GameAction?[] _stick = new GameAction?[MaxPads];
    private int _pads;

    private bool _confirm;

    public readonly record struct Reading(float Scroll, bool Used, bool LastPadLost, int Pads);

    /// <summary>A pad's A is down as of the last read.</summary>
    public bool ConfirmHeld => _confirm;

    /// <summary>Adds this frame's actions to <paramref name="into"/>.</summary>
    public Reading Read(float deltaTime, List<GameAction> into)
    {
        bool used = false;
        int pads = 0;
        GameAction? direction = null;
        int shoulder = 0;
        float scroll = 0;
        bool confirm = false;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                _stick[pad] = null;
                continue;
            }
            pads++;
            confirm |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            foreach (var (button, action) in Buttons)
            {
                if (!Raylib.IsGamepadButtonPressed(pad, button)) continue;
                into.Add(action);
                used = true;
            }
            var stick = Stick(pad); // every frame, so that its hold is known when the d-pad lets go
            direction ??= DPad(pad) ?? stick;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1)) shoulder = 1;
            else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1)) shoulder = -1;
            float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
            if (MathF.Abs(y) > StickDeadZone) scroll -= y * StickScrollRate * deltaTime; // the stick pushed up scrolls up
        }

        // A: down and up as the pads' A buttons, taken together, go down and come up (a pad press lasts frames).
        if (confirm != _confirm)
        {
            into.Add(confirm ? GameAction.ConfirmDown : GameAction.ConfirmUp);
            _confirm = confirm;
            used = true;
        }
        for (int n = _move.Update(direction, deltaTime); n > 0; n--) into.Add(direction!.Value);
        scroll += shoulder * _shoulder.Update(shoulder == 0 ? null : shoulder, deltaTime);
        used |= direction != null || scroll != 0;

        bool lost = _pads > 0 && pads == 0;
        _pads = pads;
        return new Reading(scroll, used, lost, pads);
    }

    private static GameAction? DPad(int pad) =>
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? GameAction.FocusUp
        : Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? GameAction.FocusDown
        : Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? GameAction.FocusLeft
        : Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? GameAction.FocusRight
        : null;

    /// <summary>The left stick's direction, held until it comes back near the middle (so it does not flicker at the edge).</summary>
    private GameAction? Stick(int pad)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        _stick[pad] = StickDirection(x, y, _stick[pad]);
        return _stick[pad];
    }

    /// <summary>
    /// The direction a stick at (<paramref name="x"/>, <paramref name="y"/>) points (y grows downwards), given the
    /// one it pointed before: the larger axis past <see cref="StickPush"/>; the old one stays until the stick is
    /// back within <see cref="StickRelease"/> of the middle.
    /// </summary>
    public static GameAction? StickDirection(float x, float y, GameAction? before)
    {
        float reach = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (reach < StickRelease) return null;
        if (reach < StickPush) return before;
        return MathF.Abs(x) >= MathF.Abs(y)
            ? (x < 0 ? GameAction.FocusLeft : GameAction.FocusRight)
            : (y < 0 ? GameAction.FocusUp : GameAction.FocusDown);
    }
}
