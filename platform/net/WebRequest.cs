namespace Popbot.Platform.Net;

/// <summary>
/// One HTTP request sent through <see cref="HttpService"/>. The network thread fills the result;
/// the main thread sees it only once the service hands it over at the start of a frame, so game
/// code reading <see cref="IsDone"/> never races the network.
/// </summary>
public sealed class WebRequest
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _finished;
    private int _pendingStatus;
    private string? _pendingText;
    private string? _pendingError;

    internal WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The address as given (an invalid one too, which then failed without being sent).</summary>
    public string Url { get; }

    /// <summary>True from the frame in which the main thread was handed the completion.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Answered with a 2xx status. False while pending, after a network error, a timeout or an HTTP error status.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Body of the answer (also of an HTTP error answer); null when none arrived.</summary>
    public string? Text { get; private set; }

    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Completes on the network side when the result is known, before the main thread is handed it.
    /// For the quit grace and for tests that must wait for the network without stepping frames.
    /// </summary>
    public Task Completion => _completion.Task;

    internal bool IsFinishedOnNetwork => Volatile.Read(ref _finished);

    internal void Finish(int status, string? text, string? error)
    {
        _pendingStatus = status;
        _pendingText = text;
        _pendingError = error;
        Volatile.Write(ref _finished, true);
    }

    /// <summary>Signals <see cref="Completion"/>; called once the result is queued for the main thread.</summary>
    internal void Complete() => _completion.TrySetResult();

    /// <summary>Main thread only: makes the network result visible.</summary>
    internal void Publish()
    {
        StatusCode = _pendingStatus;
        Text = _pendingText;
        Error = _pendingError;
        IsDone = true;
    }

    /// <summary>The method and the address, for tests and debugging.</summary>
    public override string ToString() => $"{Method} {Url}";
}
