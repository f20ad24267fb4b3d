using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.UI;

namespace Zagmotor.Content;

/// <summary>
/// The run's feedback as the scene holds it: two coin pops and five smoke puffs on the UI root (in front of the
/// counters, behind the dialogs), the coin counter's swell, and the shake on the main camera.
/// </summary>
public static class FeedbackContent
{
    /// <summary>Depth of the pops and puffs under the UI root: nearer than the counters and the score, farther than the panels.</summary>
    public const float Z_FEEDBACK = 16f;

    public static RunFeedback Build(Scene scene, RunUI ui, CameraController mainCamera)
    {
        var o = UIFactory.Object(scene, "RunFeedback", ui.Root.Transform, new Vec3(0, 0, Z_FEEDBACK));
        var feedback = o.AddComponent<RunFeedback>();
        feedback.mainCamera = mainCamera.GetComponent<Camera>()!;
        feedback.guiCamera = ui.Camera;

        var coin = UISprites.Coin(0.42f, "CoinPop");
        feedback.coinPops = new SpriteBurst[2];
        for (int i = 0; i < feedback.coinPops.Length; i++)
        {
            var pop = UIFactory.Sprite(scene, "CoinPop", o.Transform, Vec3.Zero, coin).GameObject.AddComponent<SpriteBurst>();
            pop.duration = 0.38f;
            pop.scaleCurve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 3.5f), new Keyframe(1f, 2.1f));
            pop.alphaCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 0.95f), new Keyframe(1f, 0f));
            pop.drift = new Vec3(0, 0.9f, 0);
            feedback.coinPops[i] = pop;
        }

        // The coin counter's pill swells with each coin.
        var bump = ui.CoinIcon.Transform.Parent!.GameObject.AddComponent<ScaleBump>();
        bump.duration = 0.24f;
        bump.curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.28f), new Keyframe(1f, 0f));
        feedback.coinCounterBump = bump;

        var shake = mainCamera.GameObject.AddComponent<CameraShake>();
        shake.cameraController = mainCamera;
        feedback.cameraShake = shake;

        // Smoke from where the vehicle left the road: puffs a little apart, each later and rising.
        var puff = FeedbackSprites.Puff(1.0f);
        var offsets = new[] { new Vec3(0, 0.15f, 0), new Vec3(-0.32f, 0.05f, 0), new Vec3(0.34f, 0.1f, 0), new Vec3(-0.12f, 0.42f, 0), new Vec3(0.18f, 0.5f, 0) };
        feedback.crashPuffs = new SpriteBurst[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = UIFactory.Sprite(scene, "CrashPuff", o.Transform, new Vec3(0, 0, -0.01f * i), puff, UISprites.Hex(0xF2F4FA)).GameObject.AddComponent<SpriteBurst>();
            p.delay = 0.05f * i;
            p.duration = 0.75f;
            p.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.4f, 0f, 3f), new Keyframe(0.4f, 1.15f), new Keyframe(1f, 1.6f));
            p.alphaCurve = new AnimationCurve(new Keyframe(0f, 0.95f), new Keyframe(0.45f, 0.85f), new Keyframe(1f, 0f));
            p.drift = new Vec3(offsets[i].X * 0.8f, 0.55f, 0);
            feedback.crashPuffs[i] = p;
        }
        feedback.crashPuffOffsets = offsets;
        return feedback;
    }
}
