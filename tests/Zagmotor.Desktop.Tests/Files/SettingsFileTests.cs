/*
 * Saves and loads settings.json in temporary folders, including damaged, out-of-range and
 * unreadable ones. Load is expected to return usable settings in each case and to explain a file
 * it could not use through the log callback, so the tests check the returned settings, the
 * collected log lines and the files left in the folder.
 */
using Zagmotor.Desktop.Files;

namespace Zagmotor.Desktop.Tests;

public class SettingsFileTests
{
    [Fact]
    public void Settings_come_back_as_saved_and_a_missing_file_means_the_defaults()
    {
        using var tmp = new TempFolder();
        var log = new List<string>();
        Assert.Equal(new Settings(), SettingsFile.Load(tmp.Path, log.Add));
        Assert.True(new Settings().AntiAliasing);

        var saved = new Settings { WindowWidth = 600, WindowHeight = 1000, WindowX = -20, WindowY = 40, Fullscreen = true, Muted = true, AntiAliasing = false,
            MusicVolume = 3, EffectsVolume = 0, Ghosts = false };
        Assert.True(SettingsFile.Save(tmp.Path, saved, log.Add));
        Assert.Equal(saved, SettingsFile.Load(tmp.Path, log.Add));
        // No temporary file may be left beside the settings after a save.
        Assert.Equal([SettingsFile.FILE_NAME], Directory.GetFiles(tmp.Path).Select(Path.GetFileName));
        // Covers the first load too: a missing file is normal and is not logged.
        Assert.Empty(log);
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON that is not an object, a bare null, and an object with
    /// a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"Muted\": tr")]                                  // cut short by a crash of another writer
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"WindowWidth\": \"wide\" }")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File(SettingsFile.FILE_NAME), text);
        var log = new List<string>();

        Assert.Equal(new Settings(), SettingsFile.Load(tmp.Path, log.Add));

        // A single file is left, so the damaged one was renamed, not copied, and no new settings
        // file was written in its place.
        var kept = Assert.Single(Directory.GetFiles(tmp.Path));
        Assert.StartsWith(SettingsFile.FILE_NAME + ".damaged-", Path.GetFileName(kept));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), Assert.Single(log));
    }

    [Fact]
    public void Values_the_window_cannot_use_are_dropped_and_missing_ones_keep_their_defaults()
    {
        using var tmp = new TempFolder();
        // Width 20 and WindowY 9999999 are unusable, and their partners 900 and 5 fall back to the
        // defaults with them. Volumes 11 and -1 are out of range, while Muted is kept.
        File.WriteAllText(tmp.File(SettingsFile.FILE_NAME), "{ \"WindowWidth\": 20, \"WindowHeight\": 900, \"WindowX\": 5, \"WindowY\": 9999999, \"Muted\": true,"
            + " \"MusicVolume\": 11, \"EffectsVolume\": -1 }");

        var s = SettingsFile.Load(tmp.Path, _ => { });

        Assert.Equal(new Settings { Muted = true }, s);
    }

    [Fact]
    public async Task A_pipe_at_the_name_does_not_hold_up_the_start_and_a_linked_file_keeps_its_link()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new TempFolder();
        var path = tmp.File(SettingsFile.FILE_NAME);
        FileFacts.MakePipe(path);
        var log = new List<string>();
        // Opening a pipe for reading can block until a writer comes, so the load runs on another
        // thread and the wait is limited; a hang then fails the test instead of stopping the whole
        // run.
        var settings = await Task.Run(() => SettingsFile.Load(tmp.Path, log.Add)).WaitAsync(Waits.Long);
        Assert.Equal(new Settings(), settings);
        Assert.Contains("pipe", Assert.Single(log));
        // The name must be free again before the link can be created there.
        File.Delete(path);

        // The settings kept elsewhere through a link: the save replaces the target and the link stays a link.
        var elsewhere = Directory.CreateDirectory(tmp.File("elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "mine.json");
        File.WriteAllText(target, "{}");
        File.CreateSymbolicLink(path, target);
        Assert.True(SettingsFile.Save(tmp.Path, new Settings { Muted = true }, log.Add));
        // LinkTarget is null for an ordinary file, so this fails if the save replaced the link
        // itself.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.True(SettingsFile.Load(tmp.Path, log.Add).Muted);
        Assert.Contains("Muted", File.ReadAllText(target));
        Assert.Equal(["mine.json"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void A_settings_link_that_leads_nowhere_is_named_as_unreadable_and_the_defaults_are_used()
    {
        using var tmp = new TempFolder();
        // The target is relative to the link's own folder, so the link points to itself.
        File.CreateSymbolicLink(tmp.File(SettingsFile.FILE_NAME), SettingsFile.FILE_NAME);
        var log = new List<string>();

        Assert.Equal(new Settings(), SettingsFile.Load(tmp.Path, log.Add));

        Assert.Equal("settings.json could not be read (Too many levels of symbolic links); using the default settings.", Assert.Single(log));
    }
}
