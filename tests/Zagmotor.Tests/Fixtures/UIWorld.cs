using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Tests.Fixtures;

/// <summary>A game manager that keeps the events it is given.</summary>
public sealed class RecordingGameManager : GameManager
{
    public readonly List<GameEvent> Events = new();
    public override void FireGameEvent(GameEvent gameEvent) => Events.Add(gameEvent);
}

/// <summary>Runs a callback once per frame, as the game manager runs the UI and the current screen.</summary>
public sealed class FrameHook : Component
{
    public Action? Run;
    protected internal override void OnFrame() => Run?.Invoke();
}

/// <summary>
/// A scene with a UI root (orthographic camera, <see cref="UIManager"/> with a half width of 3) and a recording
/// game manager; a frame hook runs the UI manager's input step and then <see cref="EachFrame"/>.
/// </summary>
public sealed class UIWorld
{
    public const float HALF_WIDTH = 3f;

    public UIWorld(int width = 1080, int height = 1920, float frameTime = 1f / 60f, Vec3? rootPosition = null)
    {
        Scene = TestScene.Create(width, height);
        Scene.BeginLoad();
        GameManager = Scene.CreateObject("GameManager").AddComponent<RecordingGameManager>();
        Root = Scene.CreateObject("UI");
        Root.Layer = Layers.UI;
        Root.Transform.Position = rootPosition ?? new Vec3(0, 0, -10);
        Camera = Root.AddComponent<Camera>();
        Manager = Root.AddComponent<UIManager>();
        Manager.halfWidth = HALF_WIDTH;
        Scene.CreateObject("Hook").AddComponent<FrameHook>().Run = () =>
        {
            Manager.CustomUpdate();
            EachFrame?.Invoke();
        };
        Scene.EndLoad();
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public RecordingGameManager GameManager { get; }
    public GameObject Root { get; }
    public Camera Camera { get; }
    public UIManager Manager { get; }
    public Action? EachFrame;

    /// <summary>What the start-up does over its frames: anchor, then initialise the UI manager.</summary>
    public void StartUp()
    {
        Manager.AnchorAllUIElements();
        Manager.Init(GameManager);
    }

    public int Clicks => GameManager.Events.Count(e => e == GameEvent.ButtonClicked);

    public GameObject Object(string name, Transform? parent, Vec3 localPosition)
    {
        var o = Scene.CreateObject(name, parent ?? Root.Transform);
        o.Layer = Layers.UI;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A sprite of exactly <paramref name="width"/> × <paramref name="height"/> world units (multiples of 1/8), centred on its object.</summary>
    public static Sprite Picture(float width, float height, string name)
    {
        int w = (int)MathF.Round(width * 8), h = (int)MathF.Round(height * 8);
        return new Sprite(new Texture(w, h, new Rgba8[w * h], name), 8f, name);
    }

    public T Button<T>(string name, Transform? parent, Vec3 localPosition, float width, float height, int id) where T : Button, new()
    {
        var o = Object(name, parent, localPosition);
        var normal = Picture(width, height, name + "Normal");
        o.AddComponent<SpriteRenderer>().Sprite = normal;
        var button = o.AddComponent<T>();
        button.id = id;
        button.normalSprite = normal;
        button.touchSprite = Picture(width, height, name + "Pressed");
        return button;
    }

    public UIPanel Panel(string name, params Button[] buttons)
    {
        var panel = Object(name, null, Vec3.Zero).AddComponent<UIPanel>();
        foreach (var b in buttons) b.Transform.SetParent(panel.Transform, false);
        panel.buttons = buttons;
        return panel;
    }

    /// <summary>Pixel position of a world point on the UI camera.</summary>
    public Vec2 Pixel(Vec3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }

    public Vec2 Pixel(Component c) => Pixel(c.Transform.Position);

    public void Press(Vec2 pixel) => Host.Frame(true, pixel);
    public void Release(Vec2 pixel) => Host.Frame(false, pixel);
    public void Frame() => Host.Frame();

    /// <summary>One frame with a press and a release together.</summary>
    public void PressAndRelease(Vec2 pixel)
    {
        Scene.Input.Set(true, true, false, pixel);
        Scene.Step(Host.FrameTime);
    }
}
