using Zagmotor.Platform;

namespace Zagmotor.Content;

// Placeholder: filled with the scenery.
public sealed class CitySandbox : Sandbox
{
    public override void Build(Scene scene, SandboxOptions options) { }
}
