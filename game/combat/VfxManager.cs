namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// Spawns the game's effects from named templates: under the state machine's trash container (gone
/// with the next level rebuild) or under a caller's transform, which carries it along. Effects
/// without physics come from the <see cref="EffectPool"/> (made ahead of need, used again); those
/// with physics (the stun zones) come, while a level is played, from the game's
/// <see cref="ObjectPool"/>, whose objects start afresh and enter the simulation as new ones; any
/// other is built for the call. Also looks up named sprites, colours and materials, and tints effects.
/// </summary>
public sealed class VfxManager : KVBehaviour
{
    /// <summary>Effects of each template the pool owns: more than a fight ever shows at once.</summary>
    public const int POOL_SIZE = 6;

    /// <summary>Seconds a spinner rush takes to shrink away once its time is up.</summary>
    public const float RUSH_SHRINK_TIME = 0.3f;

    /// <summary>Distance ahead of the level's origin where a decor is placed.</summary>
    public const float DECOR_DISTANCE = 50f;

    public Core.Dictionary[] prefabs = Array.Empty<Core.Dictionary>();

    public SpriteDictionary[] sprites = Array.Empty<SpriteDictionary>();

    public ColorDictionary[] colors = Array.Empty<ColorDictionary>();

    public SkinDictionary[] skins = Array.Empty<SkinDictionary>();

    private EffectPool? _pool;
    private Action? _putBack;

    /// <summary>The effect pool, made at creation.</summary>
    public EffectPool Pool => _pool ??= MakePool();

    protected override void Awake()
    {
        base.Awake();
        _ = Pool;
        World.Hook(FramePhase.Render, _putBack = PutBack);
    }

    // The pool's effects are made once, before the first level needs them.
    protected override void Start()
    {
        foreach (var record in prefabs)
        {
            if (record?.prefab is { } template)
                Pool.Prewarm(template);
        }
    }

    protected override void OnDestroy()
    {
        if (_putBack is not null)
            World.Unhook(FramePhase.Render, _putBack);
        base.OnDestroy();
    }

    /// <summary>Every pooled effect still playing goes back to the pool: the level it plays in is being taken down.</summary>
    public void ReleaseLevelEffects() => _pool?.ReleaseAll();

    /// <summary>The effect template named <paramref name="name"/>; the first record of that name wins.</summary>
    public Template? GetPrefab(string name) => Find(prefabs, name, d => d.name)?.prefab;

    /// <summary>The colour named <paramref name="name"/>; the first record of that name wins.</summary>
    public Color GetColor(string name) => Find(colors, name, d => d.name)?.color ?? Color.White;

    /// <summary>The sprite named <paramref name="name"/>; the first record of that name wins.</summary>
    public Sprite? GetSprite(string name) => Find(sprites, name, d => d.name)?.sprite;

    /// <summary>The material named <paramref name="name"/>; the first record of that name wins.</summary>
    public Material? GetSkin(string name) => Find(skins, name, d => d.name)?.mat;

    /// <summary>An instance of <paramref name="prefab"/> under the trash container, scaled by <paramref name="size"/>.</summary>
    public GameObject? PlayVfx(Template? prefab, Vector3 position, Quaternion rotation, float size) =>
        Spawn(prefab, position, rotation, GAME.trash, size);

    /// <summary>An instance of <paramref name="prefab"/> under <paramref name="parent"/>, which carries it along.</summary>
    public GameObject? PlayVfxCustomParent(Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size) =>
        Spawn(prefab, position, rotation, parent, size);

    /// <summary>A ground-shatter zone under the trash container that stuns only the side other than <paramref name="isPlayer"/>'s.</summary>
    public GameObject? PlayVFXShatter(Template? prefab, Vector3 position, Quaternion rotation, float size, bool isPlayer)
    {
        var instance = Spawn(prefab, position, rotation, GAME.trash, size);
        SetShatterSide(instance, isPlayer);
        return instance;
    }

    /// <summary>An instance under <paramref name="parent"/> that is destroyed after <paramref name="cooldown"/> seconds of game time.</summary>
    public GameObject? PlayVfxCooldown(Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size, float cooldown)
    {
        var instance = Spawn(prefab, position, rotation, parent, size);
        if (instance is not null)
            InvokeCallback(cooldown, static t => t.Manager.EndCooldown(t.Ticket), new Timed(this, EffectTicket.Of(instance)));
        return instance;
    }

    /// <summary>
    /// A rush effect under <paramref name="parent"/> carrying a stun zone of <paramref name="isPlayer"/>'s side;
    /// after <paramref name="cooldown"/> seconds it shrinks to nothing and is destroyed.
    /// </summary>
    public GameObject? PlayVfxSpinnerRush(
        Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size, float cooldown, bool isPlayer)
    {
        var instance = Spawn(prefab, position, rotation, parent, size);
        if (instance is null)
            return null;
        SetShatterSide(instance, isPlayer);
        InvokeCallback(cooldown, static t => t.Manager.ShrinkRush(t.Ticket), new Timed(this, EffectTicket.Of(instance)));
        return instance;
    }

    public GameObject? GetNPlayVfx(string name, Vector3 position, Quaternion rotation, float size = 1f) =>
        PlayVfx(GetPrefab(name), position, rotation, size);

    public GameObject? GetNPlayVfxCustomParent(string name, Vector3 position, Quaternion rotation, Transform? parent, float size = 1f) =>
        PlayVfxCustomParent(GetPrefab(name), position, rotation, parent, size);

    public GameObject? GetNPlayVfxCustomParentWithColor(string name, Vector3 position, Quaternion rotation, Transform? parent, Color color, float size = 1f) =>
        PlayVfxWithColor(GetPrefab(name), position, rotation, size, color, parent);

