using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Runs a test's action in every physics step of its object, before the physics world steps.</summary>
internal sealed class FixedStepHook : Behaviour
{
    public Action? Act { get; set; }

    protected internal override void FixedUpdate() => Act?.Invoke();
}
