/*
 * Start collects the renderer's textured materials once; Update then advances each one's texture
 * offset every frame by speed times frame time, so the pace does not depend on frame rate.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>Keeps sliding the textures of a renderer (water, belts); untextured materials are left alone.</summary>
public sealed class ScrollOffsetTexture : Behaviour
{
    public MeshRenderer? _meshRenderer;
    public float _speedX = 0.1f;
    public float _speedY = 0.1f;
    public List<Material> _materials = new();
    public bool _isMaterialsEmpty;

    protected override void Start()
    {
        _meshRenderer ??= GetComponent<MeshRenderer>();
        _materials.Clear();
        if (_meshRenderer is not null)
        {
            foreach (var m in _meshRenderer.Materials)
            {
                if (m.Texture is not null)
                    _materials.Add(m);
            }
        }
        // Without a renderer the list stays empty too, so this flag also covers that case in
        // Update.
        _isMaterialsEmpty = _materials.Count == 0;
    }

    protected override void Update()
    {
        if (_isMaterialsEmpty)
            return;
        // At speed 0.1 a 0.02 s frame adds 0.002 per axis.
        var step = World.Time.DeltaTime * new Vector2(_speedX, _speedY);
        foreach (var m in _materials)
            m.TextureOffset += step;
    }
}
