namespace Popbot.Platform.Scene;

/// <summary>Thrown instead of logging when a world runs with <see cref="WorldOptions.RethrowExceptions"/> (tests).</summary>
public sealed class BehaviourException : Exception
{
    public BehaviourException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
