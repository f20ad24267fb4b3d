/*
 * Covers taking a screenshot and handing it to the share sheet. CaptureScreenshot files a request
 * and remembers the path; the picture is written when the host runs the frame, so tests call Frame
 * before they read the file or share it. The camera's background colour serves as the picture's
 * content, which lets a single pixel tell one capture from another. Share requests end up in a
 * RecordingShareService, where their fields can be compared.
 */
using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Tests.Services;

/// <summary>
/// The test class is built anew for each case, so captures and share requests do not carry over;
/// Dispose releases that case's folder.
/// </summary>
public sealed class SharingManagerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly RecordingShareService _sheet = new();
    private readonly Scene _scene;
    private readonly HeadlessHost _host;
    private readonly Camera _camera;
    private readonly SharingManager _sharing;

    public SharingManagerTests()
    {
        // Eight by eight pixels is enough, since the tests look at one pixel of a plain
        // background.
        _scene = new Scene(new PlatformServices(_world.Folder) { Share = _sheet }, 8, 8);
        _host = new HeadlessHost(_scene);
        _camera = _scene.CreateObject("Camera").AddComponent<Camera>();
        _sharing = _scene.CreateObject("Sharing").AddComponent<SharingManager>();
    }

    public void Dispose() => _world.Dispose();

    private string ScreenshotPath => Path.Combine(_world.Folder, "screenshot.png");

    [Fact]
    public void A_capture_is_written_at_the_end_of_its_frame_and_the_next_one_replaces_it()
    {
        Assert.Equal("", _sharing._screenshotPath);
        _camera.Background = new Rgba(1, 0, 0);
        _sharing.CaptureScreenshot();
        Assert.Equal(ScreenshotPath, _sharing._screenshotPath);
        // The path is known as soon as the capture is requested, but the file does not exist until
        // the frame has run.
        Assert.False(File.Exists(ScreenshotPath));
        _host.Frame();
        Assert.Equal(new Rgba8(255, 0, 0), Png.Read(ScreenshotPath).pixels[0]);

        _camera.Background = new Rgba(0, 0, 1);
        _sharing.CaptureScreenshot();
        _host.Frame();
        // A single file in the folder shows that the second capture overwrote the first instead of
        // taking a new name.
        Assert.Equal(["screenshot.png"], _world.FilesInFolder());
        Assert.Equal(new Rgba8(0, 0, 255), Png.Read(ScreenshotPath).pixels[0]);
    }

    [Fact]
    public void The_host_tells_whether_each_capture_was_written_and_why_not()
    {
        // A null failure means the picture was written; otherwise it holds the reason.
        var served = new List<(string path, string? failure)>();
        _scene.Capture.Served += (path, failure) => served.Add((path, failure));
        _sharing.CaptureScreenshot();
        Assert.True(_scene.Capture.IsPending(ScreenshotPath));
        _host.Frame();
        Assert.False(_scene.Capture.IsPending(ScreenshotPath));
        Assert.Equal([(ScreenshotPath, (string?)null)], served);

        // A folder where the picture goes: this capture is not written, and the older picture is not it.
        File.Delete(ScreenshotPath);
        // A directory of the same name makes the write fail. The earlier picture has to be deleted
        // first, because a directory cannot be created over a file.
        Directory.CreateDirectory(ScreenshotPath);
        _sharing.CaptureScreenshot();
        _host.Frame();
        Assert.Equal(ScreenshotPath, served[^1].path);
        Assert.NotNull(served[^1].failure);
    }

    [Theory]
    [InlineData(28, "the disk is full")] // ENOSPC
    [InlineData(30, "the folder is read-only")] // EROFS
    [InlineData(5, "the file could not be written")] // EIO
    public void A_capture_not_written_says_why_in_a_few_words(int errno, string why)
    {
        // The codes are Unix error numbers, which do not carry these meanings on Windows.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(why, ScreenCapture.WhyNotWritten(new IOException("from the disk", errno)));
        // Missing permission is reported by another exception type but must read the same as error
        // 30.
        Assert.Equal("the folder is read-only", ScreenCapture.WhyNotWritten(new UnauthorizedAccessException()));
    }

    [Fact]
    public void The_screenshot_name_comes_from_the_scene()
    {
        _sharing.ScreenshotName = "crash.png";
        _sharing.CaptureScreenshot();
        _host.Frame();
        Assert.Equal(["crash.png"], _world.FilesInFolder());
    }

    [Theory]
    [InlineData("#Zagmotor", "", "")]
    [InlineData("My best run", "https://example.org/zagmotor", "Look at this")]
    public void Sharing_hands_the_last_screenshot_and_the_text_to_the_sheet(string text, string url, string subject)
    {
        _sharing.CaptureScreenshot();
        _host.Frame();
        _sharing.Share(text, url, subject);
        var request = Assert.Single(_sheet.Requests);
        Assert.Equal(new ShareRequest("android.intent.action.SEND", "image/png", "file://" + ScreenshotPath, text, subject, subject), request);
    }

    [Theory]
    [InlineData("/tmp/zag/screenshot.png", "file:///tmp/zag/screenshot.png")]
    [InlineData("/home/me/My Games/shot.png", "file:///home/me/My%20Games/shot.png")]
    [InlineData("/data/50% #1/shot.png", "file:///data/50%25%20%231/shot.png")]
    public void The_file_link_escapes_what_would_break_it(string path, string link)
    {
        // This overload takes the picture's path directly, so no capture is needed. A space
        // becomes %20, # becomes %23 and % itself becomes %25, while slashes stay; a bare # would
        // cut the path off as a fragment.
        _sharing.Share("#Zagmotor", path, "", "");
        Assert.Equal(link, _sheet.Requests[0].FileUri);
    }
}
