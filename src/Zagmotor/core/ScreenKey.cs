using Zagmotor.Platform;

namespace Zagmotor.Core;

/// <summary>
/// The actions a screen may give a meaning as a tap somewhere on it: its main button (confirm with nothing
/// focused), going back, the options (the main menu's gear) and the daily run.
/// </summary>
[HostFacing]
public enum ScreenKey
{
    Main = 0,
    Back = 1,
    Options = 2,
    Daily = 3,
}
