namespace Popbot.Platform.Ads;

/// <summary>What the SDK reports once it has started: whether consent rules apply and the user's country.</summary>
public sealed record AdSdkConfiguration(ConsentDialogState ConsentDialogState, string CountryCode);
