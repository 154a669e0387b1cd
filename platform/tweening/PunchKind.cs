namespace Popbot.Platform.Tweening;

/// <summary>Which local property a punch shakes.</summary>
internal enum PunchKind
{
    Position,
    Scale,
    Rotation,
}
