using Zagmotor.Platform;

namespace Zagmotor.Play;

/// <summary>
/// A short shake of the main camera, on the camera's object beside its <see cref="CameraController"/>. The offset
/// is laid over the controller's own position and dies away; at the end the camera is back exactly where the
/// controller holds it, so following and resetting are untouched.
/// </summary>
public sealed class CameraShake : Component
{
    public CameraController cameraController = null!;
    public float duration = 0.35f;
    /// <summary>Largest offset in world units, at the start.</summary>
    public float amplitude = 0.12f;
    /// <summary>Swings per second.</summary>
    public float frequency = 24f;

    private float _time = float.MaxValue;

    public bool IsShaking => _time < duration;

    public void Shake() => _time = 0f;

    protected internal override void OnFrame()
    {
        if (_time >= duration) return;
        _time += Scene.Time.DeltaTime;
        var rest = cameraController._position;
        if (_time >= duration)
        {
            Transform.Position = rest;
            return;
        }
        float fade = 1f - _time / duration;
        float a = amplitude * fade * fade;
        float phase = _time * frequency * MathF.Tau;
        // Two swings out of step, so the shake wanders rather than sliding back and forth on a line.
        var offset = Transform.Right * (MathF.Sin(phase) * a) + Transform.Up * (MathF.Sin(phase * 0.73f + 1.3f) * a * 0.8f);
        Transform.Position = rest + offset;
    }
}
