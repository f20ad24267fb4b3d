namespace Zagmotor.Platform;

/// <summary>A node of the scene graph: name, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Rendering layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>A template is a model that is never updated or drawn; copies of it are.</summary>
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        Scene.OnComponentAttached(c);
    }

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>First match on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        foreach (var c in components)
            if (c is T t) return t;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All matches on this object and its descendants, in depth-first order, appended to <paramref name="results"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        Collect(this, includeInactive, results);
        return results;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren(includeInactive, new List<T>());

    private static void Collect<T>(GameObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is T t) results.Add(t);
        foreach (var child in o.Transform.children)
            Collect(child.GameObject, includeInactive, results);
    }

    public override string ToString() => $"GameObject({Name})";
}

/// <summary>Rendering layers by name.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        _ => -1,
    };

    public static int Mask(int layer) => 1 << layer;
    public const int Everything = -1;
}
