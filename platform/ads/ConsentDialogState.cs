namespace Popbot.Platform.Ads;

/// <summary>Whether consent rules (and so a consent dialog) apply to this user, as the SDK found at start-up.</summary>
public enum ConsentDialogState
{
    /// <summary>The SDK could not tell (no answer from its server).</summary>
    Unknown = 0,
    /// <summary>Consent rules apply: the game must ask for consent before personalised advertising.</summary>
    Applies = 1,
    /// <summary>No consent rules apply where the user is.</summary>
    DoesNotApply = 2,
}
