using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>
/// The shop's models. Vehicles and the single repair kit are the registered display models ("Display/" + id: one
/// object, standing on its x-y plane with up +z and the front towards −y, at game scale); the packs of three and of
/// ten are made here from the repair kit. Every shop model carries a <see cref="MeshBlacker"/> and a
/// <see cref="Rotator"/> that is off until a panel switches it on. Where a display model is not registered (a
/// scene without the vehicles), a plain stand-in of the same size and axes takes its place.
/// </summary>
public static class ShopModels
{
    private static readonly Rgba8 Tyre = new(38, 40, 48);
    private static readonly Rgba8 Glass = new(70, 100, 150);
    private static readonly Rgba8 Light = new(255, 240, 170);
    private static readonly Rgba8 KitRed = new(226, 46, 40);
    private static readonly Rgba8 KitDark = new(176, 30, 28);
    private static readonly Rgba8 Handle = new(40, 40, 46);
    private static readonly Rgba8 Cream = new(250, 250, 248);
    private static readonly Rgba8 Wood = new(196, 138, 74);
    private static readonly Rgba8 WoodDark = new(140, 92, 46);

    /// <summary>The model of a catalogue entry.</summary>
    public static GameObject For(Scene scene, Catalogue.Entry entry) =>
        entry.Id == ItemId.RepairKit ? RepairKitPack(scene, entry.Amount) : Vehicle(scene, entry.Id);

    /// <summary>The registered display model of a vehicle (made ready for the shop), or a stand-in.</summary>
    public static GameObject Vehicle(Scene scene, ItemId id)
    {
        string path = VehicleTemplates.DisplayPath(id);
        return scene.Resources.Contains(path) ? Prepared(scene.Resources.LoadTemplate(path)) : StandInVehicle(scene, id);
    }

    /// <summary>One repair kit: the registered display model, or a stand-in toolbox.</summary>
    public static GameObject RepairKit(Scene scene)
    {
        string path = VehicleTemplates.DisplayPath(ItemId.RepairKit);
        return scene.Resources.Contains(path) ? Prepared(scene.Resources.LoadTemplate(path)) : Model(scene, "RepairKit", StandInKit());
    }

    /// <summary>One kit; three kits, two side by side and one on top; or a crate with a kit on it.</summary>
    public static GameObject RepairKitPack(Scene scene, int amount)
    {
        if (amount <= 1) return RepairKit(scene);
        var kit = RepairKit(scene).GetComponent<MeshFilter>()!.Mesh!;
        var b = kit.Bounds;
        float w = b.Max.X - b.Min.X, h = b.Max.Z - b.Min.Z;
        if (amount <= 3)
        {
            const float s = 0.72f;
            return Model(scene, "RepairKits" + amount, Merged("RepairKits" + amount,
                (kit, Place(new Vec3(-w * s * 0.53f, 0.02f, 0), 4f, s)),
                (kit, Place(new Vec3(w * s * 0.53f, -0.02f, 0), -5f, s)),
                (kit, Place(new Vec3(0, 0, h * s), 8f, s))));
        }
        var crate = Crate(w * 1.2f, w * 0.8f, h * 1.15f);
        return Model(scene, "RepairKits" + amount, Merged("RepairKits" + amount,
            (crate, Matrix4x4.Identity), (kit, Place(new Vec3(0, 0, h * 1.15f), -10f, 0.7f))));
    }

