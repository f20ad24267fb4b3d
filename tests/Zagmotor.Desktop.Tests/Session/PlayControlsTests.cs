using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Desktop.Files;
using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;
using Zagmotor.Desktop.Rendering;
using Zagmotor.Desktop.Window;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Screens;

namespace Zagmotor.Desktop.Tests;

/// <summary>The game in a session, driven frame by frame as the window host drives it.</summary>
public sealed class PlayControlsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TempFolder _tmp = new();
    private readonly GameSession _session;
    private readonly RecordingAudio _audio = new();

    public PlayControlsTests()
    {
        _session = new GameSession(new LaunchOptions { DataDir = _tmp.Path, Seed = 11 }, _audio);
        Manager = _session.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
    }

    private Scene Scene => _session.Scene;
    private GameManager Manager { get; }
    private PlayerController Vehicle => Manager.playerController!;
    private PlayControls Controls => _session.Controls;
    private static readonly Vec2 Middle = new(270, 480);

    private void Frame(bool focused = true, bool click = false, bool down = false, bool up = false, Vec2? at = null, params GameAction[] keys) =>
        _session.Frame(new HostFrame
        {
            Focused = focused,
            WentDown = click || down,
            WentUp = click || up,
            IsDown = down,
            Position = at ?? Middle,
            Actions = keys,
        }, Dt);

    /// <summary>A key by the action it gives: "Confirm" is a tap, down and up in one frame.</summary>
    private static GameAction[] KeyOf(string name) =>
        name == "Confirm" ? [GameAction.ConfirmDown, GameAction.ConfirmUp] : [Enum.Parse<GameAction>(name)];

    private void Frames(int n, bool focused = true) { for (int i = 0; i < n; i++) Frame(focused); }

    /// <summary>Whether the saves asked for so far have put a record at <paramref name="save"/>.</summary>
    private bool SavedNow(string save) => Manager.WaitForSaves(TimeSpan.FromSeconds(10)) && File.Exists(save);

    /// <summary>To a run that has just begun, started by a click.</summary>
    private void StartRun()
    {
        var menu = Manager.GetComponent<MainMenuScreen>();
        while (Manager.StateManager!.Current != menu || !menu!.IsReady)
        {
            Assert.True(Scene.Time.Time < 30, "no main menu");
            Frame();
        }
        Frame(click: true);
        Assert.True(Manager.IsRunInProgress);
        Frames(12);
    }

    /// <summary>What a frozen run must keep: game time, frame count, vehicle, road and score clock.</summary>
    private (double, int, Vec3, int, float, float) Where() =>
        (Scene.Time.Time, Scene.Time.FrameCount, Vehicle.Transform.Position, Vehicle.direction,
         Manager.cityGenerationManager!.frontChunk!.Transform.Position.Z, Manager.GetComponent<GamePlayScreen>()!.scoringIntervalTimer);

    [Fact]
    public void The_start_ups_unseen_frames_are_stepped_at_once_up_to_the_splash_and_the_shown_frames_go_on_from_there()
    {
        Assert.True(Scene.Screen.HoldFrames);
        _session.StepHeldStart();
        Assert.False(Scene.Screen.HoldFrames);
        Assert.IsType<TitleScreen>(Manager.StateManager!.Current);
        // The start-up screen's four frames and the splash's first, at the nominal frame time.
        Assert.Equal(5, Scene.Time.FrameCount);
        Assert.Equal(5 / 60.0, Scene.Time.Time, 6);
        _session.StepHeldStart();
        Assert.Equal(5, Scene.Time.FrameCount);
        StartRun();
    }

    [Fact]
    public void While_unfocused_no_game_time_passes_and_the_run_resumes_where_it_stood_after_the_resuming_press()
    {
        StartRun();
        var before = Where();
        var save = Path.Combine(_tmp.Path, "save.dat");
        File.Delete(save);

        Frames(30, focused: false);
        Assert.Equal(before, Where());
        Assert.True(SavedNow(save)); // the app-pause save
        Assert.True(_audio.Suspended);
        Assert.True(Controls.IsHeld);

        // Back in focus: the resume save, and the run waits under the overlay; a key or a wheel is no press.
        File.Delete(save);
        Frames(20);
        Frame(keys: GameAction.Mute);
        Assert.True(SavedNow(save));
        Assert.Equal(before, Where());
        Assert.True(Controls.IsHeld);
        Assert.True(Scene.Find("PauseOverlay")!.ActiveSelf);

        // The resuming press is no steering tap, and neither is its release.
        Frame(down: true);
        Frame(up: true);
        Assert.False(Controls.IsFrozen);
        Assert.False(_audio.Suspended);
        Assert.False(Scene.Find("PauseOverlay")!.ActiveSelf);
        var after = Where();
        Assert.Equal(before.Item4, after.Item4);
        Assert.Equal(before.Item1 + 2 * Dt, after.Item1, 6);
        Assert.Equal(before.Item2 + 2, after.Item2);
    }

    [Theory]
    [InlineData(nameof(GameAction.Pause))]
    [InlineData(nameof(GameAction.Back))]
    public void A_key_pauses_a_run_on_purpose_without_a_save_and_Space_resumes_without_steering(string name)
    {
        var key = KeyOf(name);
        StartRun();
        var save = Path.Combine(_tmp.Path, "save.dat");
        File.Delete(save);
        Manager.score = 1000; // a pause on purpose must not make this the high score

        Frame(keys: key);
        var before = Where();
        Frames(10);
        Assert.Equal(before, Where());
        Assert.True(Controls.IsHeld);

        Frame(keys: [GameAction.ConfirmDown, GameAction.ConfirmUp]);
        Frames(3);
        Assert.False(Controls.IsFrozen);
        Assert.Equal(before.Item4, Vehicle.direction);
        Assert.Equal(before.Item1 + 4 * Dt, Scene.Time.Time, 6);
        Assert.False(SavedNow(save));
        Assert.NotEqual(1000, Manager.gameData.highScore);

        // Space now steers.
        Frame(keys: [GameAction.ConfirmDown, GameAction.ConfirmUp]);
        Assert.NotEqual(before.Item4, Vehicle.direction);
    }

    [Fact]
    public void Pulling_out_the_last_pad_pauses_a_run_and_the_A_that_resumes_is_no_steer_not_even_its_release()
    {
        // Outside a run a pad going away changes nothing.
        _session.Frame(new HostFrame { Focused = true, Position = Middle, PadLost = true }, Dt);
        Assert.False(Controls.IsFrozen);

        StartRun();
        _session.Frame(new HostFrame { Focused = true, Position = Middle, Pads = 0, PadLost = true }, Dt);
        Assert.True(Controls.IsHeld);
        Assert.True(Scene.Find("PauseOverlay")!.ActiveSelf);
        var before = Where();

        // A pressed on a pad plugged in again: held over two frames, then let go.
        _session.Frame(new HostFrame { Focused = true, Position = Middle, Pads = 1, Actions = [GameAction.ConfirmDown], ConfirmHeld = true, Device = InputDevice.Pad }, Dt);
        Assert.False(Controls.IsHeld);
        _session.Frame(new HostFrame { Focused = true, Position = Middle, Pads = 1, ConfirmHeld = true, Device = InputDevice.Pad }, Dt);
        _session.Frame(new HostFrame { Focused = true, Position = Middle, Pads = 1, Actions = [GameAction.ConfirmUp], Device = InputDevice.Pad }, Dt);
        Frames(2);
        Assert.Equal(before.Item4, Vehicle.direction);

        // Start pauses it on purpose; B while driving does too.
        Frame(keys: GameAction.Pause);
        Assert.True(Controls.IsHeld);
        Frame(keys: [GameAction.ConfirmDown, GameAction.ConfirmUp]);
        Assert.False(Controls.IsHeld);
        Frame(keys: GameAction.Back);
        Assert.True(Controls.IsHeld);
    }

    [Fact]
    public void Outside_a_run_losing_focus_freezes_and_coming_back_resumes_at_once()
    {
        Frames(5);
        double t = Scene.Time.Time;
        Frames(10, focused: false);
        Assert.Equal(t, Scene.Time.Time);
        Frame();
        Assert.False(Controls.IsFrozen);
        Assert.False(Scene.Find("PauseOverlay")!.ActiveSelf);
        Assert.Equal(t + Dt, Scene.Time.Time, 6);
    }

    [Fact]
    public void M_mutes_and_unmutes_with_a_mark_while_muted_and_the_choice_is_kept_in_the_settings()
    {
        Assert.False(Controls.ShowsMutedMark);
        Frame(keys: GameAction.Mute);
        Assert.True(_audio.Muted);
        Assert.True(Controls.ShowsMutedMark);
        Assert.True(SettingsFile.Load(_tmp.Path, _ => { }).Muted);
        Frame(keys: GameAction.Mute);
        Assert.False(_audio.Muted);
        Assert.False(Controls.ShowsMutedMark);
        Assert.False(SettingsFile.Load(_tmp.Path, _ => { }).Muted);

        // A game started muted shows the mark from the start.
        using var tmp = new TempFolder();
        var muted = new GameSession(new LaunchOptions { DataDir = tmp.Path }, new RecordingAudio(), new Settings(Muted: true));
        Assert.True(muted.Controls.ShowsMutedMark);
    }

    [Theory]
    [InlineData("Confirm")]
    [InlineData(nameof(GameAction.Back))]
    public void The_keys_skip_the_short_break_once_it_may_be_skipped_and_the_menu_says_no_kit_was_given(string name)
    {
        var key = KeyOf(name);
        var menu = Manager.GetComponent<MainMenuScreen>()!;
        while (Manager.StateManager!.Current != menu || !menu.IsReady)
        {
            Assert.True(Scene.Time.Time < 30, "no main menu");
            Frame();
        }
        var kit = Manager.GUICamera!.WorldToScreenPoint(menu.freeRepairKitButton.Centre);
        Frame(click: true, at: new Vec2(kit.X, kit.Y));
        Assert.True(_session.Rewarded.IsShowing);
        Frame(keys: key); // too early: the break goes on
        Assert.True(_session.Rewarded.IsShowing);
        while (!_session.Rewarded.CanSkip) Frame();
        Frame(keys: key);
        Frame();
        Assert.False(_session.Rewarded.IsShowing);
        Assert.Equal(MainMenuScreen.NORMAL_STATE, menu.State);
        Assert.Equal(1, Manager.GetRepairKit());
        Assert.True(menu.linkNotice!.IsShowing);
        Assert.Same(menu, Manager.StateManager.Current); // the key started no run
    }

    /// <summary>As the window host serves a capture of the scene's: written, or not for <paramref name="failure"/>.</summary>
    private void Captured(string path, string? failure = null)
    {
        Scene.Capture.Request(path);
        var taken = new List<string>();
        Scene.Capture.TakePending(taken);
        Scene.Capture.Report(path, failure);
    }

    private void SharePicture(string path) =>
        Scene.Services.Share.Share(new ShareRequest(Zagmotor.Services.SharingManager.ACTION_SEND, "image/png",
            Zagmotor.Services.SharingManager.FileUri(path), "#Zagmotor", "", ""));

    [Theory]
    [InlineData("the disk is full")]
    [InlineData("the folder is read-only")]
    [InlineData(null)] // no capture yet in this run
    public void Share_of_a_picture_not_written_this_run_says_why_and_offers_no_older_picture(string? failure)
    {
        _session.StepHeldStart(); // on the splash, which stays a while
        var picture = Path.Combine(_tmp.Path, "screenshot.png");
        File.WriteAllBytes(picture, [1]); // from an earlier visit
        if (failure != null) Captured(picture, failure);
        var notice = Controls.ShareNotice;
        int opened = 0;
        notice.OpenFolder = () => opened++;
        SharePicture(picture);
        Assert.True(notice.Shown);
        Assert.Equal((ShareNotice.NOT_SAVED, failure ?? ShareNotice.NO_PICTURE), (notice.Title, notice.Folder));
        Assert.False(notice.OffersFolder);
        Frame(click: true, at: notice.ButtonPoint); // where OPEN FOLDER would be: the game's press
        Assert.Equal(0, opened);
        Assert.True(Scene.Input.WentDown);
    }

    [Fact]
    public void Share_while_its_capture_is_asked_for_or_being_written_waits_for_it_and_a_failed_one_is_not_shown_as_saved()
    {
        _session.StepHeldStart();
        var picture = Path.Combine(_tmp.Path, "screenshot.png");
        var notice = Controls.ShareNotice;
        // In the frame of the request.
        Scene.Capture.Request(picture);
        SharePicture(picture);
        Assert.False(notice.Shown);
        File.WriteAllBytes(picture, [1]);
        Scene.Capture.TakePending(new List<string>());
        Scene.Capture.Report(picture, null);
        Assert.Equal("Picture saved as screenshot.png in", notice.Title);
        Assert.True(notice.OffersFolder);

        Captured(picture, "the disk is full");
        SharePicture(picture);
        Assert.Equal((ShareNotice.NOT_SAVED, "the disk is full"), (notice.Title, notice.Folder));

        // Taken by the host and still being written in the background (a frame or two after a game over's capture):
        // neither the older outcome nor a missing picture is told, but this one's, once it is in.
        foreach (var outcome in new[] { null, "the folder is read-only", null })
        {
            notice.GameObject.SetActive(false);
            Scene.Capture.Request(picture);
            Scene.Capture.TakePending(new List<string>());
            SharePicture(picture);
            Assert.False(notice.Shown);
            Scene.Capture.Report(picture, outcome);
            Assert.True(notice.Shown);
            Assert.Equal(outcome == null ? ("Picture saved as screenshot.png in", true) : (ShareNotice.NOT_SAVED, false), (notice.Title, notice.OffersFolder));
        }
    }

    [Fact]
    public void OPEN_FOLDER_that_cannot_open_the_folder_says_so_with_its_path_and_the_notice_goes_with_its_screen()
    {
        _session.StepHeldStart();
        var picture = Path.Combine(_tmp.Path, "screenshot.png");
        File.WriteAllBytes(picture, [1]);
        Captured(picture);
        var notice = Controls.ShareNotice;
        notice.OpenFolder = notice.FolderNotOpened; // as the opener tells it, from its own thread, later
        SharePicture(picture);
        Frame(click: true, at: notice.ButtonPoint);
        Assert.False(notice.Shown);
        Frame();
        Assert.True(notice.Shown);
        Assert.Equal(ShareNotice.FOLDER_NOT_OPENED, notice.Title);
        Assert.EndsWith(_tmp.Path[^20..], notice.Folder);
        Assert.False(notice.OffersFolder);

        // The session's own opener: a folder that is gone cannot be opened, and says so at once.
        var log = new MemoryLog();
        bool failed = false;
        new DesktopShareService(new SystemLinkOpener(log), log, Path.Combine(_tmp.Path, "gone")).OpenFolder(() => failed = true);
        Assert.True(failed);

        // Shown on the splash; the title's coming takes it away before its time is up.
        var title = Manager.GetComponent<TitleScreen>()!;
        double shown = Scene.Time.Time;
        while (title._state == TitleScreen.SPLASH_SCREEN) Frame();
        Frame();
        Assert.False(notice.Shown);
        Assert.True(Scene.Time.Time - shown < ShareNotice.SHOW_SECONDS);
    }

    [Fact]
    public void Share_tells_where_the_picture_went_and_OPEN_FOLDER_opens_its_folder_and_is_no_tap_in_the_game()
    {
        var picture = Path.Combine(_tmp.Path, "screenshot.png");
        File.WriteAllBytes(picture, [1]);
        Captured(picture);
        _session.StepHeldStart();
        var notice = Controls.ShareNotice;
        int opened = 0;
        notice.OpenFolder = () => opened++;
        Scene.Services.Share.Share(new ShareRequest(Zagmotor.Services.SharingManager.ACTION_SEND, "image/png",
            Zagmotor.Services.SharingManager.FileUri(picture), "#Zagmotor", "", ""));
        Assert.True(notice.Shown);
        Assert.Equal("Picture saved as screenshot.png in", notice.Title);
        Assert.EndsWith(_tmp.Path[^20..], notice.Folder); // a long folder is shown by its end

        // A press elsewhere is the game's; the notice stays.
        Frame(click: true);
        Assert.True(Scene.Input.WentDown);
        Assert.True(notice.Shown);
        Frame(click: true, at: notice.ButtonPoint);
        Assert.Equal(1, opened);
        Assert.False(notice.Shown);
        Assert.False(Scene.Input.WentDown || Scene.Input.WentUp);

        // It goes by itself after a while, and a file that is not the game's is never offered.
        Scene.Services.Share.Share(new ShareRequest("", "image/png", Zagmotor.Services.SharingManager.FileUri(picture), "", "", ""));
        for (int i = 0; i * Dt <= ShareNotice.SHOW_SECONDS + 1; i++) Frame();
        Assert.False(notice.Shown);
        Scene.Services.Share.Share(new ShareRequest("", "image/png", "file:///etc/passwd", "", "", ""));
        Assert.False(notice.Shown);
    }

    public void Dispose()
    {
        _session.Quit(TextWriter.Null);
        RandomSeed.Set(null);
        _tmp.Dispose();
    }

    private sealed class RecordingAudio : IAudioDevice
    {
        public bool Suspended, Muted;
        public int Start(AudioClip clip, float volume, float pitch, bool loop) => 0;
        public void Change(int voice, float volume, float pitch) { }
        public void Stop(int voice) { }
        public void SetSuspended(bool suspended) => Suspended = suspended;
        public void SetMuted(bool muted) => Muted = muted;
    }
}
