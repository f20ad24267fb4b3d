using Zagmotor.Platform;
using Zagmotor.Replays;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>What a replay shows on top of the run: a blinking "REPLAY" near the bottom edge while it plays.</summary>
public static class ReplayContent
{
    public const string REPLAY_TEXT = "REPLAY";
    /// <summary>In front of the counters, behind nothing a run shows.</summary>
    private const float Z_MARK = 18f;

    public static void Build(Scene scene, Transform uiRoot, ReplayKeeper keeper)
    {
        var anchor = UIFactory.Object(scene, "ReplayMarkAnchor", uiRoot, new Vec3(0, 0, Z_MARK));
        UIFactory.Anchored(anchor, Anchor.LowerCenter, new Vec3(0, 0.9f, 0));
        var mark = UIFactory.Stroked(scene, "ReplayMark", anchor.Transform, Vec3.Zero, REPLAY_TEXT, 0.6f, UISprites.Hex(0xFFD23F), RunContent.Ink, 0.05f);
        mark.GameObject.AddComponent<StrokedTextBlinker>().secondsPerCycle = 1.6f;
        mark.GameObject.SetActive(false);
        keeper.replayMark = mark.GameObject;
    }
}
