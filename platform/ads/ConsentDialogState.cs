namespace Popbot.Platform.Ads;

/// <summary>Whether consent rules (and so a consent dialog) apply to this user, as the SDK found at start-up.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
