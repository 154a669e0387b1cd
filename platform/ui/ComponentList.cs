using System.Runtime.InteropServices;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ui;

/// <summary>
/// An object's components as a span, for the UI's per-frame lookups: reading the list through its
/// read-only interface cost an interface call per component, on every level of every layout question.
/// </summary>
internal static class ComponentList
{
    public static ReadOnlySpan<Component> Of(GameObject go) =>
        go.Components is List<Component> list ? CollectionsMarshal.AsSpan(list) : go.Components.ToArray();
}
