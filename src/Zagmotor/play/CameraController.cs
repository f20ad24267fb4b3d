using Zagmotor.Platform;

namespace Zagmotor.Play;

/// <summary>
/// On the main camera: fits the visible height to the screen so that a fixed half-width of the world shows, and
/// slides the camera along x after its target with a one-second lag, never past the edges of the city.
/// </summary>
public class CameraController : Component
{
    public float mapXMin = -3.65625f;
    public float mapXMax = 3.65625f;

    /// <summary>Half of the visible width of the world.</summary>
    public float halfWidth;

    public float xMin, xMax;

    /// <summary>What the camera follows: the current vehicle.</summary>
    public GameObject? target;

    internal Vec3 _initialPosition;
    internal float _deltaX;
    internal Vec3 _position;

    public void Configure()
    {
        FitToScreen();
        xMin = mapXMin + halfWidth;
        xMax = mapXMax - halfWidth;
        _initialPosition = _position = Transform.Position;
    }

    /// <summary>The visible height for the screen's shape, the visible width staying <see cref="halfWidth"/>.</summary>
    public void FitToScreen()
    {
        var camera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"\"{GameObject.Name}\" carries a camera controller but no camera.");
        camera.OrthographicSize = halfWidth * ((float)Scene.Screen.Height / Scene.Screen.Width);
    }

    protected internal override void OnScreenResized()
    {
        if (GetComponent<Camera>() != null) FitToScreen();
    }

    /// <summary>Back to where the scene placed the camera.</summary>
    public void Init()
    {
        Transform.Position = _initialPosition;
        _position = _initialPosition;
    }

    /// <summary>One frame of following in x.</summary>
    public void CustomUpdate()
    {
        if (target == null) return;
        _deltaX = target.Transform.Position.X - _position.X;
        _position.X += _deltaX * Scene.Time.DeltaTime;
        if (_position.X < xMin) _position.X = xMin;
        else if (_position.X > xMax) _position.X = xMax;
        Transform.Position = _position;
    }
}
