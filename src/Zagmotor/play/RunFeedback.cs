using Zagmotor.Platform;
using Zagmotor.UI;

namespace Zagmotor.Play;

/// <summary>
/// What a run shows back to the player, on top of the rules: a collected coin pops where it lay and the coin
/// counter swells; a crash shakes the main camera and puffs smoke at the vehicle. The pops and puffs are UI
/// sprites placed over the vehicle's or the coin's place on screen, so buildings in front never hide them.
/// Nothing here changes what the run does or when.
/// </summary>
public sealed class RunFeedback : Component
{
    public Camera mainCamera = null!;
    public Camera guiCamera = null!;
    /// <summary>Coin pops, used in turn (two coins can be taken close together).</summary>
    public SpriteBurst[] coinPops = [];
    public ScaleBump? coinCounterBump;
    public CameraShake? cameraShake;
    /// <summary>The crash's smoke: each puff plays at the vehicle plus its offset (UI units).</summary>
    public SpriteBurst[] crashPuffs = [];
    public Vec3[] crashPuffOffsets = [];

    private int _nextCoinPop;

    /// <summary>A coin was collected at a world point (same frame as its sound).</summary>
    public void CoinCollected(Vec3 world)
    {
        if (coinPops.Length > 0)
        {
            coinPops[_nextCoinPop].Play(ToUI(world));
            _nextCoinPop = (_nextCoinPop + 1) % coinPops.Length;
        }
        coinCounterBump?.Bump();
    }

    /// <summary>The vehicle at a world point has just left the road.</summary>
    public void Crashed(Vec3 world)
    {
        cameraShake?.Shake();
        var at = ToUI(world);
        for (int i = 0; i < crashPuffs.Length; i++)
            crashPuffs[i].Play(i < crashPuffOffsets.Length ? at + crashPuffOffsets[i] : at);
    }

    /// <summary>A world point seen by the main camera, as the UI point over the same pixel.</summary>
    public Vec3 ToUI(Vec3 world)
    {
        var screen = mainCamera.WorldToScreenPoint(world);
        return guiCamera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0f));
    }
}
