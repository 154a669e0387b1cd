using System.Diagnostics.CodeAnalysis;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// Reads and writes a bare JSON array with a reader that only takes objects: the text is wrapped as
/// an object whose one member "data" holds the array, and the wrapper is taken off again on the way out.
/// </summary>
public static class JsonUtilityArray
{
    private const string Prefix = "{\"data\":";

    /// <summary>The array in <paramref name="json"/>, or false when it is not a JSON array of <typeparamref name="T"/>.</summary>
    public static bool TryFromJson<T>(string json, [MaybeNullWhen(false)] out T[] items)
    {
        items = null;
        if (!JsonRecords.TryFromJson<ObjectJson<T>>("{\"data\":" + json + "}", out var wrapper) || wrapper.data is null)
            return false;
        items = wrapper.data;
        return true;
    }

    /// <summary>The JSON array of <paramref name="items"/>: the wrapper's compact text less its leading eight characters and trailing brace.</summary>
    public static string ToJson<T>(T[] items)
    {
        string wrapped = JsonRecords.ToJson(new ObjectJson<T> { data = items });
        // The compact writer always opens with exactly the prefix; anything else is not the wrapper's text.
        if (!wrapped.StartsWith(Prefix, StringComparison.Ordinal) || !wrapped.EndsWith('}'))
            throw new InvalidOperationException("the array wrapper was not written compactly");
        return wrapped[Prefix.Length..^1];
    }

    /// <summary>The wrapper: one field holding the array.</summary>
    public sealed class ObjectJson<T>
    {
        public T[]? data;
    }
}
