namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// One card of the talent panel: an earned talent shows its icon, name and description and can be
/// chosen; a talent not yet earned shows its icon darkened, the lock and "已锁定", and takes no touches.
/// </summary>
public sealed class TalentButton : KVBehaviour
{
    public const string SOUND_CLICK = "Me_Common_Click";

    /// <summary>The description text of a locked card.</summary>
    public const string LOCKED_TEXT = "已锁定";

    /// <summary>The talent's icon.</summary>
    public Image icon = null!;

    /// <summary>The card frame, tinted by selection.</summary>
    public Image boxImage = null!;

    /// <summary>The name block.</summary>
    public GameObject boxName = null!;

    /// <summary>The locked sign.</summary>
    public GameObject boxLocked = null!;

    /// <summary>Talent name.</summary>
    public UiText displayName = null!;

    /// <summary>Talent description, or the locked text.</summary>
    public UiText displayDescription = null!;

    private TalentSetter? _talentSetter;

    /// <summary>Alpha and touch blocking of the card.</summary>
    public CanvasGroup canvasGroup = null!;

    /// <summary>The talent of the card.</summary>
    public Talent talent;

    /// <summary>Frame tint of the chosen card.</summary>
    public Color selectedColor = Color.White;

    /// <summary>Frame tint of the other cards.</summary>
    public Color unselectedColor = Color.White;

    /// <summary>Icon tint of a locked card.</summary>
    public Color lockedColor = Color.Gray;

    public void SetTalentSetter(TalentSetter talentSetter) => _talentSetter = talentSetter;

    /// <summary>An earned talent: the card takes touches and shows the talent.</summary>
    public void SetDisplayTexts(string name, string description, Sprite? sprite, Talent tal)
    {
        canvasGroup.BlocksRaycasts = true;
        boxName.SetActive(true);
        boxLocked.SetActive(false);
        displayName.Text = Translate(name);
        displayDescription.Text = Translate(description);
        icon.Sprite = sprite;
        icon.Color = Color.White;
        talent = tal;
    }

    /// <summary>A talent not yet earned: touches pass through the card, which shows the lock.</summary>
    public void SetLocked(Sprite? sprite)
    {
        canvasGroup.BlocksRaycasts = false;
        boxName.SetActive(false);
        boxLocked.SetActive(true);
        icon.Sprite = sprite;
        icon.Color = lockedColor;
        // The key is the Chinese word; every language's table, Chinese included, says it its own way.
        displayDescription.Text = Translate(LOCKED_TEXT);
    }

    /// <summary>The card's click: it becomes the chosen one.</summary>
    public void SelectButton()
    {
        _talentSetter?.SetSelectedButton(this);
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_CLICK, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
    }

    // The cards are filled in each time the panel opens, and the language cannot change while it
    // is open, so the texts are translated here rather than kept translated.
    private string Translate(string key) => (Registry.TryGet(out KVManager? services) ? services.i18nManager?.GetString(key) : null) ?? key;

    public void SetSelected()
    {
        canvasGroup.Alpha = 1f;
        Transform.TweenScale(1.1f, 0.3f).SetEase(Ease.OutBack).SetRecyclable();
        boxImage.Color = selectedColor;
    }

    public void SetUnselected()
    {
        canvasGroup.Alpha = 0.7f;
        Transform.TweenScale(0.9f, 0.3f).SetRecyclable();
        boxImage.Color = unselectedColor;
    }
}
