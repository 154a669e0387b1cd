namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The home screen's vehicle selector: previous and next arrows browse the vehicles on the
/// player's fighter, with the vehicle's name and description, and a lock in place of the play
/// button on a vehicle not yet earned. Each new level hands it that level's fighter; the
/// "keep-body" group starts the level on the vehicle stored as chosen, the other group on entry 0.
/// </summary>
public sealed class VehicleSetter : KVBehaviour
{
    public const string SOUND_CLICK = "Me_Common_Click";

    /// <summary>Seconds the arrows are ignored after each change.</summary>
    public const float ARROW_LOCK_TIME = 0.5f;

    /// <summary>The vehicle name and description block.</summary>
    public GameObject vehicleDisplay = null!;

    /// <summary>The lock sign shown on a vehicle not yet earned.</summary>
    public Button bLock = null!;

    /// <summary>Previous vehicle.</summary>
    public Button bPrev = null!;

    /// <summary>Next vehicle.</summary>
    public Button bNext = null!;

    /// <summary>Description of the shown vehicle.</summary>
    public UiText displayDescription = null!;

    /// <summary>Name of the shown vehicle.</summary>
    public UiText displayName = null!;

    private bool _buttonLocked;

    /// <summary>
    /// Every vehicle of the selector in browsing order. Entry k + 1 is the vehicle the win screen
    /// earns as the catalogue's entry k, so entry 0 is the vehicle every player starts with.
    /// </summary>
    public List<VehicleUnlock> unlockableVehicles = new();

    /// <summary>The player's fighter of the current level.</summary>
    public Character? playerCharacter;

    private int _currentVehicleIndex;

    /// <summary>Position of the shown vehicle in <see cref="unlockableVehicles"/>.</summary>
    public int currentVehicleIndex => _currentVehicleIndex;

    /// <summary>The arrows are ignored (for half a second after each change).</summary>
    public bool IsButtonLocked => _buttonLocked;

    protected override void Start()
    {
        bPrev.OnClick.AddListener(PreviousSkin, this);
        bNext.OnClick.AddListener(NextSkin, this);
    }

    /// <summary>Takes the new level's fighter and picks the vehicle it starts with.</summary>
    public void KeepBody(Character chara)
    {
        playerCharacter = chara;
        if (GAME.AbKeepBody())
        {
            _currentVehicleIndex = DATAMANAGER.GetCurrentVehicleIndex(unlockableVehicles.Count);
            chara.ChangeVehicle(_currentVehicleIndex);
        }
        else
        {
            _currentVehicleIndex = 0;
        }
        SetTexts();
    }

    /// <summary>The previous arrow: one vehicle back, from the first round to the last.</summary>
    public void PreviousSkin() => Browse(-1);

    /// <summary>The next arrow: one vehicle on, from the last round to the first.</summary>
    public void NextSkin() => Browse(1);

    public void DisplayVehicle() => vehicleDisplay.SetActive(true);

    public void UndisplayVehicle() => vehicleDisplay.SetActive(false);

    private void Browse(int step)
    {
        if (_buttonLocked)
            return;
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_CLICK, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        int count = unlockableVehicles.Count;
        if (count == 0)
            return;
        _currentVehicleIndex = ((_currentVehicleIndex + step) % count + count) % count;
        DATAMANAGER.SetInt(DataManager.CURRENT_VEHICLE_INDEX, _currentVehicleIndex);
        playerCharacter?.ChangeVehicle(_currentVehicleIndex);
        SetTexts();
    }

    /// <summary>The shown vehicle's texts, then its lock; the arrows rest for half a second.</summary>
    private void SetTexts()
    {
        _buttonLocked = true;
        DisplayVehicle();
        if (_currentVehicleIndex >= 0 && _currentVehicleIndex < unlockableVehicles.Count)
        {
            var entry = unlockableVehicles[_currentVehicleIndex];
            UiTexts.Show(displayDescription, entry.skillDescription);
            UiTexts.Show(displayName, entry.skillName);
        }
        SetLock();
        InvokeCallback(ARROW_LOCK_TIME, () => _buttonLocked = false);
    }

    /// <summary>A vehicle past the ones earned is locked: the lock replaces the play button.</summary>
    private void SetLock()
    {
        var home = GAME.menuHome;
        bool locked = RESOURCESMANAGER.GetVehicleToLoad() is not null && _currentVehicleIndex > DATAMANAGER.GetVehicleIndex();
        if (locked)
            home.UndisplayPlayButton();
        else
            home.DisplayPlayButton();
        bLock.GameObject.SetActive(locked);
    }
}
