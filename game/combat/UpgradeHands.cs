namespace Popbot.Gameplay.Combat;

using System.Globalization;
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The HUD's hand-level display: in the runner phase a widget floats over each of the player's hands
/// with a bar filling towards the next level and the level's number; at the switch to combat the
/// widgets shrink away and further updates are dropped.
/// </summary>
public sealed class UpgradeHands : KVBehaviour
{
    public const string SOUND_UPGRADE = "Wea_Co_Upgrade";
    public const string SOUND_LEVEL_UP = "Wea_Co_LevelUp";

    public bool _targetSet;

    public bool _hasFourHands;

    public bool _canDisplay = true;

    public RectTransform? leftHand;

    public Transform? leftHandTarget;

    public Image? leftHandFill;

    public UiText? leftHandLevelText;

    public RectTransform? rightHand;

    public Transform? rightHandTarget;

    public Image? rightHandFill;

    public UiText? rightHandLevelText;

    public RectTransform? otherLeftHand;

    public Transform? otherLeftHandTarget;

    public Image? otherLeftHandFill;

    public UiText? otherLeftHandLevelText;

    public RectTransform? otherRightHand;

    public Transform? otherRightHandTarget;

    public Image? otherRightHandFill;

    public UiText? otherRightHandLevelText;

    // A level-up's second pop per hand, made once; a pickup must not allocate a closure.
    private readonly Action?[] _levelUpSettle = new Action?[4];

    // The labels of the levels a hand reaches in a level, spelled once.
    private static readonly string[] LevelLabels = Labels(12);

