using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>One directional light and an ambient term for lit meshes.</summary>
public sealed class Lighting
{
    /// <summary>Direction the light travels, in world space.</summary>
    public Vec3 Direction = Vector3.Normalize(new Vec3(0.5f, -1f, 0.3f));
    public Rgba LightColor = new(0.75f, 0.75f, 0.75f);
    public Rgba Ambient = new(0.45f, 0.45f, 0.48f);
}
