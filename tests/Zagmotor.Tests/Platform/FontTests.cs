using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Tests.Platform;

public class FontTests
{
    /// <summary>
    /// The prompts' letters at the prompts' size, asked for on a thread with less stack than any system gives one
    /// (macOS 512 KB, Windows 1.5 MB): the distance code's stack use must not end the program there.
    /// </summary>
    [Fact]
    public void Glyph_fields_are_made_on_a_thread_with_little_stack()
    {
        var font = Font.Default;
        float scale = font.ScaleFor(0.72f * UISprites.PIXELS_PER_UNIT);
        var sizes = new List<(char, int, int)>();
        var asker = new Thread(() =>
        {
            foreach (char c in "READY?GETSO!")
            {
                using var field = font.Field(c, scale, 24, 128, 128f / 24);
                sizes.Add((c, field.Width, field.Height));
            }
        }, 256 * 1024);
        asker.Start();
        Assert.True(asker.Join(TimeSpan.FromMinutes(2)), "the fields were never made");

        Assert.Equal(12, sizes.Count);
        Assert.All(sizes, s => Assert.True(s.Item2 > 48 && s.Item3 > 48, $"'{s.Item1}' has a field of {s.Item2}x{s.Item3}"));
        Assert.Contains(('R', 103, 114), sizes);
    }
}
