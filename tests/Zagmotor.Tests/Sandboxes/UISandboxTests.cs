using Zagmotor.Sandboxes;
using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Tests.Sandboxes;

/// <summary>The UI sandbox run headless as a player would use it: taps through the pointer on the UI camera.</summary>
public sealed class UISandboxTests
{
    private readonly Scene _scene = TestScene.Create(540, 960);
    private readonly HeadlessHost _host;
    private readonly UISandboxDriver _driver;
    private readonly Camera _camera;

    public UISandboxTests()
    {
        new UISandbox().Build(_scene, new SandboxOptions());
        _host = new HeadlessHost(_scene);
        _driver = _scene.Find("UISandboxDriver")!.GetComponent<UISandboxDriver>()!;
        _camera = _scene.Find("UI")!.GetComponent<Camera>()!;
    }

    private Vec2 PixelOf(string name)
    {
        var p = _camera.WorldToScreenPoint(_scene.Find(name)!.Transform.Position);
        return new Vec2(p.X, p.Y);
    }

    private void Tap(string name)
    {
        var at = PixelOf(name);
        _host.Frame(true, at);
        _host.Frame(false, at);
    }

    [Fact]
    public void The_panel_enters_and_a_tap_plays_the_exit_pays_and_brings_it_back()
    {
        _host.RunFor(2.0);
        Assert.True(_driver.panel.IsAcceptingInputs());
        Assert.Equal("50", _driver.coinsText.text);
        // The corner elements sit in their corners of the 540 × 960 screen.
        Assert.InRange(PixelOf("Coins").X, 0, 270);
        Assert.InRange(PixelOf("Coins").Y, 860, 960);
        Assert.InRange(PixelOf("Rate").X, 440, 540);
        Assert.InRange(PixelOf("Rate").Y, 0, 120);

        Tap("Play");
        Assert.True(_driver.panel.IsExiting());
        Assert.Equal(1, _driver.gameManager.Clicks);

        _host.RunFor(1.0); // the exit takes 0.625 s
        Assert.Equal("60", _driver.coinsText.text);
        Assert.Equal(2, _driver.panelEntries);
        _host.RunFor(2.0);
        Assert.True(_driver.panel.IsAcceptingInputs());
        Assert.Equal(new Vec3(1, 1, 1), _scene.Find("Play")!.Transform.LocalScale);
    }

    [Fact]
    public void The_waiting_free_kit_button_takes_no_tap_until_its_minute_is_up()
    {
        _host.RunFor(2.0);
        Tap("FreeKit");
        Assert.True(_driver.panel.IsAcceptingInputs());
        Assert.Equal(0, _driver.gameManager.Clicks);
        Assert.Equal("0h 1m", _driver.freeKit.timerText.Text);

        _host.RunFor(58.5);
        Assert.Equal("", _driver.freeKit.timerText.Text);
        Tap("FreeKit");
        Assert.Equal(1, _driver.gameManager.Clicks);
        _host.RunFor(1.0);
        Assert.Equal("4", _driver.kitsText.text);
    }

    [Fact]
    public void Button_pictures_keep_their_size_pressed_and_centre_the_face_on_the_object()
    {
        var look = UIFactory.ButtonLook.Rounded(UISprites.Green, 3f, 1f, "Test");
        Assert.Equal(look.Normal.Size, look.Pressed.Size);
        Assert.Equal(look.Normal.Pivot, look.Pressed.Pivot);
        // The transparent rim around the face (outline, lip and shadow) is a small part of the picture.
        Assert.InRange(look.Normal.Size.X, 3f, 3.2f);
        Assert.InRange(look.Normal.Size.Y, 1f, 1.25f);

        // The face's centre pixel is opaque at the pivot, and the corners of the picture are clear.
        var tex = look.Normal.Texture;
        int px = (int)(look.Normal.Pivot.X * tex.Width), py = tex.Height - 1 - (int)(look.Normal.Pivot.Y * tex.Height);
        Assert.Equal(255, tex.Pixels[py * tex.Width + px].a);
        Assert.Equal(0, tex.Pixels[0].a);
        Assert.Equal(0, tex.Pixels[^1].a);
    }
}
