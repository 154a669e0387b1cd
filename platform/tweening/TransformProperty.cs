namespace Popbot.Platform.Tweening;

/// <summary>Which placement of a transform a <see cref="TransformVectorTween"/> or <see cref="TransformAxisTween"/> animates.</summary>
internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
    LocalX,
    LocalY,
    LocalZ,
}
