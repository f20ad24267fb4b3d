/*
 * Pins down the two checks that decide what may be opened. IsAllowed judges a link by its text
 * alone, while IsFileInside depends on what is on disk, so its test first builds a folder with
 * real files and symbolic links.
 */
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

public class LinkOpenerTests
{
    /// <summary>
    /// The scheme's case does not matter, but a leading space, a line break, a single slash or
    /// nothing after the scheme refuses the link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/zagmotor", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:hello@example.org", true)]
    [InlineData("HTTPS://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData(@"C:\Windows\notepad.exe", false)]
    [InlineData(@"\\server\share\x.exe", false)]
    [InlineData("https:/example.org", false)]
    [InlineData("https://", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_links_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, SystemLinkOpener.IsAllowed(url));
    }

    [Fact]
    public void The_share_opens_only_a_regular_file_inside_the_data_folder()
    {
        using var tmp = new TempFolder();
        string data = tmp.File("data");
        Directory.CreateDirectory(Path.Combine(data, "shots"));
        File.WriteAllText(Path.Combine(data, "screenshot.png"), "png");
        File.WriteAllText(Path.Combine(data, "shots", "a.png"), "png");
        File.WriteAllText(tmp.File("outside.png"), "png");
        // Both links lie inside the data folder by path but lead out of it.
        File.CreateSymbolicLink(Path.Combine(data, "link.png"), tmp.File("outside.png"));
        Directory.CreateSymbolicLink(Path.Combine(data, "linked"), tmp.Path);

        Assert.True(SystemLinkOpener.IsFileInside(Path.Combine(data, "screenshot.png"), data));
        Assert.True(SystemLinkOpener.IsFileInside(Path.Combine(data, "shots", "a.png"), data));
        Assert.False(SystemLinkOpener.IsFileInside(tmp.File("outside.png"), data));
        // As text this path starts with the data folder; only resolving the ".." shows it is
        // outside.
        Assert.False(SystemLinkOpener.IsFileInside(Path.Combine(data, "..", "outside.png"), data));
        Assert.False(SystemLinkOpener.IsFileInside(Path.Combine(data, "link.png"), data));
        // The last part is a regular file here; the link is a folder on the way to it.
        Assert.False(SystemLinkOpener.IsFileInside(Path.Combine(data, "linked", "outside.png"), data));
        // A folder, a missing file and the data folder itself are refused for not being regular
        // files.
        Assert.False(SystemLinkOpener.IsFileInside(Path.Combine(data, "shots"), data));
        Assert.False(SystemLinkOpener.IsFileInside(Path.Combine(data, "missing.png"), data));
        Assert.False(SystemLinkOpener.IsFileInside(data, data));
    }
}
