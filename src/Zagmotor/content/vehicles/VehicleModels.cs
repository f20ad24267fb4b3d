using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// One drivable vehicle's model: its mesh (y up, front +z, centred on x) and the half width and front z of its
/// footprint, where the two corner markers go.
/// </summary>
internal sealed record VehicleModel(ItemId Id, Mesh Mesh, float HalfWidth, float Front);

/// <summary>The vehicles, modelled in code. Each is recognisable from behind and above, as the game shows it.</summary>
internal static partial class VehicleModels
{
    public const int VERTEX_BUDGET = 2500;

    /// <summary>Widest a vehicle may be, mirrors and all: it has to leave room on the one-unit-wide road.</summary>
    public const float MAX_WIDTH = 0.5f;

    /// <summary>Longest a vehicle may be (buses and trucks).</summary>
    public const float MAX_LENGTH = 1.05f;

    /// <summary>The vehicle's model, made by the code its catalogue line names.</summary>
    public static VehicleModel Build(ItemId id)
    {
        var k = new VehicleKit();
        var (hw, front) = Catalogue.Vehicle(id).Model!(k);
        return new VehicleModel(id, k.ToMesh(id.ToString()), hw, front);
    }

    // ---- Palette ------------------------------------------------------------------------------------------------

    private static Rgba8 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    private static readonly Rgba8 Tyre = C(0x2A2A30);
    private static readonly Rgba8 Hub = C(0xC8CAD2);
    private static readonly Rgba8 Glass = C(0x3C5478);
    private static readonly Rgba8 GlassShine = C(0x7FA6CF);
    private static readonly Rgba8 Head = C(0xFFF6CC);
    private static readonly Rgba8 Tail = C(0xF0302C);
    private static readonly Rgba8 Amber = C(0xFFA414);
    private static readonly Rgba8 Dark = C(0x3A3C46);
    private static readonly Rgba8 Under = C(0x24252B);
    private static readonly Rgba8 Chrome = C(0xD8DAE2);
    private static readonly Rgba8 Steel = C(0x9A9EAA);
    private static readonly Rgba8 Plate = C(0xF4F4EE);
    private static readonly Rgba8 White = C(0xF6F6F4);
    private static readonly Rgba8 Black = C(0x222228);
    private static readonly Rgba8 Red = C(0xE8322E);
    private static readonly Rgba8 Blue = C(0x2A6CF0);
    private static readonly Rgba8 Yellow = C(0xFFC61A);
    private static readonly Rgba8 Seat = C(0x4A3A36);
}
