using Zagmotor.Platform;

namespace Zagmotor.Play;

// Placeholder: the following camera lands with the road issue.
public class CameraController : Component
{
    public GameObject? target;
    public void Configure() { }
    public void Init() { }
    public void CustomUpdate() { }
}
