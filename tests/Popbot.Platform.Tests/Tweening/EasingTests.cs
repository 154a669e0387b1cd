/*
 * Compares Easing.Evaluate with a table of reference values and checks how it behaves at and
 * beyond the ends of the 0 to 1 range. Points holds the sample positions and Curves holds one row
 * per ease, matched to Points by index alone. Another test compares the eases in Curves with the
 * enum itself, so a new Ease member without a row fails there instead of going untested.
 */
using Popbot.Platform.Tweening;

namespace Popbot.Platform.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Column i of each row in Curves was computed for Points[i], so moving or changing a point
    /// means recomputing that column in all rows. The points mirror each other around 0.5, which
    /// lets rows be checked by hand: InQuad at 0.1 is 0.01 and OutQuad at 0.9 is 1 - 0.01 = 0.99.
    /// </summary>
    private static readonly float[] Points = { 0.1f, 0.25f, 0.5f, 0.75f, 0.9f };

    // Reference values from the closed-form equations, evaluated in double precision.
    public static TheoryData<Ease, double[]> Curves => new()
    {
        { Ease.Linear, new[] { 0.1000000, 0.2500000, 0.5000000, 0.7500000, 0.9000000 } },
        { Ease.InSine, new[] { 0.0123117, 0.0761205, 0.2928932, 0.6173166, 0.8435655 } },
        { Ease.OutSine, new[] { 0.1564345, 0.3826834, 0.7071068, 0.9238795, 0.9876883 } },
        { Ease.InOutSine, new[] { 0.0244717, 0.1464466, 0.5000000, 0.8535534, 0.9755283 } },
        { Ease.InQuad, new[] { 0.0100000, 0.0625000, 0.2500000, 0.5625000, 0.8100000 } },
        { Ease.OutQuad, new[] { 0.1900000, 0.4375000, 0.7500000, 0.9375000, 0.9900000 } },
        { Ease.InOutQuad, new[] { 0.0200000, 0.1250000, 0.5000000, 0.8750000, 0.9800000 } },
        { Ease.InCubic, new[] { 0.0010000, 0.0156250, 0.1250000, 0.4218750, 0.7290000 } },
        { Ease.OutCubic, new[] { 0.2710000, 0.5781250, 0.8750000, 0.9843750, 0.9990000 } },
        { Ease.InOutCubic, new[] { 0.0040000, 0.0625000, 0.5000000, 0.9375000, 0.9960000 } },
        { Ease.InQuart, new[] { 0.0001000, 0.0039062, 0.0625000, 0.3164062, 0.6561000 } },
        { Ease.OutQuart, new[] { 0.3439000, 0.6835938, 0.9375000, 0.9960938, 0.9999000 } },
        { Ease.InOutQuart, new[] { 0.0008000, 0.0312500, 0.5000000, 0.9687500, 0.9992000 } },
        { Ease.InQuint, new[] { 0.0000100, 0.0009766, 0.0312500, 0.2373047, 0.5904900 } },
        { Ease.OutQuint, new[] { 0.4095100, 0.7626953, 0.9687500, 0.9990234, 0.9999900 } },
        { Ease.InOutQuint, new[] { 0.0001600, 0.0156250, 0.5000000, 0.9843750, 0.9998400 } },
        { Ease.InExpo, new[] { 0.0019531, 0.0055243, 0.0312500, 0.1767767, 0.5000000 } },
        { Ease.OutExpo, new[] { 0.5000000, 0.8232233, 0.9687500, 0.9944757, 0.9980469 } },
        { Ease.InOutExpo, new[] { 0.0019531, 0.0156250, 0.5000000, 0.9843750, 0.9980469 } },
        { Ease.InCirc, new[] { 0.0050126, 0.0317542, 0.1339746, 0.3385622, 0.5641101 } },
        { Ease.OutCirc, new[] { 0.4358899, 0.6614378, 0.8660254, 0.9682458, 0.9949874 } },
        { Ease.InOutCirc, new[] { 0.0101021, 0.0669873, 0.5000000, 0.9330127, 0.9898979 } },
        { Ease.InBack, new[] { -0.0143142, -0.0641366, -0.0876975, 0.1825903, 0.5911720 } },
        { Ease.OutBack, new[] { 0.4088280, 0.8174097, 1.0876975, 1.0641366, 1.0143142 } },
        { Ease.InOutBack, new[] { -0.0375186, -0.0996818, 0.5000000, 1.0996818, 1.0375186 } },
        { Ease.InElastic, new[] { 0.0019531, -0.0055243, -0.0156250, 0.0883883, -0.2500000 } },
        { Ease.OutElastic, new[] { 1.2500000, 0.9116117, 1.0156250, 1.0055243, 0.9980469 } },
        { Ease.InOutElastic, new[] { 0.0003392, 0.0119694, 0.5000000, 0.9880306, 0.9996608 } },
        { Ease.InBounce, new[] { 0.0118750, 0.0273438, 0.2343750, 0.5273438, 0.9243750 } },
        { Ease.OutBounce, new[] { 0.0756250, 0.4726562, 0.7656250, 0.9726562, 0.9881250 } },
        { Ease.InOutBounce, new[] { 0.0300000, 0.1171875, 0.5000000, 0.8828125, 0.9700000 } },
    };

    /// <summary>
    /// Read from the enum, so a new ease joins the endpoint test with no edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Curves))]
    public void FollowsTheClosedFormCurve(Ease ease, double[] expected)
    {
        // The loop runs over Points, so a row that is too short throws, while a surplus value at
        // its end would go unread. The tolerance covers single precision and the seven decimals of
        // the table.
        for (int i = 0; i < Points.Length; i++)
            Assert.Equal(expected[i], Easing.Evaluate(ease, Points[i]), 1e-5);
    }

    /// <summary>
    /// Both sides are sorted, so the order of the rows is free, but a missing or a doubled row
    /// makes the sequences differ.
    /// </summary>
    [Fact]
    public void EveryEaseHasAReferenceRow() =>
        Assert.Equal(Enum.GetValues<Ease>().Order(), Curves.Select(row => (Ease)row[0]).Order());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void HitsZeroAndOneExactlyAndClampsOutside(Ease ease)
    {
        // No tolerance here: a tween must land on its exact ends. The bare InExpo formula, 2^(10t
        // - 10), gives about 0.00098 at 0, so the curve alone would not pass.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside the range holds the nearer endpoint and does not extrapolate.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // NaN counts as the start. It fails every ordered comparison, so a clamp built only on
        // less-than and greater-than would let it through.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // No jump at the ends: one step inside stays next to the endpoint (Circ's slope is infinite there).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        // InCirc gives about 0.9859 here, which is why the band is as wide as 0.02. The room above
        // 1 is for curves such as OutBack that come down to the end from above.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
    }
}
