namespace Popbot.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an activation flag, a transform and
/// components. Activation cascades to children; destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        world.Register(this);
        if (parent is not null)
            Transform.SetParent(parent, false);
        else
            ActiveInHierarchy = true;
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                World.Log.Error($"layer {value} out of range 0-31; kept {_layer}", Name);
                return;
            }
            if (_layer == value)
                return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so the physics adapter can refilter.</summary>
    internal event Action<GameObject>? LayerChanged;

    public Transform Transform { get; }

    /// <summary>This object's own activation flag.</summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once <see cref="World.Destroy(GameObject)"/> was called; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True while a template builds this object: its behaviours wake when the template is instantiated.</summary>
    internal bool UnderConstruction { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string value) => string.Equals(Tag, value, StringComparison.Ordinal);

    public void SetActive(bool value) => World.SetActive(this, value);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (templates that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        World.OnComponentAdded(this, component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
