using System.Numerics;
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Props;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Content;

public class VehicleModelTests
{
    public static TheoryData<ItemId> AllVehicles()
    {
        var data = new TheoryData<ItemId>();
        foreach (var id in Catalogue.VehicleIds) data.Add(id);
        return data;
    }

    private static Scene RegisteredScene()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        VehicleTemplates.Register(scene);
        return scene;
    }

    [Theory, MemberData(nameof(AllVehicles))]
    public void A_vehicle_template_loads_from_its_path_with_its_own_markers_at_the_front_corners(ItemId id)
    {
        var scene = RegisteredScene();
        var template = scene.Resources.LoadTemplate("Character/" + id);
        Assert.True(template.IsTemplate);
        Assert.Equal(id.ToString(), template.Name);
        var mesh = template.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotNull(template.GetComponent<MeshRenderer>()!.Material);
        var controller = template.GetComponent<PlayerController>()!;

        var left = controller.leftPointCollider!.Transform;
        var right = controller.rightPointCollider!.Transform;
        Assert.Same(template.Transform, left.Parent);
        Assert.Same(template.Transform, right.Parent);
        Assert.NotSame(left, right);
        var l = left.LocalPosition;
        var r = right.LocalPosition;
        Assert.True(l.X < 0 && r.X > 0 && r.Z > 0, $"{id}: markers at {l} and {r}");
        Assert.Equal(new Vec3(-r.X, r.Y, r.Z), l);
        Assert.Equal(0f, r.Y);
        // At the corners of the footprint: level with the model's front and out at its sides.
        var b = mesh.Bounds;
        float halfWidth = MathF.Max(-b.Min.X, b.Max.X);
        Assert.InRange(r.Z, b.Max.Z - 0.03f, b.Max.Z + 1e-4f);
        Assert.InRange(r.X, 0.8f * halfWidth, halfWidth + 1e-4f);
        Assert.InRange(2 * r.X, 0.34f, 0.46f);
    }

    public static TheoryData<string> AllModels()
    {
        var data = new TheoryData<string>();
        foreach (var id in Catalogue.VehicleIds) data.Add(id.ToString());
        data.Add("RepairKit");
        return data;
    }

    private static Mesh Model(string name) =>
        name == "RepairKit" ? RepairKitModel.Build() : VehicleModels.Build(Enum.Parse<ItemId>(name)).Mesh;

    [Theory, MemberData(nameof(AllVehicles))]
    public void A_model_keeps_its_budget_fits_the_road_and_stands_on_the_ground(ItemId id)
    {
        var mesh = VehicleModels.Build(id).Mesh;
        Assert.InRange(mesh.VertexCount, 100, VehicleModels.VERTEX_BUDGET);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        var b = mesh.Bounds;
        Assert.InRange(b.Min.Y, -1e-4f, 1e-4f);
        Assert.InRange(b.Max.X - b.Min.X, 0.3f, VehicleModels.MAX_WIDTH);
        Assert.InRange(b.Max.Z - b.Min.Z, 0.25f, VehicleModels.MAX_LENGTH);
        // Centred across (a bin hooked on one side aside), and about its middle along its length.
        Assert.InRange(b.Max.X + b.Min.X, -0.02f, 0.02f);
        Assert.InRange(b.Max.Z + b.Min.Z, -0.2f, 0.2f);
    }

    [Theory, MemberData(nameof(AllModels))]
    public void A_model_is_wound_along_its_normals_and_shows_only_outer_faces_from_any_side_above(string name)
    {
        var mesh = Model(name);
        var tris = Triangles(mesh);
        foreach (var t in tris)
        {
            Assert.True(t.Area > 1e-9f, $"{name}: degenerate triangle at {t.A}");
            foreach (var n in t.VertexNormals)
                Assert.True(Vector3.Dot(t.Facing, n) > 0.999f, $"{name}: triangle at {t.A} is wound against its normal");
        }

        // Look at the model from all round, from level with it to straight down: along every ray the nearest
        // surface must face the viewer. A face wound inwards, or a hole into a part's inside, shows as a back face.
        // (A ray slipping into the hair's breadth between a decal and its surface does not count.)
        var b = mesh.Bounds;
        var centre = b.Center;
        float reach = (b.Max - b.Min).Length();
        int bad = 0, hits = 0;
        string first = "";
        foreach (float elevation in new[] { 2f, 25f, 50f, 75f, 89f })
            for (float azimuth = 0; azimuth < 360; azimuth += 30)
            {
                float e = elevation * Rotation.Deg2Rad, a = azimuth * Rotation.Deg2Rad;
                var dir = new Vec3(-MathF.Cos(e) * MathF.Sin(a), -MathF.Sin(e), -MathF.Cos(e) * MathF.Cos(a));
                var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
                var v = Vector3.Cross(u, dir);
                const int N = 20;
                for (int i = 0; i < N; i++)
                    for (int j = 0; j < N; j++)
                    {
                        var origin = centre - dir * reach + u * ((i + 0.5f) / N - 0.5f) * reach + v * ((j + 0.5f) / N - 0.5f) * reach;
                        var hit = Nearest(tris, origin, dir);
                        if (hit is null) continue;
                        hits++;
                        if (!hit.Value.front && !OverItsSurface(tris, hit.Value.point, hit.Value.facing))
                        {
                            if (bad++ == 0) first = $"seen along {dir} from {origin}: the back of a face at {hit.Value.point}";
                        }
                    }
            }
        Assert.True(hits > 1000, $"{name}: only {hits} rays hit");
        Assert.True(bad == 0, $"{name}: {bad} of {hits} rays see a back face first; {first}");
    }

    /// <summary>Every item's model in the shop list, as its slot turns and scales it, lies inside its card with a margin.</summary>
    [Fact]
    public void Every_shop_model_stays_inside_its_card()
    {
        using var w = new ShopWorld();
        var failures = new List<string>();
        foreach (var item in w.List.itemList.data.Concat(w.List.carList.data))
        {
            var slot = item.itemSlot!;
            var centre = slot.Transform.Find("Card")!.Position;
            var half = new Vec3(ShopContent.SLOT_CARD_WIDTH, ShopContent.SLOT_CARD_HEIGHT, 0) * 0.5f;
            var card = new Bounds(centre - half, centre + half);
            var renderer = slot.vehicleSlot.GetComponentInChildren<MeshRenderer>(true)!;
            var toWorld = renderer.Transform.LocalToWorld;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in renderer.GetComponent<MeshFilter>()!.Mesh!.Positions)
            {
                var q = Vector3.Transform(p, toWorld);
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
            }
            // The list camera looks along +z: x and y are what it shows.
            const float margin = 0.05f; // a model touching the card's edge looks squeezed in
            if (minX < card.Min.X + margin || maxX > card.Max.X - margin || minY < card.Min.Y + margin || maxY > card.Max.Y - margin)
                failures.Add($"{item.id}: x {minX - card.Min.X:0.00}..{card.Max.X - maxX:0.00}, y {minY - card.Min.Y:0.00}..{card.Max.Y - maxY:0.00} inside");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    /// <summary>
    /// Seen as the shop's slot shows it, with rays about a pixel apart at the largest window: no line of rays slips
    /// between faces that meet into a part's inside (a light hairline across the black silhouette of a vehicle not
    /// owned, whose inside faces are not drawn).
    /// </summary>
    [Theory, MemberData(nameof(AllVehicles))]
    public void Seen_from_the_shop_a_model_has_no_cracks_between_its_faces(ItemId id)
    {
        var mesh = VehicleModels.Build(id).Mesh;
        var tris = Triangles(mesh);
        // The slot turns the upright display model; its camera looks along +z.
        var toModel = Rotation.Euler(-90f, 0f, 0f) * Quaternion.Inverse(ShopContent.SLOT_MODEL_ROTATION);
        var dir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, toModel));
        var u = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var v = Vector3.Cross(u, dir);
        var b = mesh.Bounds;
        float reach = (b.Max - b.Min).Length();
        const float step = 0.004f;
        int n = (int)(reach / step), bad = 0;
        string first = "";
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var origin = b.Center - dir * reach + u * ((i + 0.5f) * step - reach / 2) + v * ((j + 0.5f) * step - reach / 2);
                var hit = Nearest(tris, origin, dir);
                if (hit is { front: false } h && !OverItsSurface(tris, h.point, h.facing) && bad++ == 0)
                    first = $"the back of a face at {h.point}";
            }
        // A ray or two grazes a face edge-on at the outline; a crack shows as a line of them (a hundred and more).
        Assert.True(bad <= 4, $"{id}: {bad} rays see into the model; first: {first}");
    }

    [Theory, MemberData(nameof(AllModels))]
    public void A_display_model_is_one_turning_object_standing_up_the_way_the_shop_turns_it(string name)
    {
        var scene = RegisteredScene();
        var id = Enum.Parse<ItemId>(name);
        var display = VehicleTemplates.DisplayModel(scene, id);
        Assert.Same(scene.Resources.LoadTemplate("Display/" + name), display);
        Assert.True(display.IsTemplate);
        Assert.Equal(0, display.Transform.ChildCount);
        Assert.NotNull(display.GetComponent<Rotator>());
        Assert.NotNull(display.GetComponent<MeshRenderer>()!.Material);
        var shown = display.GetComponent<MeshFilter>()!.Mesh!;

        // The information panel's turn without its yaw stands the model up as the game has it.
        var model = Model(name);
        var upright = Rotation.Euler(-90f, 0f, 0f);
        Assert.Equal(model.VertexCount, shown.VertexCount);
        for (int i = 0; i < model.VertexCount; i += 7)
        {
            Assert.True(Vector3.Distance(model.Positions[i], Vector3.Transform(shown.Positions[i], upright)) < 1e-5f, $"{name}: vertex {i}");
            Assert.True(Vector3.Distance(model.Normals[i], Vector3.Transform(shown.Normals[i], upright)) < 1e-5f, $"{name}: normal {i}");
        }
        Assert.Equal(model.Colors.ToArray(), shown.Colors.ToArray());
        // Its own rotator spins it about its up axis (z), which keeps it standing.
        Assert.InRange(shown.Bounds.Min.Z, -1e-4f, 1e-4f);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_of_the_template()
    {
        var scene = RegisteredScene();
        var template = scene.Resources.LoadTemplate("Character/FireTruck");
        var a = scene.Instantiate(template).GetComponent<PlayerController>()!;
        var b = scene.Instantiate(template).GetComponent<PlayerController>()!;

        // Each copy's markers are its own children.
        Assert.Same(a.Transform, a.leftPointCollider!.Transform.Parent);
        Assert.Same(a.Transform, a.rightPointCollider!.Transform.Parent);
        Assert.Same(b.Transform, b.rightPointCollider!.Transform.Parent);
        Assert.False(a.rightPointCollider.IsTemplate);
        var corner = template.GetComponent<PlayerController>()!.rightPointCollider!.Transform.LocalPosition;

        a.Init();
        a.Transform.Position = new Vec3(2f, 0f, 0f);
        a.rightPointCollider.Transform.LocalPosition += new Vec3(0.1f, 0, 0);
        a.movementSpeed = 5f;

        Assert.Equal(corner, b.rightPointCollider.Transform.LocalPosition);
        Assert.Equal(corner, template.GetComponent<PlayerController>()!.rightPointCollider!.Transform.LocalPosition);
        Assert.Equal(3f, b.movementSpeed);
        // The leading corner follows its own vehicle, turned onto the right diagonal.
        var expected = new Vec3(2f, 0f, 0f) + Vector3.Transform(corner + new Vec3(0.1f, 0, 0), Rotation.Yaw(45));
        Assert.True(Vector3.Distance(expected, a.GetPointCollider()) < 1e-5f);
    }

    [Fact]
    public void Registering_keeps_what_a_path_already_holds()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        var own = scene.CreateTemplate("SUV");
        own.AddComponent<PlayerController>();
        scene.Resources.Register("Character/SUV", own);

        VehicleTemplates.Register(scene);

        Assert.Same(own, scene.Resources.LoadTemplate("Character/SUV"));
        Assert.NotNull(scene.Resources.LoadTemplate("Character/Taxi").GetComponent<MeshFilter>()!.Mesh);
        Assert.NotNull(scene.Resources.LoadTemplate("Display/SUV").GetComponent<MeshFilter>());
        Assert.Throws<ResourceException>(() => VehicleTemplates.DisplayModel(scene, ItemId.Coins));
        var again = scene.Resources.LoadTemplate("Character/Taxi");
        VehicleTemplates.Register(scene);
        Assert.Same(again, scene.Resources.LoadTemplate("Character/Taxi"));
    }

    // ---- Ray casting -------------------------------------------------------------------------------------------

    private sealed record Tri(Vec3 A, Vec3 B, Vec3 C, Vec3 Facing, float Area, Vec3[] VertexNormals)
    {
        public readonly Vec3 Centre = (A + B + C) / 3f;
        public readonly float Radius = MathF.Max(Vector3.Distance(A, (A + B + C) / 3f), MathF.Max(Vector3.Distance(B, (A + B + C) / 3f), Vector3.Distance(C, (A + B + C) / 3f))) + 1e-5f;
    }

    private static List<Tri> Triangles(Mesh m)
    {
        var p = m.Positions;
        var n = m.Normals;
        var t = m.GetTriangles();
        var list = new List<Tri>(t.Length / 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (p[t[i]], p[t[i + 1]], p[t[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            float len = cross.Length();
            list.Add(new Tri(a, b, c, len > 0 ? cross / len : Vector3.Zero, len * 0.5f, [n[t[i]], n[t[i + 1]], n[t[i + 2]]]));
        }
        return list;
    }

    /// <summary>
    /// The nearest triangle a ray meets: where, which way it faces, and whether it faces the ray's origin (of
    /// triangles met at the same distance, one facing it is enough).
    /// </summary>
    private static (Vec3 point, Vec3 facing, bool front)? Nearest(List<Tri> tris, Vec3 origin, Vec3 dir, float maxDistance = float.MaxValue)
    {
        float best = float.MaxValue;
        bool front = false;
        Vec3 facing = default;
        foreach (var t in tris)
        {
            if (Vector3.Cross(t.Centre - origin, dir).LengthSquared() > t.Radius * t.Radius) continue;
            float d = Hit(t, origin, dir);
            if (d < 0 || d > maxDistance) continue;
            bool f = Vector3.Dot(t.Facing, dir) < 0;
            if (d < best - 1e-5f) { best = d; front = f; facing = t.Facing; }
            else if (d < best + 1e-5f) front |= f;
        }
        return best == float.MaxValue ? null : (origin + dir * best, facing, front);
    }

    /// <summary>Whether a face is a decal: just behind it lies a surface facing the same way.</summary>
    private static bool OverItsSurface(List<Tri> tris, Vec3 point, Vec3 facing)
    {
        var behind = Nearest(tris, point - facing * 1e-4f, -facing, 2.5f * VehicleKit.LIFT);
        return behind is { } b && Vector3.Dot(b.facing, facing) > 0.9f;
    }

    private static float Hit(Tri t, Vec3 o, Vec3 d)
    {
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return -1;
        float inv = 1f / det;
        var s = o - t.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return -1;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return -1;
        return Vector3.Dot(e2, q) * inv;
    }
}
