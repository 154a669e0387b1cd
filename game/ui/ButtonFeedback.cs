namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// What a button gives back when it is clicked: a click sound and a bounce. The bounce punches the
/// button's face, a child, rather than the button itself, so it never fights the tweens the screens
/// run on the button's own scale.
/// </summary>
public sealed class ButtonFeedback : Behaviour
{
    public const string SOUND_CLICK = "Me_Common_Click";

    /// <summary>The drawn part of the button (panel, icon, label); without one the button only clicks.</summary>
    public Transform? face;

    /// <summary>The press's sound; null for a button whose action plays a sound of its own.</summary>
    public string? sound = SOUND_CLICK;

    /// <summary>How much the face swells at the peak of the bounce.</summary>
    public float punch = 0.12f;

    public float duration = 0.25f;

    /// <summary>
    /// Gives a button built elsewhere (the services' panels) the same feedback, once. Its click
    /// listener runs after the button's own, so a switch that turns the effects off stays quiet.
    /// </summary>
    public static ButtonFeedback? AddTo(Button? button, Transform? face = null)
    {
        if (button is null || !button.IsAlive())
            return null;
        var feedback = button.GetComponent<ButtonFeedback>();
        if (feedback is not null)
            return feedback;
        feedback = button.GameObject.AddComponent<ButtonFeedback>();
        feedback.face = face;
        return feedback;
    }

    // Bounces overlap (a screen's button still bouncing as the next screen's is pressed): two made
    // ahead with the buttons, so a press in the middle of a level makes none.
    private const int SPARE_BOUNCES = 2;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Clicked, this);

    protected override void Start()
    {
        if (face.IsAlive())
            World.Tweens.Reserve(SPARE_BOUNCES, () => face!.TweenPunchScale(Vector3.Zero, duration, 4, 0.5f));
    }

    private void Clicked()
    {
        // A fixed pitch draws nothing from the world's random source, whose sequence the levels share.
        if (sound is not null)
            KVManager.InstanceOf(World)?.soundManager?.PlayEffect(sound, 0.8f, 1f, "", 0.03f);
        Bounce();
    }

    /// <summary>Plays the bounce from rest, even if one is still running.</summary>
    public void Bounce()
    {
        if (!face.IsAlive())
            return;
        World.Tweens.Kill(face!);
        face!.LocalScale = Vector3.One;
        // Real time: the bounce still shows when an interstitial has frozen game time.
        face.TweenPunchScale(new Vector3(punch, punch, 0f), duration, 4, 0.5f).SetUpdate(true).SetRecyclable();
    }
}
