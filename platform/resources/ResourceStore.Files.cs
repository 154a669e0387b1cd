/*
 * Finds the data files behind a resource path and decodes them, keeping every listed file inside
 * the resources root. FilesAt answers from its path cache or asks GetFolder, which scans a folder
 * on first request and keeps the listing; Read later turns one of the listed entries into an
 * asset. Confinement is decided during the scan, first on the path text and then with links
 * resolved, so Read opens the stored full path without checking again. Misses and refusals are
 * cached like hits, so a file added to a folder already scanned is not seen while those entries
 * remain.
 */
using Popbot.Platform.Audio;

namespace Popbot.Platform.Resources;

/// <summary>Data files: folder listings, confinement to the root, reading and decoding.</summary>
public sealed partial class ResourceStore
{
    /// <summary>
    /// Used only for confinement checks on full paths; asset names are matched by exact case on
    /// every platform.
    /// </summary>
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Null means there are no data files to look in, and every path then resolves to
    /// PathFiles.None.
    /// </summary>
    private readonly string? _root;
    private readonly Dictionary<string, Folder> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PathFiles> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    /// <summary>
    /// The root with its links followed, filled by the first IsConfined call. Real paths must be
    /// compared with a real root, or a root that is itself reached through a link would refuse all
    /// its content.
    /// </summary>
    private string? _realRoot;

    private enum FileKind
    {
        Text,
        Audio,
    }

    /// <summary>
    /// Expects the extension with its dot and ignores case, so ".JSON" is text. Null makes Scan
    /// skip the file.
    /// </summary>
    private static FileKind? KindOf(string extension) => extension.ToLowerInvariant() switch
    {
        ".json" or ".txt" or ".csv" or ".xml" or ".bytes" => FileKind.Text,
        ".wav" => FileKind.Audio,
        _ => null,
    };

    private static Type TypeOf(FileKind kind) => kind == FileKind.Text ? typeof(TextAsset) : typeof(AudioClip);

    /// <summary>The data files a normalized path names (one per extension), remembered so repeated loads cost a lookup.</summary>
    private PathFiles FilesAt(string path)
    {
        if (_paths.TryGetValue(path, out var known))
            return known;
        var name = ResourcePath.LastSegment(path);
        var listing = GetFolder(ResourcePath.FolderOf(path));
        // Refusal is tested before the files: if a.wav links outside the root, the path "a" is
        // refused even when a valid a.json sits beside it.
        known = listing is null ? PathFiles.None
            : listing.IsRefused(name) ? PathFiles.RefusedPath
            : listing.Files is { } byName && byName.TryGetValue(name, out var files) ? new PathFiles(false, files.ToArray())
            : PathFiles.None;
        _paths[path] = known;
        return known;
    }

    /// <summary>The data files directly in <paramref name="folder"/>, or null when there is no root.</summary>
    private Folder? GetFolder(string folder)
    {
        if (_root is null)
            return null;
        if (!_folders.TryGetValue(folder, out var listing))
            _folders[folder] = listing = Scan(folder);
        return listing;
    }

