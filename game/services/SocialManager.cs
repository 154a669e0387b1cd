namespace Korvane.Toolbelt;

/// <summary>
/// Starts the social-network SDK when its application identifier is configured. This game
/// configures none, so it warns; there is no social SDK on the desktop to start.
/// </summary>
public sealed class SocialManager : BaseManager
{
    /// <summary>True when an application identifier was configured at creation.</summary>
    public bool isConfigured { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isConfigured = !string.IsNullOrEmpty(Config.socialAppId);
        if (!isConfigured)
            KVConfig.LogWarning(World, "[Social] no application id, the social SDK is not started");
    }
}
