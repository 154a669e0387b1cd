using Popbot.Platform.Audio;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The audio system: what every source plays, the listener, global volume and the output backend.</summary>
    public AudioSystem Audio => GetSystem(static w => new AudioSystem(w));
}
