using Zagmotor.Desktop.Rendering;
using Zagmotor.Platform;

namespace Zagmotor.Desktop.Tests;

/// <summary>Sprite pictures averaged down to about the size they are drawn.</summary>
public class TextureShrinkTests
{
    [Fact]
    public void A_picture_averaged_down_weights_colour_by_opacity_and_a_clear_part_keeps_its_colour()
    {
        var red = new Rgba8(255, 0, 0, 255);
        var clearBlue = new Rgba8(0, 0, 255, 0);
        // Left half: opaque red beside clear blue (bled colour); right half: clear blue only.
        Rgba8[] source = [red, clearBlue, clearBlue, clearBlue, red, clearBlue, clearBlue, clearBlue];
        var shrunk = TextureCache.Shrink(source, 4, 2, 2, 1);
        // Half covered, all of it red; the clear half blue, as the painter bled it, not black.
        Assert.Equal(new Rgba8(255, 0, 0, 128), shrunk[0]);
        Assert.Equal(new Rgba8(0, 0, 255, 0), shrunk[1]);
    }

    [Theory]
    [InlineData(0.5f, 0.625f)]   // drawn at half size: the next eighth above, with room for a button's bump
    [InlineData(0.55f, 0.625f)]
    [InlineData(0.8f, 1f)]       // nearly whole: whole
    [InlineData(2f, 1f)]         // drawn larger than painted: whole
    [InlineData(0.01f, 0.125f)]  // never below an eighth
    public void The_copy_is_a_little_larger_than_drawn_in_eighths_and_whole_when_nearly_so(float drawn, float scale) =>
        Assert.Equal(scale, TextureCache.ScaleFor(drawn));
}
