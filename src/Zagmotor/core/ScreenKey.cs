using Zagmotor.Platform;

namespace Zagmotor.Core;

/// <summary>The keys a screen may give a meaning: its main button (Space, Enter) and going back (Escape).</summary>
[HostFacing]
public enum ScreenKey
{
    Main = 0,
    Back = 1,
}
