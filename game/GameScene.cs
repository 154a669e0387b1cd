namespace Popbot.Game;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Game.Combat;
using Popbot.Game.Content;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Game.Ui;
using Popbot.Platform.Hosting;
using Popbot.Platform.Rendering;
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
    private static readonly Color AccentColor = new(0.16f, 0.5f, 0.96f);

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
        var menus = world.Instantiate(new Template("Menus", Menus));
        world.Instantiate(new Template("CameraRig", w => Single<Cam>(w, "CameraRig")));
        var effects = world.Instantiate(new Template("VfxManager", w => Single<VfxManager>(w, "VfxManager")));
        var controls = world.Instantiate(new Template("CombatController", CombatControls));

        var game = gameRoot.GetComponent<Core.Game>()!;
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
        root.AddComponent<Core.Game>();
        root.AddComponent<DataManager>();
        content.Apply(root.AddComponent<ResourcesManager>());
        root.AddComponent<Player>();
        return root;
    }

    private static GameObject Menus(World world)
    {
        var root = new GameObject(world, "Menus");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();

        var home = Screen<MenuHome>(world, "MenuHome", root.Transform);
        home.bPlay = MainButton(world, home.Transform, "Play");
        home.vehicleSetter = new GameObject(world, "VehicleSetter", home.Transform).AddComponent<VehicleSetter>();
        home.talentSetter = new GameObject(world, "TalentSetter", home.Transform).AddComponent<TalentSetter>();
        var play = Screen<MenuGame>(world, "MenuGame", root.Transform);
        play.bBack = MainButton(world, play.Transform, "Back");
        var lose = Screen<MenuLose>(world, "MenuLose", root.Transform);
        lose.bRetry = MainButton(world, lose.Transform, "Retry");
        var win = Screen<MenuWin>(world, "MenuWin", root.Transform);
        win.bNext = MainButton(world, win.Transform, "Next");
        return root;
    }

    private static GameObject CombatControls(World world)
    {
        var root = new GameObject(world, "CombatController");
        root.Transform.LocalPosition = new Vector3(0f, CombatController.LOWERED_Y, 0f);
        var controller = root.AddComponent<CombatController>();
        controller.combatButtons = new GameObject(world, "CombatButtons", root.Transform);
        controller.additionnalButton = new GameObject(world, "AdditionnalButton", controller.combatButtons.Transform);
        controller.combatButtons.SetActive(false);
        return root;
    }

    private static GameObject Single<T>(World world, string name) where T : Component, new()
    {
        var go = new GameObject(world, name);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A full-screen panel for one screen, hidden: the state machine shows one per state from the first Home on.</summary>
    private static T Screen<T>(World world, string name, Transform parent) where T : KVBehaviour, new()
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var screen = go.AddComponent<T>();
        go.SetActive(false);
        return screen;
    }

    /// <summary>The screen's main action: a large accent button at the bottom centre.</summary>
    private static Button MainButton(World world, Transform parent, string label)
    {
        var go = new GameObject(world, "b" + label, parent);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(640f, 200f));
        go.AddComponent<Image>().Color = AccentColor;
        var button = go.AddComponent<Button>();
        var text = new GameObject(world, "Label", go.Transform);
        text.AddComponent<RectTransform>().Stretch();
        var ui = text.AddComponent<UiText>();
        ui.Text = label;
        ui.FontSize = 96f;
        ui.Bold = true;
        ui.Alignment = TextAnchor.MiddleCenter;
        ui.RaycastTarget = false;
        return button;
    }
}
