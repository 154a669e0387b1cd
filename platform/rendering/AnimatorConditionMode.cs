namespace Popbot.Platform.Rendering;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is consumed when the transition is taken).</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>The parameter is above the threshold.</summary>
    Greater,
    /// <summary>The parameter is below the threshold.</summary>
    Less,
    /// <summary>The parameter equals the threshold exactly (integers).</summary>
    Equals,
    /// <summary>The parameter differs from the threshold.</summary>
    NotEqual,
}
