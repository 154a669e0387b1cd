namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>One marker of the HUD's row of steps towards the next boss; its mark shows a passed step.</summary>
public sealed class BossStep : KVBehaviour
{
    /// <summary>The mark shown when the step has been passed.</summary>
    public GameObject? validated;

    /// <summary>An alternative, larger look.</summary>
    public Sprite? largeStep;

    public void StepOn() => validated?.SetActive(true);

    public void StepOff() => validated?.SetActive(false);

    /// <summary>Takes the larger look, at the sprite's own size.</summary>
    public void UseLargeStep()
    {
        var image = GetComponent<Image>();
        if (image is null || largeStep is null)
            return;
        image.Sprite = largeStep;
        image.SetNativeSize();
    }
}
