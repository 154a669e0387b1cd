namespace Popbot.Platform.Ads;

/// <summary>What a rewarded advertisement granted.</summary>
public sealed record AdReward(string Label, int Amount);