    /// <summary>An instance under <paramref name="parent"/> whose particle systems start in <paramref name="color"/>, each keeping its own start alpha.</summary>
    public GameObject? PlayVfxWithColor(Template? prefab, Vector3 position, Quaternion rotation, float size, Color color, Transform? parent) =>
        PlayVfxWithColorGM(prefab, position, rotation, size, color, parent);

    /// <inheritdoc cref="PlayVfxWithColor"/>
    public GameObject? PlayVfxWithColorGM(Template? prefab, Vector3 position, Quaternion rotation, float size, Color color, Transform? parent)
    {
        var instance = Spawn(prefab, position, rotation, parent, size);
        if (instance is null)
            return null;
        foreach (var system in instance.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            SetColorMain(system, color);
        return instance;
    }

    /// <summary>A decor under the current level, always <see cref="DECOR_DISTANCE"/> ahead of its origin; the position and size given are not used.</summary>
    public GameObject? SpwanDecor(Template? decor, Vector3 position, Quaternion rotation, float size)
    {
        var level = GAME.map;
        if (decor is null || !level.IsAlive())
            return null;
        var instance = World.Instantiate(decor, position, rotation, level!.Transform);
        instance.Transform.LocalPosition = new Vector3(0f, 0f, DECOR_DISTANCE);
        return instance;
    }

    /// <summary>The start colour becomes <paramref name="color"/>'s red, green and blue with the system's current start alpha.</summary>
    public void SetColorMain(ParticleSystem particleSystem, Color color)
    {
        ArgumentNullException.ThrowIfNull(particleSystem);
        particleSystem.StartColor = color.WithAlpha(particleSystem.StartColor.A);
    }

    /// <summary>
    /// Recolours every particle system in <paramref name="effect"/> and below: start colours take the
    /// colour with their own alpha, except white ones, which stay white; every colour-over-lifetime
    /// key takes the colour at its own time, keeping the key's alpha.
    /// </summary>
    public void SetColorAll(GameObject effect, Color color)
    {
        ArgumentNullException.ThrowIfNull(effect);
        foreach (var system in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            var start = system.StartColor;
            if (start != Color.White.WithAlpha(start.A))
                system.StartColor = color.WithAlpha(start.A);
            var gradient = system.ColorOverLifetime;
            if (gradient is null)
                continue;
            var keys = new (float Time, Color Color)[gradient.KeyCount];
            for (int i = 0; i < keys.Length; i++)
            {
                var (time, old) = gradient.GetKey(i);
                keys[i] = (time, color.WithAlpha(old.A));
            }
            system.ColorOverLifetime = new Gradient(keys);
        }
    }

    private static void SetShatterSide(GameObject? instance, bool isPlayer)
    {
        var zone = instance?.GetComponentInChildren<GroundShatter>(includeInactive: true);
        zone?.SetPlayer(isPlayer);
    }

    private static T? Find<T>(T[] records, string name, Func<T, string> key) where T : class
    {
        foreach (var record in records)
        {
            if (record is not null && string.Equals(key(record), name, StringComparison.Ordinal))
                return record;
        }
        return null;
    }

    private GameObject? Spawn(Template? prefab, Vector3 position, Quaternion rotation, Transform? parent, float size)
    {
        if (prefab is null)
        {
            // Callers only pass configured names; a missing one is a content fault, not a crash.
            World.Log.Warning("effect template missing", Name);
            return null;
        }
        var instance = Pool.Take(prefab, parent, position, rotation)
            ?? (Registry.TryGet(out Game? game) ? game.TakePooled(prefab, position, rotation, parent) : null)
            ?? World.Instantiate(prefab, position, rotation, parent);
        instance.Transform.LocalScale = new Vector3(size);
        return instance;
    }

    private EffectPool MakePool()
    {
        var container = new GameObject(World, "EffectPool", Transform);
        var staging = new GameObject(World, "EffectStaging", Transform);
        staging.SetActive(false);
        return new EffectPool(World, container.Transform, staging.Transform, POOL_SIZE);
    }

    private void PutBack() => _pool?.PutBack();

    /// <summary>A timer of the manager's on one use of an effect.</summary>
    private readonly record struct Timed(VfxManager Manager, EffectTicket Ticket);

    // The cooldown of one use of an effect: a pooled effect handed out again since is left alone.
    private void EndCooldown(EffectTicket ticket)
    {
        if (ticket.Pooled is not null)
        {
            if (ticket.IsCurrent)
                ticket.Pooled.Release();
        }
        else if (ticket.Held is null || ticket.IsCurrent)
        {
            if (!Registry.TryGet(out Game? game) || game.objectPool?.Release(ticket.Instance) != true)
                World.Destroy(ticket.Instance);
        }
    }

    private void ShrinkRush(EffectTicket ticket)
    {
        // The vehicle may have gone with its level in the meantime; then there is nothing to shrink.
        var instance = ticket.Instance;
        if (!instance.IsAlive() || !ticket.IsCurrent)
            return;
        instance.Transform.TweenScale(Vector3.Zero, RUSH_SHRINK_TIME).OnComplete(static go => End((GameObject)go), instance).SetRecyclable();
    }

    // A pooled effect goes back to its pool (parking it kills this tween first, so a later use never
    // gets here), any other is destroyed.
    private static void End(GameObject instance)
    {
        if (instance.GetComponent<PooledEffect>() is { InUse: true } pooled)
            pooled.Release();
        else if (Game.InstanceOf(instance.World)?.objectPool?.Release(instance) != true)
            instance.World.Destroy(instance);
    }
}
