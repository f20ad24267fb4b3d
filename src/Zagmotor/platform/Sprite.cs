namespace Zagmotor.Platform;

/// <summary>A picture cut from a texture, with its size in world units and its pivot (0..1, from the bottom left).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 100f, string name = "")
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit, new Vec2(0.5f, 0.5f), name) { }

    public Sprite(Texture texture, Rect pixelRect, float pixelsPerUnit, Vec2 pivot, string name = "")
    {
        Texture = texture; PixelRect = pixelRect; PixelsPerUnit = pixelsPerUnit; Pivot = pivot; Name = name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Area of the texture in pixels, origin at the top left of the texture.</summary>
    public Rect PixelRect { get; }
    public float PixelsPerUnit { get; }
    public Vec2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vec2 Size => new(PixelRect.width / PixelsPerUnit, PixelRect.height / PixelsPerUnit);
}

/// <summary>
/// A component that shows other pictures in its object's sprite renderer from time to time (a button's pressed
/// look): a host that uploads pictures ahead of their first showing readies these too, at the renderer's size.
/// </summary>
public interface ISpriteSwaps
{
    /// <summary>A picture it may show, by index from 0 (a host asks up to <see cref="MAX"/>); null where there is none.</summary>
    Sprite? SpriteSwap(int index);

    public const int MAX = 8;
}

/// <summary>Draws a sprite, tinted by a colour, in the plane of its object (facing −z).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    /// <summary>Draw order among sprites and labels of the same camera; higher draws later.</summary>
    public int SortingOrder;

    /// <summary>The sprite's rectangle in local space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.Size;
            var min = new Vec3(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, 0);
            return new Bounds(min, min + new Vec3(size.X, size.Y, 0));
        }
    }

    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);
}
