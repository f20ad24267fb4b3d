using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>A UI object that sticks to a corner, an edge or the centre of the screen, whatever its shape.</summary>
public sealed class GUIElement : Component
{
    public Anchor anchor;
    /// <summary>Offset from the anchor point in UI world units; z moves the element in depth from where it was authored.</summary>
    public Vec3 offset;
    /// <summary>The world z the element had before it was first anchored; every later anchoring starts from it.</summary>
    internal float? authoredZ;
}
