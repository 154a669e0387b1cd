namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Input.Gestures;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The HUD's floating joystick: wherever a finger goes down a base appears under it, dragging moves
/// the knob, and every report publishes the finger's offset in units of the maximum distance.
/// The arrow keys and A/D (W/S for the combat push) drive the same reports on a desktop.
/// </summary>
public sealed partial class UiJoystick : KVBehaviour
{
    /// <summary>What a report says about the drag.</summary>
    public enum e_Action
    {
        BEGAN = 0,
        EXECUTING = 1,
        ENDED = 2,
    }

    /// <summary>The knob's farthest offset from the base, in pixels of the 2688-pixel-high reference screen.</summary>
    public const float MAX_DISTANCE = 200f;

    /// <summary>The base stays where the finger went down (true) or trails it beyond the maximum distance (false).</summary>
    public bool isStatic;

    /// <summary>The base; shown only while a drag is in progress.</summary>
    public Image iBg = null!;

    /// <summary>The knob.</summary>
    public Image iPoint = null!;

    private bool _isPan;
    private Vector2 _startPos;
    private Vector2 _pos;

    /// <summary>Raised on every drag report with (move, action).</summary>
    public OnMove onMove { get; } = new();

    /// <summary>The pan recogniser made at creation.</summary>
    public PanRecognizer? pan { get; private set; }

    /// <summary>A drag is in progress.</summary>
    public bool IsPan => _isPan;

    /// <summary>Base position in screen pixels.</summary>
    public Vector2 StartPos => _startPos;

    /// <summary>Finger position in screen pixels.</summary>
    public Vector2 Pos => _pos;

    protected override void Awake()
    {
        base.Awake();
        iBg.GameObject.SetActive(false);
        pan = new PanRecognizer { MinimumDistance = 0f };
        pan.StateUpdated.AddListener(OnPanStateUpdated, this);
        World.Gestures.Register(pan);
    }

    protected override void OnDisable()
    {
        // A drag cut off by hiding the HUD never reports its end; drop it here so the base does
        // not reappear at its old place when the HUD is shown again.
        _isPan = false;
        if (iBg.IsAlive())
            iBg.GameObject.SetActive(false);
        _keysHeld = false;
    }

    protected override void OnDestroy()
    {
        World.Gestures.Unregister(pan);
        base.OnDestroy();
    }

    /// <summary>The knob's farthest offset from the base in screen pixels.</summary>
    internal float GetMaxDistance() => MAX_DISTANCE * World.Screen.Height / REFERENCE_HEIGHT;

    private void OnPanStateUpdated(GestureRecognizer gesture)
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        switch (gesture.State)
        {
            case GestureState.Began:
                _isPan = true;
                _startPos = _pos = gesture.FocusPosition;
                UpdateUI(e_Action.BEGAN);
                break;
            case GestureState.Executing:
                _pos = gesture.FocusPosition;
                UpdateUI(e_Action.EXECUTING);
                break;
            case GestureState.Ended:
                if (_isPan)
                {
                    _isPan = false;
                    UpdateUI(e_Action.ENDED);
                }
                break;
        }
    }

    private void UpdateUI(e_Action action)
    {
        float d = GetMaxDistance();
        iBg.GameObject.SetActive(_isPan);
        if (!isStatic && Vector2.Distance(_startPos, _pos) > d)
            _startPos = _pos + JoystickMath.ClampMagnitude(_startPos - _pos, d);
        iBg.Transform.Position = new Vector3(_startPos, 0f);
        iPoint.Transform.Position = new Vector3(_startPos + JoystickMath.ClampMagnitude(_pos - _startPos, d), 0f);
        onMove.Invoke((_pos - _startPos) / ScreenScaleH() / MAX_DISTANCE, action);
    }

    /// <summary>The joystick's report event: listeners receive (move, action) in subscription order.</summary>
    public sealed class OnMove
    {
        private readonly GameEvent<Vector2, e_Action> _event = new();

        public int ListenerCount => _event.ListenerCount;

        /// <summary>Adds a listener; one owned by a destroyed component is skipped.</summary>
        public void AddListener(Action<Vector2, e_Action> action, Component? owner = null) => _event.AddListener(action, owner);

        public void RemoveListener(Action<Vector2, e_Action> action) => _event.RemoveListener(action);

        public void Invoke(Vector2 move, e_Action action) => _event.Invoke(move, action);
    }
}
