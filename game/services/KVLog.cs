using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The services library's way to the world log. Identifiers (the device key, the advertising
/// identifier, the game's and the ad networks' ids and tokens) are settings that must never reach
/// a log, whatever line happens to carry them — a request address, a session document — so every
/// line is masked against the identifiers the world has registered here.
/// </summary>
public static class KVLog
{
    /// <summary>What replaces an identifier in a log line.</summary>
    public const string Mask = "***";

    // Shorter texts would mask ordinary words and numbers; identifiers are never this short.
    private const int MinimumLength = 3;

    /// <summary>Registers texts that are masked in every later line of this world's services log.</summary>
    public static void Protect(World world, IEnumerable<string?> identifiers)
    {
        var set = Secrets(world);
        foreach (var id in identifiers)
            set.Add(id);
    }

    /// <summary>Registers one text to mask.</summary>
    public static void Protect(World world, string? identifier) => Secrets(world).Add(identifier);

    public static void Info(World world, string message) => world.Log.Info(Redact(world, message));

    public static void Warning(World world, string message) => world.Log.Warning(Redact(world, message));

    public static void Error(World world, string message) => world.Log.Error(Redact(world, message));

    /// <summary>The line with every registered identifier, plain, URL-escaped or JSON-escaped, replaced by <see cref="Mask"/>.</summary>
    public static string Redact(World world, string message)
    {
        var set = world.Slots.Get<SecretSet>();
        if (set is null || message.Length == 0)
            return message;
        foreach (var secret in set.Longest())
        {
            if (message.Contains(secret, StringComparison.Ordinal))
                message = message.Replace(secret, Mask, StringComparison.Ordinal);
        }
        return message;
    }

    private static SecretSet Secrets(World world)
    {
        var set = world.Slots.Get<SecretSet>();
        if (set is null)
        {
            set = new SecretSet();
            world.Slots.Set(set);
        }
        return set;
    }

    private sealed class SecretSet
    {
        private readonly HashSet<string> _values = new(StringComparer.Ordinal);
        private string[]? _sorted;

        public void Add(string? value)
        {
            if (string.IsNullOrEmpty(value) || value.Trim().Length < MinimumLength)
                return;
            bool added = _values.Add(value);
            string escaped = Uri.EscapeDataString(value);
            if (escaped != value)
                added |= _values.Add(escaped);
            // A JSON document writes some characters escaped: the strict writer one way, the
            // game's own records (session documents in request lines) another; mask both forms.
            string json = System.Text.Json.JsonSerializer.Serialize(value)[1..^1];
            if (json != value)
                added |= _values.Add(json);
            string record = Popbot.Platform.Storage.JsonRecords.ToJson(value)[1..^1];
            if (record != value)
                added |= _values.Add(record);
            if (added)
                _sorted = null;
        }

        // Longest first, so an identifier that contains another is masked whole.
        public string[] Longest() => _sorted ??= _values.OrderByDescending(v => v.Length).ToArray();
    }
}
