/*
 * Follows the game from its first frame through splash and title to the main menu, and the later
 * visits to the title. Start-up is stepped frame by frame, because each frame has its own share of
 * the work and later ones rely on it: panels are switched on, receive the input manager and are
 * hidden again before the splash begins. The title tests then check when the run is reset, that
 * taps change neither course nor timing, and what differs after a run and after a vehicle change.
 */
using Zagmotor.Core;
using Zagmotor.Road;
using Zagmotor.Screens;
using Zagmotor.UI;

namespace Zagmotor.Tests.Screens;

[Collection(CitySceneCollection.NAME)]
public sealed class StartUpAndTitleTests
{
    [Fact]
    public void Start_up_spreads_over_four_frames_and_the_splash_starts_in_the_fifth()
    {
        using var w = new GameWorld();
        var init = (InitGameScreen)w.Current!;
        UIPanel[] listed = [init.useRepairKitToContinuePanel!, init.creditsPanel!, init.gameOverPanel!];
        // The text's parent is what gets anchored, so its position shows in which frame the
        // anchoring happens.
        var coinsPill = w.Manager.coinsText!.Transform.Parent!;
        var authored = coinsPill.Position;
        Assert.All(listed, p => Assert.False(p.GameObject.ActiveSelf));

        // A press before the UI manager's Init is not sampled.
        w.Step(true);
        // The listed panels are active from the first frame to the third, so that they are among
        // the active panels when the input manager is handed out; the fourth hides them again.
        Assert.All(listed, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.Equal(authored, coinsPill.Position);
        Assert.Null(w.Manager.uiManager!.InputManager);

        w.Step(false);
        Assert.NotEqual(authored, coinsPill.Position); // anchored to the upper left corner
        // The save file is absent after the second frame and present after the third, which pins
        // the frame that writes it.
        Assert.False(File.Exists(Path.Combine(w.Folder, "save.dat")));

        w.Step(false);
        Assert.True(File.Exists(Path.Combine(w.Folder, "save.dat")));
        Assert.True(w.Manager.uiManager.IsAcceptingInput);
        // Every active panel, the listed ones and the splash and title, now has the input manager.
        Assert.All([.. listed, w.Title.splashPanel, w.Title.titlePanel], p => Assert.Same(w.Manager.uiManager.InputManager, p.inputManager));
        Assert.Equal(("50", "1"), (w.Manager.coinsText.text, w.Manager.repairKitsText!.text));
        Assert.IsType<InitGameScreen>(w.Current);

        w.Step(false);
        Assert.All(listed, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Same(w.Title, w.Current);
        Assert.Equal(TitleScreen.SPLASH_SCREEN, w.Title._state);
        // The title is current in the fourth frame, but its splash event comes only with the
        // fifth.
        Assert.Equal(0, w.Count(GameEvent.SplashScreenStarted));

        w.Step(false);
        Assert.Equal(5, w.Frame);
        Assert.Equal([(GameEvent.SplashScreenStarted, (int?)null)], w.Events);

        w.ToMainMenu();
        Assert.Equal(1, w.Count(GameEvent.SplashScreenStarted));
        Assert.All(listed, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_first_title_resets_the_run_when_it_accepts_input_and_leaves_after_its_stay()
    {
        using var w = new GameWorld();
        var title = w.Title;
        w.RunUntil(() => w.Count(GameEvent.TitleEnter) == 1);
        Assert.False(title.splashPanel.GameObject.ActiveSelf);
        Assert.True(title.mockBackground!.ActiveSelf);
        var city = w.Play.cityGenerationManager;
        // No vertices yet: the city is unbuilt, and the still picture stands in its place.
        Assert.Equal(0, city.frontChunk!.GetMesh().VertexCount);

        // The run is reset in the first frame the title accepts input: the city is built, the still picture goes.
        w.RunUntil(() => title.titlePanel.IsAcceptingInputs());
        // Kept as the start of the stay, which is measured in frames below.
        int resetFrame = w.Frame;
        Assert.True(city.frontChunk.GetMesh().VertexCount > 0);
        Assert.Equal(CityGenerationManager.FIRST_CHUNK_Z, city.frontChunk.Transform.Position.Z);
        Assert.False(title.mockBackground.ActiveSelf);
        Assert.False(title._intro);

        w.RunUntil(() => w.Count(GameEvent.TitleExit) == 1);
        // The stay is pauseTime (2 s, 120 frames) from the frame after the reset, give or take the float sum.
        Assert.InRange(w.Frame - resetFrame, 120, 122);
        Assert.Same(w.Title, w.Current);

        w.ToMainMenu();
        Assert.False(title.titlePanel.GameObject.ActiveSelf);
        // The filter drops other events and keeps the order, so each of the three must occur once
        // and in this sequence.
        Assert.Equal([GameEvent.SplashScreenStarted, GameEvent.TitleEnter, GameEvent.TitleExit],
            w.Events.Select(e => e.gameEvent).Where(e => e is GameEvent.SplashScreenStarted or GameEvent.TitleEnter or GameEvent.TitleExit));
    }

    [Fact]
    public void Taps_during_the_splash_and_the_title_change_nothing()
    {
        // An untouched game gives the frame count that the tapped one has to match.
        using var quiet = new GameWorld();
        quiet.ToMainMenu();

        using var tapped = new GameWorld();
        tapped.RunUntil(() => tapped.Current == tapped.Title);
        // Down and up alternate with every frame, so a new press falls on every second frame until
        // the title gives way.
        for (bool down = true; tapped.Current == tapped.Title; down = !down) tapped.Step(down);

        Assert.Same(tapped.MainMenu, tapped.Current);
        Assert.Equal(quiet.Frame, tapped.Frame);
        Assert.Equal(0, tapped.Count(GameEvent.ButtonClicked));
    }

    /// <summary>
    /// Each row holds a label, the sub-state in which the title is entered, and whether the run is
    /// reset. Only the pass after a run resets; only the one after a vehicle change closes the
    /// shop's panels.
    /// </summary>
    public static TheoryData<string, int, bool> LaterPasses => new()
    {
        { "after a run (game over)", TitleScreen.MAIN_UPDATING, true },
        { "after a vehicle change (shop)", TitleScreen.CHANGE_VEHICLE, false },
    };

    [Theory, MemberData(nameof(LaterPasses))]
    public void Later_title_passes_keep_the_still_picture_hidden_and_reset_only_after_a_run(string name, int subState, bool resets)
    {
        using var w = new GameWorld();
        w.ToMainMenu();
        // The shop's panels, which the title closes after a vehicle change.
        var shopPanel = w.Scene.CreateObject("ShopPanel").AddComponent<UIPanel>();
        var itemPanel = w.Scene.CreateObject("ItemPanel").AddComponent<UIPanel>();
        w.Title.autoshopPanel = shopPanel;
        w.Title.itemInformationPanel = itemPanel;
        // Moves the panel out of its first state, so that IsFirstCall below shows that the title
        // has put it back.
        itemPanel._state = UIPanel.ACCEPTING_INPUTS;
        // An offset to recognise a reset by: X goes back to 0 when the run is reset and stays at
        // 1.5 otherwise.
        w.Vehicle.Transform.Position = new Vec3(1.5f, 0, 0);

        w.Manager.ChangeState(GameManager.TITLE_STATE, subState);
        w.RunUntil(() => w.Title.titlePanel.IsAcceptingInputs());
        w.Step(false);

        Assert.False(w.Title.mockBackground!.ActiveSelf);
        Assert.False(w.Title._intro);
        Assert.Equal(resets ? 0f : 1.5f, w.Vehicle.Transform.Position.X);
        bool shopClosed = !shopPanel.GameObject.ActiveSelf && !itemPanel.GameObject.ActiveSelf && itemPanel.IsFirstCall();
        // The two outcomes exclude each other: with a reset the shop's panels must not have been
        // closed, without one they must. The name serves only as the failure message.
        Assert.True(shopClosed != resets, name);
        // The pass must also still find its way to the main menu.
        w.ToMainMenu();
    }
}
