namespace Popbot.Platform.Hosting;

/// <summary>A scripted run did not reach its condition within the allowed number of frames.</summary>
public sealed class StepLimitException : Exception
{
    /// <summary>A run that gave up; <paramref name="message"/> says what was awaited and for how many frames.</summary>
    public StepLimitException(string message)
        : base(message)
    {
    }
}
