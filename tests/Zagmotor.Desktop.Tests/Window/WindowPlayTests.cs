using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>A picture the game wrote, read back with pixels addressed from the top left as on screen.</summary>
internal sealed class Shot
{
    public Shot(string path) { (Width, Height, Pixels) = Png.Read(path); }
    public int Width { get; }
    public int Height { get; }
    public Rgba8[] Pixels { get; }
    public Rgba8 At(int x, int y) => Pixels[y * Width + x];
    public Rgba8 At(Vec2 p) => At((int)p.X, (int)p.Y);

    public static bool IsOrange(Rgba8 c) => c.r > 200 && c.g is > 90 and < 200 && c.b < 100;
    public static bool IsBackdrop(Rgba8 c) => c.r == Renderer.Backdrop.r && c.g == Renderer.Backdrop.g && c.b == Renderer.Backdrop.b;

    /// <summary>Mean difference per channel over a region of two pictures of the same size.</summary>
    public static double Difference(Shot a, Shot b, int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Rgba8 p = a.At(x, y), q = b.At(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
            }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }
}

/// <summary>Where the main menu's buttons are in a 540 × 960 play area, from the game's own scene.</summary>
internal static class MenuLayout
{
    private static readonly Lazy<Dictionary<string, Vec2>> Buttons = new(() =>
    {
        using var tmp = new TempFolder();
        var scene = new Scene(new PlatformServices(tmp.Path), 540, 960);
        GameScene.Build(scene);
        new HeadlessHost(scene).RunFrames(5); // anchored on the second frame
        var ui = scene.Find("GameManager")!.GetComponent<GameManager>()!.GUICamera!;
        var found = new Dictionary<string, Vec2>();
        foreach (var name in new[] { "ShopButton", "CreditsButton" })
        {
            var p = ui.WorldToScreenPoint(scene.Find(name)!.Transform.Position);
            found[name] = new Vec2(p.X, 960 - p.Y);
        }
        return found;
    });

    /// <summary>A button's centre, from the top left of the play area.</summary>
    public static Vec2 Centre(string name) => Buttons.Value[name];

    /// <summary>A point on the shop button's orange away from its label.</summary>
    public static Vec2 ShopOrange => Centre("ShopButton") + new Vec2(-80, 5);
}

/// <summary>
/// The game in a real window, played with real X input: quick clicks, the keyboard, the wheel, fullscreen, resizing
/// and the focus. Each test has a virtual screen of its own. The game's own snapshots at game times are the clock:
/// a test acts once the picture for a time has appeared, and checks the pictures that follow.
/// </summary>
public sealed class WindowPlayTests
{
    /// <summary>Game time by which the main menu takes a tap (title, then ready, get set, tap to play).</summary>
    private const double MENU_READY = 9;

