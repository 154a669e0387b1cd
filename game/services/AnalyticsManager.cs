using System.Globalization;

namespace Korvane.Toolbelt;

/// <summary>The play session's event counters, reported with the session.</summary>
public sealed class AnalyticsManager : BaseManager
{
    /// <summary>Custom event keys the session accepts: 0 to this value inclusive.</summary>
    public const int MAX_CUSTOM_EVENT = 15;

    /// <summary>Counters of the current session, by event name.</summary>
    public Dictionary<string, int> events = new(StringComparer.Ordinal);

    /// <summary>Adds <paramref name="amount"/> to the counter <paramref name="key"/>, creating it.</summary>
    public void AddEvent(string key, int amount)
    {
        events.TryGetValue(key, out int current);
        events[key] = current + amount;
    }

    /// <summary>Adds to "custom_event_" + key, for keys 0 to 15; other keys are ignored.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key is < 0 or > MAX_CUSTOM_EVENT)
            return;
        AddEvent("custom_event_" + key.ToString(CultureInfo.InvariantCulture), amount);
    }
}
