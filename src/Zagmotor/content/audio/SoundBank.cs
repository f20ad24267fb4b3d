using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Every clip the sound manager plays, synthesised once per process and shared (clips are read-only). The music
/// and the engine carry their mix level in their samples: each start clip plays on the same source as the other's,
/// and its loop must take over at the level the start clip ended on. The clips are synthesised on worker threads,
/// in parallel, from the moment the bank is made; a clip played before it is done waits for it.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> _shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundBank Shared => _shared.Value;

    /// <summary>Loudest sample of the music, under the effects.</summary>
    public const float MUSIC_PEAK = 0.4f;
    /// <summary>Loudest sample of the engine (its rev at the start); the idle hum sits below it.</summary>
    public const float ENGINE_PEAK = 0.32f;

    private SoundBank()
    {
        ButtonClick = Clip("ButtonClick", Task.Run(Effects.ButtonClick));
        PurchaseItem = Clip("PurchaseItem", Task.Run(Effects.Purchase));
        VehicleChangeDirection = Clip("VehicleChangeDirection", Task.Run(Effects.DirectionChange));
        CoinCollected = Clip("CoinCollected", Task.Run(Effects.Coin));
        CarCollided = Clip("CarCollided", Task.Run(Effects.Crash));
        Countdown = Clip("Countdown", Task.Run(Effects.CountdownBeep));
        TitleEnterExit = Clip("TitleEnterExit", Task.Run(Effects.TitleSting));
        var engine = Task.Run(() => Engine.Build(ENGINE_PEAK));
        CarEngineStart = Clip("CarEngineStart", engine.ContinueWith(t => t.Result.start, TaskContinuationOptions.ExecuteSynchronously));
        CarEngine = Clip("CarEngine", engine.ContinueWith(t => t.Result.loop, TaskContinuationOptions.ExecuteSynchronously));
        // One task for both music clips: the music's note cache is not shared between threads.
        var music = Task.Run(() => Music.Build(MUSIC_PEAK));
        BackgroundMusicStart = Clip("BackgroundMusicStart", music.ContinueWith(t => t.Result.start, TaskContinuationOptions.ExecuteSynchronously));
        BackgroundMusicLoop = Clip("BackgroundMusicLoop", music.ContinueWith(t => t.Result.loop, TaskContinuationOptions.ExecuteSynchronously));
        BackgroundMusicStart.IsMusic = BackgroundMusicLoop.IsMusic = true;
    }

    public AudioClip ButtonClick { get; }
    public AudioClip PurchaseItem { get; }
    public AudioClip VehicleChangeDirection { get; }
    public AudioClip CoinCollected { get; }
    public AudioClip CarEngineStart { get; }
    public AudioClip CarEngine { get; }
    public AudioClip CarCollided { get; }
    public AudioClip BackgroundMusicStart { get; }
    public AudioClip BackgroundMusicLoop { get; }
    public AudioClip Countdown { get; }
    public AudioClip TitleEnterExit { get; }

    public IEnumerable<AudioClip> All =>
    [
        ButtonClick, PurchaseItem, VehicleChangeDirection, CoinCollected, CarEngineStart, CarEngine, CarCollided,
        BackgroundMusicStart, BackgroundMusicLoop, Countdown, TitleEnterExit,
    ];

    private static AudioClip Clip(string name, Task<float[]> samples) => new(name, samples, Synth.Rate);
}
