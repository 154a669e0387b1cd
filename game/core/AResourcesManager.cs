using System.Globalization;
using Korvane.Toolbelt;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Core;

/// <summary>
/// Base of the loaders: typed loads by resource path, whole folders keyed by asset name, JSON data
/// files, and a release of unreferenced assets deferred to the next frame so that several requests
/// in one frame cost one release.
/// </summary>
public abstract class AResourcesManager : KVBehaviour
{
    /// <summary>Tag in front of every loader log line.</summary>
    public const string LOG_TAG = "[Toolbelt - Ressource Loader] ";

    private bool _needUnload;

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null when absent.</summary>
    public T? Load<T>(string path) where T : class => World.Resources.Load<T>(path);

    /// <summary>Every asset of type <typeparamref name="T"/> in folder <paramref name="path"/>, by asset name; a later equal name wins.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in World.Resources.LoadAll<T>(path))
            result[AssetName(asset)] = asset;
        LoaderLog($"[{path}] : {result.Count} {typeof(T).Name} load !");
        return result;
    }

    /// <summary>Loads path + startIndex, path + (startIndex + 1) … until one is absent.</summary>
    public T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var result = new List<T>();
        for (int i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (asset is null)
                break;
            result.Add(asset);
        }
        LoaderLog($"[{path}] : {result.Count} {typeof(T).Name} load !");
        return result.ToArray();
    }

    /// <summary>Reads the JSON data file <paramref name="file"/>; absent gives the type's default with a log line.</summary>
    public T? LoadJson<T>(string file)
    {
        var text = World.Resources.Load<TextAsset>(file);
        if (text is null)
        {
            LoaderLog($"[JSON]: {file} not found !");
            return default;
        }
        return JsonRecords.FromJson<T>(text.Text, World.Log, file);
    }

    /// <summary>Asks for a release of unreferenced assets, done in the next frame step.</summary>
    public void UnloadUnusedAssets() => _needUnload = true;

    /// <summary>Kept for content scripts: the count of numbered assets is checked by the authoring tool, not at run time.</summary>
    public void DebugCheckNbResources<T>(string path, int nb)
    {
    }

    protected override void Update()
    {
        if (!_needUnload)
            return;
        _needUnload = false;
        World.Resources.ReleaseUnused();
    }

    // Assets are keyed as the store names them: templates by their path's last segment, the rest by their own name.
    private static string AssetName(object asset) => asset switch
    {
        Template template => template.Name,
        Sprite sprite => sprite.Name,
        _ => asset.ToString() ?? "",
    };

    /// <summary>Writes a loader line when the services configuration has resource logging on.</summary>
    protected void LoaderLog(string message)
    {
        var config = KVManager.InstanceOf(World)?.kvConfig;
        if (config is not null && (config.activeLogs & KVConfig.LogCategories.Resources) != 0)
            World.Log.Info(LOG_TAG + message, Name);
    }
}
