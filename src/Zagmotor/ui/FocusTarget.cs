using Zagmotor.Platform;

namespace Zagmotor.UI;

/// <summary>
/// Something on a screen the focus can rest on: a key the screen knows it by (unique on that screen), a name for
/// reports, and its box on the screen in pixels from the bottom left.
/// </summary>
public readonly record struct FocusTarget(int Key, string Name, Vec2 Min, Vec2 Max)
{
    public Vec2 Centre => (Min + Max) * 0.5f;

    /// <summary>A button's box as a camera shows it.</summary>
    public static FocusTarget Of(int key, Button button, Camera camera) => Of(key, button.GameObject.Name, button.Bounds, camera);

    /// <summary>A world box as a camera shows it.</summary>
    public static FocusTarget Of(int key, string name, Bounds bounds, Camera camera)
    {
        var a = camera.WorldToScreenPoint(bounds.Min);
        var b = camera.WorldToScreenPoint(bounds.Max);
        return new FocusTarget(key, name, new Vec2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vec2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
