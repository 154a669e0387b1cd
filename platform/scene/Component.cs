namespace Popbot.Platform.Scene;

/// <summary>A piece of state or behaviour attached to one <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? NotAttached();

    /// <summary>Shortcut for the owner's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world the owner lives in.</summary>
    public World World => GameObject.World;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The owner's name (the type's name before it is attached); what logs tag their lines with.</summary>
    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>The owner's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>Whether the owner's tag is exactly <paramref name="value"/> (ordinal, no allocation).</summary>
    public bool CompareTag(string value) => GameObject.CompareTag(value);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called by the object when the component is added, before any lifecycle step.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the owning object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called once when the component is removed for good.</summary>
    internal virtual void OnRemoved()
    {
    }

    /// <summary>See <see cref="GameObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>See <see cref="GameObject.TryGetComponent{T}"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    /// <summary>See <see cref="GameObject.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentsInChildren{T}(bool)"/>; allocates the array.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>The owner's name and this component's type, for logs and test messages.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";

    // Out of line so the getter stays small enough to inline: it is read on every hot path.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
}
