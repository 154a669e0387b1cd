using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The attribution hub: forwards events and consent to every attribution SDK the configuration
/// switches on, and announces their start-up so that milestones queued earlier go out.
/// </summary>
public sealed class MmpManager : BaseManager
{
    /// <summary>Raised once the attribution SDKs have been initialised.</summary>
    public GameEvent OnMmpsInit { get; } = new();

    /// <summary>The first attribution SDK's manager, set on the scene object.</summary>
    public TallyManager? tallyManager;

    /// <summary>The second attribution SDK's manager, set on the scene object.</summary>
    public BeaconManager? beaconManager;

    private readonly List<MmpBaseManager> _mmps = new();
    private bool _initialised;

    /// <summary>The SDK managers switched on, in order.</summary>
    public IReadOnlyList<MmpBaseManager> Mmps => _mmps;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsInitialised => _initialised;

    protected override void Awake()
    {
        base.Awake();
        if (Config.tallyEnabled && tallyManager is not null)
            _mmps.Add(tallyManager);
        if (Config.beaconEnabled && beaconManager is not null)
            _mmps.Add(beaconManager);
    }

    /// <summary>
    /// Activates and starts each SDK switched on, then raises <see cref="OnMmpsInit"/>. A second
    /// call does nothing: the SDKs start once per run, and queued milestones go out once.
    /// </summary>
    public void Init()
    {
        if (_initialised)
            return;
        _initialised = true;
        foreach (var mmp in _mmps)
        {
            mmp.GameObject.SetActive(true);
            mmp.Init();
        }
        OnMmpsInit.Invoke();
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps)
            mmp.SendEvent(eventName);
    }

    public void SetConsent(bool consent)
    {
        foreach (var mmp in _mmps)
            mmp.SetConsent(consent);
    }
}
