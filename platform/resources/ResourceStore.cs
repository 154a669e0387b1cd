using Popbot.Platform.Logging;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Resources;

/// <summary>
/// Assets by resource path: templates and other objects registered in code, and data files under
/// the resources root (JSON and text as <see cref="TextAsset"/>, WAV as
/// <see cref="Audio.AudioClip"/>; pictures are drawn in code). Paths are '/'-separated,
/// relative to the root and written without the file extension ("Maps/Map0"). A path that could
/// leave the root is refused; a missing asset yields nothing. Every failure is logged once per path,
/// so a frame loop that keeps asking does not flood the log.
/// </summary>
public sealed partial class ResourceStore
{
    private readonly World _world;
    private readonly Dictionary<string, List<object>> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CacheEntry> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedRefused = new(StringComparer.Ordinal);
    private bool _releaseRequested;

    internal ResourceStore(World world)
    {
        _world = world;
        var root = world.Options.ResourcesRoot;
        if (!string.IsNullOrEmpty(root))
            _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        world.Hook(FramePhase.EndOfFrame, OnEndOfFrame);
    }

    /// <summary>Full path of the resources root, or null when the world has no data files.</summary>
    public string? Root => _root;

    /// <summary>Releases done so far (one per frame in which <see cref="ReleaseUnused"/> was asked).</summary>
    public int ReleaseCount { get; private set; }

    private Log Log => _world.Log;

    /// <summary>
    /// The name an asset at <paramref name="path"/> goes by: its last segment, without the file
    /// extension when it names a data file ("Maps/Map0.json" and "Maps/Map0" both give "Map0").
    /// </summary>
    public static string AssetName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var last = ResourcePath.LastSegment(path);
        var ext = Path.GetExtension(last);
        return ext.Length > 0 && KindOf(ext) is not null ? last[..^ext.Length] : last;
    }

    /// <summary>
    /// Registers a template built in code under <paramref name="path"/> ("Weapons/Weapon2").
    /// Loaded templates go by the path's last segment: a template named otherwise is registered
    /// as a renamed template with the same recipe.
    /// </summary>
    public void RegisterTemplate(string path, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var name = AssetName(path);
        Register(path, template.Name == name ? template : new Template(name, template.Build));
    }

    /// <summary>
    /// Registers an asset made in code (a sprite drawn at start-up, a generated clip). It wins over
    /// a data file of the same path and type and is never released.
    /// </summary>
    /// <exception cref="ArgumentException">The path is not a valid resource path.</exception>
    public void Register<T>(string path, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!ResourcePath.TryNormalize(path, folder: false, out var normalized, out var reason))
            throw new ArgumentException($"resource path refused ({reason}): {ResourcePath.Printable(path)}", nameof(path));
        if (!_registered.TryGetValue(normalized, out var list))
            _registered[normalized] = list = new List<object>(1);
        // One asset per path and class: registering again replaces.
        list.RemoveAll(a => a.GetType() == asset.GetType());
        list.Add(asset);
    }

    /// <summary>
    /// The asset of type <typeparamref name="T"/> at <paramref name="path"/>: a registered one
    /// first, then a data file. Null (and one warning per path) when there is none.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!ResourcePath.TryNormalize(path, folder: false, out var normalized, out var reason))
        {
            Refuse(path, reason);
            return null;
        }
        if (_registered.TryGetValue(normalized, out var list))
        {
            foreach (var a in list)
            {
                if (a is T hit)
                    return hit;
            }
        }

        var files = FilesAt(normalized);
        if (files.Refused)
            return null;
        bool failed = false;
        foreach (var file in files.Files)
        {
            if (!typeof(T).IsAssignableFrom(file.AssetType))
                continue;
            if (GetOrRead(file) is T asset)
                return asset;
            failed = true;
        }
        if (!failed)
            ReportMissing(normalized, typeof(T));
        return null;
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> directly in <paramref name="folder"/>
    /// ("" is the root), registered and files, ordered by name. Empty (and one warning per folder)
    /// when there is none.
    /// </summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!ResourcePath.TryNormalize(folder, folder: true, out var normalized, out var reason))
        {
            Refuse(folder, reason);
            return Array.Empty<T>();
        }

        var found = new List<(string Name, string Extension, T Asset)>();
        var registeredNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, list) in _registered)
        {
            if (ResourcePath.FolderOf(path) != normalized)
                continue;
            foreach (var a in list)
            {
                if (a is T hit)
                {
                    var name = ResourcePath.LastSegment(path);
                    found.Add((name, "", hit));
                    registeredNames.Add(name);
                }
            }
        }

        var listing = GetFolder(normalized);
        bool refused = listing is { Refused: true } || listing?.RefusedNames?.Count > 0;
        bool failed = false;
        if (listing?.Files is { } byName)
        {
            foreach (var (name, files) in byName)
            {
                if (registeredNames.Contains(name))
                    continue;
                foreach (var file in files)
                {
                    if (!typeof(T).IsAssignableFrom(file.AssetType))
                        continue;
                    if (GetOrRead(file) is T asset)
                        found.Add((name, file.Extension, asset));
                    else
                        failed = true;
                }
            }
        }

        if (found.Count == 0)
        {
            if (!refused && !failed)
                ReportMissing(normalized, typeof(T));
            return Array.Empty<T>();
        }
        return found
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ThenBy(f => f.Extension, StringComparer.Ordinal)
            .Select(f => f.Asset)
            .ToArray();
    }

    /// <summary>
    /// Asks for the cached data assets to be let go at the end of this frame: an asset still used
    /// elsewhere comes back as the same instance, the rest can be collected and are read again when
    /// next loaded. Any number of requests in one frame make one release.
    /// </summary>
    public void ReleaseUnused() => _releaseRequested = true;

    private object? GetOrRead(FileEntry file)
    {
        if (_cache.TryGetValue(file.RelativePath, out var entry))
        {
            if (entry.Strong is { } strong)
                return strong;
            if (entry.Weak.TryGetTarget(out var alive))
            {
                entry.Strong = alive;
                return alive;
            }
            _cache.Remove(file.RelativePath);
        }
        if (_unreadable.Contains(file.RelativePath))
            return null;
        var asset = Read(file);
        if (asset is null)
        {
            _unreadable.Add(file.RelativePath);
            return null;
        }
        _cache[file.RelativePath] = new CacheEntry(asset);
        return asset;
    }

    private void OnEndOfFrame()
    {
        if (!_releaseRequested)
            return;
        _releaseRequested = false;
        ReleaseCount++;
        var dead = new List<string>();
        foreach (var (path, entry) in _cache)
        {
            entry.Strong = null;
            if (!entry.Weak.TryGetTarget(out _))
                dead.Add(path);
        }
        foreach (var path in dead)
            _cache.Remove(path);
        // Folder listings are cheap to rebuild, and a release is the natural point to notice new files.
        _folders.Clear();
        _paths.Clear();
    }

    private void ReportMissing(string path, Type type)
    {
        if (_reportedMissing.Add(path))
            Log.Warning($"resource not found: {path}", type.Name);
    }

    private void Refuse(string? path, string reason)
    {
        if (_reportedRefused.Add(path ?? ""))
            Log.Error($"resource path refused ({reason}): {ResourcePath.Printable(path)}");
    }

    /// <summary>A loaded data asset: held strongly until a release, weakly after it.</summary>
    private sealed class CacheEntry
    {
        public CacheEntry(object asset)
        {
            Strong = asset;
            Weak = new WeakReference<object>(asset);
        }

        public object? Strong { get; set; }

        public WeakReference<object> Weak { get; }
    }
}
