using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// Base of the services library's managers: the way to the services root, and a destruction hook
/// that tells shutdown from an ordinary destruction.
/// </summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>True once the application has started to quit.</summary>
    public bool isQuitting;

    /// <summary>The services root, found by the first manager's creation step.</summary>
    public KVManager? KVMANAGER => ToolbeltSlots.Of(World).KVMANAGER;

    /// <summary>True once the root has been found.</summary>
    public bool IsInit() => KVMANAGER is not null;

    /// <summary>Finds the root among the scene's top objects and their children, inactive ones included.</summary>
    protected override void Awake()
    {
        if (IsInit())
            return;
        var slots = ToolbeltSlots.Of(World);
        foreach (var root in World.Roots)
        {
            slots.KVMANAGER = root.GetComponentInChildren<KVManager>(includeInactive: true);
            if (slots.KVMANAGER is not null)
                return;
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
