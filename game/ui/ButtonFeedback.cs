namespace Popbot.Game.Ui;

using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The bounce a button gives when it is clicked. It punches the button's face, a child, rather
/// than the button itself, so it never fights the tweens the screens run on the button's own scale.
/// </summary>
public sealed class ButtonFeedback : Behaviour
{
    /// <summary>The drawn part of the button (panel, icon, label).</summary>
    public Transform? face;

    /// <summary>How much the face swells at the peak of the bounce.</summary>
    public float punch = 0.12f;

    public float duration = 0.25f;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Bounce, this);

    /// <summary>Plays the bounce from rest, even if one is still running.</summary>
    public void Bounce()
    {
        if (!face.IsAlive())
            return;
        World.Tweens.Kill(face!);
        face!.LocalScale = Vector3.One;
        // Real time: the bounce still shows when an interstitial has frozen game time.
        face.TweenPunchScale(new Vector3(punch, punch, 0f), duration, 4, 0.5f).SetUpdate(true);
    }
}
