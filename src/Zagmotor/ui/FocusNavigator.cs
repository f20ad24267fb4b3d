using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// Keys and pads on every screen: moves a focus between the buttons the current screen offers and turns confirm
/// into a press and a release of the pointer on the focused button, so it goes the way a click goes.
/// </summary>
public sealed class FocusNavigator : Component
{
    public GameManager gameManager = null!;

    /// <summary>The focused button as the screen offers it this frame; null when the focus rests on nothing.</summary>
    public FocusTarget? Current { get; private set; }
    /// <summary>The focus mark is on the screen (a key or a pad was used last).</summary>
    public bool MarkShown { get; private set; }
}
