using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// The whole game played without a mouse, in the real window on a 1366x768 screen with openbox: once with real X
/// key events, once with a gamepad (a virtual one, see <see cref="VirtualPads"/>). The walk goes where the layout
/// report says the focus and the screen are: a first start with the shop's 1000 coins, a repair kit and a vehicle
/// bought and driven, the credits and a link, the free repair kit, the options (a volume, fullscreen and edge
/// smoothing), a restart that finds them kept, a run steered, paused and lost, the continue offer declined, and the replay.
/// </summary>
public sealed class WithoutAMouseTests
{
    private const int WIDTH = 1366, HEIGHT = 768;

    /// <summary>What the player does, whatever the device.</summary>
    private abstract class Hands
    {
        public abstract void Confirm();
        public abstract void Back();
        public abstract void Pause();
        public abstract void WatchReplay();
        /// <summary>Moves the focus until the focused button's name matches.</summary>
        public abstract string FocusTo(ReportingGame game, Func<string, bool> match, string what);
        /// <summary>Opens the options screen from the main menu.</summary>
        public abstract void Options(ReportingGame game);
        public string FocusTo(ReportingGame game, string name) => FocusTo(game, n => n == name, name);
    }

    private sealed class Keyboard(Func<ReportingGame> game) : Hands
    {
        private int _confirms;
        // Enter and Space both confirm: the walk uses both.
        public override void Confirm() => game().Key(_confirms++ % 2 == 0 ? "Return" : "space");
        public override void Back() => game().Key("Escape");
        public override void Pause() => game().Key("p");
        public override void WatchReplay() => game().Key("r");
        public override string FocusTo(ReportingGame g, Func<string, bool> match, string what) => g.TabTo(match, what);
        public override void Options(ReportingGame g) => g.Key("o");
    }

    private sealed class Gamepad(VirtualPads.Pad pad) : Hands
    {
        public VirtualPads.Pad Pad { get; set; } = pad;
        public override void Confirm() => Pad.Press(VirtualPads.Button.A);
        public override void Back() => Pad.Press(VirtualPads.Button.B);
        public override void Pause() => Pad.Press(VirtualPads.Button.Start);
        public override void WatchReplay() => Pad.Press(VirtualPads.Button.Y);
        public override void Options(ReportingGame g)
        {
            FocusTo(g, "OptionsButton");
            Confirm();
        }

        /// <summary>The d-pad's four ways and the stick's, as (x, y) with y downwards.</summary>
        private static readonly (int X, int Y)[] Ways = [(0, 1), (1, 0), (0, -1), (-1, 0)];

        /// <summary>
        /// A pad has no Tab: the focus is walked by the d-pad (and now and then the left stick), learning where each
        /// move from each button leads, until a matching button is focused.
        /// </summary>
        public override string FocusTo(ReportingGame g, Func<string, bool> match, string what)
        {
            var leads = new Dictionary<(string From, int Way), string>();
            var tries = new Dictionary<(string From, int Way), int>();
            for (int step = 0; step < 200; step++)
            {
                string here = g.Focus?.Name ?? "";
                if (match(here)) return here;
                int way = Enumerable.Range(0, 4).FirstOrDefault(w => !leads.ContainsKey((here, w)), -1);
                if (way < 0) way = WayTowardsTheUnknown(leads, here);
                if (way < 0) break;
                var before = g.Focus;
                var (x, y) = Ways[way];
                if (step % 5 == 4) Pad.Push(x != 0 ? VirtualPads.Axis.LeftX : VirtualPads.Axis.LeftY, (x + y) * 30000);
                else Pad.DPad(x, y);
                var end = DateTime.UtcNow.AddSeconds(1);
                while (DateTime.UtcNow < end && g.Focus == before) Thread.Sleep(30);
                // A move that went nowhere is tried once more before it counts as a wall: on a busy machine a
                // press can fall between two frames of a slow one.
                string there = g.Focus?.Name ?? "";
                tries[(here, way)] = tries.GetValueOrDefault((here, way)) + 1;
                if (there != here || tries[(here, way)] >= 2) leads[(here, way)] = there;
            }
            throw new InvalidOperationException($"the pad's focus never reached {what} (it is on {g.Focus?.Name ?? "nothing"})");
        }

        /// <summary>The first move of the shortest known way to a button with a move not yet tried, or −1.</summary>
        private static int WayTowardsTheUnknown(Dictionary<(string From, int Way), string> leads, string from)
        {
            var first = new Dictionary<string, int> { [from] = -1 };
            var queue = new Queue<string>([from]);
            while (queue.TryDequeue(out var node))
            {
                if (node != from && Enumerable.Range(0, 4).Any(w => !leads.ContainsKey((node, w)))) return first[node];
                for (int w = 0; w < 4; w++)
                    if (leads.TryGetValue((node, w), out var next) && !first.ContainsKey(next))
                    {
                        first[next] = node == from ? w : first[node];
                        queue.Enqueue(next);
                    }
            }
            return -1;
        }
    }

