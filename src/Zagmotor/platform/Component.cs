using System.Diagnostics.CodeAnalysis;

namespace Zagmotor.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls <see cref="OnCreate"/> when the object is created,
/// <see cref="OnFirstActive"/> before the first frame in which it is active, <see cref="OnFrame"/> once per frame
/// (only for classes that override it), <see cref="OnPause"/> / <see cref="OnQuit"/> for the application, and
/// <see cref="OnScreenResized"/> when the screen changes size.
/// </summary>
/// <remarks>
/// The scene asks which classes override <see cref="OnFrame"/>, and the template copier walks their fields: both by
/// reflection, so every component class keeps its methods and fields in a trimmed build.
/// </remarks>
[DynamicallyAccessedMembers(TemplateCopier.ComponentMembers)]
public abstract class Component
{
    private bool _enabled = true;
    internal bool engineCreated, engineStarted, engineDestroyed;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstActive() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }
    /// <summary>The screen has a new size (before the next frame): whatever was fitted to it fits again.</summary>
    protected internal virtual void OnScreenResized() { }

    /// <summary>Called on a copy made from a template, after its fields were copied and remapped.</summary>
    protected internal virtual void OnCopied(Component source) { }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
