namespace Zagmotor.UI;

/// <summary>The nine screen points a <see cref="GUIElement"/> can stick to.</summary>
public enum Anchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}
