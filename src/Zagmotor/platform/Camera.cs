using System.Numerics;

namespace Zagmotor.Platform;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// Orthographic camera looking along its object's +z, with +x to the right and +y up on screen. Cameras draw in
/// order of <see cref="Depth"/>, each into its viewport rectangle, only the layers in <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize = 5f;
    public float Depth;
    /// <summary>Normalised viewport, origin at the bottom left of the screen.</summary>
    public Rect Viewport = Rect.Full;
    public int CullingMask = Layers.Everything;
    public CameraClear Clear = CameraClear.SolidColor;
    public Rgba Background = new(0.19f, 0.3f, 0.47f);
    public float NearClip = -100f;
    public float FarClip = 1000f;

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The viewport in pixels (origin at the bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var s = Scene.Screen;
            return new Rect(Viewport.x * s.Width, Viewport.y * s.Height, Viewport.width * s.Width, Viewport.height * s.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.height <= 0 ? 1f : r.width / r.height;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var pos = Transform.Position;
            // Inverse of a rotation + translation, without scale.
            var inv = Matrix4x4.Transpose(rot);
            inv.M41 = -(pos.X * inv.M11 + pos.Y * inv.M21 + pos.Z * inv.M31);
            inv.M42 = -(pos.X * inv.M12 + pos.Y * inv.M22 + pos.Z * inv.M32);
            inv.M43 = -(pos.X * inv.M13 + pos.Y * inv.M23 + pos.Z * inv.M33);
            return inv;
        }
    }

    /// <summary>Screen point in pixels (z = distance along the view) to world space.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var r = PixelRect;
        float nx = r.width <= 0 ? 0 : (screen.X - r.x) / r.width * 2f - 1f;
        float ny = r.height <= 0 ? 0 : (screen.Y - r.y) / r.height * 2f - 1f;
        var t = Transform;
        return t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize) + t.Forward * screen.Z;
    }

    /// <summary>World point to screen pixels; z is the distance along the view.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        var r = PixelRect;
        float nx = c.X / (OrthographicSize * Aspect);
        float ny = c.Y / OrthographicSize;
        return new Vec3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (ny + 1f) * 0.5f * r.height, c.Z);
    }
}