    /// <summary>
    /// The game on a data folder of its own, with snapshots at game times. Every frame is a sixtieth of a second of
    /// game time, so that a snapshot's time counts frames, however slowly a loaded machine draws them.
    /// </summary>
    private static string[] Args(TempFolder tmp, double quitAfter, params (double t, string name)[] shots)
    {
        var args = new List<string> { "--data-dir", tmp.Path, "--seed", "3", "--frame-time", "0.016666668", "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var (t, name) in shots)
        {
            args.Add("--snapshot");
            args.Add(FormattableString.Invariant($"{t}={tmp.File(name)}"));
        }
        return args.ToArray();
    }

    private static (int high, int runs) Record(TempFolder tmp)
    {
        var bytes = File.ReadAllBytes(tmp.File("save.dat"));
        int n = BitConverter.ToInt32(bytes, 24);
        return (BitConverter.ToInt32(bytes, 8), BitConverter.ToInt32(bytes, 28 + n));
    }

    private static void Click(RunningGame game, Vec2 at) =>
        game.Xdo("mousemove", ((int)at.X).ToString(), ((int)at.Y).ToString(), "click", "1");

    [InputFact]
    public void A_quick_click_starts_a_run_that_without_steering_ends_within_a_second()
    {
        using var tmp = new TempFolder();
        using var game = new RunningGame([.. Args(tmp, MENU_READY + 4, (MENU_READY, "ready.png")), "--size", "540x960"], 540, 960);
        game.WaitFor(tmp.File("ready.png"));
        Click(game, new Vec2(270, 480)); // press and release sent together, between two frames
        var run = game.Finish();
        Assert.Equal(0, run.ExitCode);
        Assert.Equal((0, 1), Record(tmp));
    }

    [InputFact]
    public void Space_starts_a_run_and_steers_it_wherever_the_pointer_is()
    {
        // The first corner comes 0.8 s after the start: a busy machine can deliver the steering Space after the
        // crash, so a run that scored nothing is tried again; one that never turns fails every time.
        const int ATTEMPTS = 3;
        for (int attempt = 1; ; attempt++)
        {
            using var tmp = new TempFolder();
            using var game = new RunningGame([.. Args(tmp, MENU_READY + 4, (MENU_READY, "ready.png"), (MENU_READY + 0.3, "turn.png")), "--size", "540x960"], 540, 960);
            game.Xdo("mousemove", "5", "5"); // over the coins counter: a tap there would do nothing
            game.WaitFor(tmp.File("ready.png"));
            game.Xdo("key", "space");
            game.WaitFor(tmp.File("turn.png"));
            game.Xdo("key", "space"); // onto the other diagonal: the same road lasts longer that way
            var run = game.Finish();
            Assert.Equal(0, run.ExitCode);
            var (high, runs) = Record(tmp);
            Assert.Equal(1, runs);
            if (high >= 1) return;
            Assert.True(attempt < ATTEMPTS, $"the run ended with {high} points in {ATTEMPTS} runs: the vehicle did not turn");
        }
    }

    [InputFact]
    public void Quick_clicks_open_the_shop_and_the_credits_the_wheel_scrolls_the_list_and_Escape_leaves_both()
    {
        using var tmp = new TempFolder();
        var t = MENU_READY;
        // Three seconds of game time per step: enough for any panel to come in even when the machine is busy.
        using var game = new RunningGame([.. Args(tmp, t + 16, (t, "menu.png"), (t + 3, "shop.png"), (t + 6, "scrolled.png"),
            (t + 9, "back.png"), (t + 12, "credits.png"), (t + 15, "closed.png")), "--size", "540x960"], 540, 960);

        game.WaitFor(tmp.File("menu.png"));
        Click(game, MenuLayout.Centre("ShopButton"));
        game.WaitFor(tmp.File("shop.png"));
        game.Xdo("mousemove", "270", "600", "click", "--repeat", "4", "--delay", "30", "5");
        game.WaitFor(tmp.File("scrolled.png"));
        game.Xdo("key", "Escape");
        game.WaitFor(tmp.File("back.png"));
        Click(game, MenuLayout.Centre("CreditsButton"));
        game.WaitFor(tmp.File("credits.png"));
        game.Xdo("key", "Escape");
        Assert.Equal(0, game.Finish().ExitCode);

        var shots = new[] { "menu", "shop", "scrolled", "back", "credits", "closed" }.ToDictionary(n => n, n => new Shot(tmp.File(n + ".png")));
        var orange = shots.ToDictionary(s => s.Key, s => Shot.IsOrange(s.Value.At(MenuLayout.ShopOrange)));
        Assert.Equal("menu back closed", string.Join(' ', orange.Where(o => o.Value).Select(o => o.Key)));
        // The list moved under the wheel: its lower part shows other slots.
        Assert.True(Shot.Difference(shots["shop"], shots["scrolled"], 0, 300, 540, 900) > 20, "the list did not scroll");
    }

    [InputFact]
    public void F11_toggles_fullscreen_which_is_remembered_and_a_resize_lays_the_picture_out_again()
    {
        using var tmp = new TempFolder();
        using (var game = new RunningGame([.. Args(tmp, 12, (2, "window.png"), (4, "full.png"), (6, "back.png"), (8, "wide.png"), (10, "tall.png")), "--size", "540x960"]))
        {
            game.WaitFor(tmp.File("window.png"));
            game.Xdo("key", "F11");
            game.WaitFor(tmp.File("full.png"));
            game.Xdo("key", "F11");
            game.WaitFor(tmp.File("back.png"));
            var window = game.Window;
            game.Xdo("windowsize", window, "960", "540");
            game.WaitFor(tmp.File("wide.png"));
            game.Xdo("windowsize", window, "450", "1000");
            game.WaitFor(tmp.File("tall.png"));
            game.Xdo("key", "F11"); // and quit in fullscreen
            Assert.Equal(0, game.Finish().ExitCode);
        }
        var size = (string n) => { var s = new Shot(tmp.File(n)); return (s.Width, s.Height); };
        Assert.Equal((540, 960), size("window.png"));
        Assert.Equal((1280, 1024), size("full.png"));
        Assert.Equal((540, 960), size("back.png"));

        // Landscape: a 9:16 play area in the middle, the backdrop beside it.
        var wide = new Shot(tmp.File("wide.png"));
        Assert.Equal((960, 540), (wide.Width, wide.Height));
        int left = (960 - 303) / 2;
        Assert.True(Shot.IsBackdrop(wide.At(left - 2, 270)) && Shot.IsBackdrop(wide.At(960 - left + 1, 270)), "no backdrop beside the play area");
        Assert.False(Shot.IsBackdrop(wide.At(left + 2, 270)) || Shot.IsBackdrop(wide.At(960 - left - 3, 270)));

        // Taller than 9:16: the whole window, the menu's buttons still at the bottom edge, at the new scale.
        var tall = new Shot(tmp.File("tall.png"));
        Assert.Equal((450, 1000), (tall.Width, tall.Height));
        var orange = MenuLayout.ShopOrange;
        float scale = 450f / 540f;
        Assert.True(Shot.IsOrange(tall.At(new Vec2(orange.X * scale, 1000 - (960 - orange.Y) * scale))), "the shop button is not where the bottom edge puts it");

        Assert.True(SettingsFile.Load(tmp.Path, _ => { }).Fullscreen);
        using var again = new RunningGame(Args(tmp, 2, (1, "again.png")));
        Assert.Equal(0, again.Finish().ExitCode);
        Assert.Equal((1280, 1024), size("again.png"));
    }

    [InputFact(windowManager: true)]
    public void Away_from_the_window_no_game_time_passes_and_a_run_waits_for_a_press_when_it_comes_back()
    {
        using var tmp = new TempFolder();
        var t = MENU_READY;
        using var game = new RunningGame([.. Args(tmp, t + 4, (t, "ready.png"), (t + 0.3, "turn.png"), (t + 0.5, "driving.png"), (t + 1, "resumed.png")), "--size", "540x960"],
            windowManager: true);
        game.WaitFor(tmp.File("ready.png"));
        var window = game.Window;
        game.Xdo("windowactivate", "--sync", window);
        game.Xdo("key", "space");
        game.WaitFor(tmp.File("turn.png"));
        game.Xdo("key", "space"); // the diagonal that lasts (see above)
        game.WaitFor(tmp.File("driving.png"));

        // Going away and coming back are the game's pause and resume, each with a save (a new file renamed over the
        // old one): once each has come, the game has seen the change, and the run must still stand.
        string save = tmp.File("save.dat");
        string saved = FileFacts.Inode(save);
        game.Xdo("windowminimize", "--sync", window);
        Waits.Until(() => FileFacts.Inode(save) != saved, "no save when the window was minimised");
        Assert.False(File.Exists(tmp.File("resumed.png")), "game time passed while minimised");
        saved = FileFacts.Inode(save);
        game.Xdo("windowactivate", "--sync", window);
        Waits.Until(() => FileFacts.Inode(save) != saved, "no save when the window came back");
        Assert.False(File.Exists(tmp.File("resumed.png")), "the run went on before the player pressed anything");

        game.Xdo("key", "space");
        game.WaitFor(tmp.File("resumed.png"));
        Assert.Equal(0, game.Finish().ExitCode);
        Assert.Equal(1, Record(tmp).runs);
    }
}
