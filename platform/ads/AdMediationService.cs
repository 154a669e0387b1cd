namespace Popbot.Platform.Ads;

/// <summary>
/// The world's ad-mediation SDK. None until a host installs one (the desktop host installs
/// <see cref="DesktopAdMediation"/>, tests a <see cref="ScriptedAdMediation"/>): without an SDK no
/// advertisement format is ever set up, and every request falls through to its callback.
/// </summary>
public sealed class AdMediationService
{
    internal AdMediationService()
    {
    }

    /// <summary>The installed SDK, or null for none. Install it before the game's ad manager starts: the manager reads it once, when it wakes.</summary>
    public IAdMediation? Sdk { get; set; }
}
