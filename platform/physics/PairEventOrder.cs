namespace Popbot.Platform.Physics;

/// <summary>Orders pending messages by pair key: the lower collider id, then the higher.</summary>
internal sealed class PairEventOrder : IComparer<PairEvent>
{
    public int Compare(PairEvent x, PairEvent y) => x.Key.CompareTo(y.Key);
}
