using Zagmotor.Platform;

namespace Zagmotor.Content;

// Placeholder: filled with the desktop backend.
public sealed class BackendSandbox : Sandbox
{
    public override void Build(Scene scene, SandboxOptions options) { }
}
