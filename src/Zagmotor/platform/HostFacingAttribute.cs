namespace Zagmotor.Platform;

/// <summary>
/// Marks what the game offers the programs that host it (the desktop window, a headless run) besides this engine
/// boundary: a host uses the game only through this namespace and the types marked so.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class HostFacingAttribute : Attribute;
