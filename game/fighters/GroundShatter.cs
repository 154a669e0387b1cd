namespace Popbot.Gameplay.Fighters;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Physics;

/// <summary>
/// The short-lived stun zone of a walker's landing and a spinner's rush: for 0.75 s after it
/// appears it stuns any fighter of the other side that enters it. An effect the object pool hands
/// out again comes back with the side and switch of a new one.
/// </summary>
public sealed class GroundShatter : KVBehaviour, IPooledState, ITriggerReceiver
{
    /// <summary>Seconds the zone stuns after it appears; the effect may stay visible longer.</summary>
    public const float ACTIVE_TIME = 0.75f;

    private bool _isPlayer;
    private bool _enabled;
    private (bool IsPlayer, bool Enabled) _rest;

    /// <summary>The zone stuns now.</summary>
    public bool IsEnabled => _enabled;

    /// <summary>The side that spawned the zone: true for the player's.</summary>
    public bool IsPlayerSide => _isPlayer;

    /// <summary>Sets the side that spawned the zone; it never stuns that side.</summary>
    public void SetPlayer(bool a) => _isPlayer = a;

    void IPooledState.CaptureRest() => _rest = (_isPlayer, _enabled);

    void IPooledState.RestoreRest() => (_isPlayer, _enabled) = _rest;

    protected override void Start() => OnSpawn();

    public void OnSpawn()
    {
        _enabled = true;
        InvokeCallback(ACTIVE_TIME, static g => g._enabled = false, this);
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!_enabled)
            return;
        var arms = other.GameObject.GetComponent<WeaponAbilities>();
        if (arms is not null && arms.isPlayer != _isPlayer)
            arms.Stunned();
    }
}
