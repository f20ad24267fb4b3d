using Zagmotor.Core;
using Zagmotor.Shop;
using Zagmotor.Tests.Fixtures;
using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

[Collection(CitySceneCollection.NAME)]
public sealed class ScreenResizeTests
{
    /// <summary>Where an anchored element stands relative to the screen point it is anchored to, and its depth before the UI camera, in UI units.</summary>
    private static Vec3 FromAnchor(UIManager ui, GUIElement e)
    {
        var camera = ui.Transform.Position;
        float x = ((int)e.anchor % 3) switch { 0 => -ui.halfWidth, 1 => 0f, _ => ui.halfWidth };
        float y = ((int)e.anchor / 3) switch { 0 => ui.halfHeight, 1 => 0f, _ => -ui.halfHeight };
        var p = e.Transform.Position;
        return new Vec3(p.X - camera.X - x, p.Y - camera.Y - y, p.Z - camera.Z);
    }

    [Theory]
    [InlineData(540, 1260)] // the tallest play area: 9:21
    [InlineData(270, 480)]  // the same shape, smaller
    public void After_a_resize_the_cameras_keep_their_width_and_anchored_elements_their_edges(int width, int height)
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        w.Manager.ChangeState(GameManager.CHARACTER_SELECTION_STATE);
        w.Host.RunFrames(2);
        var ui = w.Manager.uiManager!;
        var main = w.Manager.cameraController!.GetComponent<Zagmotor.Platform.Camera>()!;
        var list = ((AutoShopScreen)w.Current!).autoshopList;
        var before = ui.Elements.Select(e => FromAnchor(ui, e)).ToArray();
        float listTop = list.viewport.PixelRect.height / w.Scene.Screen.Height;
        list.Scroll(100f); // to the end of the list

        w.Scene.ResizeScreen(width, height);

        float aspect = (float)width / height;
        Assert.Equal(ui.halfWidth, w.GuiCamera.OrthographicSize * aspect, 3);
        Assert.Equal(w.Manager.cameraController.halfWidth, main.OrthographicSize * aspect, 3);
        var after = ui.Elements.Select(e => FromAnchor(ui, e)).ToArray();
        for (int i = 0; i < before.Length; i++)
            Assert.True(System.Numerics.Vector3.Distance(before[i], after[i]) < 1e-4f, $"{ui.Elements[i].GameObject.Name} moved off its anchor: {before[i]} -> {after[i]}, parent {ui.Elements[i].Transform.Parent?.GameObject.Name}");
        // The list still ends under the same header band and still scrolls only within its content.
        float band = (1f - list.viewport.Viewport.height) * 2f * w.GuiCamera.OrthographicSize;
        Assert.Equal(AutoshopList.HEADER_BAND, band * list.halfWidth / ui.halfWidth, 3);
        Assert.Equal(list.YMax, list.listPosition.Y, 3);
        if (height * 540 == width * 960) Assert.Equal(listTop, list.viewport.PixelRect.height / height, 3);
    }

    [Fact]
    public void A_thousand_resizes_leave_every_anchored_element_where_a_fresh_start_at_that_size_puts_it_depth_included()
    {
        const int width = 405, height = 780;
        using var dragged = new GameWorld();
        dragged.ToMainMenu();
        // A long window drag: sizes of every shape, the last one the fresh start's.
        for (int i = 0; i < 999; i++) dragged.Scene.ResizeScreen(300 + i * 37 % 900, 400 + i * 53 % 1200);
        dragged.Scene.ResizeScreen(width, height);

        using var fresh = new GameWorld();
        fresh.Scene.ResizeScreen(width, height);
        fresh.ToMainMenu();

        var a = dragged.Manager.uiManager!.Elements;
        var b = fresh.Manager.uiManager!.Elements;
        Assert.Equal(b.Count, a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Vec3 p = a[i].Transform.Position, q = b[i].Transform.Position;
            Assert.True(System.Numerics.Vector3.Distance(p, q) < 1e-4f, $"{a[i].GameObject.Name}: {p} after the resizes, {q} at a fresh start");
        }
    }
}
