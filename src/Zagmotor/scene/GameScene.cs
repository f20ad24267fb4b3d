using Zagmotor.Platform;

namespace Zagmotor.Content;

/// <summary>Assembles the game's scene: every object, reference and tuning value an editor would have set.</summary>
public static class GameScene
{
    // Placeholder: filled by the game core.
    public static void Build(Scene scene) { }
}
