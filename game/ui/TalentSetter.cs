namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The home screen's talent selector: its button opens a panel of one card per talent, earned
/// ones to choose from and the others locked. It remembers the chosen talent for the run and knows
/// the talent holder of the current level's player fighter, which the level gives it at start-up.
/// </summary>
public sealed class TalentSetter : KVBehaviour
{
    public const string SOUND_CONFIRMATION = "Me_Common_Confirmation";

    /// <summary>Opens the panel.</summary>
    public Button bTalent = null!;

    /// <summary>Closes the panel.</summary>
    public Button bGoBack = null!;

    /// <summary>The panel.</summary>
    public GameObject talentDisplay = null!;

    /// <summary>
    /// Every talent of the panel, in card order. Card k + 1 is the talent the home screen earns as
    /// the catalogue's entry k, so card 0 is the one every player has from the start.
    /// </summary>
    public List<TalentUnlock> talentUnlockList = new();

    /// <summary>The cards, one per entry of <see cref="talentUnlockList"/>, in the same order.</summary>
    public List<TalentButton> talentButtonList = new();

    /// <summary>Copy of the stored talent index, taken when the talent button is enabled.</summary>
    public int currentTalentIndex;

    /// <summary>Talent holder of the current level's player fighter.</summary>
    public TalentScript? playerTalentScript;

    private Talent _currentTalent = Talent.Default;

    /// <summary>The chosen talent; <see cref="Talent.Default"/> until a card is chosen. Not kept between runs.</summary>
    public Talent currentTalent => _currentTalent;

    protected override void Start() => InvokeCallback(0.1f, EnableTalents);

    /// <summary>The talent button works, and the panel reads the stored talent index afresh.</summary>
    public void EnableTalents()
    {
        bTalent.GameObject.SetActive(true);
        bTalent.Interactable = true;
        currentTalentIndex = DATAMANAGER.GetTalentIndex();
    }

    public void DisableTalents() => bTalent.Interactable = false;

    /// <summary>Opens the panel in place of the play button and the vehicle block, cards filled in and one chosen.</summary>
    public void DisplayTalents()
    {
        PlayConfirmation();
        bTalent.GameObject.SetActive(false);
        bGoBack.GameObject.SetActive(true);
        var home = GAME.menuHome;
        home.UndisplayPlayButton();
        home.vehicleSetter.UndisplayVehicle();
        talentDisplay.SetActive(true);
        for (int i = 0; i < talentUnlockList.Count && i < talentButtonList.Count; i++)
        {
            var entry = talentUnlockList[i];
            var card = talentButtonList[i];
            card.SetTalentSetter(this);
            if (i > currentTalentIndex)
                card.SetLocked(entry.sprite);
            else
                card.SetDisplayTexts(entry.talentName, entry.talentDescription, entry.sprite, entry.talent);
        }
        if (_currentTalent == Talent.Default && talentButtonList.Count > 0)
            SetSelectedButton(talentButtonList[0]);
    }

    /// <summary>Closes the panel; the play button and the vehicle block come back.</summary>
    public void UndisplayTalents()
    {
        PlayConfirmation();
        bTalent.GameObject.SetActive(true);
        bGoBack.GameObject.SetActive(false);
        var home = GAME.menuHome;
        home.DisplayPlayButton();
        home.vehicleSetter.DisplayVehicle();
        talentDisplay.SetActive(false);
    }

    /// <summary>Chooses <paramref name="talentButton"/> among the available cards; the locked ones are left as they are.</summary>
    public void SetSelectedButton(TalentButton talentButton)
    {
        for (int i = 0; i <= currentTalentIndex && i < talentButtonList.Count; i++)
        {
            var card = talentButtonList[i];
            if (ReferenceEquals(card, talentButton))
            {
                card.SetSelected();
                _currentTalent = card.talent;
            }
            else
            {
                card.SetUnselected();
            }
        }
    }

    public void SetPlayerTalent(Talent newTalent) => _currentTalent = newTalent;

    /// <summary>Hands the chosen talent to the player's talent holder.</summary>
    public void AttributePlayerTalent()
    {
        if (playerTalentScript.IsAlive())
            playerTalentScript!.playerTalent = _currentTalent;
    }

    public void SetPlayerTalentScript(TalentScript talent) => playerTalentScript = talent;

    private void PlayConfirmation()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_CONFIRMATION, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
    }
}
