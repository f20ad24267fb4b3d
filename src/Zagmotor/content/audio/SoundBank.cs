using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>
/// Every clip the sound manager plays, synthesised once per process and shared (clips are read-only). The music
/// and the engine carry their mix level in their samples: each start clip plays on the same source as the other's,
/// and its loop must take over at the level the start clip ended on.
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
        ButtonClick = Clip("ButtonClick", Effects.ButtonClick());
        PurchaseItem = Clip("PurchaseItem", Effects.Purchase());
        VehicleChangeDirection = Clip("VehicleChangeDirection", Effects.DirectionChange());
        CoinCollected = Clip("CoinCollected", Effects.Coin());
        CarCollided = Clip("CarCollided", Effects.Crash());
        Countdown = Clip("Countdown", Effects.CountdownBeep());
        TitleEnterExit = Clip("TitleEnterExit", Effects.TitleSting());
        var (engineStart, engine) = Engine.Build(ENGINE_PEAK);
        CarEngineStart = Clip("CarEngineStart", engineStart);
        CarEngine = Clip("CarEngine", engine);
        var (musicStart, music) = Music.Build(MUSIC_PEAK);
        BackgroundMusicStart = Clip("BackgroundMusicStart", musicStart);
        BackgroundMusicLoop = Clip("BackgroundMusicLoop", music);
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

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.Rate);
}
