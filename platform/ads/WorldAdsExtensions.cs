using Popbot.Platform.Scene;

namespace Popbot.Platform.Ads;

/// <summary>How the ad-mediation SDK joins a world: one per world, made on first use.</summary>
public static class WorldAdsExtensions
{
    extension(World world)
    {
        /// <summary>
        /// The slot of the ad-mediation SDK the services library talks to; empty until the host
        /// installs one in <see cref="AdMediationService.Sdk"/>. The first use creates the slot (it
        /// hooks nothing in the frame); later uses are a dictionary lookup. Throws
        /// <see cref="ObjectDisposedException"/> once the world is disposed.
        /// </summary>
        public AdMediationService Ads => world.GetSystem(static _ => new AdMediationService());
    }
}