    /// <summary>Scale, then a turn about the up axis, then the offset.</summary>
    private static Matrix4x4 Place(Vec3 offset, float turnDegrees, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(turnDegrees * Rotation.Deg2Rad) * Matrix4x4.CreateTranslation(offset);

    /// <summary>A registered model as the shop uses it: black-able, and still until a panel turns it.</summary>
    private static GameObject Prepared(GameObject template)
    {
        if (template.GetComponent<MeshBlacker>() == null) template.AddComponent<MeshBlacker>();
        var rotator = template.GetComponent<Rotator>() ?? template.AddComponent<Rotator>();
        rotator.Enabled = false;
        return template;
    }

    private static GameObject Model(Scene scene, string name, Mesh mesh)
    {
        var o = scene.CreateTemplate(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(name);
        return Prepared(o);
    }

    /// <summary>Several meshes placed into one (positions and normals transformed, colours kept).</summary>
    private static Mesh Merged(string name, params (Mesh mesh, Matrix4x4 place)[] parts)
    {
        var positions = new List<Vec3>();
        var normals = new List<Vec3>();
        var colors = new List<Rgba8>();
        var triangles = new List<int>();
        foreach (var (mesh, place) in parts)
        {
            int start = positions.Count;
            foreach (var p in mesh.Positions) positions.Add(Vector3.Transform(p, place));
            foreach (var n in mesh.Normals) normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
            foreach (var c in mesh.Colors) colors.Add(c);
            foreach (int i in mesh.GetTriangles()) triangles.Add(start + i);
        }
        var merged = new Mesh(name);
        merged.SetVertices(positions);
        merged.SetNormals(normals);
        merged.SetColors(colors);
        merged.SetTriangles(triangles);
        return merged;
    }

    // ---- stand-ins and the crate ---------------------------------------------------------------------------

    /// <summary>A wooden crate of <paramref name="w"/> × <paramref name="d"/> × <paramref name="h"/>, standing on z = 0.</summary>
    private static Mesh Crate(float w, float d, float h)
    {
        var m = new ModelMesh();
        m.Box(new Vec3(-w / 2, -d / 2, 0), new Vec3(w / 2, d / 2, h), Wood);
        float t = h * 0.09f;
        for (int i = 0; i < 3; i++)
        {
            float z = h * (0.12f + i * 0.36f);
            m.Box(new Vec3(-w / 2 - 0.004f, -d / 2 - 0.004f, z), new Vec3(w / 2 + 0.004f, d / 2 + 0.004f, z + t), WoodDark);
        }
        // A white cross on the front.
        m.Box(new Vec3(-w * 0.05f, -d / 2 - 0.008f, h * 0.25f), new Vec3(w * 0.05f, -d / 2, h * 0.75f), Cream);
        m.Box(new Vec3(-w * 0.17f, -d / 2 - 0.008f, h * 0.43f), new Vec3(w * 0.17f, -d / 2, h * 0.57f), Cream);
        return m.ToMesh("Crate");
    }

    private static Mesh StandInKit()
    {
        var m = new ModelMesh();
        m.Box(new Vec3(-0.26f, -0.14f, 0), new Vec3(0.26f, 0.14f, 0.24f), KitRed);
        m.Box(new Vec3(-0.262f, -0.142f, 0.16f), new Vec3(0.262f, 0.142f, 0.175f), KitDark);
        m.Box(new Vec3(-0.1f, -0.015f, 0.24f), new Vec3(0.1f, 0.015f, 0.31f), Handle);
        m.Box(new Vec3(-0.025f, -0.146f, 0.05f), new Vec3(0.025f, -0.14f, 0.15f), Cream);
        m.Box(new Vec3(-0.06f, -0.146f, 0.075f), new Vec3(0.06f, -0.14f, 0.125f), Cream);
        return m.ToMesh("RepairKit");
    }

    /// <summary>A box-built vehicle of about the real one's size, for scenes without the vehicle models.</summary>
    public static GameObject StandInVehicle(Scene scene, ItemId id)
    {
        var m = new ModelMesh();
        var body = new Rgba8((byte)(60 + (int)id * 37 % 180), (byte)(90 + (int)id * 53 % 150), (byte)(120 + (int)id * 71 % 130));
        m.Box(new Vec3(-0.21f, -0.37f, 0.05f), new Vec3(0.21f, 0.37f, 0.2f), body);
        m.Box(new Vec3(-0.18f, -0.16f, 0.2f), new Vec3(0.18f, 0.2f, 0.33f), body);
        m.Box(new Vec3(-0.185f, -0.17f, 0.22f), new Vec3(0.185f, -0.15f, 0.31f), Glass);
        foreach (float y in new[] { -0.24f, 0.24f })
        foreach (float x in new[] { -0.22f, 0.17f })
            m.Box(new Vec3(x, y - 0.07f, 0), new Vec3(x + 0.05f, y + 0.07f, 0.14f), Tyre);
        m.Box(new Vec3(-0.17f, -0.376f, 0.11f), new Vec3(-0.1f, -0.37f, 0.16f), Light);
        m.Box(new Vec3(0.1f, -0.376f, 0.11f), new Vec3(0.17f, -0.37f, 0.16f), Light);
        return Model(scene, id.ToString(), m.ToMesh(id.ToString()));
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
