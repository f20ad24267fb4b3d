using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Play;

/// <summary>
/// The vehicle. It never moves forward itself (the city scrolls towards it); it slides along x on its diagonal,
/// and every tap swaps it onto the other diagonal at once.
/// </summary>
public class PlayerController : Component
{
    public const int IDLE = 0;
    public const int MOVING = 1;

    private const float DIAGONAL_YAW = 45f;
    private const float TURN_EASING = 0.05f;
    private const float TURN_END = 0.001f;

    public GameManager? gameManager;

    /// <summary><see cref="VehicleDirection.LEFT"/> or <see cref="VehicleDirection.RIGHT"/>.</summary>
    public int direction = VehicleDirection.RIGHT;

    /// <summary>Markers at the front corners; their world positions are tested against coins and colliders.</summary>
    public GameObject? leftPointCollider;
    public GameObject? rightPointCollider;

    public int state = IDLE;

    /// <summary>Sideways speed in world units per second.</summary>
    public float movementSpeed = 3.0f;

    /// <summary>+1 when driving right, −1 when driving left.</summary>
    public float xDirectionNormal = 1.0f;

    internal float _deltaRotation;
    internal float _ddR;
    internal float _currentRotation;

    /// <summary>The start pose of a run: at the origin, heading right.</summary>
    public virtual void Init()
    {
        xDirectionNormal = 1f;
        direction = VehicleDirection.RIGHT;
        Transform.Position = Vec3.Zero;
        Transform.Rotation = Rotation.Yaw(DIAGONAL_YAW);
    }

    /// <summary>One frame of driving: a tap swaps the diagonal, then the vehicle slides along x.</summary>
    public virtual void MyUpdate()
    {
        if (Scene.Input.WentDown)
        {
            float n = xDirectionNormal;
            xDirectionNormal = -n;
            if (n < 0f)
            {
                Transform.Rotation = Rotation.Yaw(DIAGONAL_YAW);
                direction = VehicleDirection.RIGHT;
            }
            else
            {
                Transform.Rotation = Rotation.Yaw(-DIAGONAL_YAW);
                direction = VehicleDirection.LEFT;
            }
            gameManager?.FireGameEvent(GameEvent.VehicleDirectionChanged);
        }
        var p = Transform.Position;
        p.X += Scene.Time.DeltaTime * movementSpeed * xDirectionNormal;
        Transform.Position = p;
    }

    /// <summary>Prepares an eased turn from the opposite diagonal into the given direction.</summary>
    public void SetDirection(int direction)
    {
        this.direction = direction;
        if (direction == VehicleDirection.RIGHT)
        {
            _currentRotation = -DIAGONAL_YAW;
            _deltaRotation = 2f * DIAGONAL_YAW;
            xDirectionNormal = 1f;
        }
        else if (direction == VehicleDirection.LEFT)
        {
            _currentRotation = DIAGONAL_YAW;
            _deltaRotation = -2f * DIAGONAL_YAW;
            xDirectionNormal = -1f;
        }
    }

    /// <summary>One frame of the eased turn: 5 % of the remaining angle, the last bit whole.</summary>
    public void AnimateChangeDirection()
    {
        if (MathF.Abs(_deltaRotation) > TURN_END)
        {
            _ddR = _deltaRotation * TURN_EASING;
            _deltaRotation -= _ddR;
        }
        else
        {
            _ddR = _deltaRotation;
            _deltaRotation = 0f;
        }
        _currentRotation += _ddR;
        Transform.Rotation = Rotation.Yaw(_currentRotation);
    }

    public void IntegrateDeltaToXPosition(float delta)
    {
        var p = Transform.Position;
        p.X -= delta;
        Transform.Position = p;
    }

    /// <summary>World position of the front corner on the side the vehicle is heading to; zero for no direction.</summary>
    public Vec3 GetPointCollider() => direction switch
    {
        VehicleDirection.RIGHT => rightPointCollider!.Transform.Position,
        VehicleDirection.LEFT => leftPointCollider!.Transform.Position,
        _ => Vec3.Zero,
    };
}
