using Zagmotor.Platform;

namespace Zagmotor.Core;

// Placeholder: the game manager's own work lands with the game core.
public class GameManager : Component
{
    public virtual void FireGameEvent(GameEvent gameEvent) { }
    public virtual void FireGameEvent(GameEvent gameEvent, int arg) { }
}
