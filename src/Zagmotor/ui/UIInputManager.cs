using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// The pointer as the UI sees it, sampled once per frame: pressed in this frame, released in this frame, and the
/// last press position in UI world coordinates. One instance is shared by every panel.
/// </summary>
public sealed class UIInputManager
{
    public Camera UICamera = null!;
    /// <summary>The primary pointer went down in this frame.</summary>
    public bool touched;
    /// <summary>World position of the last press; kept between presses.</summary>
    public Vec3 touchPosition;
    /// <summary>The primary pointer went up in this frame.</summary>
    public bool tapped;

    public void CustomUpdate()
    {
        touched = false;
        tapped = false;
        var pointer = UICamera.Scene.Input;
        if (pointer.WentDown)
        {
            touched = true;
            touchPosition = UICamera.ScreenToWorldPoint(new Vec3(pointer.Position, 0f));
        }
        if (pointer.WentUp) tapped = true;
    }
}
