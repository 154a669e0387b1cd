namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Tweening;

/// <summary>
/// A flat picture of an effect (a comic star, a flash, a shock ring) that pops up to its size, holds,
/// then fades out, all on the game clock.
/// </summary>
public sealed class VfxSpriteFade : EffectPart
{
    public SpriteRenderer? sprite;

    /// <summary>Local scale the picture grows to.</summary>
    public float endScale = 1f;

    /// <summary>Seconds of the growth.</summary>
    public float popTime = 0.15f;

    /// <summary>Seconds at full strength before fading.</summary>
    public float holdTime = 0.2f;

    /// <summary>Seconds of the fade.</summary>
    public float fadeTime = 0.3f;

    /// <summary>Degrees the picture turns over its whole life, for a little life in it.</summary>
    public float spin;

    protected override void Play()
    {
        var t = Transform;
        t.TweenScale(new Vector3(endScale), popTime).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
        if (spin != 0f)
            t.TweenLocalRotation(new Vector3(0f, 0f, spin), popTime + holdTime + fadeTime, RotateMode.LocalAxisAdd).SetEase(Ease.OutQuad).SetRecyclable();
        var target = sprite;
        if (target is null)
            return;
        World.Tweens.To(target, static s => s.Color.A, static (s, a) => s.Color = s.Color.WithAlpha(a), 0f, fadeTime, target)
            .SetDelay(popTime + holdTime)
            .SetEase(Ease.InQuad)
            .SetRecyclable();
    }
}
