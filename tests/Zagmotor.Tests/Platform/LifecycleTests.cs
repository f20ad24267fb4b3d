/*
 * Pins down when a component gets its callbacks. OnCreate runs as the component is added, or at
 * EndLoad during a load; OnFirstActive runs once, in the first frame where the object and its
 * ancestors are active, ahead of OnFrame. Small components log or count their calls while a
 * HeadlessHost steps the scene, and the tests compare the records.
 */
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Logs the frame number with each call, and Value at creation, which shows whether fields were
    /// set before OnCreate ran.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public int Value;
        protected internal override void OnCreate() => Log.Add($"create:{Value}@{Scene.Time.FrameCount}");
        protected internal override void OnFirstActive() => Log.Add($"active@{Scene.Time.FrameCount}");
        protected internal override void OnFrame() => Log.Add($"frame@{Scene.Time.FrameCount}");
        protected internal override void OnPause(bool paused) => Log.Add($"pause:{paused}");
        protected internal override void OnQuit() => Log.Add("quit");
    }

    private sealed class Passive : Component
    {
        public int FirstActiveCount;
        protected internal override void OnFirstActive() => FirstActiveCount++;
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var scene = TestScene.Create();
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", root.Transform);
        var leaf = scene.CreateObject("leaf", mid.Transform);
        mid.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        // Destroying an ancestor counts at once, with no frame in between.
        scene.Destroy(mid);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Creation_waits_for_loading_and_first_activation_comes_before_the_first_active_frame()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        // Holding OnCreate back until EndLoad lets Value be set first, so the log says 7. Outside
        // a load it would run inside AddComponent and log 0.
        scene.BeginLoad();
        var o = scene.CreateObject("o");
        var p = o.AddComponent<Probe>();
        p.Value = 7;
        Assert.Empty(p.Log);
        scene.EndLoad();
        Assert.Equal(["create:7@0"], p.Log);

        o.SetActive(false);
        // Frames 1 and 2 pass while the object is inactive, so its first activation falls in frame
        // 3.
        host.RunFrames(2);
        Assert.Equal(["create:7@0"], p.Log);
        o.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(["create:7@0", "active@3", "frame@3", "frame@4"], p.Log);

        host.Pause(true);
        host.Quit();
        // The second Quit must not log another entry.
        host.Quit();
        Assert.Equal(["pause:True", "quit"], p.Log.Skip(4));
    }

    [Fact]
    public void A_component_on_an_inactive_child_activates_when_its_parent_does()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        var parent = scene.CreateObject("parent");
        // The child's own flag stays on; only the parent holds back its first activation.
        parent.SetActive(false);
        var child = scene.CreateObject("child", parent.Transform);
        var c = child.AddComponent<Passive>();
        host.RunFrames(3);
        Assert.Equal(0, c.FirstActiveCount);
        parent.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(1, c.FirstActiveCount);
    }

    private sealed class Ordered : Component
    {
        public List<string>? log;
        protected internal override void OnFirstActive() => log!.Add(GameObject.Name);
    }

    [Fact]
    public void First_activations_run_in_creation_order()
    {
        var scene = TestScene.Create();
        var log = new List<string>();
        var names = new[] { "a", "b", "c", "d", "e" };
        foreach (var n in names)
        {
            var o = scene.CreateObject(n);
            o.SetActive(n == "b" || n == "d");
            // The log can be assigned after AddComponent because OnFirstActive waits for a frame.
            o.AddComponent<Ordered>().log = log;
        }
        var host = new HeadlessHost(scene);
        host.Frame();
        // b and d were activated in the first frame and must not appear again. The other three
        // follow in creation order, and Find has to return them while they are still inactive.
        foreach (var n in names) scene.Find(n)!.SetActive(true);
        host.Frame();
        Assert.Equal(["b", "d", "a", "c", "e"], log);
    }

    [Fact]
    public void Destroyed_objects_get_no_more_callbacks()
    {
        var scene = TestScene.Create();
        var host = new HeadlessHost(scene);
        var o = scene.CreateObject("o");
        var p = o.AddComponent<Probe>();
        host.Frame();
        // From here neither the two frames nor Quit may add to the log.
        scene.Destroy(o);
        host.RunFrames(2);
        host.Quit();
        Assert.Equal(["create:0@0", "active@1", "frame@1"], p.Log);
        Assert.True(o.IsDestroyed);
        Assert.Null(scene.Find("o"));
    }
}
