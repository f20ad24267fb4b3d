using Zagmotor.Core;
using Zagmotor.Platform;

namespace Zagmotor.Play;

// Placeholder: the vehicle lands with the road issue.
public class PlayerController : Component
{
    public GameManager? gameManager;
    public int direction = 1;
    public int state;
    public virtual void Init() { }
    public virtual void MyUpdate() { }
    public Vec3 GetPointCollider() => default;
}
