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

    public IAdMediation? Sdk { get; set; }
}
