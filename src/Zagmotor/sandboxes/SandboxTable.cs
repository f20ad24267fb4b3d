using Zagmotor.Content;
using Zagmotor.Platform;

namespace Zagmotor.Sandboxes;

[HostFacing]
public sealed class SandboxOptions
{
    /// <summary>An in-game driver taps at the turns.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>A visual test scene shown instead of the game.</summary>
[HostFacing]
public abstract class Sandbox
{
    public abstract void Build(Scene scene, SandboxOptions options);

    /// <summary>One line printed when the sandbox exits, or null.</summary>
    public virtual string? ExitSummary => null;

    /// <summary>The game, for the sandboxes that run it.</summary>
    public virtual GameHost? Game => null;
}

/// <summary>One sandbox: its name on the command line, what it shows, and how it is made.</summary>
[HostFacing]
public sealed record SandboxEntry(string Name, string Description, Func<Sandbox> Create);

/// <summary>Every sandbox the program can show, in the order they are listed.</summary>
[HostFacing]
public static class SandboxTable
{
    public static readonly IReadOnlyList<SandboxEntry> All =
    [
        new("backend", "what the renderer draws: lit meshes, sprites, a textured tile and text under three cameras", () => new BackendSandbox()),
        new("city", "the rolling city driven by the Sedan; with --autoplay it taps at the turns", () => new CitySandbox()),
        new("ui", "panels, buttons and effects", () => new UISandbox()),
        new("sound", "the game's sounds in a scripted run", () => new SoundSandbox()),
        new("tone", "a sound check: a steady tone", () => new ToneSandbox()),
        new("showroom", "the vehicles from the game's camera, close-ups on the road, then the shop's models", () => new ShowroomSandbox()),
        new("menu", "the game; with --autoplay the free repair kit is earned", () => new ShopSandbox(shop: false)),
        new("shop", "the game opening its shop with 1000 coins; with --autoplay a vehicle is bought and chosen", () => new ShopSandbox(shop: true)),
    ];

    public static IEnumerable<string> Names => All.Select(e => e.Name);

    public static Sandbox? Create(string name) => All.FirstOrDefault(e => e.Name == name)?.Create();
}
