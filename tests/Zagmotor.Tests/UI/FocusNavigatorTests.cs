using Zagmotor.UI;

namespace Zagmotor.Tests.UI;

/// <summary>Which button a focus move lands on, on a layout like the main menu's (pixels, y up).</summary>
public sealed class FocusNavigatorTests
{
    // Two wide buttons over four round ones, a prompt above, and a small button in the top right corner.
    private static readonly FocusTarget[] Menu =
    [
        new(100, "Prompt", new(150, 560), new(390, 620)),
        new(0, "Shop", new(30, 200), new(260, 280)),
        new(1, "Free", new(280, 200), new(510, 280)),
        new(4, "Credits", new(40, 60), new(110, 130)),
        new(2, "Social", new(165, 60), new(235, 130)),
        new(3, "Blog", new(305, 60), new(375, 130)),
        new(7, "Rate", new(430, 60), new(500, 130)),
        new(8, "Gear", new(480, 810), new(520, 850)),
    ];

    [Theory]
    [InlineData("Prompt", 0, -1, "Shop")]     // straight down: the wide button under it on the left
    [InlineData("Shop", 1, 0, "Free")]
    [InlineData("Free", -1, 0, "Shop")]
    [InlineData("Shop", 0, -1, "Social")]     // the round buttons under the shop: the nearest its middle
    [InlineData("Free", 0, -1, "Blog")]
    [InlineData("Credits", 1, 0, "Social")]
    [InlineData("Blog", 1, 0, "Rate")]
    [InlineData("Rate", 0, 1, "Free")]
    [InlineData("Social", 0, 1, "Shop")]
    [InlineData("Shop", 0, 1, "Prompt")]
    [InlineData("Prompt", 0, 1, "Gear")]
    [InlineData("Gear", 0, -1, "Prompt")]
    [InlineData("Rate", 1, 0, null)]          // nothing further that way: the focus stays
    [InlineData("Credits", 0, -1, null)]
    public void A_move_lands_on_the_nearest_button_that_way(string from, int dx, int dy, string? expected)
    {
        var start = Menu.Single(t => t.Name == from);
        var next = FocusNavigator.Nearest(Menu, start, start.Centre, new Vec2(dx, dy));
        Assert.Equal(expected, next?.Name);
    }

    [Fact]
    public void With_nothing_focused_a_move_starts_from_the_middle_of_the_screen()
    {
        var middle = new Vec2(300, 480);
        Assert.Equal("Free", FocusNavigator.Nearest(Menu, null, middle, new Vec2(0, -1))?.Name);
        Assert.Equal("Prompt", FocusNavigator.Nearest(Menu, null, middle, new Vec2(0, 1))?.Name);
    }

    /// <summary>Every button can be reached from every other by arrow moves alone.</summary>
    [Fact]
    public void Every_button_of_the_layout_is_reachable_by_arrows()
    {
        foreach (var start in Menu)
            Assert.Equal(Menu.Length, Reachable(Menu, start.Key).Count);
    }

    /// <summary>The keys reachable from <paramref name="start"/> by the four arrows.</summary>
    public static HashSet<int> Reachable(IReadOnlyList<FocusTarget> targets, int start)
    {
        var seen = new HashSet<int> { start };
        var queue = new Queue<FocusTarget>([targets.Single(t => t.Key == start)]);
        Vec2[] directions = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];
        while (queue.TryDequeue(out var t))
            foreach (var d in directions)
                if (FocusNavigator.Nearest(targets, t, t.Centre, d) is { } n && seen.Add(n.Key)) queue.Enqueue(n);
        return seen;
    }
}
