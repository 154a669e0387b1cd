namespace Popbot.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an activation flag, a transform and
/// components. Activation cascades to children; destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag every new object has.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    /// <summary>
    /// Makes an active object with only a transform, at the root or under <paramref name="parent"/>
    /// (keeping an identity local placement). Made inside a template's build it wakes when the
    /// instantiation ends; otherwise its components wake as they are added.
    /// </summary>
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

    /// <summary>The world the object belongs to; it never changes.</summary>
    public World World { get; }

    /// <summary>Free text, found by <see cref="World.FindObject"/> and <see cref="Transform.Find"/>; not unique.</summary>
    public string Name { get; set; }

    /// <summary>A label compared by <see cref="CompareTag"/>; <see cref="Untagged"/> unless set.</summary>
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

    /// <summary>The object's transform, made with it and never replaced.</summary>
    public Transform Transform { get; }

    /// <summary>This object's own activation flag.</summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the object's deferred destruction has run (at a frame's end, or in <see cref="World.Quit"/>); see <see cref="Liveness.IsAlive(GameObject?)"/>.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set once <see cref="World.Destroy(GameObject)"/> was called; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True while a template builds this object: its behaviours wake when the template is instantiated.</summary>
    internal bool UnderConstruction { get; set; }

    /// <summary>The transform first, then the others in the order they were added; one removed by <see cref="World.Destroy(Component?)"/> leaves at that frame's end.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Ordinal comparison with the tag; allocates nothing.</summary>
    public bool CompareTag(string value) => string.Equals(Tag, value, StringComparison.Ordinal);

    /// <summary>
    /// Sets <see cref="ActiveSelf"/>. Activation wakes or enables the behaviours of this object and of
    /// every child that becomes active in the hierarchy, at once; deactivation disables them and stops
    /// their routines. Ignored on a destroyed object. Walks the subtree (O(descendants)).
    /// </summary>
    public void SetActive(bool value) => World.SetActive(this, value);

    /// <summary>Makes and attaches a new <typeparamref name="T"/>; see <see cref="AddComponent{T}(T)"/>.</summary>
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

    /// <summary>
    /// The first live component assignable to <typeparamref name="T"/> (a class or an interface), or
    /// null. A scan of this object's components; allocates nothing.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary><see cref="GetComponent{T}"/> in the try pattern; <paramref name="component"/> is null when it returns false.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Appends every live component assignable to <typeparamref name="T"/> to <paramref name="results"/> (not cleared first); allocates nothing once the list has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>Every live component assignable to <typeparamref name="T"/>, in order; allocates a list and the array.</summary>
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

    /// <summary>
    /// Every matching component of this object and its descendants, depth first; an inactive subtree is
    /// skipped unless <paramref name="includeInactive"/>. Allocates a list and the array: prefer the
    /// overload that fills a list on hot paths.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, appended to <paramref name="results"/>; allocates nothing once the list has room.</summary>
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

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
