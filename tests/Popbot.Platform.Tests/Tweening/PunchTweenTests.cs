/*
 * Punches a transform's position, scale or rotation for one second and watches the swing frame by
 * frame. The displacement is reduced to one signed number in units of the punch, from which the
 * test counts outward swings and records the widest reach each way. The final frame is stepped
 * apart from the others, because only there must the start values be back and the completion have
 * run.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class PunchTweenTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Kind
    {
        Position,
        Scale,
        Rotation,
    }

    [Theory]
    // what, elasticity, vibrato
    [InlineData(Kind.Position, 1f, 5)]
    [InlineData(Kind.Position, 0f, 5)]
    [InlineData(Kind.Scale, 0.5f, 3)]
    [InlineData(Kind.Rotation, 1f, 4)]
    [InlineData(Kind.Rotation, 0f, 2)]
    public void SwingsVibratoTimesAndSettlesExactlyOnTheStart(Kind kind, float elasticity, int vibrato)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        // None of the start values is a neutral one such as zero position or unit scale, so
        // settling on a default instead of the start would show.
        t.LocalPosition = new Vector3(1.5f, -2f, 0.25f);
        t.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        t.LocalEulerAngles = new Vector3(10f, 40f, 0f);
        var (startPosition, startScale, startRotation) = (t.LocalPosition, t.LocalScale, t.LocalRotation);
        // The rotation punch turns about Y alone because Swing reads only the Y angle.
        var punch = kind == Kind.Rotation ? new Vector3(0f, 30f, 0f) : new Vector3(0.6f, 0.8f, 0f);
        int completions = 0;
        var tween = kind switch
        {
            Kind.Position => t.TweenPunchPosition(punch, 1f, vibrato, elasticity),
            Kind.Scale => t.TweenPunchScale(punch, 1f, vibrato, elasticity),
            _ => t.TweenPunchRotation(punch, 1f, vibrato, elasticity),
        };
        tween.SetEase(Ease.Linear).OnComplete(() => completions++);

        // Signed swing along the punch, in units of the punch.
        float Swing() => kind switch
        {
            Kind.Position => Vector3.Dot(t.LocalPosition - startPosition, punch) / punch.LengthSquared(),
            Kind.Scale => Vector3.Dot(t.LocalScale - startScale, punch) / punch.LengthSquared(),
            _ => EulerMath.DeltaAngle(0f, EulerMath.ToEuler(Quaternion.Inverse(startRotation) * t.LocalRotation).Y) / punch.Y,
        };

        int swingsOut = 0;
        bool outward = false;
        float deepestBack = 0f, widest = 0f;
        // Stops at frame 59, one short of the full second, so these samples are all taken before
        // completion.
        for (int frame = 1; frame < 60; frame++)
        {
            scene.Frames(1);
            float s = Swing();
            widest = MathF.Max(widest, s);
            deepestBack = MathF.Min(deepestBack, s);
            // The small threshold keeps rounding around the start from counting as a swing. Only a
            // change from not out to out adds one, however many frames the swing lasts.
            bool nowOut = s > 0.02f;
            if (nowOut && !outward)
                swingsOut++;
            outward = nowOut;
        }

        Assert.Equal(vibrato, swingsOut);
        Assert.InRange(widest, 0.5f, 1f);
        // With elasticity 0 the motion may touch the start but not cross it, give or take
        // rounding. Otherwise the backward reach scales with elasticity: 0.5 must give between
        // 0.15 and 0.5 of the punch.
        if (elasticity == 0f)
            Assert.True(deepestBack > -1e-4f, $"swung back past the start by {deepestBack}");
        else
            Assert.InRange(-deepestBack, 0.3f * elasticity, elasticity);

        scene.Frames(1);
        Assert.Equal(1, completions);
        // Position and scale are compared exactly and for each kind, so a punch that disturbs
        // another channel fails too.
        Assert.Equal(startPosition, t.LocalPosition);
        Assert.Equal(startScale, t.LocalScale);
        Assert.True(TweenScene.Degrees(startRotation, t.LocalRotation) < 1e-3f);
    }
}
