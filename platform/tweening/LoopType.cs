namespace Popbot.Platform.Tweening;

/// <summary>How a looping tween continues after each cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate forwards and backwards; each leg counts as one loop and eases on its own.</summary>
    Yoyo,

    /// <summary>Every cycle continues from where the last one ended, adding (end − start) again.</summary>
    Incremental,
}
