using Zagmotor.Platform;
using Zagmotor.Services;

namespace Zagmotor.Content;

/// <summary>
/// The sound manager as the scene places it: an object with one child per audio source, the clips, the
/// volumes and the looping of the music and engine sources. The music, the engine and the source of their start
/// clips play at full volume: those clips carry their own level. Call while the scene is loading, or before the
/// first frame.
/// </summary>
public static class SoundSetup
{
    public const float EFFECTS_VOLUME = 0.8f;
    public const float COUNTDOWN_VOLUME = 0.7f;
    /// <summary>The swish of every tap stays in the background.</summary>
    public const float DIRECTION_CHANGE_VOLUME = 0.55f;

    public static SoundManager Create(Scene scene, Transform? parent = null)
    {
        var bank = SoundBank.Shared;
        var root = scene.CreateObject("SoundManager", parent);
        var manager = root.AddComponent<SoundManager>();

        AudioSource Source(string name, float volume, bool loop = false)
        {
            var s = scene.CreateObject(name, root.Transform).AddComponent<AudioSource>();
            s.Volume = volume;
            s.Loop = loop;
            return s;
        }

        manager.otherSources = [Source("Effects 1", EFFECTS_VOLUME), Source("Effects 2", EFFECTS_VOLUME), Source("Effects 3", EFFECTS_VOLUME)];
        manager.sourcesCount = 3;
        manager.otherSource = Source("Starts", 1f);
        manager.carEngineSource = Source("Engine", 1f, loop: true);
        manager.backgroundMusicSource = Source("Music", 1f, loop: true);
        manager.countdownSoundFxSource = Source("Countdown", COUNTDOWN_VOLUME);

        manager.buttonClickClip = bank.ButtonClick;
        manager.purchaseItemClip = bank.PurchaseItem;
        manager.vehicleChangeDirectionClip = bank.VehicleChangeDirection;
        manager.vehicleChangeDirectionVolume = DIRECTION_CHANGE_VOLUME;
        manager.coinCollectedClip = bank.CoinCollected;
        manager.carEngineStartClip = bank.CarEngineStart;
        manager.carEngineClip = bank.CarEngine;
        manager.carCollidedClip = bank.CarCollided;
        manager.backgroundMusicStartClip = bank.BackgroundMusicStart;
        manager.backgroundMusicLoopClip = bank.BackgroundMusicLoop;
        manager.countdownSoundFxClip = bank.Countdown;
        manager.titleEnterExitClip = bank.TitleEnterExit;
        return manager;
    }
}
