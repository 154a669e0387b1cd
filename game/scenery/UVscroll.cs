using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>
/// Scrolls one material's texture by an offset taken straight from game time, so every copy of the
/// same prop shows the same phase however long it has existed.
/// </summary>
public sealed class UVscroll : Behaviour
{
    public int materialId;
    public float scrollSpeedX = 0.5f;
    public float scrollSpeedY = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend ??= GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (rend is null)
            return;
        var materials = rend.Materials;
        if (materialId < 0 || materialId >= materials.Length)
            return;
        float t = (float)World.Time.Time;
        materials[materialId].TextureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}