    private static string[] Labels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++)
            labels[i] = " " + i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    /// <summary>The text a hand's label shows for <paramref name="level"/>.</summary>
    public static string LevelLabel(int level) =>
        (uint)level < (uint)LevelLabels.Length ? LevelLabels[level] : " " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Follows the player's hands from now on, all widgets hidden until a hand gets its first weapon.</summary>
    public void SetHandRef(WeaponAbilities weaponAbilities, bool hasFourHands)
    {
        ArgumentNullException.ThrowIfNull(weaponAbilities);
        _canDisplay = true;
        _hasFourHands = hasFourHands;
        leftHandTarget = weaponAbilities.GetArm(ArmType.LeftArm).hand;
        rightHandTarget = weaponAbilities.GetArm(ArmType.RightArm).hand;
        _targetSet = true;
        Array.Clear(_followed);
        Hide(leftHand);
        Hide(rightHand);
        Hide(otherLeftHand);
        Hide(otherRightHand);
        if (hasFourHands)
        {
            otherLeftHandTarget = weaponAbilities.GetArm(ArmType.OtherLeftArm).hand;
            otherRightHandTarget = weaponAbilities.GetArm(ArmType.OtherRightArm).hand;
        }
    }

    protected override void FixedUpdate()
    {
        if (!_targetSet)
            return;
        var camera = Registry.TryGet(out Cam? cam) ? cam.kvCamera : null;
        if (!camera.IsAlive())
            return;
        Follow(camera!, 0, leftHand, leftHandTarget);
        Follow(camera!, 1, rightHand, rightHandTarget);
        if (_hasFourHands)
        {
            Follow(camera!, 2, otherLeftHand, otherLeftHandTarget);
            Follow(camera!, 3, otherRightHand, otherRightHandTarget);
        }
    }

    /// <summary>Whether any hand's widget is on screen (popping in counts).</summary>
    public bool AnyLevelShown
    {
        get
        {
            for (int i = 0; i < HAND_WIDGETS; i++)
            {
                var widget = Hand(i).Widget;
                if (widget is not null && Shown(widget))
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The hands sit close together on screen, closer than two widgets are wide: after the frame's
    /// tweens the widgets shown are set side by side, as near their hands as they can be without
    /// touching, ordered as their hands are from left to right.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!_targetSet)
            return;
        int count = 0;
        for (int i = 0; i < HAND_WIDGETS; i++)
        {
            var widget = Hand(i).Widget;
            if (widget is null || !_followed[i] || !Shown(widget))
                continue;
            _order[count++] = i;
        }
        if (count < 2)
        {
            if (count == 1)
                Place(_order[0], _anchors[_order[0]].X);
            return;
        }
        // Insertion sort by the hand's place: at most four.
        for (int a = 1; a < count; a++)
        {
            int hand = _order[a], b = a - 1;
            while (b >= 0 && _anchors[_order[b]].X > _anchors[hand].X)
            {
                _order[b + 1] = _order[b];
                b--;
            }
            _order[b + 1] = hand;
        }
        float gap = TAG_GAP * ScreenUnit();
        // Runs of widgets that touch are placed as one block centred on their hands; a block that
        // then reaches the one before it joins it, until no two touch.
        int blocks = 0;
        for (int k = 0; k < count; k++)
        {
            int hand = _order[k];
            float width = Width(hand);
            _blockFirst[blocks] = k;
            _blockWidth[blocks] = width;
            _blockOffsetSum[blocks] = _anchors[hand].X - width * 0.5f;
            _blockCount[blocks] = 1;
            blocks++;
            while (blocks > 1 && Left(blocks - 2) + _blockWidth[blocks - 2] + gap > Left(blocks - 1))
            {
                int into = blocks - 2, from = blocks - 1;
                float shift = _blockWidth[into] + gap;
                _blockOffsetSum[into] += _blockOffsetSum[from] - shift * _blockCount[from];
                _blockWidth[into] += gap + _blockWidth[from];
                _blockCount[into] += _blockCount[from];
                blocks--;
            }
        }
        // Kept on the canvas, whose rectangle the display covers.
        var area = GetComponent<RectTransform>()?.GetScreenRect() ?? new Popbot.Platform.Rendering.RectangleF(0f, 0f, World.Screen.Width, World.Screen.Height);
        for (int b = 0; b < blocks; b++)
        {
            float x = Left(b);
            if (_blockWidth[b] <= area.Width)
                x = Math.Clamp(x, area.X, area.XMax - _blockWidth[b]);
            for (int k = _blockFirst[b]; k < _blockFirst[b] + _blockCount[b]; k++)
            {
                int hand = _order[k];
                float width = Width(hand);
                Place(hand, x + width * 0.5f);
                x += width + gap;
            }
        }
    }

    /// <summary>Gap between two widgets set side by side, in canvas units.</summary>
    public const float TAG_GAP = 12f;

    private const int HAND_WIDGETS = 4;

    // Each hand's screen point as last followed, which the side-by-side pass starts from every frame.
    private readonly Vector2[] _anchors = new Vector2[HAND_WIDGETS];
    private readonly bool[] _followed = new bool[HAND_WIDGETS];
    private readonly int[] _order = new int[HAND_WIDGETS];
    private readonly int[] _blockFirst = new int[HAND_WIDGETS];
    private readonly int[] _blockCount = new int[HAND_WIDGETS];
    private readonly float[] _blockWidth = new float[HAND_WIDGETS];
    // Sum over a block's widgets of where the block's left edge would be to put each on its hand.
    private readonly float[] _blockOffsetSum = new float[HAND_WIDGETS];

    private float Left(int block) => _blockOffsetSum[block] / _blockCount[block];

    private static bool Shown(RectTransform widget) => widget.GameObject.ActiveInHierarchy && widget.Transform.LocalScale.X > 0.01f;

    private float Width(int hand) => Hand(hand).Widget!.GetScreenRect().Width;

    // Screen pixels per canvas unit: the widgets' parent carries the canvas's scale.
    private float ScreenUnit()
    {
        var parent = Transform.LossyScale.X;
        return parent > 0f ? parent : 1f;
    }

    private void Place(int hand, float x)
    {
        var widget = Hand(hand).Widget!;
        var p = _anchors[hand];
        widget.Transform.Position = new Vector3(x, p.Y, 0f);
    }

    /// <summary>Shows hand <paramref name="handID"/>'s new fill and level with a pop (a bigger one on a level-up) and a rising tone.</summary>
    public void UpgradeWeapon(int handID, float amount, int level, bool levelUp)
    {
        if (!_canDisplay)
            return;
        var sounds = Registry.TryGet(out KVManager? services) ? services.soundManager : null;
        sounds?.PlayEffect(SOUND_UPGRADE, 0.7f, amount / 1.5f + 0.5f, "", 0.03f);
        var (widget, fill, label) = Hand(handID);
        if (widget is not null)
        {
            var t = widget.Transform;
            World.Tweens.Kill(t);
            if (levelUp)
            {
                t.TweenScale(1.25f, 0.2f).From(new Vector3(0.5f)).SetEase(Ease.OutBack).OnComplete(LevelUpSettle(handID, t)).SetRecyclable();
            }
            else
            {
                t.TweenScale(1f, 0.4f).From(new Vector3(0.5f)).SetEase(Ease.OutBack).SetRecyclable();
            }
        }
        if (fill is not null)
        {
            World.Tweens.Kill(fill);
            World.Tweens.To(fill, static f => f.FillAmount, static (f, v) => f.FillAmount = v, amount, 0.2f, fill).SetRecyclable();
        }
        if (label is not null)
            label.Text = LevelLabel(level);
    }

    private Action LevelUpSettle(int handID, Transform t)
    {
        if ((uint)handID >= (uint)_levelUpSettle.Length)
            return Settle(t);
        return _levelUpSettle[handID] ??= Settle(t);
    }

    // The closure is made here alone: a lambda capturing the parameter in the method above made
    // its closure on every call, a hand's kept settle included.
    private Action Settle(Transform t) => () => SettleLevelUp(t);

    private void SettleLevelUp(Transform t)
    {
        t.TweenScale(1f, 0.2f).From(new Vector3(0.5f)).SetEase(Ease.InBack).SetRecyclable();
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_LEVEL_UP, 1f, 1f, "", 0.03f);
    }

    private static void Hide(RectTransform? widget)
    {
        if (widget is not null)
            widget.Transform.LocalScale *= 0f;
    }

    /// <summary>Brings up hand <paramref name="handID"/>'s widget (its first real weapon).</summary>
    public void DisplayLevel(int handID)
    {
        var (widget, _, _) = Hand(handID);
        widget?.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetRecyclable();
    }

    /// <summary>The switch to combat: the widgets shrink away and later updates are dropped.</summary>
    public void UndisplayHands()
    {
        _canDisplay = false;
        Shrink(leftHand);
        Shrink(rightHand);
        if (_hasFourHands)
        {
            Shrink(otherLeftHand);
            Shrink(otherRightHand);
        }
    }

    private (RectTransform? Widget, Image? Fill, UiText? Label) Hand(int handID) => handID switch
    {
        0 => (leftHand, leftHandFill, leftHandLevelText),
        1 => (rightHand, rightHandFill, rightHandLevelText),
        2 => (otherLeftHand, otherLeftHandFill, otherLeftHandLevelText),
        3 => (otherRightHand, otherRightHandFill, otherRightHandLevelText),
        _ => (null, null, null),
    };

    private void Follow(Platform.Camera.RenderCamera camera, int hand, RectTransform? widget, Transform? target)
    {
        if (widget is null || !target.IsAlive())
            return;
        var p = camera.WorldToScreenPoint(target!.Position);
        widget.Transform.Position = new Vector3(p.X, p.Y, 0f);
        _anchors[hand] = new Vector2(p.X, p.Y);
        _followed[hand] = true;
    }

    private static void Shrink(RectTransform? widget) =>
        widget?.Transform.TweenScale(0f, 0.4f).SetEase(Ease.InBack).SetRecyclable();
}
