using Zagmotor.Platform;

namespace Zagmotor.Content;

public sealed class SandboxOptions
{
    /// <summary>An in-game driver taps at the turns.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>A visual test scene shown instead of the game.</summary>
public abstract class Sandbox
{
    public abstract void Build(Scene scene, SandboxOptions options);

    /// <summary>One line printed when the sandbox exits, or null.</summary>
    public virtual string? ExitSummary => null;
}

public static class Sandboxes
{
    public static readonly string[] Names = ["backend", "city", "ui", "sound", "tone", "showroom", "menu", "shop"];

    public static Sandbox? Create(string name) => name switch
    {
        "backend" => new BackendSandbox(),
        "city" => new CitySandbox(),
        "ui" => new UISandbox(),
        "sound" => new SoundSandbox(),
        "tone" => new ToneSandbox(),
        "showroom" => new ShowroomSandbox(),
        "menu" => new ShopSandbox(shop: false),
        "shop" => new ShopSandbox(shop: true),
        _ => null,
    };
}
