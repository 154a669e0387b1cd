namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Scene;

/// <summary>
/// A touch controller with no visible joystick: one-finger drags become a normalised direction and
/// taps become tap positions, both published through the class-level events of its world.
/// </summary>
public sealed class KvController : KVBehaviour
{
    /// <summary>How the start point of a drag behaves; only <see cref="Dynamic"/> lets it follow the finger.</summary>
    public enum InputType
    {
        Fixed = 0,
        Floating = 1,
        Dynamic = 2,
    }

    /// <summary>Draw the touches on screen.</summary>
    public bool showTouches;

    public InputType inputType;

    /// <summary>Normalised distance beyond which a dynamic start point follows the finger.</summary>
    public float joystickMoveThreshold = 1f;

    /// <summary>The drag, in pixels of the 2688-pixel-high reference screen, that counts as full deflection.</summary>
    public float inputRadius = 200f;

    /// <summary>The one drag record, reused for every report.</summary>
    public readonly KvInput input = new();

    /// <summary>The one tap record, reused for every tap.</summary>
    public readonly KvTap tap = new();

    private PanRecognizer? _pan;
    private TapRecognizer? _tap;

    /// <summary>The input radius in screen pixels.</summary>
    public float InputRadius => inputRadius * ScreenScaleH();

    /// <summary>The class-level drag event of this world.</summary>
    public GameEvent<KvController, KvInput> OnKvInputChange => KvControllerEvents.Of(World).OnKvInputChange;

    /// <summary>The class-level tap event of this world.</summary>
    public GameEvent<KvController, KvTap> OnKvTap => KvControllerEvents.Of(World).OnKvTap;

    protected override void Awake()
    {
        base.Awake();
        InitPan();
        InitTap();
        World.Gestures.ShowTouches = showTouches;
    }

    protected override void OnDestroy()
    {
        World.Gestures.Unregister(_pan);
        World.Gestures.Unregister(_tap);
        base.OnDestroy();
    }

    public void InitPan()
    {
        World.Gestures.Unregister(_pan);
        // Runs alongside the HUD joystick's pan: the game steers with the joystick, and a competing
        // recogniser registered first would otherwise take the drag away from it.
        _pan = new PanRecognizer { MinimumDistance = 0f, RecognizeSimultaneously = true };
        _pan.StateUpdated.AddListener(ControlPanHandler, this);
        World.Gestures.Register(_pan);
    }

    public void InitTap()
    {
        World.Gestures.Unregister(_tap);
        _tap = new TapRecognizer { RecognizeSimultaneously = true };
        _tap.StateUpdated.AddListener(ControlTapHandler, this);
        World.Gestures.Register(_tap);
    }

    private void ControlPanHandler(GestureRecognizer gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                InitInput(gesture.FocusPosition);
                break;
            case GestureState.Executing:
                UpdateInput(gesture.FocusPosition, gesture.FocusDelta);
                break;
            case GestureState.Ended:
                ResetInput();
                break;
        }
    }

    private void ControlTapHandler(GestureRecognizer gesture)
    {
        if (gesture.State != GestureState.Ended)
            return;
        tap.TapPosition = gesture.FocusPosition;
        OnKvTap.Invoke(this, tap);
    }

    private void InitInput(Vector2 start)
    {
        input.StartPosition = start;
        input.CurrentPosition = start;
        input.State = KvInput.FingerState.Began;
        OnKvInputChange.Invoke(this, input);
    }

    private void UpdateInput(Vector2 current, Vector2 delta)
    {
        float radius = InputRadius;
        input.State = KvInput.FingerState.Executing;
        input.CurrentPosition = current;
        input.Direction = (input.CurrentPosition - input.StartPosition) / radius;
        input.Magnitude = input.Direction.Length();
        // The start point catches up with the finger, but this report keeps the direction measured
        // from where it was; the next report measures from the moved start point.
        if (inputType == InputType.Dynamic && input.Direction.Length() > joystickMoveThreshold)
            input.StartPosition = input.CurrentPosition + JoystickMath.ClampMagnitude(input.StartPosition - input.CurrentPosition, radius);
        input.Direction = JoystickMath.ClampMagnitude(input.Direction, 1f);
        input.Delta = delta;
        input.Magnitude = Math.Clamp(input.Magnitude, 0f, 1f);
        OnKvInputChange.Invoke(this, input);
    }

    private void ResetInput()
    {
        input.State = KvInput.FingerState.Ended;
        OnKvInputChange.Invoke(this, input);
        input.StartPosition = Vector2.Zero;
        input.CurrentPosition = Vector2.Zero;
        input.Direction = Vector2.Zero;
        input.Delta = Vector2.Zero;
        input.Magnitude = 0f;
    }
}
