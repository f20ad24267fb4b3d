/*
 * Duplicates a GameObject with its children and components in two passes. Copy first has CopyTree
 * build the whole new tree and fill maps from each original object and component to its copy. Only
 * then does RemapFields go over the cloned components, with MapValue exchanging references by
 * those maps. The two call each other for structs, so a reference inside a struct in a list is
 * reached too. The maps live for a single call, while what reflection finds out about types is
 * cached across calls under locks.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zagmotor.Platform;

/// <summary>
/// Copies an object tree. Component fields are copied as an editor's serializer would: references to objects,
/// transforms and components inside the copied tree point into the copy; arrays, lists, dictionaries, sets and
/// structs are copied (their references remapped the same way); assets (meshes, materials, clips, sprites, curves)
/// and other plain objects are shared, so per-copy state in a plain object belongs in the creation callback.
/// </summary>
/// <remarks>
/// Trimmed builds keep what the copier reaches: every component class its fields and methods (the annotation on
/// <see cref="Component"/>) and the list, dictionary and set constructors it calls (ILLink.Descriptors.xml beside
/// this file). A struct field the trimmer takes away is one nothing reads, so nothing in it needs remapping.
/// </remarks>
internal static class TemplateCopier
{
    /// <summary>
    /// The non-public fields matter as much as the public ones, because FieldsOf looks up both by
    /// reflection, where the trimmer cannot see the use.
    /// </summary>
    public const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// The pairs run depth-first: an object's own components in their order, then those of each
    /// child in turn.
    /// </summary>
    internal readonly struct Result
    {
        public readonly GameObject root;
        public readonly List<(Component src, Component dst)> components;
        public Result(GameObject root, List<(Component, Component)> components) { this.root = root; this.components = components; }
    }

    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public static Result Copy(Scene scene, GameObject original)
    {
        var objects = new Dictionary<GameObject, GameObject>();
        var comps = new Dictionary<Component, Component>();
        var pairs = new List<(Component, Component)>();
        var root = CopyTree(scene, original, null, objects, comps, pairs);
        // Remapping waits for the complete maps: a component on the root may refer to one on the
        // last child, whose copy does not exist while the root is being copied.
        foreach (var (_, dst) in pairs) Remap(dst, objects, comps);
        return new Result(root, pairs);
    }

    /// <summary>
    /// The top object gets a null parent whatever parent the original has, yet keeps its local
    /// position, rotation and scale, so the copy's place in the world can differ from the
    /// original's.
    /// </summary>
    private static GameObject CopyTree(Scene scene, GameObject src, Transform? parent,
        Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps, List<(Component, Component)> pairs)
    {
        var dst = scene.CreateObject(src.Name, parent);
        dst.Layer = src.Layer;
        dst.SetActive(src.ActiveSelf);
        var st = src.Transform;
        dst.Transform.LocalPosition = st.LocalPosition;
        dst.Transform.LocalRotation = st.LocalRotation;
        dst.Transform.LocalScale = st.LocalScale;
        objects[src] = dst;
        foreach (var c in src.components)
        {
            var cc = c.CloneRaw();
            // FieldsOf stops short of Component, so Remap never touches the state declared there;
            // the life-cycle flags and the owner have to be set here.
            cc.engineCreated = cc.engineStarted = cc.engineDestroyed = false;
            cc.GameObject = dst;
            dst.components.Add(cc);
            comps[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in st.children)
            CopyTree(scene, child.GameObject, dst.Transform, objects, comps, pairs);
        return dst;
    }

    private static void Remap(Component c, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps) =>
        RemapFields(c, c.GetType(), objects, comps);

    /// <summary>
    /// Changes the target in place, be it a cloned component or a boxed struct; null fields stay
    /// null.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A component's type keeps its fields (Component's annotation); a struct field trimmed away is never read.")]
    private static void RemapFields(object target, Type type, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps)
    {
        foreach (var f in FieldsOf(type))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var mapped = MapValue(v, objects, comps);
            // A struct field is read as a separate box and MapValue returns that same box after
            // changing it, so equal references do not mean there is nothing to store.
            if (!ReferenceEquals(mapped, v) || f.FieldType.IsValueType) f.SetValue(target, mapped);
        }
    }

    /// <summary>
    /// Collections have no map of their own: two fields that hold the same list end up with two
    /// separate lists in the copy.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The collections' constructors are kept by ILLink.Descriptors.xml; a struct's fields are walked only to remap them, and a field trimmed away is never read.")]
    private static object? MapValue(object v, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps)
    {
        switch (v)
        {
            // A reference that leads out of the copied tree has no entry and is kept, so original
            // and copy point at the same outside object.
            case GameObject go: return objects.TryGetValue(go, out var g) ? g : go;
            case Transform t: return objects.TryGetValue(t.GameObject, out var tg) ? tg.Transform : t;
            case Component k: return comps.TryGetValue(k, out var kc) ? kc : k;
            case string: return v;
            case Array a:
            {
                var copy = (Array)a.Clone();
                var et = a.GetType().GetElementType()!;
                // For a float[] the clone is already complete; an array of structs that hold
                // references needs each element unboxed, remapped and stored back.
                if (!et.IsValueType || HasReferences(et))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, objects, comps), i);
                return copy;
            }
            case IList list when IsGeneric(v, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null ? null : MapValue(e, objects, comps));
                return copy;
            }
            case IDictionary dict when IsGeneric(v, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)Activator.CreateInstance(v.GetType())!;
                // Keys are mapped as well as values, so a dictionary keyed by components of the
                // tree is keyed by their copies.
                foreach (DictionaryEntry e in dict)
                    copy[MapValue(e.Key, objects, comps)!] = e.Value == null ? null : MapValue(e.Value, objects, comps);
                return copy;
            }
            case not null when IsGeneric(v, typeof(HashSet<>)):
                return Activator.CreateInstance(v.GetType(), v);
            case ValueType when HasReferences(v.GetType()):
            {
                // A boxed copy of the struct, with its own references remapped.
                RemapFields(v, v.GetType(), objects, comps);
                return v;
            }
            // Plain values and shared instances end here; a delegate is shared too and keeps
            // calling its original target.
            default: return v;
        }
    }

    /// <summary>
    /// Matches the exact generic type only: a class derived from List&lt;int&gt; fails the test and
    /// is shared, not copied.
    /// </summary>
    private static bool IsGeneric(object v, Type definition) =>
        v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == definition;

    private static readonly Dictionary<Type, bool> _hasReferences = new();

    /// <summary>
    /// True when a struct holds a field of reference type at any depth. A struct of floats gives
    /// false, one with a string gives true even though strings are never remapped.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Asked only of structs: a field trimmed away is never read, so it holds nothing to remap.")]
    private static bool HasReferences(Type t)
    {
        lock (_hasReferences)
        {
            if (_hasReferences.TryGetValue(t, out var r)) return r;
            // This provisional answer ends the recursion should a type's fields lead back to it.
            // The lock can be re-entered by its own thread and hides the entry from others until
            // the final answer is stored.
            _hasReferences[t] = false;
            r = !t.IsPrimitive && !t.IsEnum && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => !f.FieldType.IsValueType || HasReferences(f.FieldType));
            _hasReferences[t] = r;
            return r;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Asked of component classes, whose whole chain up to Component keeps its fields (Component's annotation), and of structs, whose fields trimmed away are never read.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above, for each base class in the chain.")]
    private static FieldInfo[] FieldsOf(Type t)
    {
        // HasReferences takes its own lock inside this one; it must never call back here, or two
        // threads could block each other.
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not list a base class's private fields for a derived type, so each
            // class in the chain is asked for its own; DeclaredOnly keeps inherited fields from
            // being listed twice.
            for (var k = t; k != null && k != typeof(Component) && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || HasReferences(f.FieldType)) list.Add(f);
            fs = list.ToArray();
            _fields[t] = fs;
            return fs;
        }
    }
}
