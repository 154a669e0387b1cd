namespace Korvane.Toolbelt;

/// <summary>One record an attribution stand-in kept: an event name, or a consent change.</summary>
/// <param name="Time">UTC time of the call.</param>
/// <param name="Sdk">Which stand-in recorded it ("tally" or "beacon").</param>
/// <param name="Event">The event name; null for a consent change.</param>
/// <param name="Consent">The consent given; null for an event.</param>
/// <param name="Started">Whether the SDK had been started when the call came.</param>
public sealed record AttributionEvent(DateTime Time, string Sdk, string? Event, bool? Consent, bool Started);
