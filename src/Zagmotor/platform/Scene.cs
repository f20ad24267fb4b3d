using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zagmotor.Platform;

/// <summary>
/// The engine: owns every scene object and template, the frame clock, pointer input, screen size, resources,
/// lighting and the device services, and runs the component callbacks. A host (window or headless) feeds it
/// input, calls <see cref="Step"/> once per frame, draws it and serves capture requests.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _framed = new();
    private readonly List<Component> _pendingFirstActive = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Action> _mainThreadQueue = new();
    private readonly List<Action> _mainThreadRunning = new();
    private readonly object _queueLock = new();
    private int _loadDepth;
    private bool _purgeNeeded;

    public Scene(PlatformServices services, int screenWidth = 540, int screenHeight = 960)
    {
        Services = services;
        Screen = new ScreenInfo(screenWidth, screenHeight);
        Resources = new Resources();
        Mix = new AudioMix(this);
        services.RewardedVideo.Attach(this);
    }

    public PlatformServices Services { get; }
    public FrameTime Time { get; } = new();
    public Pointer Input { get; } = new();
    /// <summary>This frame's actions from keys and pads, set by the host beside <see cref="Input"/>.</summary>
    public ActionInput Actions { get; } = new();
    /// <summary>The music and effects volumes every source plays at.</summary>
    public AudioMix Mix { get; }
    public ScreenInfo Screen { get; }
    public Resources Resources { get; }
    public Lighting Lighting { get; } = new();
    public ScreenCapture Capture { get; } = new();
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Frames wait for a running worker thread where it would be collected, so that a run does not depend on how
    /// busy the machine is (set by hosts without real time; a window keeps real-time behaviour).
    /// </summary>
    public bool WaitsForWorkers { get; set; }

    /// <summary>While set, it chooses each frame's time and pointer in place of the host (a replay playing).</summary>
    public IFrameFeed? Feed { get; set; }

    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<SpriteRenderer> SpriteRenderers = new();
    public readonly List<TextLabel> TextLabels = new();
    public readonly List<AudioSource> AudioSources = new();

    public int ObjectCount => _objects.Count;

    // ---- creation -------------------------------------------------------------------------------------------

    /// <summary>A new live object at the origin, at the root of the scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, isTemplate: false);
        _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A new template object: a model for <see cref="Instantiate(GameObject, Transform?)"/>, never updated or drawn.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, isTemplate: true);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// While loading, components added to live objects are not created yet: they get their fields set first, as an
    /// editor would, and <see cref="EndLoad"/> runs their creation callbacks in the order they were added.
    /// </summary>
    public void BeginLoad() => _loadDepth++;

    public void EndLoad()
    {
        if (--_loadDepth > 0) return;
        for (int i = 0; i < _pendingCreate.Count; i++) Create(_pendingCreate[i]);
        _pendingCreate.Clear();
    }

    internal void OnComponentAttached(Component c)
    {
        if (c.GameObject.IsTemplate) return;
        Register(c);
        if (_loadDepth > 0) _pendingCreate.Add(c);
        else Create(c);
    }

    private void Register(Component c)
    {
        _all.Add(c);
        if (FrameMethods.Overrides(c.GetType())) _framed.Add(c);
        _pendingFirstActive.Add(c);
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer mr: MeshRenderers.Add(mr); break;
            case SpriteRenderer sr: SpriteRenderers.Add(sr); break;
            case TextLabel tl: TextLabels.Add(tl); break;
            case AudioSource a: AudioSources.Add(a); break;
        }
    }

    private static void Create(Component c)
    {
        if (c.engineCreated || c.engineDestroyed) return;
        c.engineCreated = true;
        c.OnCreate();
    }

    /// <summary>
    /// Copies an object tree (a template or a live object) into a new, independent live tree. Without a position the
    /// copy keeps the original's local placement (under <paramref name="parent"/> when given).
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, Vector3.Zero, Quaternion.Identity, parent, keepPlacement: true);

    public GameObject Instantiate(GameObject original, Vec3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, keepPlacement: false);

    private GameObject Instantiate(GameObject original, Vec3 position, Quaternion rotation, Transform? parent, bool keepPlacement)
    {
        var copy = TemplateCopier.Copy(this, original);
        if (parent != null) copy.root.Transform.SetParent(parent, false);
        if (!keepPlacement)
        {
            // The position and rotation given are in world space, also under a parent.
            copy.root.Transform.Position = position;
            copy.root.Transform.Rotation = rotation;
        }
        foreach (var (src, dst) in copy.components) dst.OnCopied(src);
        foreach (var (_, dst) in copy.components) OnComponentAttached(dst);
        return copy.root;
    }

    internal void AdoptCopy(GameObject o) => _objects.Add(o);

    /// <summary>Destroys an object and its descendants at the end of the current frame; it is inactive at once.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (o.IsTemplate) throw new InvalidOperationException("Templates are not destroyed.");
        MarkDestroyed(o);
        o.Transform.SetParent(null, false);
        _destroyQueue.Add(o);
        _purgeNeeded = true;
    }

    private static void MarkDestroyed(GameObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.components) c.engineDestroyed = true;
        foreach (var child in o.Transform.children) MarkDestroyed(child.GameObject);
    }

    // ---- frames ---------------------------------------------------------------------------------------------

    /// <summary>
    /// One frame, always in this order:
    /// <list type="number">
    /// <item>the clock advances by <paramref name="deltaTime"/>;</item>
    /// <item>the main-thread queue runs (actions posted by other threads and rewarded-video results);</item>
    /// <item>pending first activations run, in creation order;</item>
    /// <item>every active component's per-frame callback runs, in the order the components were created; the scene
    /// assembly relies on this (a driver that sets the pointer is made before the game manager that reads it);</item>
    /// <item>audio sources advance by the frame's time;</item>
    /// <item>objects destroyed during the frame are removed;</item>
    /// <item>the frame's actions are cleared.</item>
    /// </list>
    /// The host sets the pointer before the step and draws and serves captures after it; a <see cref="Feed"/>, when
    /// set, replaces both the host's frame time and its pointer first.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (Feed is { } feed) deltaTime = feed.NextFrame(deltaTime);
        Time.Advance(deltaTime);
        RunMainThreadQueue();
        RunFirstActivations();
        for (int i = 0; i < _framed.Count; i++)
        {
            var c = _framed[i];
            if (!c.engineDestroyed && c.engineCreated && c.engineStarted && c.IsActiveAndEnabled) c.OnFrame();
        }
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Advance(deltaTime);
        if (_purgeNeeded) Purge();
        // Actions are for the one step they were set for: a step the host gives none repeats none.
        Actions.Clear();
    }

    private void RunFirstActivations()
    {
        // In the order the components were created. Components that become active during this pass (or are
        // added by it) are handled in the same pass.
        int kept = 0;
        for (int i = 0; i < _pendingFirstActive.Count; i++)
        {
            var c = _pendingFirstActive[i];
            if (c.engineDestroyed) continue;
            if (!c.engineCreated || !c.GameObject.ActiveInHierarchy)
            {
                _pendingFirstActive[kept++] = c;
                continue;
            }
            c.engineStarted = true;
            c.OnFirstActive();
        }
        _pendingFirstActive.RemoveRange(kept, _pendingFirstActive.Count - kept);
    }

    private void Purge()
    {
        _purgeNeeded = false;
        _destroyQueue.Clear();
        _objects.RemoveAll(o => o.IsDestroyed);
        _all.RemoveAll(c => c.engineDestroyed);
        _framed.RemoveAll(c => c.engineDestroyed);
        Cameras.RemoveAll(c => c.engineDestroyed);
        MeshRenderers.RemoveAll(c => c.engineDestroyed);
        SpriteRenderers.RemoveAll(c => c.engineDestroyed);
        TextLabels.RemoveAll(c => c.engineDestroyed);
        foreach (var a in AudioSources) if (a.engineDestroyed) a.Stop();
        AudioSources.RemoveAll(c => c.engineDestroyed);
    }

    /// <summary>Runs an action on the main thread at the start of the next frame; callable from any thread.</summary>
    public void Post(Action action)
    {
        lock (_queueLock) _mainThreadQueue.Add(action);
    }

    private void RunMainThreadQueue()
    {
        lock (_queueLock)
        {
            if (_mainThreadQueue.Count == 0) return;
            _mainThreadRunning.AddRange(_mainThreadQueue);
            _mainThreadQueue.Clear();
        }
        try
        {
            foreach (var a in _mainThreadRunning) a();
        }
        finally
        {
            _mainThreadRunning.Clear();
        }
    }

    /// <summary>The application lost or regained the foreground.</summary>
    public void SetPaused(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].engineDestroyed && _all[i].engineCreated) _all[i].OnPause(paused);
    }

    /// <summary>The screen changed size; components that fitted themselves to it hear it. Call between frames.</summary>
    public void ResizeScreen(int width, int height)
    {
        if (width == Screen.Width && height == Screen.Height) return;
        Screen.Resize(width, height);
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].engineDestroyed && _all[i].engineCreated) _all[i].OnScreenResized();
    }

    /// <summary>The application quits: every component hears it once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].engineDestroyed && _all[i].engineCreated) _all[i].OnQuit();
    }

    /// <summary>Live objects at the root of the scene.</summary>
    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Transform.Parent == null) yield return o;
        }
    }

    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }
}

internal static class FrameMethods
{
    private static readonly Dictionary<Type, bool> _cache = new();

    public static bool Overrides([DynamicallyAccessedMembers(TemplateCopier.ComponentMembers)] Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var v)) return v;
            var m = t.GetMethod(nameof(Component.OnFrame),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            v = m != null && m.DeclaringType != typeof(Component);
            _cache[t] = v;
            return v;
        }
    }
}
