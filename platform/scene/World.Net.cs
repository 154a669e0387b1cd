using Popbot.Platform.Net;

namespace Popbot.Platform.Scene;

public sealed partial class World
{
    /// <summary>The world's HTTP client; completions reach the main thread at the start of a frame.</summary>
    public HttpService Http => GetSystem(static w => new HttpService(w));
}
