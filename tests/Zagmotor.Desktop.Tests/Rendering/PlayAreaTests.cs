/*
 * Checks how PlayArea.Fit places the game's picture in a window of a given size and how the fitted
 * area turns pointer positions into its own coordinates.
 */
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

public class PlayAreaTests
{
    /// <summary>
    /// 1280x720 is too wide, so the height stays and the width is 720 * 9 / 16 = 405; the left
    /// margin (1280 - 405) / 2 = 437.5 is cut to 437.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the shape the game was made for
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]    // landscape: pillarboxed
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(720, 720, 157, 0, 405, 720)]
    [InlineData(600, 800, 75, 0, 450, 800)]
    [InlineData(540, 1200, 0, 0, 540, 1200)]     // taller shows more city
    [InlineData(540, 1400, 0, 70, 540, 1260)]    // but not beyond 9:21
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_play_area_is_the_largest_centred_rectangle_between_9_16_and_9_21(int w, int h, int x, int y, int pw, int ph)
    {
        var a = PlayArea.Fit(w, h);
        Assert.Equal((x, y, pw, ph), (a.X, a.Y, a.Width, a.Height));
        // Bottom is the margin below the area: 1400 - 70 - 1260 = 70.
        Assert.Equal(h - y - ph, a.Bottom);
    }

    [Fact]
    public void Pointer_positions_map_into_the_play_area_from_its_bottom_left_and_outside_is_told()
    {
        var a = PlayArea.Fit(1280, 720); // x 437..842
        // The window's y runs down and the area's up: row 0 gives 720, row 719 gives 1.
        Assert.Equal((new Vec2(0, 720), true), a.ToScreen(437, 0));
        Assert.Equal((new Vec2(404, 1), true), a.ToScreen(841, 719));
        Assert.False(a.ToScreen(436, 300).inside);
        Assert.False(a.ToScreen(842, 300).inside);
    }
}
