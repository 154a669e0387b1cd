namespace Popbot.Platform.Hosting;

/// <summary>A scripted run did not reach its condition within the allowed number of frames.</summary>
public sealed class StepLimitException : Exception
{
    public StepLimitException(string message)
        : base(message)
    {
    }
}
