using Popbot.Platform.Ads;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The ad-mediation SDK the services library talks to, once the host has installed one.</summary>
    public AdMediationService Ads => GetSystem(static _ => new AdMediationService());
}
