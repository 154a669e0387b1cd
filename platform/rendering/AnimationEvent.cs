namespace Popbot.Platform.Rendering;

/// <summary>A named moment in a clip, at a normalised time from 0 (start) to 1 (end).</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);
