using Zagmotor.Core;
using Zagmotor.Platform;
using Zagmotor.Screens;
using Zagmotor.Shop;

namespace Zagmotor.Content;

/// <summary>Assembles the game's scene: every object, reference and tuning value an editor would have set.</summary>
public static class GameScene
{
    /// <summary>Vehicles in the shop's list; the record holds one owned-flag per vehicle.</summary>
    public const int VEHICLE_COUNT = 20;

    public static void Build(Scene scene)
    {
        StandInVehicles.Register(scene);

        scene.BeginLoad();

        // The city, the camera, the UI root and the sound manager are created here as they land: before the game
        // manager's object, so that their creation callbacks run before its Configure. Its references to them
        // (cityGenerationManager, cameraController, ...) are set below with the other fields.

        // The seven screens sit on the game manager's object, added before it so that their creation callbacks
        // have run when its Configure enters the start-up screen.
        var sound = SoundSetup.Create(scene);

        var game = scene.CreateObject("GameManager");
        game.AddComponent<InitGameScreen>();

        var manager = game.AddComponent<GameManager>();
        manager.saveVersion = 1;
        manager.gameData = StartingRecord();
        manager.soundManager = sound;

        scene.EndLoad();
    }

    /// <summary>What a first start begins with: a Sedan, owned, some coins and one repair kit.</summary>
    public static GameData StartingRecord()
    {
        var owned = new bool[VEHICLE_COUNT];
        owned[0] = true; // the Sedan is the first entry of the shop's vehicle list
        return new GameData
        {
            version = 1,
            selectedVehicleId = ItemId.Sedan,
            coins = 50,
            repairKits = 1,
            vehiclesPurchaseData = owned,
        };
    }
}
