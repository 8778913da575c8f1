using Engine;
using Engine.Tweening;
using Engine.UI;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.UI;

namespace Vesk.Controller
{
    public partial class GameView
    {
        /// <summary>Seconds of real time before the equip button hides after a click.</summary>
        public const float EquipButtonHideDelay = 0.1f;

        /// <summary>
        /// Shows the equip button over a world item the player may take now, at the item's place on
        /// the screen; nothing for an item that cannot be taken.
        /// </summary>
        public void ShowButtonEquipItem(GameObject? item)
        {
            if (item == null || item.GetComponent<ItemCtr>() is not { } ctr || !CheckShowButtonEquip(ctr))
                return;
            itemSelected = item;
            if (btnEquipItem == null)
                return;
            btnEquipItem.gameObject.SetActive(true);
            var camera = CameraController.api?.currentCam ?? Camera.main;
            if (camera == null)
                return;
            var screen = camera.WorldToScreenPoint(item.transform.position);
            var rect = UIFactory.RectOf(btnEquipItem);
            if (rect.parent is RectTransform parent
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), null, out var local))
                rect.anchoredPosition = local;
        }

        /// <summary>Whether an item may be taken now: by its category, its ride action and the player's state.</summary>
        public bool CheckShowButtonEquip(ItemCtr item)
        {
            if (!item.canSelect)
                return false;
            var player = ThirdPersonController.instance;
            switch (item.data?.category ?? TypeItem.All)
            {
                case TypeItem.Gun:
                case TypeItem.Stabbing:
                case TypeItem.Explosive:
                    return player == null || player.CanRide();
                case TypeItem.Vehicle:
                    return player == null || player.CanRideOrDrive();
                case TypeItem.Animal:
                    if (item.data?.actionType == ActionType.None)
                        return false;
                    return player == null || player.CanRideOrDrive();
                default:
                    return true;
            }
        }

        public void HideButtonEquipItem()
        {
            if (btnEquipItem != null)
                btnEquipItem.gameObject.SetActive(false);
        }

        public void OnClickEquipItem()
        {
            if (itemSelected == null)
                return;
            OnClearSelectItem();
            if (itemSelected.GetComponent<ItemCtr>() is not { } item || ThirdPersonController.instance == null)
                return;
            switch (item.data?.category ?? TypeItem.All)
            {
                case TypeItem.Animal:
                    RideItem(item);
                    break;
                case TypeItem.Vehicle:
                    DriveItem(item);
                    break;
                default:
                    EquipItem(item);
                    break;
            }
            GameAudio.EquipItemSound();
            Tweens.DelayedCall(EquipButtonHideDelay, HideButtonEquipItem, ignoreTimeScale: true);
        }

        /// <summary>Mounts a pet whose action is riding; clears the selection for any pet.</summary>
        public void RideItem(ItemCtr? item)
        {
            if (item is not PetCtr pet)
                return;
            var player = ThirdPersonController.instance;
            var body = env != null ? env.playerGameObject : Voxels.VoxelEnvironment.instance?.playerGameObject;
            if (pet.data?.actionType == ActionType.Ride && player != null && body != null)
            {
                pet.SetRide(body, player.equipment);
                player.OnRideAnimal(pet);
                SetAttackMode(false);
            }
            OnClearSelectItem();
        }

        /// <summary>Enters a vehicle whose action is driving; clears the selection for any vehicle.</summary>
        public void DriveItem(ItemCtr? item)
        {
            if (item is not VehicleCtr vehicle)
                return;
            var player = ThirdPersonController.instance;
            if (vehicle.data?.actionType == ActionType.Drive && player != null)
            {
                player.OnDriveVehicle(vehicle);
                SetAttackMode(false);
            }
            OnClearSelectItem();
        }

        /// <summary>Takes an item in hand (not while riding) and shows the attack controls for it.</summary>
        public void EquipItem(ItemCtr? item)
        {
            var player = ThirdPersonController.instance;
            if (item == null || player == null || !player.CanRide())
                return;
            player.OnEquipItem(item);
            var movement = GameInputView.api;
            movement?.ShowButtonAttack(true);
            movement?.ChangeIconJoystickAttack(item.data?.category ?? TypeItem.All);
            if (groupAttackMode != null)
                groupAttackMode.SetActive(true);
            OnClearSelectItem();
        }

        public void OnClickUnequip()
        {
            if (groupAttackMode != null)
                groupAttackMode.SetActive(false);
            ThirdPersonController.instance?.OnUnequipItem();
            GameInputView.api?.ShowButtonAttack(false);
            GameAudio.EquipItemSound();
            OnClearSelectItem();
        }

        /// <summary>Bound to the unride button; the ride button of the movement side gets off.</summary>
        public void OnClickUnride()
        {
        }

        /// <summary>Hides the equip button when it points at an item someone else took.</summary>
        public void offHand(ItemCtr? item)
        {
            if (item != null && itemSelected != null && itemSelected == item.gameObject)
                HideButtonEquipItem();
        }

        /// <summary>Clears the hotbar's selection and the item spawner's chosen entry.</summary>
        public void OnClearSelectItem()
        {
            InventoryView.api?.UnsellectItem();
            var items = ItemManager.Instance;
            if (items != null)
                items.currentItemSO = null;
        }

        private void SetAttackMode(bool on)
        {
            if (groupAttackMode != null)
                groupAttackMode.SetActive(on);
            GameInputView.api?.ShowButtonAttack(on);
        }
    }
}
