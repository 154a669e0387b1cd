namespace Popbot.Game.Fighters;

using Popbot.Game.Core;

/// <summary>The camera rig; the scene holds one, registered as the registry's camera at creation.</summary>
public sealed class Cam : KVBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }
}
