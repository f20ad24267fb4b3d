using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// The shop's models: the repair kit and its packs, and simple stand-in vehicles for the vehicle models that are
/// not registered yet. Shop models stand on their local z axis with their front towards −y; the panels turn them
/// into view. Each is one object with its mesh, a <see cref="MeshBlacker"/> and a switched-off <see cref="Rotator"/>.
/// </summary>
public static class ShopModels
{
    /// <summary>Where the shop finds a registered model of an item: this folder and the item's id name.</summary>
    public const string RESOURCE_FOLDER = "Shop/";

    private static readonly Rgba8 Tyre = new(38, 40, 48);
    private static readonly Rgba8 Glass = new(120, 190, 235);
    private static readonly Rgba8 Light = new(255, 236, 150);
    private static readonly Rgba8 KitRed = new(226, 52, 44);
    private static readonly Rgba8 KitDark = new(150, 28, 30);
    private static readonly Rgba8 Steel = new(90, 96, 118);
    private static readonly Rgba8 Cream = new(255, 246, 230);
    private static readonly Rgba8 Wood = new(190, 132, 70);
    private static readonly Rgba8 WoodDark = new(132, 86, 42);

    /// <summary>The model of a catalogue entry: a registered one, or the stand-in.</summary>
    public static GameObject For(Scene scene, Catalogue.Entry entry)
    {
        string path = RESOURCE_FOLDER + (entry.Id == ItemId.RepairKit ? $"RepairKit{entry.Amount}" : entry.Id.ToString());
        if (scene.Resources.Contains(path)) return scene.Resources.LoadTemplate(path);
        return entry.Id == ItemId.RepairKit ? RepairKitPack(scene, entry.Amount) : StandInVehicle(scene, entry.Id);
    }

    /// <summary>A red tool box with a handle and a white cross: one repair kit, about 6 units wide.</summary>
    public static GameObject RepairKit(Scene scene) => RepairKitPack(scene, 1);

    /// <summary>One kit, a stack of three, or a crate for larger packs.</summary>
    public static GameObject RepairKitPack(Scene scene, int amount)
    {
        var m = new ModelMesh();
        if (amount <= 1)
        {
            Kit(m, Vec3.Zero, 1f);
        }
        else if (amount <= 3)
        {
            Kit(m, new Vec3(-1.65f, 0, -1.2f), 0.55f);
            Kit(m, new Vec3(1.65f, 0, -1.2f), 0.55f);
            Kit(m, new Vec3(0, 0, 0.6f), 0.55f);
        }
        else
        {
            // A wooden crate with a kit on top.
            m.Box(new Vec3(-3f, -2.2f, -2.4f), new Vec3(3f, 2.2f, 0.6f), Wood);
            for (int i = 0; i < 3; i++)
            {
                float z = -2.1f + i * 1.0f;
                m.Box(new Vec3(-3.05f, -2.25f, z), new Vec3(3.05f, 2.25f, z + 0.22f), WoodDark);
            }
            m.Box(new Vec3(-0.35f, -2.3f, -1.7f), new Vec3(0.35f, -2.2f, -0.1f), Cream);
            m.Box(new Vec3(-1.1f, -2.3f, -1.25f), new Vec3(1.1f, -2.2f, -0.55f), Cream);
            Kit(m, new Vec3(0, 0, 1.45f), 0.45f);
        }
        return Model(scene, amount <= 1 ? "RepairKit" : $"RepairKits{amount}", m);
    }

    private static void Kit(ModelMesh m, Vec3 at, float s)
    {
        Vec3 P(float x, float y, float z) => at + new Vec3(x, y, z) * s;
        m.Box(P(-3f, -1.6f, -1.6f), P(3f, 1.6f, 1.3f), KitRed);
        m.Box(P(-3.05f, -1.65f, 0.75f), P(3.05f, 1.65f, 0.95f), KitDark);
        m.Box(P(-1.4f, -0.35f, 1.3f), P(-1.0f, 0.35f, 2.3f), Steel);
        m.Box(P(1.0f, -0.35f, 1.3f), P(1.4f, 0.35f, 2.3f), Steel);
        m.Box(P(-1.4f, -0.35f, 2.0f), P(1.4f, 0.35f, 2.4f), Steel);
        m.Box(P(-0.3f, -1.7f, -1.2f), P(0.3f, -1.6f, 0.4f), Cream);
        m.Box(P(-1.0f, -1.7f, -0.7f), P(1.0f, -1.6f, -0.1f), Cream);
    }

