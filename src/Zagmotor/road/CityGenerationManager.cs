using Zagmotor.Platform;

namespace Zagmotor.Road;

// Placeholder: the rolling city lands with the scenery issue.
public class CityGenerationManager : Component
{
    public void Init() { }
    public void GlobalUpdate() { }
}
