namespace Popbot.Gameplay;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Hosting;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Builds the game's one scene: the services root first, so every later behaviour finds it, then
/// the game root (state machine, progress store, level catalogue, player marker), the menus, the
/// camera rig, the effects manager and the combat controls. The first frame shows Home with the
/// stored level built behind it.
/// </summary>
public static class GameScene
{
    /// <summary>Builds the scene with the game's own content.</summary>
    public static void Build(World world) => Build(world, new ContentIndex());

    /// <summary>Builds the scene for a host's command line: the server addresses it names, then the game's own content.</summary>
    public static void Build(World world, GameOptions options)
    {
        ServerAddresses.Use(world, options.AnalyticsUrl, options.DevUrl);
        Build(world);
    }

    /// <summary>Builds the scene with <paramref name="content"/> registered as the level catalogue's content.</summary>
    public static void Build(World world, ContentIndex content)
    {
        KVManagerPrefab.Instantiate(world);

        content.Register(world.Resources);
        var gameRoot = world.Instantiate(new Template("Game", w => GameRoot(w, content)));
        var menus = world.Instantiate(new Template("Menus", w => MenuLayout.Build(w, content)));
        world.Instantiate(CameraRig.Template());
        var effects = world.Instantiate(new Template("VfxManager", EffectTemplates.Manager));
        var controls = world.Instantiate(new Template("CombatController", CombatConsole.Build));
        world.Instantiate(new Template("Finger", HudControls.Finger));
        world.Instantiate(new Template("KvController", HudControls.Controller));
        world.Instantiate(new Template("DesktopShortcuts", w => Single<DesktopShortcuts>(w, "DesktopShortcuts")));
        world.Instantiate(new Template("Confetti", w => Single<Confetti>(w, "Confetti")));

        var game = gameRoot.GetComponent<Game>()!;
        game.menuHome = menus.GetComponentInChildren<MenuHome>(includeInactive: true)!;
        game.menuGame = menus.GetComponentInChildren<MenuGame>(includeInactive: true)!;
        game.menuLose = menus.GetComponentInChildren<MenuLose>(includeInactive: true)!;
        game.menuWin = menus.GetComponentInChildren<MenuWin>(includeInactive: true)!;
        game.vfxManager = effects.GetComponent<VfxManager>()!;
        game.combatController = controls.GetComponent<CombatController>()!;
    }

    private static GameObject GameRoot(World world, ContentIndex content)
    {
        var root = new GameObject(world, "Game");
        root.AddComponent<Game>();
        root.AddComponent<DataManager>();
        content.Apply(root.AddComponent<ResourcesManager>());
        root.AddComponent<Player>();
        return root;
    }

    private static GameObject Single<T>(World world, string name) where T : Component, new()
    {
        var go = new GameObject(world, name);
        go.AddComponent<T>();
        return go;
    }
}
