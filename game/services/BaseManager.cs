using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// Base of every manager of the services library: access to the services root and the
/// cross-promotion view, found once by walking the scene, and a destruction hook that tells
/// shutdown from an ordinary destruction.
/// </summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>True once the application has started to quit.</summary>
    public bool isQuitting;

    /// <summary>The services root, found by the first manager's creation step.</summary>
    public KVManager? KVMANAGER => ToolbeltSlots.Of(World).kvManager;

    /// <summary>The cross-promotion view, found the same way.</summary>
    public CrossPromo? CROSSPROMO => ToolbeltSlots.Of(World).crossPromo;

    /// <summary>The root's configuration; a new configuration's defaults while no root is found.</summary>
    protected KVConfig Config => KVMANAGER?.kvConfig ?? (_fallbackConfig ??= new KVConfig());

    private KVConfig? _fallbackConfig;

    /// <summary>True when both the root and the cross-promotion view have been found.</summary>
    public bool IsInit()
    {
        var slots = ToolbeltSlots.Of(World);
        return slots.kvManager.IsAlive() && slots.crossPromo.IsAlive();
    }

    protected override void Awake()
    {
        if (IsInit())
            return;
        var slots = ToolbeltSlots.Of(World);
        foreach (var root in World.Roots.ToArray())
        {
            if (!slots.kvManager.IsAlive())
                slots.kvManager = root.GetComponentInChildren<KVManager>(includeInactive: true);
            if (!slots.crossPromo.IsAlive())
                slots.crossPromo = root.GetComponentInChildren<CrossPromo>(includeInactive: true);
            if (slots.kvManager.IsAlive() && slots.crossPromo.IsAlive())
                break;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
            OnDestroyNotQuitting();
    }

    /// <summary>Clean-up that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }
}
