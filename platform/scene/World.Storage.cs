using Popbot.Platform.Resources;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>Templates registered in code and data files under <see cref="WorldOptions.ResourcesRoot"/>, loaded by path.</summary>
    public ResourceStore Resources => GetSystem(static w => new ResourceStore(w));

    /// <summary>The player's persistent preferences, kept in <see cref="WorldOptions.DataDirectory"/>.</summary>
    public Preferences Preferences => GetSystem(static w => new Preferences(w));
}
