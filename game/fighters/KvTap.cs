namespace Popbot.Gameplay.Fighters;

using System.Numerics;

/// <summary>The touch controller's one tap record, overwritten by every recognised tap.</summary>
public sealed class KvTap
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 TapPosition { get; internal set; }
}
