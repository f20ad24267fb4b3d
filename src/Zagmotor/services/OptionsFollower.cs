using Zagmotor.Platform;

namespace Zagmotor.Services;

/// <summary>Keeps the scene's sound at the player's volumes, whoever changed them; its frame comes before the sound's.</summary>
public sealed class OptionsFollower : Component
{
    private GameOptions? _applied;

    protected internal override void OnFrame() => Follow();

    public void Follow()
    {
        var options = Scene.Services.Options.Current;
        if (ReferenceEquals(options, _applied)) return;
        _applied = options;
        Scene.Mix.Set(GameOptions.Gain(options.MusicVolume), GameOptions.Gain(options.EffectsVolume));
    }
}
