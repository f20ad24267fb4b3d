using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// One screenful or dialog of UI: buttons and enter/exit effects on its descendants, driven through four states
/// by its screen: play the enter animation, accept taps, play the exit animation, report that the exit finished.
/// </summary>
/// <remarks>
/// A screen calls <see cref="Init"/> once, <see cref="SetActive"/>(true) on entry, then every frame
/// <see cref="CustomUpdate"/>; if <see cref="IsAcceptingInputs"/> and <see cref="HasInput"/>, it acts on
/// <see cref="GetTappedButtonID"/>; and in the same frame, if <see cref="IsExitAnimationFinished"/> (which resets
/// the panel), it moves on.
/// </remarks>
public class UIPanel : Component
{
    public const int ENTER_FIRST_CALL = 0;
    public const int ENTER_ANIMATION_UPDATING = 1;
    public const int ACCEPTING_INPUTS = 2;
    /// <summary>Playing the exit, and staying here once it has finished until the panel is reset.</summary>
    public const int EXIT_ANIMATION_UPDATING = 3;

    protected internal int _state;
    public UIManager uiManager = null!;
    public UIInputManager inputManager = null!;
    /// <summary>The panel's buttons; where buttons overlap, the earlier one wins.</summary>
    public Button[] buttons = [];
    public UIAnimationEffect[] animationEffects = [];
    protected int _tappedButtonID;
    protected bool _hasInput;
    protected bool _isExitAnimationFinished;

    public int State => _state;

    public virtual void Init()
    {
        _state = ENTER_FIRST_CALL;
        foreach (var b in buttons) b.Init();
        foreach (var e in animationEffects) e.Init();
    }

    /// <summary>Back to the start of the enter animation. A tap not yet consumed stays.</summary>
    public void Reset()
    {
        _state = ENTER_FIRST_CALL;
        _isExitAnimationFinished = false;
        foreach (var e in animationEffects) e.Reset();
    }

    /// <summary>Shows or hides the panel with all of its buttons (buttons hidden one by one come back too).</summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        foreach (var b in buttons) b.SetActive(active);
    }

    public bool IsFirstCall() => _state == ENTER_FIRST_CALL;
    public bool IsAcceptingInputs() => _state == ACCEPTING_INPUTS;
    public bool IsExiting() => _state == EXIT_ANIMATION_UPDATING;

    public void CustomUpdate()
    {
        switch (_state)
        {
            case ENTER_FIRST_CALL:
                _state = ENTER_ANIMATION_UPDATING;
                break;
            case ENTER_ANIMATION_UPDATING:
                UpdateInAnimation();
                if (IsAnimationFinished()) _state = ACCEPTING_INPUTS;
                break;
            case ACCEPTING_INPUTS:
                if (inputManager.touched) Touched(inputManager.touchPosition);
                if (inputManager.tapped && Tap()) _hasInput = true;
                break;
            case EXIT_ANIMATION_UPDATING:
                UpdateOutAnimation();
                if (IsAnimationFinished()) _isExitAnimationFinished = true;
                break;
        }
    }

    /// <summary>Read-and-clear: true once per tap.</summary>
    public bool HasInput()
    {
        if (!_hasInput) return false;
        _hasInput = false;
        return true;
    }

    public int GetTappedButtonID() => _tappedButtonID;

    /// <summary>The centre of the shown button with this id, or null when none is shown.</summary>
    public Vec3? ButtonCentre(int id)
    {
        foreach (var b in buttons)
            if (b.IsActive() && b.GetId() == id) return b.Centre;
        return null;
    }

    /// <summary>The exit animation starts with the next <see cref="CustomUpdate"/>.</summary>
    public void Exit() => _state = EXIT_ANIMATION_UPDATING;

    /// <summary>True once the exit has played; it then resets the panel for its next entry.</summary>
    public bool IsExitAnimationFinished()
    {
        if (!_isExitAnimationFinished) return false;
        Reset();
        return true;
    }

    /// <summary>The id of the first shown button a press at this point would land on, or −1 (nothing changes).</summary>
    public int ButtonAt(Vec3 point)
    {
        foreach (var b in buttons)
            if (b.IsActive() && b.Covers(point)) return b.GetId();
        return -1;
    }

    /// <summary>Offers a press to the active buttons in order; at most one takes it.</summary>
    public bool Touched(Vec3 touchPosition)
    {
        foreach (var b in buttons)
        {
            if (!b.IsActive()) continue;
            if (b.Touched(touchPosition)) return true;
        }
        return false;
    }

    /// <summary>A release: the pressed button, wherever the pointer is now, reports its tap and clicks.</summary>
    public bool Tap()
    {
        foreach (var b in buttons)
        {
            if (!b.IsActive()) continue;
            if (!b.Tap()) continue;
            _tappedButtonID = b.GetId();
            uiManager.FireButtonClickedEvent();
            return true;
        }
        return false;
    }

    public void UpdateInAnimation()
    {
        foreach (var e in animationEffects) e.UpdateInAnimation();
    }

    public void UpdateOutAnimation()
    {
        foreach (var e in animationEffects) e.UpdateOutAnimation();
    }

    /// <summary>True when every effect has reached time 1; all times then start again from 0.</summary>
    public bool IsAnimationFinished()
    {
        foreach (var e in animationEffects)
            if (!e.IsAnimationFinished()) return false;
        foreach (var e in animationEffects) e.ResetAnimationTime();
        return true;
    }
}
