namespace Popbot.Platform.Scene;

/// <summary>Thrown instead of logging when a world runs with <see cref="WorldOptions.RethrowExceptions"/> (tests).</summary>
public sealed class BehaviourException : Exception
{
    /// <summary>Wraps what a behaviour's step threw; <paramref name="message"/> names the type, the step and the object.</summary>
    public BehaviourException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