    /// <summary>A stand-in vehicle in the vehicle's own colour, about 10 units long.</summary>
    public static GameObject StandInVehicle(Scene scene, ItemId id)
    {
        var (body, roof, big) = Look(id);
        var m = new ModelMesh();
        float half = big ? 5.4f : 4.8f, height = big ? 2.9f : 2.2f;
        m.Box(new Vec3(-2.1f, -half, -1.1f), new Vec3(2.1f, half, 0.55f), body);
        m.Box(new Vec3(-1.85f, big ? -half + 1.6f : -2.4f, 0.55f), new Vec3(1.85f, big ? half - 0.3f : 2.0f, height), roof);
        m.Box(new Vec3(-1.9f, big ? -half + 1.5f : -2.5f, 0.75f), new Vec3(1.9f, big ? -half + 1.62f : -2.35f, height - 0.25f), Glass);
        foreach (float y in new[] { -half + 1.5f, half - 1.5f })
        foreach (float x in new[] { -2.35f, 1.75f })
            m.Box(new Vec3(x, y - 0.75f, -1.7f), new Vec3(x + 0.6f, y + 0.75f, -0.2f), Tyre);
        m.Box(new Vec3(-1.8f, -half - 0.08f, -0.3f), new Vec3(-1.1f, -half, 0.2f), Light);
        m.Box(new Vec3(1.1f, -half - 0.08f, -0.3f), new Vec3(1.8f, -half, 0.2f), Light);
        return Model(scene, id.ToString(), m);
    }

    private static (Rgba8 body, Rgba8 roof, bool big) Look(ItemId id) => id switch
    {
        ItemId.Taxi or ItemId.SchoolBus => (new Rgba8(255, 200, 40), new Rgba8(255, 222, 110), id == ItemId.SchoolBus),
        ItemId.PoliceCar => (new Rgba8(40, 70, 180), new Rgba8(240, 240, 250), false),
        ItemId.Ambulance or ItemId.IceCreamTruck or ItemId.MediaVan => (new Rgba8(245, 245, 250), new Rgba8(230, 80, 90), true),
        ItemId.FireTruck => (new Rgba8(220, 40, 40), new Rgba8(240, 240, 240), true),
        ItemId.GarbageTruck or ItemId.DumpTruck or ItemId.BullDozer or ItemId.LinemanTruck
            => (new Rgba8(250, 170, 30), new Rgba8(70, 120, 70), true),
        ItemId.OilTruck or ItemId.TowingPickup or ItemId.HotdogTruck => (new Rgba8(90, 200, 120), new Rgba8(240, 240, 240), true),
        ItemId.F1 or ItemId.Porche => (new Rgba8(230, 30, 70), new Rgba8(40, 40, 50), false),
        ItemId.MiniCooper or ItemId.Wrangler => (new Rgba8(80, 200, 230), new Rgba8(250, 250, 250), false),
        _ => (new Rgba8(70, 150, 255), new Rgba8(200, 225, 255), false),
    };

    private static GameObject Model(Scene scene, string name, ModelMesh m)
    {
        var o = scene.CreateTemplate(name);
        o.AddComponent<MeshFilter>().Mesh = m.ToMesh(name);
        o.AddComponent<MeshRenderer>().Material = new Material(name) { Lit = true };
        o.AddComponent<MeshBlacker>();
        o.AddComponent<Rotator>().Enabled = false;
        return o;
    }
}

/// <summary>A flat-shaded mesh made of boxes, each face wound outwards.</summary>
internal sealed class ModelMesh
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Rgba8> _colors = new();
    private readonly List<int> _triangles = new();

    public void Box(Vec3 min, Vec3 max, Rgba8 color)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        Face(c + new Vec3(h.X, 0, 0), Vec3.UnitX, new Vec3(0, h.Y, 0), new Vec3(0, 0, h.Z), color);
        Face(c - new Vec3(h.X, 0, 0), -Vec3.UnitX, new Vec3(0, 0, h.Z), new Vec3(0, h.Y, 0), color);
        Face(c + new Vec3(0, h.Y, 0), Vec3.UnitY, new Vec3(0, 0, h.Z), new Vec3(h.X, 0, 0), color);
        Face(c - new Vec3(0, h.Y, 0), -Vec3.UnitY, new Vec3(h.X, 0, 0), new Vec3(0, 0, h.Z), color);
        Face(c + new Vec3(0, 0, h.Z), Vec3.UnitZ, new Vec3(h.X, 0, 0), new Vec3(0, h.Y, 0), color);
        Face(c - new Vec3(0, 0, h.Z), -Vec3.UnitZ, new Vec3(0, h.Y, 0), new Vec3(h.X, 0, 0), color);
    }

    /// <summary>A quad around <paramref name="centre"/> spanned by ±u and ±v, with cross(u, v) along the normal.</summary>
    private void Face(Vec3 centre, Vec3 normal, Vec3 u, Vec3 v, Rgba8 color)
    {
        int start = _positions.Count;
        _positions.Add(centre - u - v);
        _positions.Add(centre + u - v);
        _positions.Add(centre + u + v);
        _positions.Add(centre - u + v);
        for (int i = 0; i < 4; i++)
        {
            _normals.Add(normal);
            _colors.Add(color);
        }
        _triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_triangles);
        return mesh;
    }
}
