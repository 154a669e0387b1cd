namespace Popbot.Platform.Tweening;

/// <summary>The easing curves a tween can follow; see <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed: progress equals time.</summary>
    Linear,
    /// <summary>Starts slow and speeds up: a sine quarter wave, the gentlest curve.</summary>
    InSine,
    /// <summary>Starts fast and slows into the end: a sine quarter wave, the gentlest curve.</summary>
    OutSine,
    /// <summary>Slow at both ends, fastest halfway: a sine quarter wave, the gentlest curve.</summary>
    InOutSine,
    /// <summary>Starts slow and speeds up: quadratic (t²).</summary>
    InQuad,
    /// <summary>Starts fast and slows into the end: quadratic (t²). The default of a new tween.</summary>
    OutQuad,
    /// <summary>Slow at both ends, fastest halfway: quadratic (t²).</summary>
    InOutQuad,
    /// <summary>Starts slow and speeds up: cubic (t³).</summary>
    InCubic,
    /// <summary>Starts fast and slows into the end: cubic (t³).</summary>
    OutCubic,
    /// <summary>Slow at both ends, fastest halfway: cubic (t³).</summary>
    InOutCubic,
    /// <summary>Starts slow and speeds up: quartic (t⁴).</summary>
    InQuart,
    /// <summary>Starts fast and slows into the end: quartic (t⁴).</summary>
    OutQuart,
    /// <summary>Slow at both ends, fastest halfway: quartic (t⁴).</summary>
    InOutQuart,
    /// <summary>Starts slow and speeds up: quintic (t⁵), the steepest of the powers.</summary>
    InQuint,
    /// <summary>Starts fast and slows into the end: quintic (t⁵), the steepest of the powers.</summary>
    OutQuint,
    /// <summary>Slow at both ends, fastest halfway: quintic (t⁵), the steepest of the powers.</summary>
    InOutQuint,
    /// <summary>Starts slow and speeds up: exponential (2 to the 10(t − 1)), almost still at the slow end.</summary>
    InExpo,
    /// <summary>Starts fast and slows into the end: exponential (2 to the 10(t − 1)), almost still at the slow end.</summary>
    OutExpo,
    /// <summary>Slow at both ends, fastest halfway: exponential (2 to the 10(t − 1)), almost still at the slow end.</summary>
    InOutExpo,
    /// <summary>Starts slow and speeds up: a quarter circle, very steep at the fast end.</summary>
    InCirc,
    /// <summary>Starts fast and slows into the end: a quarter circle, very steep at the fast end.</summary>
    OutCirc,
    /// <summary>Slow at both ends, fastest halfway: a quarter circle, very steep at the fast end.</summary>
    InOutCirc,
    /// <summary>Pulls back below the start first, then speeds to the end (cubic with an overshoot of about 10 %).</summary>
    InBack,
    /// <summary>Shoots past the end, then settles back on it (cubic with an overshoot of about 10 %).</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end (cubic with an overshoot of about 10 %).</summary>
    InOutBack,
    /// <summary>Winds up with growing swings around the start, then snaps to the end (a decaying spring that swings past the value several times).</summary>
    InElastic,
    /// <summary>Snaps to the end and swings around it with shrinking swings (a decaying spring that swings past the value several times).</summary>
    OutElastic,
    /// <summary>Swings around the start, then around the end (a decaying spring that swings past the value several times).</summary>
    InOutElastic,
    /// <summary>Bounces away from the start with growing bounces (bounces of falling height, like a dropped ball).</summary>
    InBounce,
    /// <summary>Falls to the end and bounces on it, each bounce smaller (bounces of falling height, like a dropped ball).</summary>
    OutBounce,
    /// <summary>Bounces away from the start, then onto the end (bounces of falling height, like a dropped ball).</summary>
    InOutBounce,
}