    private Folder Scan(string folder)
    {
        var root = _root!;
        var full = folder.Length == 0 ? root : Path.GetFullPath(Path.Combine(root, folder));
        // This check uses the text alone and comes before any disk access; the link check further
        // down needs the folder to exist.
        if (!IsUnder(full, root))
        {
            Refuse(folder, "outside the resources root");
            return Folder.RefusedFolder;
        }
        if (!Directory.Exists(full))
            return Folder.Missing;
        if (!IsConfined(full))
        {
            Refuse(folder, "links outside the resources root");
            return Folder.RefusedFolder;
        }

        var files = new Dictionary<string, List<FileEntry>>(StringComparer.Ordinal);
        var refusedNames = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var info in new DirectoryInfo(full).EnumerateFiles())
            {
                if (KindOf(info.Extension) is not { } kind)
                    continue;
                // Only the last extension is removed, so "a.b.json" is loaded as "a.b".
                var name = Path.GetFileNameWithoutExtension(info.Name);
                // A file whose name no path could spell is left out of folder loads too.
                if (!ResourcePath.TryNormalize(name, folder: false, out _, out _) || name.Contains('/', StringComparison.Ordinal))
                    continue;
                var relative = folder.Length == 0 ? info.Name : folder + "/" + info.Name;
                // The folder has already passed the link check, so only a file that is itself a
                // link can lead elsewhere.
                if (info.LinkTarget is not null && !IsConfined(info.FullName))
                {
                    Refuse(relative, "links outside the resources root");
                    refusedNames.Add(name);
                    continue;
                }
                if (!files.TryGetValue(name, out var list))
                    files[name] = list = new List<FileEntry>(1);
                list.Add(new FileEntry(relative, info.FullName, name, info.Extension, kind, TypeOf(kind)));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failure part way drops the files gathered so far. GetFolder caches the result, so
            // the folder is neither retried nor logged again on the next load.
            Log.Error($"cannot list resource folder {folder}: {ex.Message}");
            return Folder.Missing;
        }
        // Directory enumeration promises no order; sorting puts ".json" before ".wav" on every
        // machine.
        foreach (var list in files.Values)
            list.Sort(static (a, b) => string.CompareOrdinal(a.Extension, b.Extension));
        return new Folder(false, files, refusedNames);
    }

    /// <summary>
    /// Returns null after logging when the file cannot be read or decoded. Nothing is cached here,
    /// so each call reads the disk again.
    /// </summary>
    private object? Read(FileEntry file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file.FullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read resource {file.RelativePath}: {ex.Message}");
            return null;
        }

        if (file.Kind == FileKind.Text)
            return new TextAsset(file.Name, bytes);
        if (WavDecoder.TryDecode(file.Name, bytes, out var clip, out var wavError))
            return clip;
        Log.Error($"resource {file.RelativePath} is not a usable WAV file: {wavError}");
        return null;
    }

    /// <summary>True when the real location of <paramref name="fullPath"/>, links followed, is inside the root.</summary>
    private bool IsConfined(string fullPath)
    {
        _realRoot ??= RealPath(_root!) ?? _root!;
        var real = RealPath(fullPath);
        return real is not null && IsUnder(real, _realRoot);
    }

    private static bool IsUnder(string path, string root)
    {
        if (path.Equals(root, PathComparison))
            return true;
        // The trailing separator keeps a sibling such as "/data/res2" from passing as a child of
        // "/data/res".
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, PathComparison);
    }

    /// <summary>
    /// Resolves every symbolic link along an absolute path, left to right, the way the file system
    /// does; null for a loop of links.
    /// </summary>
    private static string? RealPath(string fullPath)
    {
        const int MaxLinks = 40;
        // Counted across restarts, so a loop of links ends at the 41st hop instead of running
        // forever.
        int hops = 0;
        string pending = fullPath;
        while (true)
        {
            var top = Path.GetPathRoot(pending) ?? "";
            var segments = pending[top.Length..].Split(
                [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
            string current = top;
            string? restart = null;
            for (int i = 0; i < segments.Length && restart is null; i++)
            {
                var segment = segments[i];
                if (segment == ".")
                    continue;
                if (segment == "..")
                {
                    // The links in current are already resolved, so this is the parent of the real
                    // directory. At the top there is no parent and the path stays put.
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                var next = Path.Combine(current, segment);
                string? link;
                try
                {
                    link = new FileInfo(next).LinkTarget;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    link = null;
                }
                if (link is null)
                {
                    current = next;
                    continue;
                }
                if (++hops > MaxLinks)
                    return null;
                var target = Path.IsPathRooted(link) ? link : Path.Combine(current, link);
                var rest = string.Join(Path.DirectorySeparatorChar, segments[(i + 1)..]);
                // The walk starts over because the target may contain links or ".." itself. For
                // "/r/a/b" with a linking to "../x", pending becomes "/r/../x/b", which resolves
                // to "/x/b".
                restart = rest.Length == 0 ? target : Path.Combine(target, rest);
            }
            if (restart is null)
                return current;
            pending = restart;
        }
    }

    /// <summary>
    /// Refused separates a path that leads outside the root from one that simply has no files; both
    /// carry an empty array.
    /// </summary>
    private sealed record PathFiles(bool Refused, FileEntry[] Files)
    {
        public static readonly PathFiles None = new(false, Array.Empty<FileEntry>());
        public static readonly PathFiles RefusedPath = new(true, Array.Empty<FileEntry>());
    }

    private sealed record FileEntry(string RelativePath, string FullPath, string Name, string Extension, FileKind Kind, Type AssetType);

    /// <summary>
    /// One folder's data files by asset name. <see cref="Refused"/>: the folder itself leads out of
    /// the root; <see cref="RefusedNames"/>: files in it that do (both already logged).
    /// </summary>
    private sealed record Folder(bool Refused, Dictionary<string, List<FileEntry>>? Files, HashSet<string>? RefusedNames = null)
    {
        public static readonly Folder Missing = new(false, null);
        public static readonly Folder RefusedFolder = new(true, null);

        public bool IsRefused(string name) => Refused || RefusedNames?.Contains(name) == true;
    }
}
