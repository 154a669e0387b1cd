using System.Globalization;
using System.Text;

namespace Popbot.Platform.Resources;

/// <summary>
/// The shape rules for resource paths: '/'-separated names relative to the resources root, with
/// nothing that could step outside it. Checked on the text before any file is touched.
/// </summary>
internal static class ResourcePath
{
    /// <summary>
    /// Checks <paramref name="path"/>; a folder may be empty (the root) and may end with one '/'.
    /// </summary>
    public static bool TryNormalize(string? path, bool folder, out string normalized, out string reason)
    {
        normalized = "";
        if (path is null)
        {
            reason = "no path";
            return false;
        }
        if (folder && path.Length > 1 && path[^1] == '/')
            path = path[..^1];
        if (path.Length == 0)
        {
            reason = folder ? "" : "empty path";
            return folder;
        }
        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            reason = "absolute path";
            return false;
        }
        // One pass, no allocation: loads run every frame.
        int segmentStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            char c = i < path.Length ? path[i] : '/';
            if (c == '/')
            {
                int length = i - segmentStart;
                if (length == 0)
                {
                    reason = "empty segment";
                    return false;
                }
                if (path[segmentStart] == '.' && (length == 1 || (length == 2 && path[segmentStart + 1] == '.')))
                {
                    reason = "dot segment";
                    return false;
                }
                segmentStart = i + 1;
            }
            else if (char.IsControl(c))
            {
                reason = "control character";
                return false;
            }
            else if (c == '\\')
            {
                reason = "backslash";
                return false;
            }
            else if (c == ':')
            {
                // Drive letters and alternate data streams on some desktops.
                reason = "colon";
                return false;
            }
        }
        normalized = path;
        reason = "";
        return true;
    }

    /// <summary>Folder part of a normalized path ("" at the root).</summary>
    public static string FolderOf(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? "" : normalized[..slash];
    }

    /// <summary>Last segment of a normalized path.</summary>
    public static string LastSegment(string normalized)
    {
        int slash = normalized.LastIndexOf('/');
        return slash < 0 ? normalized : normalized[(slash + 1)..];
    }

    /// <summary>A path fit for a log line: control characters spelled out.</summary>
    public static string Printable(string? path)
    {
        if (path is null)
            return "(null)";
        var sb = new StringBuilder(path.Length);
        foreach (char c in path)
        {
            if (char.IsControl(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
