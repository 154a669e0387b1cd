namespace Popbot.Gameplay.Fighters;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;

/// <summary>
/// Sits on a vehicle model and relays the events of its animation clips (the walker's take-off,
/// the footsteps) to the fighter's vehicle controller.
/// </summary>
public sealed class AnimationEvent : KVBehaviour
{
    public const string EVENT_START_JUMP = "StartJump";
    public const string EVENT_MECHA_STEP = "MechaStep";
    public const string EVENT_SPIDER_STEP = "SpiderStep";

    private VehicleScript? _vehicleScript;
    private Animator? _animator;

    private VehicleScript? Vehicles => _vehicleScript ??= GetComponentInParent<VehicleScript>(includeInactive: true);

    protected override void OnEnable()
    {
        _animator ??= GetComponent<Animator>();
        _animator?.Events.AddListener(OnClipEvent, this);
    }

    protected override void OnDisable() => _animator?.Events.RemoveListener(OnClipEvent);

    protected override void Start() => _vehicleScript = GetComponentInParent<VehicleScript>(includeInactive: true);

    /// <summary>The jump clip's take-off.</summary>
    public void StartJump() => Vehicles?.StartJump();

    // The five step sounds of each walking vehicle, named once: a walker steps several times a second.
    private static readonly string[] MechaSteps = Enumerable.Range(0, 6).Select(i => "Ve_Wal_Walk" + Digit(i)).ToArray();
    private static readonly string[] SpiderSteps = Enumerable.Range(0, 6).Select(i => "Ve_Spid_Walk" + Digit(i)).ToArray();

    /// <summary>A walker footstep: one of five step sounds.</summary>
    public void MechaStep()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(MechaSteps[FootstepVariant()], 0.6f, World.Random.Range(0.8f, 1f), false, "", 0.03f);
    }

    /// <summary>A spider footstep: one of five step sounds.</summary>
    public void SpiderStep()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SpiderSteps[FootstepVariant()], 1f, 1f, false, "", 0.03f);
    }

    /// <summary>The step sound's number, 1 to 5.</summary>
    private int FootstepVariant() => World.Random.Range(1, 6);

    private static string Digit(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnClipEvent(string name)
    {
        switch (name)
        {
            case EVENT_START_JUMP:
                StartJump();
                break;
            case EVENT_MECHA_STEP:
                MechaStep();
                break;
            case EVENT_SPIDER_STEP:
                SpiderStep();
                break;
        }
    }
}
