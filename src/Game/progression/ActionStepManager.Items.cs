using Engine;
using Engine.UI;
using Pg58.Item;
using Vesk.Controller;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Items;

namespace Vesk.Tutorial
{
    /// <summary>The item tutorial's steps: choose an item, drop it into the world, take it and use it.</summary>
    public sealed partial class ActionStepManager
    {
        public void ClickBag(TutorialStep step) =>
            step.element?.AddEvent(() => GameView.api?.OpenPopupItem(new List<TypeItem> { TypeItem.Gun, TypeItem.Stabbing }));

        /// <summary>The press chooses the item popup's first shown cell (nothing when none shows; the step still completes).</summary>
        public void ClickSelectItem(TutorialStep step)
        {
            step.element?.AddEvent(() =>
            {
                var popup = PopupView.api?.popupListItem;
                if (popup == null)
                    return;
                foreach (var cell in popup.items)
                {
                    if (cell == null || !cell.gameObject.activeInHierarchy)
                        continue;
                    if (PopupItemCtr.itemChoose != cell)
                        popup.ChooseItem(cell);
                    popup.SetItemSelect();
                    return;
                }
            });
        }

        /// <summary>The press closes the item popup and makes the chosen item where the button stands.</summary>
        public void ClickSpawnItem(TutorialStep step)
        {
            var element = step.element;
            element?.AddEvent(() =>
            {
                PopupView.HidePopupItem();
                var spawner = ItemManager.Instance;
                var button = element.button;
                if (button == null || spawner == null || Camera.main == null)
                    return;
                var corners = new Vector3[4];
                ((RectTransform)button.transform).GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) * 0.5f;
                spawner.objectGun = spawner.OnHandleSpawnItem(new Vector3(centre.X, centre.Y, 0f), false);
            });
        }

        /// <summary>
        /// The highlight waits a second, then stands over the dropped gun; the press shows the equip
        /// button for it. Without a dropped gun the item tutorials end (skipped).
        /// </summary>
        public void ClickToDetectItem(TutorialStep step)
        {
            try
            {
                var element = step.element;
                if (element == null)
                    return;
                element.gameObject.SetActive(false);
                var spawner = ItemManager.Instance;
                var item = spawner != null ? spawner.objectGun : null;
                if (item == null)
                    return;
                var gun = item.GetComponent<GunCtr>();
                if (gun == null)
                {
                    TutorialManager.Instance?.SkipTutorial();
                    return;
                }
                StartRoutine(SetPosButton(element, gun));
                element.AddEvent(() =>
                {
                    if (item != null)
                        GameView.api?.ShowButtonEquipItem(item);
                });
            }
            catch (Exception e)
            {
                Log.Warning("[ActionStepManager] detect_item: " + e.Message);
            }
        }

        public void ClickToClaimItem(TutorialStep step)
        {
            var spawner = ItemManager.Instance;
            var item = spawner != null ? spawner.objectGun : null;
            if (step.element == null || item == null || item.GetComponent<ItemCtr>() == null)
                return;
            SetPos(step.element, item.transform);
            step.element.AddEvent(() => GameView.api?.OnClickEquipItem());
        }

        /// <summary>The press is a tap on the HUD's attack pad.</summary>
        public void Shooting(TutorialStep step)
        {
            if (step.element == null)
                return;
            step.element.AddEvent(() =>
            {
                var pad = GameInputView.api?.btnAttack;
                var channel = pad != null ? pad.GetComponent<Vesk.Joystick.UIJoystick>()?.GetInputChannelSO : null;
                channel?.OnTap();
            });
        }
    }
}
