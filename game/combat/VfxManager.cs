namespace Popbot.Game.Combat;

using System.Numerics;
using Popbot.Game.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// Spawns the game's effects from named templates, each call a fresh instance: under the state
/// machine's trash container (gone with the next level rebuild) or under a caller's transform.
/// </summary>
public sealed class VfxManager : KVBehaviour
{
    public Core.Dictionary[] prefabs = Array.Empty<Core.Dictionary>();

    public SpriteDictionary[] sprites = Array.Empty<SpriteDictionary>();

    public ColorDictionary[] colors = Array.Empty<ColorDictionary>();

    /// <summary>The effect template named <paramref name="name"/>; the first record of that name wins.</summary>
    public Template? GetPrefab(string name) => Array.Find(prefabs, d => d.name == name)?.prefab;

    public Sprite? GetSprite(string name) => Array.Find(sprites, d => d.name == name)?.sprite;

    public Color GetColor(string name) => Array.Find(colors, d => d.name == name)?.color ?? Color.White;

    /// <summary>An instance of <paramref name="prefab"/> under the trash container, scaled by <paramref name="size"/>.</summary>
    public GameObject? PlayVfx(Template? prefab, Vector3 position, Quaternion rotation, float size) =>
        Spawn(prefab, position, rotation, GAME.trash, size);

    /// <summary>An instance of <paramref name="prefab"/> under <paramref name="parent"/>, which carries it along.</summary>
    public GameObject? PlayVfxCustomParent(Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size) =>
        Spawn(prefab, position, rotation, parent, size);

    public GameObject? GetNPlayVfx(string name, Vector3 position, Quaternion rotation, float size = 1f) =>
        PlayVfx(GetPrefab(name), position, rotation, size);

    public GameObject? GetNPlayVfxCustomParent(string name, Vector3 position, Quaternion rotation, Transform? parent, float size = 1f) =>
        PlayVfxCustomParent(GetPrefab(name), position, rotation, parent, size);

    private GameObject? Spawn(Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size)
    {
        if (prefab is null)
        {
            World.Log.Warning("effect template missing", Name);
            return null;
        }
        var instance = World.Instantiate(prefab, position, rotation, parent);
        instance.Transform.LocalScale = new Vector3(size);
        return instance;
    }
}
