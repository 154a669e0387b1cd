namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Audio;
using Popbot.Platform.Physics;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>
/// The real scene on the home screen with the first level built behind it: the player's and the
/// enemy's fighters standing at either end of the track with all their arms, the effects manager,
/// the HUD's hand widgets and the sound manager recording what it would play.
/// </summary>
internal sealed class CombatRun : IDisposable
{
    public CombatRun(bool bossLevel = false, ulong seed = 1)
    {
        Run = new GameRun(seed: seed, setUp: bossLevel
            ? w => w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.BossLevel(0, Boss.BossType.Spikes, Difficulty.Easy, null))
            : null);
        // Let every fighter finish its set-up (weapons grown, bodies settled on the floor).
        Run.Frames(40);
    }

    public GameRun Run { get; }

    public World World => Run.World;

    public Game Game => Run.Game;

    public Map Map => Run.Map;

    public Character Player => Map.playerCharacter;

    public Character Enemy => Map.enemyCharacter!;

    public WeaponAbilities PlayerArms => Player.weaponAbilities;

    public WeaponAbilities EnemyArms => Enemy.weaponAbilities;

    public VfxManager Vfx => Game.vfxManager;

    public UpgradeHands Hud => Game.menuGame.upgradeHands;

    public Transform Trash => Game.trash!;

    public double Time => World.Time.Time;

    public void Frames(int count) => Run.Frames(count);

    public void Seconds(double seconds) => Run.Seconds(seconds);

    public static Transform Hand(WeaponAbilities arms, ArmType type) => arms.GetArm(type).hand!;

    /// <summary>Gives hand <paramref name="h"/> weapon <paramref name="number"/> and lets it grow to full size.</summary>
    public WeaponScript Give(WeaponAbilities arms, int h, int number)
    {
        arms.CollectWeapon(h, Hand(arms, (ArmType)(h + 1)), number);
        Seconds(0.4);
        return arms.weaponList[h]!;
    }

    /// <summary>Plays of <paramref name="clip"/> the sound manager started so far.</summary>
    public List<AudioRequest> Sounds(string clip) =>
        ((SilentAudioOutput)World.Audio.Output).Requests.Where(r => r.Kind == AudioRequestKind.Start && r.Clip == clip).ToList();

    /// <summary>
    /// The effect's life is over: destroyed, or back in the effect pool, out of the level, with every
    /// behaviour of it switched off, so it neither draws nor does anything.
    /// </summary>
    public bool IsOver(GameObject effect) =>
        !effect.IsAlive()
        || (ReferenceEquals(effect.Transform.Parent, Vfx.Pool.Container)
            && effect.GetComponentsInChildren<Behaviour>(includeInactive: true).All(b => b is PooledEffect || !b.Enabled));

    /// <summary>Live effect instances named <paramref name="name"/> anywhere under the trash.</summary>
    public List<GameObject> Effects(string name) =>
        Trash.Children.Select(c => c.GameObject).Where(g => g.Name == name && g.IsAlive() && !g.IsDestroyPending).ToList();

    /// <summary>
    /// A balloon of <paramref name="owner"/>'s manager at world <paramref name="position"/>: a trigger ball
    /// with its script, in the manager's list, as the balloons of a fighter or boss part are.
    /// </summary>
    public BalloonScript Balloon(BalloonManager owner, Vector3 position, float radius = 0.25f)
    {
        var go = new GameObject(World, "TestBalloon", owner.Transform);
        go.Transform.Position = position;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        var balloon = go.AddComponent<BalloonScript>();
        balloon.balloonManager = owner;
        owner.balloonList.Add(balloon);
        return balloon;
    }

    /// <summary>Points along the weapon's trigger box, in world space: its centre and towards both ends.</summary>
    public static Vector3[] AlongBlade(WeaponScript weapon, int count)
    {
        var box = weapon.GetComponent<BoxCollider>()!;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0f : (i / (float)(count - 1) - 0.5f) * 0.7f;
            points[i] = weapon.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y * t, 0f));
        }
        return points;
    }

    /// <summary>The sphere's velocity along the fighter's own backward direction: how hard it was knocked back.</summary>
    public static float BackwardSpeed(Character fighter) => Vector3.Dot(fighter.sphere.Velocity, -fighter.Transform.Right);

    public void Dispose() => Run.Dispose();
}
