using Zagmotor.Platform;

namespace Zagmotor.Core;

/// <summary>
/// A screen of the game: a component on the game manager's object. The state manager enters it, runs one
/// <see cref="CustomUpdate"/> per frame while it is current, and exits it when another screen takes over.
/// </summary>
public abstract class GameState : Component
{
    /// <summary>Set by the game manager when it configures itself.</summary>
    public GameManager gameManager = null!;

    /// <summary>The screen's sub-state; its values are the screen's own constants.</summary>
    protected internal int _state;

    public void SetState(int state) => _state = state;

    /// <summary>Once at start-up: prepares the screen's panels.</summary>
    public abstract void Init();

    /// <summary>The screen becomes current: shows its panels and picks its starting sub-state.</summary>
    public abstract void Enter();

    /// <summary>One frame while current.</summary>
    public abstract void CustomUpdate();

    /// <summary>Another screen becomes current: hides its panels.</summary>
    public abstract void Exit();

    /// <summary>
    /// Where a tap does what <paramref name="key"/> means on this screen now, as a point in UI world space (usually
    /// a button's centre), or null when the key means nothing here. A keyboard host taps there for the key.
    /// </summary>
    public virtual Vec3? KeyTarget(ScreenKey key) => null;

    /// <summary>
    /// The buttons the focus may rest on now, in reading order (Tab goes through them so); nothing while the
    /// screen takes no taps. Keys must stay the same for the same button while the screen is current.
    /// </summary>
    public virtual void FocusTargets(List<UI.FocusTarget> into) { }

    /// <summary>Coming back to the screen finds the focus where it was left (a menu; dialogs start afresh).</summary>
    public virtual bool KeepsFocus => false;

    /// <summary>Where the focus goes when it rests on nothing the screen offers now; null leaves it on nothing.</summary>
    public virtual int? DefaultFocus => null;

    /// <summary>The focus has moved onto <paramref name="key"/> (a list scrolls it into view).</summary>
    public virtual void FocusMoved(int key) { }

    /// <summary>
    /// A focus move while <paramref name="key"/> has the focus, offered to the screen first: true when it used
    /// the move itself (a slider's step) and the focus stays.
    /// </summary>
    public virtual bool TakesFocusMove(int key, Vec2 direction) => false;
}
