namespace Korvane.Toolbelt;

/// <summary>The no-network overlay's manager; the overlay and the reachability check come with the home screen's connectivity.</summary>
public sealed class NoInternetManager : BaseManager
{
}
