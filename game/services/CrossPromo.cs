using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>The library's cross-promotion view. It is found by the managers' lookup and shows nothing in this game.</summary>
public sealed class CrossPromo : Behaviour
{
}
