namespace Popbot.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's transform with one material per sub-mesh
/// (or the first material for all). Renderers sharing a mesh and a material kind are drawn together.
/// </summary>
public sealed class MeshRenderer : Scene.Behaviour, IRegistryEntry
{
    private Material[] _materials = [new Material()];
    private bool _ownsMaterials;
    private int _registryIndex = -1;

    /// <summary>The geometry drawn; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>One material per sub-mesh; a sub-mesh past the end uses the first.</summary>
    public Material[] Materials
    {
        get => _materials;
        set
        {
            _materials = value is { Length: > 0 } ? value : [new Material()];
            _ownsMaterials = false;
        }
    }

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material Material
    {
        get => _materials[0];
        set
        {
            _materials = [value ?? new Material()];
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// Gives the renderer its own copy of its material list now, which its first
    /// <see cref="SetMaterial"/> would otherwise make: a renderer built ahead of need (a pooled
    /// object's) then re-skins without allocating in play.
    /// </summary>
    public void OwnMaterials()
    {
        if (_ownsMaterials)
            return;
        _materials = (Material[])_materials.Clone();
        _ownsMaterials = true;
    }

    /// <summary>
    /// Puts <paramref name="material"/> in slot <paramref name="index"/>, keeping the others. A list
    /// given from outside may be shared with other renderers, so the first change works on a copy;
    /// later changes (a button lit and unlit on every press) reuse it and allocate nothing.
    /// Throws when <paramref name="index"/> is outside the list.
    /// </summary>
    public void SetMaterial(int index, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _materials.Length);
        if (ReferenceEquals(_materials[index], material))
            return;
        if (!_ownsMaterials)
        {
            _materials = (Material[])_materials.Clone();
            _ownsMaterials = true;
        }
        _materials[index] = material;
    }

    /// <summary>Puts a soft round shadow on the ground under the object.</summary>
    public bool CastShadow { get; set; }

    /// <summary>Diameter of the blob shadow in world units; 0 sizes it from the mesh's footprint.</summary>
    public float ShadowSize { get; set; }

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>The material for a sub-mesh.</summary>
    public Material MaterialFor(int subMesh) => subMesh < _materials.Length ? _materials[subMesh] : _materials[0];

    /// <summary>Joins the renderers the backend draws each frame.</summary>
    protected internal override void OnEnable() => World.Rendering.MeshRendererRegistry.Add(this);

    /// <summary>Leaves the renderers the backend draws.</summary>
    protected internal override void OnDisable() => World.Rendering.MeshRendererRegistry.Remove(this);
}
