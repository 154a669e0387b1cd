using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Scenery;

/// <summary>A keyboard-driven walking prop: holds its walk while Space is held and strides forward during it.</summary>
public sealed class Walker : Behaviour
{
    public const string WalkClip = "Armature|Walk";

    public Animator? _animator;

    /// <summary>Units per second.</summary>
    public float speed;

    protected override void Start() => _animator ??= GetComponentInChildren<Animator>();

    protected override void Update()
    {
        if (_animator is null)
            return;
        _animator.SetBool("isWalking", World.Input.KeyHeld(Key.Space));
        if (_animator.CurrentClip?.Name == WalkClip)
            Transform.Position += Transform.Forward * (speed * World.Time.DeltaTime);
    }
}
