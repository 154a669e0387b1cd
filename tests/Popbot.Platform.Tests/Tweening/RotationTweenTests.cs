/*
 * Runs rotation tweens on scene transforms frame by frame and checks the path they take as well as
 * where they end, then checks a lookup table of Euler conversions against the direct conversion.
 * The tween tests share one pattern: make a TweenScene, pose a transform, start a tween, step it
 * with Frames, and measure what is left between the expected and actual rotation in degrees. A
 * frame counts as 1/60 s, so a one-second linear tween is halfway at frame 30 and done at frame
 * 60. The poses must be set before the tween starts or restarts, because the expected values are
 * built from them.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class RotationTweenTests
{
    /// <summary>
    /// From 350° to 10°, Fast adds 20° and passes 0°, so it is never more than 10° away from it.
    /// FastBeyond360 with Euler angles goes down by 340°, through 180° at the halfway point. A
    /// quaternion end carries no count of degrees, so there even FastBeyond360 goes the short way.
    /// </summary>
    [Theory]
    // mode, quaternion end?, start Y, end Y, Y halfway, largest distance from 0° on the way
    [InlineData(RotateMode.Fast, false, 350f, 10f, 0f, 10f)]
    [InlineData(RotateMode.Fast, true, 350f, 10f, 0f, 10f)]
    [InlineData(RotateMode.Fast, false, 10f, 350f, 0f, 10f)]
    [InlineData(RotateMode.FastBeyond360, false, 350f, 10f, 180f, 180f)]
    [InlineData(RotateMode.FastBeyond360, true, 350f, 10f, 0f, 10f)]
    public void FastTakesTheShortestWayAndBeyond360CountsTheDegrees(
        RotateMode mode, bool quaternionEnd, float startY, float endY, float halfwayY, float widest)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        t.LocalEulerAngles = new Vector3(0f, startY, 0f);
        var endEuler = new Vector3(0f, endY, 0f);
        Tween tween = quaternionEnd
            ? t.TweenLocalRotation(EulerMath.FromEuler(endEuler), 1f, mode)
            : t.TweenLocalRotation(endEuler, 1f, mode);
        tween.SetEase(Ease.Linear);

        float farthest = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            scene.Frames(1);
            var euler = t.LocalEulerAngles;
            // DeltaAngle compares around the circle, so an angle read back as 359.999 still counts
            // as close to 0.
            Assert.Equal(0f, EulerMath.DeltaAngle(0f, euler.X), 1e-2f);
            Assert.Equal(0f, EulerMath.DeltaAngle(0f, euler.Z), 1e-2f);
            farthest = MathF.Max(farthest, MathF.Abs(EulerMath.DeltaAngle(0f, euler.Y)));
            if (frame == 30)
                Assert.Equal(0f, EulerMath.DeltaAngle(halfwayY, euler.Y), 1e-2f);
        }
        Assert.Equal(widest, farthest, 1e-2f);
        // Compared as whole rotations, so it does not matter which Euler angles the end is read
        // back as.
        Assert.Equal(0f, TweenScene.Degrees(EulerMath.FromEuler(endEuler), t.LocalRotation), 1e-2f);
    }

    [Fact]
    public void WorldRotationTweensTurnUnderARotatedParent()
    {
        using var scene = new TweenScene();
        var parent = scene.Spawn("parent").Transform;
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = scene.Spawn("child").Transform;
        child.SetParent(parent, false);
        var end = EulerMath.FromEuler(20f, 45f, 0f);

        child.TweenRotation(end, 0.5f);
        // 30 frames are the full 0.5 s; only the end is checked, so the ease is left as it is.
        scene.Frames(30);

        Assert.Equal(0f, TweenScene.Degrees(end, child.Rotation), 1e-2f);
        // World rotation is parent times local, so the local rotation must be the inverse of the
        // parent's times the end.
        Assert.Equal(0f, TweenScene.Degrees(Quaternion.Inverse(parent.Rotation) * end, child.LocalRotation), 1e-2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LocalAxisAddSpinsAFullTurnAboutTheObjectsOwnAxis(bool world)
    {
        using var scene = new TweenScene();
        var t = scene.Spawn().Transform;
        // The 30° tilt sets the object's own up axis apart from the world's, so a spin about the
        // wrong one would show as drift.
        t.LocalEulerAngles = new Vector3(30f, 20f, 0f);
        var start = t.LocalRotation;
        var up = t.Up;
        var spin = new Vector3(0f, 360f, 0f);
        (world ? t.TweenRotation(spin, 1f, RotateMode.LocalAxisAdd) : t.TweenLocalRotation(spin, 1f, RotateMode.LocalAxisAdd))
            .SetEase(Ease.Linear);

        float turned = 0f;
        var previous = start;
        for (int frame = 1; frame <= 60; frame++)
        {
            scene.Frames(1);
            // Turning about its own up axis never tilts that axis.
            Assert.True(Vector3.Distance(up, t.Up) < 1e-4f, $"up drifted on frame {frame}");
            // A full turn ends where it began, so the end alone could not tell it from no turn at
            // all. Adding up the steps, 60 of 6° each, proves the 360°.
            turned += TweenScene.Degrees(previous, t.LocalRotation);
            previous = t.LocalRotation;
            // The quarter turn pins the direction, which the 180° check at frame 30 cannot: half a
            // turn either way is the same rotation. Multiplying on the right turns about the
            // object's own axis.
            if (frame == 15)
                Assert.Equal(0f, TweenScene.Degrees(start * EulerMath.AngleAxis(90f, Vector3.UnitY), t.LocalRotation), 1e-2f);
            if (frame == 30)
                Assert.Equal(180f, TweenScene.Degrees(start, t.LocalRotation), 1e-2f);
        }
        Assert.Equal(360f, turned, 0.05f);
        Assert.Equal(0f, TweenScene.Degrees(start, t.LocalRotation), 1e-2f);
    }

    public enum Turn
    {
        EulerLocal,
        EulerWorld,
        QuaternionLocal,
        QuaternionWorld,
        Punch,
    }

    [Theory]
    [InlineData(Turn.EulerLocal)]
    [InlineData(Turn.EulerWorld)]
    [InlineData(Turn.QuaternionLocal)]
    [InlineData(Turn.QuaternionWorld)]
    [InlineData(Turn.Punch)]
    public void A_turn_composes_onto_the_rotation_before_From_and_after_a_restart_onto_the_rotation_then(Turn turn)
    {
        using var scene = new TweenScene();
        var parent = scene.Spawn("parent").Transform;
        // A turned parent makes the child's world and local rotations differ, so a tween working
        // in the wrong space fails.
        parent.EulerAngles = new Vector3(0f, 0f, 50f);
        var t = scene.Spawn("child").Transform;
        t.SetParent(parent, false);
        t.LocalEulerAngles = new Vector3(30f, 20f, 0f);
        bool world = turn is Turn.EulerWorld or Turn.QuaternionWorld;
        // Reads the transform anew at each call, in the space the chosen tween works in.
        Quaternion Rotation() => world ? t.Rotation : t.LocalRotation;
        static Quaternion Yaw(float degrees) => EulerMath.AngleAxis(degrees, Vector3.UnitY);

        var start = Rotation();
        Tween tween;
        switch (turn)
        {
            case Turn.EulerLocal or Turn.EulerWorld:
                var euler = world ? t.TweenRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd) : t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd);
                tween = euler.From(new Vector3(0f, 45f, 0f));
                break;
            case Turn.QuaternionLocal or Turn.QuaternionWorld:
                var q = world ? t.TweenRotation(Yaw(90f), 1f, RotateMode.LocalAxisAdd) : t.TweenLocalRotation(Yaw(90f), 1f, RotateMode.LocalAxisAdd);
                tween = q.From(Yaw(45f));
                break;
            default:
                tween = t.TweenPunchRotation(new Vector3(0f, 30f, 0f), 1f).From(new Vector3(0f, 45f, 0f));
                break;
        }
        tween.SetEase(Ease.Linear);

        // From() turns it at once, onto the rotation it had.
        Assert.Equal(0f, TweenScene.Degrees(start * Yaw(45f), Rotation()), 1e-2f);
        // Ten frames more than the one second needs, so the tween has finished and is no longer
        // active.
        scene.Frames(70);
        Assert.False(tween.IsActive);
        // An additive turn ends on its full turn from that same rotation; a punch settles where From() put it.
        var end = turn == Turn.Punch ? start * Yaw(45f) : start * Yaw(90f);
        Assert.Equal(0f, TweenScene.Degrees(end, Rotation()), 1e-2f);

        // A restart forgets the old base and the from-value: the turn starts over from where the object is now.
        t.LocalEulerAngles = new Vector3(-10f, -60f, 15f);
        var restartedAt = Rotation();
        tween.Restart();
        scene.Frames(70);
        // The 45° from From() must not return: an additive turn ends 90° from the new pose, and a
        // punch settles back on the pose itself.
        end = turn == Turn.Punch ? restartedAt : restartedAt * Yaw(90f);
        Assert.Equal(0f, TweenScene.Degrees(end, Rotation()), 1e-2f);
    }

    [Fact]
    public void The_engines_table_of_euler_rotations_answers_as_a_fresh_conversion()
    {
        // Many more triples than the table holds, asked for again and again in a shuffled order,
        // zeros of both signs among them: a remembered answer must never stand in for another triple.
        var random = new Random(5);
        // The fixed seed repeats the same triples and order on each run, so a failure can be
        // reproduced.
        var triples = new List<Vector3>();
        float[] picks = [0f, -0f, 90f, -90f, 180f, 3f, -3f, 359.5f];
        for (int i = 0; i < 200; i++)
            triples.Add(new Vector3(picks[random.Next(picks.Length)], picks[random.Next(picks.Length)], random.Next(3) == 0 ? random.NextSingle() * 360f : picks[random.Next(picks.Length)]));
        var table = new EulerRotations();
        for (int i = 0; i < 5000; i++)
        {
            // About half the draws come from the first six triples, so they recur often, while the
            // rest range over all 200 and compete for room in the table.
            var e = triples[random.Next(random.Next(2) == 0 ? 6 : triples.Count)];
            var expected = EulerMath.FromEuler(e);
            var got = table.Get(e);
            // Bits are compared because 0 and -0 are equal as floats: an answer remembered for one
            // and given for the other could pass an ordinary comparison.
            Assert.True(
                BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(got.X)
                && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(got.Y)
                && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(got.Z)
                && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(got.W),
                $"{e}: expected {expected}, got {got}");
        }
    }
}
