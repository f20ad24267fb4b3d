/*
 * Builds small glyph atlases in memory and compares their bytes, so no window or GL context is
 * used. One test sets an atlas filled by Prefill against one filled glyph by glyph through Get;
 * the other adds glyphs after a Prefill and checks which mipmap rows UpdateMipmaps rewrites. Both
 * rely on ClearDirty to separate earlier writes from those under test.
 */
using Zagmotor.Desktop.Rendering;
using GameFont = Zagmotor.Platform.Font;

namespace Zagmotor.Desktop.Tests;

/// <summary>The text's glyph atlas on the CPU: glyphs made ahead on several threads, and the mipmaps it keeps.</summary>
public sealed class GlyphAtlasTests
{
    private static readonly GameFont Font = GameFont.Default;

    /// <summary>Every texel of every smaller level is the rounded mean of the four below it.</summary>
    private static void AssertMipmapsMatch(GlyphAtlas atlas)
    {
        var p = atlas.Pixels;
        for (int level = 1; level < atlas.Levels; level++)
        {
            int w = atlas.LevelWidth(level), h = atlas.LevelHeight(level), sw = atlas.LevelWidth(level - 1);
            int src = atlas.LevelOffset(level - 1), dst = atlas.LevelOffset(level);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // The top left of the 2×2 block below. With sw = 256, texel (3, 1) starts at
                    // src + 512 + 6 and also reads offsets 519, 774 and 775.
                    int a = src + 2 * y * sw + 2 * x;
                    // Adding 2 before the shift rounds to nearest: a sum of 6 gives 2, a sum of 5
                    // gives 1.
                    int mean = (p[a] + p[a + 1] + p[a + sw] + p[a + sw + 1] + 2) >> 2;
                    if (p[dst + y * w + x] != mean) Assert.Fail($"level {level} texel ({x}, {y}) is {p[dst + y * w + x]}, the mean below is {mean}");
                }
        }
    }

    /// <summary>The glyph's field as the atlas holds it, row by row.</summary>
    private static byte[][] Rows(GlyphAtlas atlas, AtlasGlyph g) =>
        [.. Enumerable.Range(0, g.Height).Select(r => atlas.Pixels.AsSpan((g.Y + r) * atlas.Width + g.X, g.Width).ToArray())];

    [Fact]
    public void Glyphs_made_ahead_on_several_threads_are_the_fields_made_one_at_a_time_and_are_not_made_again()
    {
        var ahead = new GlyphAtlas(Font, 256, 256);
        ahead.Prefill("Zag 09…".Select(c => (int)c).ToArray());
        var one = new GlyphAtlas(Font, 256, 256);
        foreach (char c in "Zag 09…")
        {
            var made = ahead.Get(c);
            var alone = one.Get(c);
            Assert.Equal((alone.Width, alone.Height, alone.OffsetX, alone.OffsetY), (made.Width, made.Height, made.OffsetX, made.OffsetY));
            Assert.Equal(Rows(one, alone), Rows(ahead, made));
        }
        Assert.True(ahead.Get(' ').IsEmpty);
        // With the dirty rows emptied, top stays above bottom only if the next Get writes nothing.
        ahead.ClearDirty();
        ahead.Get('Z');
        Assert.True(ahead.DirtyTop > ahead.DirtyBottom, "a glyph made ahead was made again");
    }

    [Fact]
    public void The_mipmaps_follow_the_glyphs_made_ahead_and_those_added_later_only_in_the_rows_they_change()
    {
        var atlas = new GlyphAtlas(Font, 256, 256);
        atlas.Prefill([.. "ABC".Select(c => (int)c)]);
        AssertMipmapsMatch(atlas);
        // The full size and its eight halvings, from 256 down to 1.
        Assert.Equal(1 + 8, atlas.Levels);
        atlas.ClearDirty();

        // Enough glyphs to start a second shelf, below the first.
        foreach (char c in "defghijk") atlas.Get(c);
        // The dirty rows must start below row 0, or no rows above them would be left to prove
        // untouched.
        Assert.True(atlas.DirtyTop > 0);
        // Copied after the glyphs are added but before the mipmaps are updated, so a difference
        // found below comes from UpdateMipmaps alone.
        var before = (byte[])atlas.Pixels.Clone();
        atlas.UpdateMipmaps();
        AssertMipmapsMatch(atlas);
        for (int level = 1; level < atlas.Levels; level++)
        {
            var (first, count) = atlas.LevelRows(level);
            int w = atlas.LevelWidth(level), start = atlas.LevelOffset(level);
            for (int i = start; i < start + w * atlas.LevelHeight(level); i++)
            {
                int row = (i - start) / w;
                if (row < first || row >= first + count) Assert.Equal(before[i], atlas.Pixels[i]);
            }
        }
        // The last level is a single texel, so a change anywhere in the atlas reaches its only
        // row.
        Assert.Equal((0, 1), atlas.LevelRows(atlas.Levels - 1));
    }
}
