/*
 * Puts a tree of transforms through seeded random edits and compares its answers with ones rebuilt
 * from local values. Check does the comparing: it holds the remembered placement against a fresh
 * one if the world version still stands, then tests the current answers and remembers them for the
 * next visit. The Fresh helpers climb the Parent links and read local values only, so they do not
 * lean on the cached world values. Two smaller tests cover rewritten values and the directly built
 * local matrix. The AssertBits overloads all end in one comparison of float bits.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

/// <summary>
/// A transform caches its world placement and world scale, and a change marks only what can have
/// gone stale (the clean part of the subtree; nothing at all when a value is written again). Whatever
/// the sequence of changes and reads, every answer must be the one worked out afresh from the local
/// values up the chain, bit for bit, since the physics and the built-in player decide on them.
/// </summary>
public class TransformCacheTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Cached_answers_match_a_fresh_computation_through_any_changes(int seed)
    {
        using var world = TestWorlds.Create();
        // The seed fixes the whole run of edits and reads, so a failing case can be repeated.
        var random = new Random(seed);
        var live = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            // After the first object, about one in five becomes a root and the others hang under a
            // random earlier one, which gives chains of varying depth.
            var parent = live.Count > 0 && random.Next(5) > 0 ? live[random.Next(live.Count)] : null;
            live.Add(new GameObject(world, "t" + i, parent).Transform);
        }
        // What a reader saw last, with the world version it saw: while that version stands, the
        // placement must not have moved.
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 World)>();

        for (int step = 0; step < 1500; step++)
        {
            var t = live[random.Next(live.Count)];
            // Values 9 and 10 go to the default branch, and so does 8 when its condition fails.
            // Reads are thus rarer than edits, and several changes can pile up on a stale cache
            // before anyone looks.
            switch (random.Next(11))
            {
                case 0:
                    // One time in three the current value is written back, to exercise the path on
                    // which nothing goes stale.
                    t.LocalPosition = random.Next(3) == 0 ? t.LocalPosition : Vector(random);
                    break;
                case 1:
                    t.LocalRotation = random.Next(3) == 0 ? t.LocalRotation : Rotation(random);
                    break;
                case 2:
                    t.LocalScale = random.Next(3) == 0 ? t.LocalScale : Scale(random);
                    break;
                case 3:
                    t.Position = random.Next(3) == 0 ? t.Position : Vector(random);
                    break;
                case 4:
                    t.Rotation = Rotation(random);
                    break;
                case 5:
                    t.SetLocalPositionAndRotation(random.Next(2) == 0 ? t.LocalPosition : Vector(random), Rotation(random));
                    break;
                case 6:
                {
                    // A candidate below t is refused, because it would close a loop and FreshWorld
                    // climbs until Parent is null. The second argument of SetParent is drawn at
                    // random too, so both of its modes are covered.
                    var parent = random.Next(4) == 0 ? null : live[random.Next(live.Count)];
                    if (parent is null || !parent.IsChildOf(t))
                        t.SetParent(parent, random.Next(2) == 0);
                    break;
                }
                case 7:
                    t.SetSiblingIndex(random.Next(3));
                    break;
                // Only a childless transform is destroyed, so no other entry in the list loses its
                // parent, and the tree does not shrink below 12. The object leaves both
                // collections so that it is not read again.
                case 8 when live.Count > 12 && t.ChildCount == 0:
                    world.Destroy(t.GameObject);
                    world.RunFrame(TestWorlds.Frame);
                    live.Remove(t);
                    seen.Remove(t);
                    break;
                default:
                    for (int k = 0; k < 3; k++)
                        Check(live[random.Next(live.Count)], seen);
                    break;
            }
        }
        // The reads during the run are only samples; this last pass visits every transform still
        // alive.
        foreach (var t in live)
            Check(t, seen);
    }

    [Fact]
    public void A_value_written_again_counts_as_a_change_but_keeps_the_cache()
    {
        using var world = TestWorlds.Create();
        var parent = new GameObject(world, "p").Transform;
        var child = new GameObject(world, "c", parent).Transform;
        parent.LocalPosition = new Vector3(0f, 2f, 0f);
        // This read brings the child's cache up to date. The rewrites below then have a clean
        // cache that they could wrongly mark stale.
        _ = child.Position;
        int version = parent.Version;
        int worldVersion = child.WorldVersion;

        parent.LocalPosition = new Vector3(0f, 2f, 0f);
        parent.LocalRotation = parent.LocalRotation;
        parent.LocalScale = parent.LocalScale;

        // Version counts writes, one for each of the three, whether or not the value differs;
        // WorldVersion moves only when the placement may have.
        Assert.Equal(version + 3, parent.Version);
        Assert.Equal(worldVersion, child.WorldVersion);

        // A negative zero where a positive one was is another value to the cache.
        parent.LocalPosition = new Vector3(-0f, 2f, 0f);
        Assert.NotEqual(worldVersion, child.WorldVersion);
        Assert.Equal(new Vector3(-0f, 2f, 0f), child.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(-0f, 0f, -0f, 0f, -0f, 0f, 1f, -0f, 1f, -1f)]
    [InlineData(1.5f, -2f, 3f, 0.3f, -0.2f, 0.9f, 0.1f, 2f, -0.5f, 0f)]
    [InlineData(1e6f, -1e-6f, 0f, -1f, 0f, 0f, 0f, 1e-3f, 1e3f, 1f)]
    public void The_local_matrix_is_what_the_three_products_give(float px, float py, float pz, float qx, float qy, float qz, float qw, float sx, float sy, float sz)
    {
        var q = new Quaternion(qx, qy, qz, qw);
        // The quaternions in the cases need not have length 1, for example (0.3, -0.2, 0.9, 0.1)
        // has about 0.97, so they are scaled to unit length before a rotation matrix is made from
        // them.
        q = Quaternion.Multiply(q, 1f / q.Length());
        var p = new Vector3(px, py, pz);
        var s = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so this product scales first, then
        // rotates, then translates.
        var expected = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        AssertBits(expected, Transform.LocalMatrix(p, q, s));
    }

    private static void Check(Transform t, Dictionary<Transform, (int Version, Matrix4x4 World)> seen)
    {
        // An unchanged WorldVersion promises an unmoved placement. If it still has the remembered
        // number, the remembered matrix must equal the one computed now; a change that forgot to
        // raise the version fails here.
        if (seen.TryGetValue(t, out var last) && last.Version == t.WorldVersion)
            AssertBits(last.World, FreshWorld(t));
        int version = t.WorldVersion;
        var world = FreshWorld(t);
        AssertBits(world, t.LocalToWorldMatrix);
        AssertBits(world.Translation, t.Position);
        AssertBits(FreshRotation(t), t.Rotation);
        AssertBits(FreshScale(t), t.LossyScale);
        // A scale of zero leaves a matrix without an inverse. Invert then returns false, and the
        // transform is expected to answer with the identity.
        AssertBits(Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity, t.WorldToLocalMatrix);
        seen[t] = (version, world);
    }

    // The placement as the transform computed it before it kept anything: every product anew.
    private static Matrix4x4 FreshWorld(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // The local matrix stands on the left, so a point passes through the child first and then
        // its parents. Without rotation or scale, a child at (1, 0, 0) under a parent at (0, 2, 0)
        // lands at (1, 2, 0).
        return t.Parent is null ? local : local * FreshWorld(t.Parent);
    }

    private static Quaternion FreshRotation(Transform t)
    {
        if (t.Parent is null)
            return t.LocalRotation;
        // The product is brought back to unit length at each level, not once at the end, since the
        // rounding of every step shows in the bits compared. A root's rotation is returned as it
        // is, and a length near zero gives the identity.
        var q = FreshRotation(t.Parent) * t.LocalRotation;
        float length = q.Length();
        return length > 1e-12f ? Quaternion.Multiply(q, 1f / length) : Quaternion.Identity;
    }

    /// <summary>
    /// Scales multiply axis by axis and rotation is left out: (2, 1, 1) above (1, 3, 1) gives (2,
    /// 3, 1).
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Each coordinate is a zero of either sign one time in three, and otherwise lies from -10 up
    /// to 10.
    /// </summary>
    private static Vector3 Vector(Random random) => new(Coordinate(random), Coordinate(random), Coordinate(random));

    // Zeros of both signs among the values: the cache must tell them apart as the products do.
    private static float Coordinate(Random random) => random.Next(6) switch
    {
        0 => 0f,
        1 => -0f,
        _ => (random.NextSingle() - 0.5f) * 20f,
    };

    /// <summary>
    /// The components are not normalised here. The 0.1 added to W turns four zero coordinates into
    /// (0, 0, 0, 0.1), which still has a length to divide by.
    /// </summary>
    private static Quaternion Rotation(Random random) =>
        random.Next(6) == 0 ? Quaternion.Identity : new Quaternion(Coordinate(random), Coordinate(random), Coordinate(random), Coordinate(random) + 0.1f);

    /// <summary>
    /// Zero scale leads to the matrix without an inverse, and -1 on X mirrors. Other draws lie
    /// between 0.5 and 2.5 on each axis.
    /// </summary>
    private static Vector3 Scale(Random random) => random.Next(8) switch
    {
        0 => Vector3.One,
        1 => Vector3.Zero,
        2 => new Vector3(-1f, 1f, 1f),
        _ => new Vector3(0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 2f),
    };

    private static void AssertBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            // The label counts from 1 as the fields of Matrix4x4 do, so row 3, column 0 is
            // reported as M41, the X of the translation.
            for (int column = 0; column < 4; column++)
                AssertBits(expected[row, column], actual[row, column], $"M{row + 1}{column + 1}");
        }
    }

    private static void AssertBits(Vector3 expected, Vector3 actual)
    {
        AssertBits(expected.X, actual.X, "X");
        AssertBits(expected.Y, actual.Y, "Y");
        AssertBits(expected.Z, actual.Z, "Z");
    }

    private static void AssertBits(Quaternion expected, Quaternion actual)
    {
        AssertBits(expected.X, actual.X, "X");
        AssertBits(expected.Y, actual.Y, "Y");
        AssertBits(expected.Z, actual.Z, "Z");
        AssertBits(expected.W, actual.W, "W");
    }

    /// <summary>
    /// Comparing the bits separates 0 from -0, which == calls equal, and accepts a NaN against the
    /// same NaN, which == would reject.
    /// </summary>
    private static void AssertBits(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{what}: expected {expected:R}, got {actual:R}");
}