    /// <summary>
    /// Does <paramref name="act"/> until a report line matches: a panel takes presses only once it has come in, as
    /// a player presses again.
    /// </summary>
    private static string Until(ReportingGame game, Action act, Func<string, bool> match, string what, int seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            act();
            if (game.TryWaitFor(match, TimeSpan.FromSeconds(2)) is { } line) return line;
        }
        return game.WaitFor(match, what, 1);
    }

    private static string Until(ReportingGame game, Action act, string report, int seconds = 30) =>
        Until(game, act, l => l.StartsWith("report " + report, StringComparison.Ordinal), $"\"{report}\"", seconds);

    /// <summary>
    /// Keys only: Tab goes round every one of <paramref name="names"/> (and may find more) before it comes back
    /// to where it started.
    /// </summary>
    private static void TabReachesAll(Hands hands, ReportingGame game, params string[] names)
    {
        if (hands is not Keyboard) return;
        game.FocusTo(_ => true, "a focus", () => { });
        var seen = new HashSet<string> { game.Focus!.Value.Name };
        for (int i = 0; i < names.Length + 30 && !names.All(seen.Contains); i++)
        {
            var before = game.Focus;
            game.Key("Tab");
            var end = DateTime.UtcNow.AddSeconds(1);
            while (DateTime.UtcNow < end && game.Focus == before) Thread.Sleep(30);
            if (game.Focus is { } f) seen.Add(f.Name);
        }
        Assert.True(names.All(seen.Contains), $"Tab never reached {string.Join(", ", names.Where(n => !seen.Contains(n)))}; it went through {string.Join(", ", seen)}");
    }

    /// <summary>A screen line exactly (not one of the same screen paused, or ready).</summary>
    private static Func<string, bool> Screen(string name) => l => l == "report screen " + name;

    [InputFact(windowManager: true)]
    public void The_whole_game_by_keyboard_alone()
    {
        ReportingGame? current = null;
        Walk(new Keyboard(() => current!), g => current = g, null);
    }

    [PadFact]
    public void The_whole_game_by_gamepad_alone()
    {
        using var data = new TempFolder();
        using var pads = new VirtualPads(data);
        var hands = new Gamepad(pads.Plug());
        Walk(hands, _ => { }, pads, data);
    }

    private static void Walk(Hands hands, Action<ReportingGame> playing, VirtualPads? pads, TempFolder? folder = null)
    {
        using var ownData = folder == null ? new TempFolder() : null;
        var data = folder ?? ownData!;
        var environment = pads?.Environment;

        using (var screen = VirtualScreen.Start(WIDTH, HEIGHT))
        {
            screen.StartWindowManager();
            using var game = new ReportingGame(screen, data, ["--sandbox", "shop"], environment);
            playing(game);
            if (pads != null) game.WaitFor("pads 1", 60);

            // A first start: the sandbox opens the shop with 1000 coins. A repair kit, then a vehicle, bought and driven.
            game.WaitFor("screen AutoShopScreen", 90);
            if (hands is Gamepad scrolling)
            {
                // The right shoulder scrolls the list down: the focus follows to an item still in view.
                game.FocusTo(_ => true, "the list", () => { });
                var top = game.Focus;
                for (int i = 0; i < 8 && game.Focus == top; i++) scrolling.Pad.Press(VirtualPads.Button.RightShoulder);
                Assert.NotEqual(top, game.Focus);
                // The right stick pushed up scrolls back up.
                var lower = game.Focus;
                for (int i = 0; i < 8 && game.Focus == lower; i++) scrolling.Pad.Push(VirtualPads.Axis.RightY, -30000, TimeSpan.FromMilliseconds(400));
                Assert.NotEqual(lower, game.Focus);
            }
            hands.FocusTo(game, "Repair Kit");
            Until(game, hands.Confirm, "focus PurchaseButton");
            // A bought kit pops out to be collected, and the menu follows; the shop is opened again from there.
            Until(game, hands.Confirm, "focus CollectButton");
            Until(game, hands.Confirm, "screen MainMenuScreen ready");
            hands.FocusTo(game, "ShopButton");
            Until(game, hands.Confirm, "screen AutoShopScreen");
            // Every pack of kits, the cheapest and the dearest vehicle, and the way back.
            TabReachesAll(hands, game, "Repair Kit", "3 Repair Kits", "10 Repair Kits", "Sedan", "Racer", "BackButton");
            if (hands is Keyboard)
            {
                // A held arrow key walks on down the list by itself.
                game.FocusTo(_ => true, "the list", () => { });
                int before = game.Lines.Count(l => l.StartsWith("report focus ", StringComparison.Ordinal));
                game.Xdo("keydown", "--window", game.Window, "Down");
                Thread.Sleep(1000);
                game.Xdo("keyup", "--window", game.Window, "Down");
                Thread.Sleep(300);
                int moves = game.Lines.Count(l => l.StartsWith("report focus ", StringComparison.Ordinal)) - before;
                Assert.True(moves >= 3, $"a Down held for a second moved the focus {moves} times");
                game.Xdo("keydown", "--window", game.Window, "Up");
                Thread.Sleep(1500);
                game.Xdo("keyup", "--window", game.Window, "Up");
            }
            hands.FocusTo(game, "Taxi");
            Until(game, hands.Confirm, "focus PurchaseButton");
            Until(game, hands.Confirm, "event ItemPurchased");
            hands.FocusTo(game, "SelectButton");
            Until(game, hands.Confirm, "screen TitleScreen");
            game.WaitFor("screen MainMenuScreen ready", 30);

            // The credits and one of their links.
            TabReachesAll(hands, game, "TapToPlay", "ShopButton", "FreeRepairKitButton", "CreditsButton", "FacebookButton",
                "TwitterButton", "RateUsButton", "OptionsButton");
            int links = game.LinksOpened;
            hands.FocusTo(game, "CreditsButton");
            Assert.True(game.Focus!.Value.Shown, "the focus mark is hidden though only keys or a pad were used");
            Until(game, hands.Confirm, "screen CreditsScreen");
            TabReachesAll(hands, game, "Okay", "Social", "Microblog", "Web");
            hands.FocusTo(game, "Web");
            Until(game, hands.Confirm, _ => game.LinksOpened > links, "the credits' link");
            Until(game, hands.Back, "screen MainMenuScreen");

            // The free repair kit: its break, then COLLECT, which takes the focus once the kit has popped out.
            for (int attempt = 1; ; attempt++)
            {
                game.WaitFor("screen MainMenuScreen ready", 20);
                hands.FocusTo(game, "FreeRepairKitButton");
                // One press: a second one, sent while a busy machine is slow to show the break, would skip it.
                hands.Confirm();
                game.WaitFor("screen MainMenuScreen break", 20);
                var seen = game.WaitFor(l => l.StartsWith("report focus CollectButton ", StringComparison.Ordinal) || l == "report screen MainMenuScreen ready",
                    "COLLECT or the menu after the break", 40);
                if (seen.StartsWith("report focus CollectButton ", StringComparison.Ordinal)) break;
                // The break ended with no kit: seen twice in whole suites on a machine with extra busy loops, never
                // alone; what skipped it is not known. Once more, and the transcript if it happens again.
                if (attempt == 2) throw new InvalidOperationException($"the free kit's break ended twice without a kit; all lines: {game.Transcript()}");
            }
            Until(game, hands.Confirm, "screen MainMenuScreen ready");

            // The options: the music a step lower, and fullscreen.
            Until(game, () => hands.Options(game), "screen OptionsScreen");
            if (hands is Gamepad pad)
            {
                // A pad sets values as on any options screen: left and right on a row, up and down between rows.
                game.FocusTo(n => n == "MusicUp", "the music row", () => { });
                Until(game, () => pad.Pad.DPad(-1, 0), "options music 9 ");
                game.FocusTo(n => n == "FullscreenSwitch", "fullscreen", () => pad.Pad.DPad(0, 1));
                Until(game, () => pad.Pad.DPad(1, 0), $"window {WIDTH} {HEIGHT} ");
                game.FocusTo(n => n == "EdgeSmoothingSwitch", "edge smoothing", () => pad.Pad.DPad(0, 1));
                Until(game, () => pad.Pad.DPad(-1, 0), "options music 9 effects 10 fullscreen True smoothing False");
            }
            else
            {
                TabReachesAll(hands, game, "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "FullscreenSwitch", "EdgeSmoothingSwitch",
                    "GhostsSwitch", "Controls", "Okay");
                hands.FocusTo(game, "MusicDown");
                Until(game, hands.Confirm, "options music 9 ");
                hands.FocusTo(game, "FullscreenSwitch");
                Until(game, hands.Confirm, $"window {WIDTH} {HEIGHT} ");
                // The window grew under a pointer that stood still: the mark stays, the player did not use the mouse.
                Thread.Sleep(500);
                Assert.True(game.Focus is { Shown: true }, $"the focus mark went when the window went fullscreen: {game.Focus}");
                // Edge smoothing off: the renderer lets its filter go at once, and the game draws on.
                hands.FocusTo(game, "EdgeSmoothingSwitch");
                Until(game, hands.Confirm, "options music 9 effects 10 fullscreen True smoothing False");
            }
            Until(game, hands.Back, "screen MainMenuScreen");
        }

        // Started again: the choices are kept. Then a run by keys or pad: steered, paused, lost, and watched again.
        using (var screen = VirtualScreen.Start(WIDTH, HEIGHT))
        {
            screen.StartWindowManager();
            using var game = new ReportingGame(screen, data, null, environment);
            playing(game);
            game.WaitFor("screen MainMenuScreen ready", 90);
            Assert.Contains(game.Lines, l => l.StartsWith("report options music 9 effects 10 fullscreen True smoothing False", StringComparison.Ordinal));
            Assert.StartsWith($"report window {WIDTH} {HEIGHT} ", game.Lines.First(l => l.StartsWith("report window ", StringComparison.Ordinal)));

            hands.FocusTo(game, "TapToPlay");
            Until(game, hands.Confirm, "event VehicleStartedMoving");
            Until(game, hands.Pause, "screen GamePlayScreen paused");
            Until(game, hands.Confirm, Screen("GamePlayScreen"), "the run going on");
            if (pads != null)
            {
                // The last pad pulled out mid-run pauses it; plugged in again, it goes on.
                var hand = (Gamepad)hands;
                hand.Pad.Unplug();
                game.WaitFor("pads 0", 10);
                game.WaitFor("screen GamePlayScreen paused", 10);
                hand.Pad = pads.Plug(1);
                game.WaitFor("pads 1", 10);
                Until(game, hands.Confirm, Screen("GamePlayScreen"), "the run going on");
            }
            var turn = Until(game, hands.Confirm, l => l is "report event VehicleDirectionChanged" or "report event VehicleCollided", "the turn");

            // Steered no more, the vehicle leaves the road; a repair kit offered (where the crash allows) is declined.
            if (turn != "report event VehicleCollided") game.WaitFor("event VehicleCollided", 60);
            if (game.TryWaitFor(Screen("GameOverScreen"), TimeSpan.FromSeconds(3)) == null)
            {
                hands.FocusTo(game, "Decline");
                Until(game, hands.Confirm, "screen GameOverScreen");
            }
            Until(game, hands.WatchReplay, Screen("GamePlayScreen"), "the replay");
            game.WaitFor("screen GameOverScreen", 90);
            TabReachesAll(hands, game, "Okay", "Share");
            hands.FocusTo(game, "Okay");
            Until(game, hands.Confirm, "screen MainMenuScreen");
        }
    }

    [InputFact(windowManager: true)]
    public void A_captured_frame_shows_the_focus_mark_around_the_focused_button_until_the_mouse_moves()
    {
        using var fb = new TempFolder();
        using var screen = VirtualScreen.Start(WIDTH, HEIGHT, ScreenFrames.ServerArgs(fb.Path));
        screen.StartWindowManager();
        using var data = new TempFolder();
        using var game = new ReportingGame(screen, data);
        game.WaitFor("screen MainMenuScreen ready", 90);
        var frames = new ScreenFrames(fb.Path);
        Picture Look()
        {
            Thread.Sleep(600); // the mark's own animation ends
            return frames.Read().Crop(ScreenRect.Of(screen.Name, game.Window));
        }

        game.TabTo("ShopButton");
        Waits.Until(() => game.Focus is { Shown: true }, "the focus mark did not show after Tab");
        var f = game.Focus!.Value;
        var marked = Look();
        game.Xdo("mousemove", "--window", game.Window, "3", "3");
        Waits.Until(() => game.Focus is null or { Shown: false }, "the focus mark stayed after the mouse moved");
        var plain = Look();

        // A band around the button's edge, from a little inside it to a little outside: the mark is drawn there.
        int x0 = (int)(f.X - f.Width / 2), x1 = (int)(f.X + f.Width / 2), y0 = (int)(f.Y - f.Height / 2), y1 = (int)(f.Y + f.Height / 2);
        const int OUT = 14, IN = 4;
        int band = 0, changed = 0;
        for (int y = Math.Max(0, y0 - OUT); y < Math.Min(marked.Height, y1 + OUT); y++)
            for (int x = Math.Max(0, x0 - OUT); x < Math.Min(marked.Width, x1 + OUT); x++)
            {
                if (x >= x0 + IN && x < x1 - IN && y >= y0 + IN && y < y1 - IN) continue;
                band++;
                Rgba8 a = marked.At(x, y), b = plain.At(x, y);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) changed++;
            }
        if (changed > band / 8) return;
        var kept = Path.Combine(Path.GetTempPath(), $"zagmotor-focus-mark-{Guid.NewGuid():N}.png");
        marked.Save(kept);
        Assert.Fail($"around {f.Name} only {changed} of {band} pixels differ with the mark shown and hidden; the frame with the mark: {kept}");
    }
}
