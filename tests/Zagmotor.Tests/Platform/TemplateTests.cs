/*
 * Checks that Instantiate copies a template's whole object tree along with its components' fields.
 * References into the template are redirected to the matching object in the copy, references to
 * outside objects and meshes stay shared, and arrays and collections become separate ones. Other
 * tests cover where a copy is placed, Clone on meshes and materials, and template lookup through
 * Resources.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class TemplateTests
{
    /// <summary>
    /// Has one field for each kind of reference a copy must handle: into the tree, to itself, to
    /// the outside, to a shared mesh, and to an array and a list, the list in a readonly field.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? marker;
        public Holder? self;
        public GameObject? outside;
        public float[] values = new float[2];
        public readonly List<Transform> points = new();
        public Mesh? mesh;
        public int created;
        public bool frames;
        /// <summary>
        /// Records the array length as seen in OnCreate. The default is 2 and the template's is 3,
        /// so a 3 proves the fields were copied before the callback.
        /// </summary>
        protected internal override void OnCreate() => created = values.Length;
        protected internal override void OnFrame() => frames = true;
    }

    [Fact]
    public void Copies_are_independent_trees_with_their_references_remapped()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        var outside = scene.CreateObject("outside");
        var template = scene.CreateTemplate("car");
        var marker = scene.CreateTemplate("marker", template.Transform);
        marker.Transform.LocalPosition = new Vec3(0.3f, 0, 0.5f);
        var mesh = new Mesh("shared");
        var h = template.AddComponent<Holder>();
        h.marker = marker;
        h.self = h;
        h.outside = outside;
        h.values = [1, 2, 3];
        h.points.Add(marker.Transform);
        h.mesh = mesh;

        var a = scene.Instantiate(template, new Vec3(5, 0, 0), Rotation.Yaw(90));
        var b = scene.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.NotSame(h, ha);
        Assert.Same(a.Transform.GetChild(0).GameObject, ha.marker);
        Assert.Same(ha, ha.self);
        Assert.Same(a.Transform.GetChild(0), ha.points[0]);
        Assert.Same(outside, ha.outside);
        Assert.Same(mesh, ha.mesh);
        Assert.Equal(3, ha.created);
        Assert.False(a.IsTemplate);
        // Yaw 90 turns +z to +x and +x to -z, so the local (0.3, 0, 0.5) becomes (0.5, 0, -0.3),
        // and adding (5, 0, 0) gives this point.
        Assert.Equal(new Vec3(5.5f, 0, -0.3f), ha.marker!.Transform.Position, new Vec3Comparer());

        // Changes one copy in three ways; neither the template nor the second copy may notice.
        ha.values[0] = 99;
        ha.marker!.Transform.LocalPosition = Vec3.Zero;
        ha.points.Clear();
        Assert.Equal(1, h.values[0]);
        Assert.Equal(1, hb.values[0]);
        Assert.Equal(new Vec3(0.3f, 0, 0.5f), hb.marker!.Transform.LocalPosition);
        Assert.Single(hb.points);

        // The same frame reaches both copies but not the template's own component.
        host.Frame();
        Assert.False(h.frames);
        Assert.True(ha.frames && hb.frames);
    }

    /// <summary>
    /// Assigning a struct copies only the reference to counts, so the array inside needs a copy of
    /// its own.
    /// </summary>
    private struct Slot
    {
        public GameObject? target;
        public int[] counts;
    }

    private sealed class Nested : Component
    {
        public Slot slot;
        public Dictionary<string, GameObject> named = new();
        public GameObject[][] grid = [];
    }

    [Fact]
    public void Structs_dictionaries_and_jagged_arrays_are_copied_too()
    {
        var scene = TestScene.Create();
        var template = scene.CreateTemplate("t");
        var child = scene.CreateTemplate("child", template.Transform);
        var n = template.AddComponent<Nested>();
        n.slot = new Slot { target = child, counts = [1] };
        n.named["child"] = child;
        // The child sits two arrays deep, so remapping has to go through the inner array as well.
        n.grid = [[child]];

        var copy = scene.Instantiate(template);
        var nc = copy.GetComponent<Nested>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        Assert.Same(copiedChild, nc.slot.target);
        Assert.Same(copiedChild, nc.named["child"]);
        Assert.Same(copiedChild, nc.grid[0][0]);
        // Changes the copy's inner array and dictionary; the template must keep its 1 and its
        // single entry.
        nc.slot.counts[0] = 5;
        nc.named.Clear();
        Assert.Equal(1, n.slot.counts[0]);
        Assert.Single(n.named);
    }

    [Fact]
    public void A_placed_copy_takes_its_position_in_world_space_under_a_parent()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("chunk");
        parent.Transform.Position = new Vec3(0, 0, 10);
        var template = scene.CreateTemplate("coin");
        template.Transform.LocalPosition = new Vec3(1, 2, 3);
        var placed = scene.Instantiate(template, new Vec3(0, 0, 4), Rotation.Yaw(90), parent.Transform);
        // World z 4 under a parent at z 10 is local 4 - 10 = -6. The template's own (1, 2, 3)
        // plays no part.
        Assert.Equal(new Vec3(0, 0, -6), placed.Transform.LocalPosition);
        var kept = scene.Instantiate(template, parent.Transform);
        // Without a given position the template's local one is kept, so world z is 10 + 3 = 13.
        Assert.Equal(new Vec3(1, 2, 13), kept.Transform.Position);
    }

    [Fact]
    public void Cloned_meshes_and_materials_change_alone()
    {
        var mesh = new Mesh("m");
        mesh.SetVertices(new[] { Vec3.Zero, Vec3.UnitX, Vec3.UnitY });
        mesh.SetColors(new[] { new Rgba8(1, 2, 3), new Rgba8(1, 2, 3), new Rgba8(1, 2, 3) });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        var clone = mesh.Clone();
        // Writes only to the clone; the source mesh must still hold its first colour.
        clone.SetColors(new[] { new Rgba8(0, 0, 0), new Rgba8(0, 0, 0), new Rgba8(0, 0, 0) });
        Assert.Equal(new Rgba8(1, 2, 3), mesh.Colors[0]);
        Assert.Equal(3, clone.IndexCount);
        Assert.Equal(mesh.Bounds.Max, clone.Bounds.Max);

        var mat = new Material { Color = Rgba.White };
        var own = mat.Clone();
        own.Color = Rgba.Black;
        Assert.Equal(Rgba.White, mat.Color);
    }

    [Fact]
    public void Resources_hand_out_templates_and_refuse_other_assets()
    {
        var scene = TestScene.Create();
        var t = scene.CreateTemplate("Sedan");
        scene.Resources.Register("Character/Sedan", t);
        scene.Resources.Register("Character/Paint", new Material());
        Assert.Same(t, scene.Resources.LoadTemplate("Character/Sedan"));
        // An asset of another type raises the same exception as a missing name, rather than
        // returning null.
        Assert.Throws<ResourceException>(() => scene.Resources.LoadTemplate("Character/Paint"));
        Assert.Throws<ResourceException>(() => scene.Resources.LoadTemplate("Character/Nothing"));
    }

    /// <summary>
    /// Allows for rounding in the rotated position. Values within the tolerance count as equal and
    /// so must share a hash code, hence the constant.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 x, Vec3 y) => System.Numerics.Vector3.Distance(x, y) < 1e-4f;
        public int GetHashCode(Vec3 obj) => 0;
    }
}
