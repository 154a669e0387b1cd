namespace Popbot.Platform.Device;

/// <summary>
/// The rule for addresses handed to the browser: absolute http or https with a host, and nothing
/// in the text that a launcher could read as something else (spaces, control characters). Other
/// schemes (file, javascript, custom app schemes) could run or reveal things on the machine.
/// </summary>
public static class WebLink
{
    /// <summary>True when <paramref name="text"/> is an address the browser may open; <paramref name="uri"/> is then its parsed form.</summary>
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>A short, safe description of an address for a log line: its scheme and host, never the path or query.</summary>
    public static string Describe(string? text)
    {
        if (text is not null && Uri.TryCreate(text, UriKind.Absolute, out var parsed) && !string.IsNullOrEmpty(parsed.Host))
            return parsed.Scheme + "://" + parsed.Host;
        return "(not a web address)";
    }
}
