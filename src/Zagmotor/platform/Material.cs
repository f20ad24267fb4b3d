using System.Numerics;
using System.Runtime.InteropServices;

namespace Zagmotor.Platform;

/// <summary>Surface of a renderer: main colour and optional texture; lit meshes are shaded by the scene's light.</summary>
public sealed class Material
{
    public Material(string name = "") { Name = name; }
    public string Name { get; set; }
    public Rgba Color = Rgba.White;
    public Texture? MainTexture;
    public bool Lit = true;

    /// <summary>An independent copy (for changing one renderer's material alone).</summary>
    public Material Clone() => new(Name) { Color = Color, MainTexture = MainTexture, Lit = Lit };
}
