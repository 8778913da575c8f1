using Vesk.Character;
using Vesk.Item;

/// <summary>
/// The player controller, as far as the interface calls it. The player subsystem owns this class
/// and completes it (base class, movement, items, riding, driving, death).
/// </summary>
public partial class ThirdPersonController
{
    internal static ThirdPersonController? _thirdPersonController;
    public static ThirdPersonController? instance => _thirdPersonController;

    public bool isFlying;
    public bool alwaysRun;
    /// <summary>Fire is held.</summary>
    public bool firePressed;
    /// <summary>False while the player is dead.</summary>
    public bool is_alive = true;
    public bool isRiding;
    public bool isInWater;
    public PlayerCharacterEquipment? equipment;

    /// <summary>The player is not riding.</summary>
    public bool CanRide() => !isRiding;

    /// <summary>The character is not in water.</summary>
    public bool CanRideOrDrive() => !isInWater;

    public void OnEquipItem(ItemCtr item) { }

    public void OnUnequipItem() { }

    public void OnRideAnimal(PetCtr? pet) => isRiding = pet != null;

    public void OnDriveVehicle(VehicleCtr vehicle) { }

    /// <summary>Always-run, unless an action-blocking popup is open; forced on while flying.</summary>
    public void ToggleRun(bool isOn, bool isOnAlso)
    {
        if (Vesk.UI.PopupView.AnyPopupShowBlockAction())
            return;
        alwaysRun = isFlying || isOn;
    }

    /// <summary>Flying, unless an action-blocking popup is open.</summary>
    public void FlyToggle(bool on)
    {
        if (Vesk.UI.PopupView.AnyPopupShowBlockAction())
            return;
        isFlying = on;
    }

    public void OnHealReward() => is_alive = true;

    public void OnRespawnCharacter(bool randomPosition) { }

    public void OnCheckRespawnWhenDead() { }

    /// <summary>Hides the ready-made model preview.</summary>
    public virtual void ModelPreviewCancel() { }
}
