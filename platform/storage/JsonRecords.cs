using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Popbot.Platform.Logging;

namespace Popbot.Platform.Storage;

/// <summary>
/// JSON for plain data records (saved progress, level files, configuration): public fields and
/// properties in the order they are declared, base class members first, enums as numbers. Reading
/// never throws: bad text or a value of the wrong type gives the default and one log line naming
/// what was being read.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions CompactOptions = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    /// <summary>The (read-only) serializer options behind <see cref="ToJson"/> and the readers.</summary>
    public static JsonSerializerOptions Options => CompactOptions;

    /// <summary>The JSON text of <paramref name="record"/>; "null" for null.</summary>
    public static string ToJson(object? record, bool indented = false) =>
        record is null ? "null" : JsonSerializer.Serialize(record, record.GetType(), indented ? IndentedOptions : CompactOptions);

    /// <summary>Reads <paramref name="text"/> as <typeparamref name="T"/>; the default and one log line when it is not one.</summary>
    public static T? FromJson<T>(string? text, Log log, string what) =>
        TryFromJson<T>(text, log, what, out var value) ? value : default;

    /// <summary>Reads <paramref name="text"/> as <typeparamref name="T"/>; false and one log line when it is not one (JSON null included).</summary>
    public static bool TryFromJson<T>(string? text, Log log, string what, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (TryRead(text, out value, out var problem))
            return true;
        log.Error($"{what}: {problem}");
        return false;
    }

    /// <summary>Reads <paramref name="text"/> as <typeparamref name="T"/> without logging, for callers with their own fallback.</summary>
    public static bool TryFromJson<T>(string? text, [MaybeNullWhen(false)] out T value) => TryRead(text, out value, out _);

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in <paramref name="text"/> and leaves
    /// the rest alone; nested records already present are updated the same way, lists and other
    /// values are replaced. All or nothing: on bad text or a wrong-typed value nothing changes, and
    /// one line is logged.
    /// </summary>
    public static bool FromJsonOverwrite<T>(string? text, T target, Log log, string what) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(log);
        if (text is null)
        {
            log.Error($"{what}: no JSON text");
            return false;
        }
        var changes = new List<Action>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{what}: expected a JSON object");
                return false;
            }
            PlanOverwrite(doc.RootElement, target, changes);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            log.Error($"{what}: {ex.Message}");
            return false;
        }
        foreach (var change in changes)
            change();
        return true;
    }

    private static bool TryRead<T>(string? text, [MaybeNullWhen(false)] out T value, out string problem)
    {
        value = default;
        if (text is null)
        {
            problem = "no JSON text";
            return false;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(text, CompactOptions);
            if (read is null)
            {
                problem = "the JSON is null";
                return false;
            }
            value = read;
            problem = "";
            return true;
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            problem = ex.Message;
            return false;
        }
    }

    private static bool IsReadFailure(Exception ex) =>
        ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>Works out every member assignment first, so a failure halfway leaves the target untouched.</summary>
    private static void PlanOverwrite(JsonElement json, object target, List<Action> changes)
    {
        var info = CompactOptions.GetTypeInfo(target.GetType());
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new JsonException($"{target.GetType().Name} is not a record");
        var members = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
        foreach (var p in info.Properties)
            members[p.Name] = p;

        foreach (var property in json.EnumerateObject())
        {
            // Unknown names are skipped, as the plain reader does.
            if (!members.TryGetValue(property.Name, out var member))
                continue;
            var current = member.Get?.Invoke(target);
            if (property.Value.ValueKind == JsonValueKind.Object && current is not null && !current.GetType().IsValueType
                && CompactOptions.GetTypeInfo(current.GetType()).Kind == JsonTypeInfoKind.Object)
            {
                PlanOverwrite(property.Value, current, changes);
                continue;
            }
            if (member.Set is not { } set)
                continue;
            var value = property.Value.Deserialize(member.PropertyType, CompactOptions);
            changes.Add(() => set(target, value));
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            // Gameplay values may be NaN or infinite; plain JSON numbers cannot say so.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// The serializer lists properties before fields and derived members before inherited ones;
    /// records read best in the order they are written. Metadata tokens give declaration order
    /// within one table only (fields, properties), so an auto-property takes its place from its
    /// backing field, which sits among the fields where the property was declared.
    /// </summary>
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;
        var positions = new Dictionary<Type, Dictionary<string, (int Anchor, int Sub)>>();
        var ordered = info.Properties
            .Select((p, index) => (Property: p, Index: index, Key: PositionOf(p, positions)))
            .OrderBy(x => x.Property.Order)
            .ThenBy(x => x.Key.Depth)
            .ThenBy(x => x.Key.Anchor)
            .ThenBy(x => x.Key.Sub)
            .ThenBy(x => x.Index)
            .Select(x => x.Property)
            .ToList();
        info.Properties.Clear();
        foreach (var p in ordered)
            info.Properties.Add(p);
    }

    private static (int Depth, int Anchor, int Sub) PositionOf(JsonPropertyInfo property, Dictionary<Type, Dictionary<string, (int, int)>> cache)
    {
        if (property.AttributeProvider is not MemberInfo { DeclaringType: { } declaring } member)
            return (int.MaxValue, int.MaxValue, 0);
        if (!cache.TryGetValue(declaring, out var map))
            cache[declaring] = map = DeclarationPositions(declaring);
        var (anchor, sub) = map.TryGetValue(member.Name, out var at) ? at : (int.MaxValue, 0);
        return (DepthOf(declaring), anchor, sub);
    }

    private static int DepthOf(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    /// <summary>
    /// Member name → position among the type's own members. A property with no backing field
    /// (computed) leaves no trace among the fields; it is placed just before the next
    /// auto-property, after the fields it is usually computed from.
    /// </summary>
    private static Dictionary<string, (int, int)> DeclarationPositions(Type type)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = type.GetFields(Own).OrderBy(f => f.MetadataToken).ToArray();
        var map = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        var fieldIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < fields.Length; i++)
        {
            fieldIndex[fields[i].Name] = i;
            map[fields[i].Name] = (i, 0);
        }
        var computed = new List<string>();
        foreach (var p in type.GetProperties(Own).OrderBy(p => p.MetadataToken))
        {
            if (!fieldIndex.TryGetValue($"<{p.Name}>k__BackingField", out int backing))
            {
                computed.Add(p.Name);
                continue;
            }
            for (int k = 0; k < computed.Count; k++)
                map[computed[k]] = (backing, k - computed.Count);
            computed.Clear();
            map[p.Name] = (backing, 0);
        }
        for (int k = 0; k < computed.Count; k++)
            map[computed[k]] = (fields.Length, k);
        return map;
    }
}
