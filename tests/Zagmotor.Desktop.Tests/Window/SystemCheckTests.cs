using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;

namespace Zagmotor.Desktop.Tests;

/// <summary>What a window start checks before the window library loads, and the one line it gives instead of a crash.</summary>
public class SystemCheckTests
{
    [Theory]
    [InlineData("2.35", true)]
    [InlineData("2.36", true)]
    [InlineData("3.0", true)]
    [InlineData("2.31", false)]
    [InlineData("2.4", false)]   // compared as numbers, not as text
    [InlineData("2.34.9000", false)]
    [InlineData("garbled", false)]
    public void The_C_library_version_is_compared_with_the_minimum(string version, bool enough)
    {
        var problem = SystemCheck.GlibcProblem(version);

        if (enough) Assert.Null(problem);
        else Assert.Equal($"this system's C library is glibc {version}; the game needs glibc 2.35 or later "
            + "(Ubuntu 22.04, Debian 12, Fedora 36 or later)", problem);
    }

    [Fact]
    public void This_machine_passes_and_a_C_library_that_is_not_glibc_is_not_judged()
    {
        Assert.Null(SystemCheck.GlibcProblem(null));
        if (OperatingSystem.IsLinux() && Tools.Has("Xvfb")) Assert.Null(SystemCheck.WindowProblem());
    }

    /// <summary>
    /// A window start on a display without OpenGL 3.3 (no GLX at all, or Mesa offering only 3.0 as an old driver
    /// would): the one line and exit code 1 instead of a crash, and the same line in a plain X11 window the player
    /// sees, which closes on Enter.
    /// </summary>
    [InputTheory]
    [InlineData("no GLX", true)]
    [InlineData("OpenGL 3.0", false)]
    public void A_display_without_OpenGL_3_3_gets_one_line_a_message_window_and_exit_1_instead_of_a_crash(string display, bool noGlx)
    {
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp.File("fb"));
        using var screen = VirtualScreen.Start(800, 600, [.. ScreenFrames.ServerArgs(tmp.File("fb")), .. noGlx ? new[] { "-extension", "GLX" } : []]);
        var command = Game.Command(["--data-dir", tmp.File("data"), "--quit-after", "2"],
            noGlx ? null : new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" }, display: screen.Name);
        // Where a desktop's dialog tool is installed the game would use it: this test is about its own window.
        command.Environment["PATH"] = "/usr/bin:/bin";
        using var game = Child.Start(command);
        RunResult ended;
        try
        {
            var window = screen.Xdo("search", "--sync", "--name", "^Zagmotor$").Split('\n')[0];
            ScreenRect? place = null;
            Waits.Until(() => (place = ScreenRect.TryOf(screen.Name, window)) != null, "the message window is not shown");
            // Drawn once it is exposed: lines of dark text over white, above an outlined OK button.
            Picture shot = null!;
            int TextRows(Picture p) => Enumerable.Range(0, p.Height - 60).Count(y => Enumerable.Range(0, p.Width).Any(x => p.At(x, y).r < 100));
            Waits.Until(() => TextRows(shot = new ScreenFrames(tmp.File("fb")).Read().Crop(place!.Value)) > 20, "no text in the message window");
            Assert.Equal(460, shot.Width);
            // The button's outline: a dark row as wide as the button near the bottom.
            Assert.Contains(Enumerable.Range(shot.Height - 60, 60), y => Enumerable.Range(0, shot.Width).Count(x => shot.At(x, y).r < 100) >= 80);
            int white = shot.Pixels.Count(p => p.r > 240 && p.g > 240 && p.b > 240);
            Assert.True(white > shot.Pixels.Length * 8 / 10, $"{display}: {white} of {shot.Pixels.Length} pixels white");
            Assert.False(game.HasExited, "the game ended before the player closed the message");

            screen.Xdo("keydown", "--window", window, "Return");
            ended = game.Finish(TimeSpan.FromSeconds(30)); // the message window closes on Enter
        }
        finally
        {
            game.EndGroup();
        }
        Assert.Equal(1, ended.ExitCode);
        var lines = ended.ErrorLines.Where(l => !l.Contains("sound")).ToList();
        Assert.Equal(["zagmotor: cannot open a window: the graphics driver gives no OpenGL 3.3 context; the game needs "
            + "OpenGL 3.3 (a graphics driver from the last ten years, or Mesa)"], lines);
    }

    /// <summary>Where the desktop has a dialog tool, the message is its error dialog, with the line as plain text.</summary>
    [WindowFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void With_zenity_installed_the_message_is_its_error_dialog()
    {
        using var tmp = new TempFolder();
        var bin = Directory.CreateDirectory(tmp.File("bin")).FullName;
        var zenity = Path.Combine(bin, "zenity");
        File.WriteAllText(zenity, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > {tmp.File("said")}\n");
        File.SetUnixFileMode(zenity, (UnixFileMode)Convert.ToInt32("755", 8));
        using var screen = VirtualScreen.Start(800, 600, "-extension", "GLX");
        var command = Game.Command(["--data-dir", tmp.File("data"), "--quit-after", "2"], display: screen.Name);
        command.Environment["PATH"] = bin + ":/usr/bin:/bin";
        var run = Child.Run(command, TimeSpan.FromSeconds(60));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("zagmotor: cannot open a window: the graphics driver gives no OpenGL 3.3 context", run.Error);
        Assert.Equal(["--error", "--no-markup", "--title=Zagmotor", "--text=Cannot open a window: the graphics driver gives no OpenGL 3.3 "
            + "context; the game needs OpenGL 3.3 (a graphics driver from the last ten years, or Mesa)"], File.ReadAllLines(tmp.File("said")));
    }

    [Fact]
    public void The_message_is_wrapped_at_words_and_a_word_wider_than_the_window_gets_a_line_of_its_own()
    {
        Assert.Equal(["Cannot open", "a window:", "abcdefghijklmnop", "x"],
            MessageWindow.Wrap(StartFailure.Sentence("cannot open a window: abcdefghijklmnop x"), 11, s => s.Length));
    }
}
