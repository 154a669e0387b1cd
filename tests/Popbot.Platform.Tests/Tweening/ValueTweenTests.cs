/*
 * Checks tweens made from a getter and a setter rather than from a Transform, for float, Vector4
 * and Quaternion values. Each test animates a property of a small component, which is also passed
 * as the tween's owner, and compares the value partway and at the end.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class ValueTweenTests
{
    /// <summary>
    /// Offers one property per value type, and as a component it can be the owner of a tween.
    /// </summary>
    private sealed class Gauge : Behaviour
    {
        public float Fill { get; set; }

        public Vector4 Tint { get; set; } = Vector4.One;

        public Quaternion Needle { get; set; } = Quaternion.Identity;
    }

    [Fact]
    public void AFloatTweenReadsAndWritesThroughItsGetterAndSetterForAComponentOwner()
    {
        using var scene = new TweenScene();
        var gauge = scene.Spawn().AddComponent<Gauge>();
        gauge.Fill = 0.2f;
        int completions = 0;
        // The last argument alone ties the tween to the gauge: Target and IsTweening go by it,
        // since the two lambdas don't reveal what they touch.
        var tween = scene.Tweens.To(() => gauge.Fill, v => gauge.Fill = v, 1f, 0.5f, gauge)
            .SetEase(Ease.InQuad).OnComplete(() => completions++);

        Assert.Same(gauge, tween.Target);
        Assert.True(gauge.IsTweening());
        scene.Frames(15);
        // InQuad gives 0.5² = 0.25 halfway, so 0.2 + 0.8 × 0.25 = 0.4.
        Assert.Equal(0.2f + 0.8f * 0.25f, gauge.Fill, 1e-4f);
        Assert.Equal(0.2f, tween.StartValue);
        scene.Frames(15);
        Assert.Equal(1f, gauge.Fill);
        Assert.Equal(1, completions);
        Assert.False(gauge.IsTweening());
    }

    [Fact]
    public void AColourTweenMovesEveryChannel()
    {
        using var scene = new TweenScene();
        var gauge = scene.Spawn().AddComponent<Gauge>();
        var red = new Vector4(1f, 0f, 0f, 0f);
        scene.Tweens.To(() => gauge.Tint, v => gauge.Tint = v, red, 1f, gauge).SetEase(Ease.Linear);

        scene.Frames(30);
        // From white, red stays at 1 while the other three channels, alpha included, are halfway
        // from 1 to 0.
        Assert.True(Vector4.Distance(new Vector4(1f, 0.5f, 0.5f, 0.5f), gauge.Tint) < 1e-3f);
        scene.Frames(30);
        Assert.Equal(red, gauge.Tint);
    }

    [Fact]
    public void AQuaternionTweenIsRelativeAndIncrementalAsTurns()
    {
        using var scene = new TweenScene();
        var gauge = scene.Spawn().AddComponent<Gauge>();
        gauge.Needle = EulerMath.AngleAxis(30f, Vector3.UnitZ);
        var quarter = EulerMath.AngleAxis(90f, Vector3.UnitZ);
        scene.Tweens.To(() => gauge.Needle, v => gauge.Needle = v, quarter, 0.5f, gauge)
            .SetRelative().SetLoops(2, LoopType.Incremental).SetEase(Ease.Linear);

        scene.Frames(15);
        // Half of the first quarter turn on top of the starting 30°: 30 + 45 = 75.
        Assert.Equal(0f, TweenScene.Degrees(EulerMath.AngleAxis(75f, Vector3.UnitZ), gauge.Needle), 1e-2f);
        scene.Frames(45);
        // Each incremental loop adds another 90° to where the last one ended: 30 + 90 + 90 = 210.
        Assert.Equal(0f, TweenScene.Degrees(EulerMath.AngleAxis(210f, Vector3.UnitZ), gauge.Needle), 1e-2f);
    }
}
