using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// Builds the services root and its managers, one child object each. The root wakes first, then
/// the children in the order built: the attribution hub before the advertising manager, whose
/// creation starts the hub and so sends the milestones the root queued. The settings panel and
/// the attribution SDKs start inactive. The overlays of the advertising manager, the consent
/// screens, the no-connection screen and the settings panel are built on their managers' objects,
/// and the language tables hang under the language manager.
/// </summary>
public static class KVManagerPrefab
{
    public const string ROOT_NAME = "KVManager";

    /// <summary>A template of the services root carrying <paramref name="config"/>.</summary>
    public static Template Create(KVConfig config) => new(ROOT_NAME, world => Build(world, config));

    /// <summary>Loads the configuration and instantiates the services root.</summary>
    public static KVManager Instantiate(World world)
    {
        var root = world.Instantiate(Create(KVConfig.Create(world)));
        return root.GetComponent<KVManager>()!;
    }

    private static GameObject Build(World world, KVConfig config)
    {
        var root = new GameObject(world, ROOT_NAME);
        root.AddComponent(new KVManager { kvConfig = config });
        Child<KVDataManager>(root, "KVDataManager");
        Child<ABTestingManager>(root, "ABTestingManager");
        Child<RequestManager>(root, "RequestManager");

        var hub = Child<MmpManager>(root, "MmpManager");
        hub.tallyManager = Child<TallyManager>(hub.GameObject, "TallyManager");
        hub.beaconManager = Child<BeaconManager>(hub.GameObject, "BeaconManager");
        hub.tallyManager.GameObject.SetActive(false);
        hub.beaconManager.GameObject.SetActive(false);

        var ui = new ToolbeltWidgets(world);
        AdsOverlayPrefab.Build(Child<AdsManager>(root, "AdsManager"), ui);
        Child<AnalyticsManager>(root, "AnalyticsManager");
        Child<SocialManager>(root, "SocialManager");
        GdprPrefab.Build(Child<GdprManager>(root, "GdprManager"), ui);
        var i18n = Child<I18nManager>(root, "I18nManager");
        i18n.i18NResourcesManager = Child<I18nResourcesManager>(i18n.GameObject, "I18nResourcesManager");
        NoInternetPrefab.Build(Child<NoInternetManager>(root, "NoInternetManager"), ui);
        Child<PushNotificationManager>(root, "PushNotificationManager");
        Child<RateManager>(root, "RateManager");
        var settings = Child<SettingManager>(root, "SettingManager");
        SettingPanelPrefab.Build(settings, ui);
        settings.GameObject.SetActive(false);
        Child<SoundManager>(root, "SoundManager");
        Child<VibrationManager>(root, "VibrationManager");
        var promo = new GameObject(world, "CrossPromo", root.Transform);
        promo.AddComponent<CrossPromo>();
        promo.SetActive(false);
        return root;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        return go.AddComponent<T>();
    }
}
