using Zagmotor.Screens;
using Zagmotor.Tests.Fixtures;
using static Zagmotor.Tests.Persistence.HostileFilesTests;

namespace Zagmotor.Tests.Screens;

/// <summary>A game whose progress is not kept says so on the main menu, and stops saying so once it is kept again.</summary>
[Collection(CitySceneCollection.NAME)]
public sealed class SaveNoticeTests
{
    public static TheoryData<string, string> Faults => new()
    {
        { "read-only disk", "the data folder is read-only" },
        { "full disk", "the disk is full" },
    };

    [TinyDiskTheory, MemberData(nameof(Faults))]
    public void The_main_menu_says_that_progress_is_not_kept_and_why(string fault, string reason)
    {
        using var files = new TestWorld();
        using var disk = TinyDisk.TryMount(Path.Combine(files.Folder, "disk"), out string why);
        Assert.True(disk != null, why);
        if (fault == "read-only disk") disk.Remount(readOnly: true);
        else disk.Fill();

        using (var started = new ShopWorld(dataFolder: disk.Path))
        {
            Assert.Equal(reason, started.Manager.SaveProblem);
            var notice = started.MenuScreen.saveNotice!;
            Assert.True(notice.IsShowing);
            Assert.Equal($"{SaveNotice.HEADER}:\n{reason}", notice.text.Text);

            // The fault goes: the next save that reaches the disk takes the notice away.
            if (fault == "read-only disk") disk.Remount(readOnly: false);
            else disk.Free();
            started.Manager.SaveGame();
            Assert.True(started.Manager.WaitForSaves(TimeSpan.FromSeconds(10)));
            started.Host.RunFor(1.1);
            Assert.False(notice.IsShowing);
        }
        // A start on a sound folder shows nothing.
        using var sound = new ShopWorld(dataFolder: disk.Path);
        Assert.Null(sound.Manager.SaveProblem);
        Assert.False(sound.MenuScreen.saveNotice!.IsShowing);
    }
}
