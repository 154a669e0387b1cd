namespace Popbot.Platform.Ads;

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>No advertisement was available for the request.</summary>
    public const int NoFill = 204;

    /// <summary>The network did not answer in time.</summary>
    public const int Timeout = -1001;

    /// <summary>A show was asked for with nothing loaded.</summary>
    public const int NotReady = -5201;

    /// <summary>The advertisement failed while it was being shown.</summary>
    public const int DisplayFailed = -4205;
}
