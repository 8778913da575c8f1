/*
 * Opens and hides the game's popups through static methods, so callers need no reference to the
 * manager. An opener reads the shared api instance, gets its popup from Ensure with a cache field
 * and a template path, and gives up quietly when either is null. It then shows the popup, in some
 * cases after moving it to the front or closing what it replaces. Sibling order matters beyond
 * drawing: OnEscape searches the containers from the last child back, so the front popup gets Esc
 * first.
 */
using Engine;
using Vesk.Building;
using Vesk.Controller;
using Vesk.Item;
using Vesk.PreviewModel;
using Vesk.UI.Drive;
using Vesk.UI.Items;
using Vesk.Utils;
using Voxels;

namespace Vesk.UI
{
    /// <summary>Template paths of the popups; the content registers a template under each.</summary>
    public static class PopupTemplates
    {
        public const string Setting = "UI/PopupSettings";
        public const string Confirm = "UI/PopupConfirm";
        public const string Mail = "UI/PopupMail";
        public const string Quest = "UI/PopupQuest";
        public const string DailyLogin = "UI/PopupDailyLogin";
        public const string Claim = "UI/PopupClaim";
        public const string Shop = "UI/PopupShop";
        public const string CharacterCustom = "UI/PopupCharacterCustom";
        public const string RefillBlock = "UI/PopupRefillBlock";
        public const string ForceInterAds = "UI/PopupForceInterAds";
        public const string Building = "UI/PopupBuilding";
        public const string BuildingControl = "UI/PopupBuildingControl";
        public const string ListItem = "UI/PopupListItem";
        public const string ListBot = "UI/PopupListBot";
        public const string PlayerDead = "UI/PopupPlayerDead";
        public const string FinishBuilding = "UI/PopupFinishBuilding";
        public const string DriveMode = "UI/PopupDriveMode";
    }

    public partial class PopupView
    {
        // Kept for callers that name the templates through the manager.
        public const string SettingsTemplate = PopupTemplates.Setting;
        public const string MailTemplate = PopupTemplates.Mail;
        public const string QuestTemplate = PopupTemplates.Quest;
        public const string DailyLoginTemplate = PopupTemplates.DailyLogin;

        /// <summary>
        /// These stay null until Ensure first fills them, so code that reads one directly tests for
        /// null. A field has a specific type where callers use members that UIPopup lacks.
        /// </summary>
        public UIPopup? popupSetting;
        public PopupConfirm? popupConfirm;
        public UIPopup? popupQuest;
        public UIPopup? popupDailyLogin;
        public UIPopup? popupMail;
        public UIPopup? popupClaim;
        public UIPopup? popupShop;
        public UIPopup? popupCharacterCustom;
        public RefillBlockPopup? popupRefillBlock;
        public UIPopup? popupForceInterAds;
        public UIPopup? popupBuilding;
        public BuildingControlPopup? popupBuildingControl;
        public PopupItemCtr? popupListItem;
        public UIPopup? popupListBot;
        public UIPopup? popupPlayerDead;
        public PopupFinishBuilding? popupFinishBuilding;
        public UIDriveControl? popupDriveMode;

        /// <summary>
        /// Null until ShowPopupDriveMode has first made the popup.
        /// </summary>
        public UIDriveControl? GetDriveControl => popupDriveMode;

        public static void ShowPopupSetting()
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupSetting, PopupTemplates.Setting) is not { } popup)
                return;
            // Last sibling means drawn over the others in the same container and first in line for
            // Esc.
            popup.transform.SetAsLastSibling();
            popup.Show(true);
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Event_Firebase.EVENT_CLICK_MENU, Click_Feature.SETTING_HOME });
        }

        public static void ShowPopupMail()
        {
            var view = api;
            if (view != null && view.Ensure(ref view.popupMail, PopupTemplates.Mail) is { } popup)
                popup.Show(false);
        }

        public static void ShowPopupConfirm(string? title, string? content, string? txtBtnYes, string? txtBtnNo, Action? onYes, Action? onNo, bool showClose)
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupConfirm, PopupTemplates.Confirm) is not { } popup)
                return;
            popup.transform.SetAsLastSibling();
            // The true is autoHide: Yes closes the popup after its action. A null onNo is fine, as
            // ShowPopup then supplies one that hides.
            popup.ShowPopup(title, content, txtBtnYes, txtBtnNo, onYes, onNo, true, showClose);
        }

        public static void ShowPopupQuest()
        {
            var view = api;
            if (view != null && view.Ensure(ref view.popupQuest, PopupTemplates.Quest) is { } popup)
                popup.Show(true);
        }

        /// <summary>Hides the quest popup, making it first when it was never opened (it stays hidden).</summary>
        public static void HidePopupQuest()
        {
            var view = api;
            if (view != null && view.Ensure(ref view.popupQuest, PopupTemplates.Quest) is { } popup)
                popup.Hide(false);
        }

        /// <summary>
        /// Keys handed to TutorialManager.ShowTutorial by the building and item list openers.
        /// </summary>
        public const string TutorialBuilding = "_tutorialBuilding";
        public const string TutorialActionItem = "_tutorialActionItem";

        /// <summary>Opens the model catalogue, then starts the building tutorial even when the catalogue could not be made.</summary>
        public static void ShowPopupBuilding()
        {
            var view = api;
            if (view == null)
                return;
            // The null-conditional call lets a failed Ensure fall through to the tutorial; only a
            // missing manager stops both.
            view.Ensure(ref view.popupBuilding, PopupTemplates.Building)?.Show(false);
            Vesk.Tutorial.TutorialManager.Instance?.ShowTutorial(TutorialBuilding);
        }

        public static void ShowPopupBuildingControl(ModelBuildSO data)
        {
            var view = api;
            if (view != null && view.Ensure(ref view.popupBuildingControl, PopupTemplates.BuildingControl) is { } popup)
                popup.ShowPopup(data);
        }

        public static void ShowPopupFinishBuilding(ModelGO modelGO)
        {
            var view = api;
            // This method makes no Show call of its own; SetupData is all the popup receives.
            if (view != null && view.Ensure(ref view.popupFinishBuilding, PopupTemplates.FinishBuilding) is { } popup)
                popup.SetupData(modelGO);
        }

        public static void HidePopupFinishBuilding()
        {
            // Reads the field and leaves Ensure out, so a popup that was never opened is not made
            // just to be hidden.
            var popup = api?.popupFinishBuilding;
            if (popup != null)
                popup.Hide(true);
        }

        /// <summary>
        /// Opens the item list on some categories; refused (false) while a menu-blocking popup is
        /// visible and the item list is not.
        /// </summary>
        public static bool ShowPopupListItem(List<TypeItem> types)
        {
            var view = api;
            if (view == null)
                return false;
            // Taken before Ensure, so it tells whether the list was already open. An open list may
            // change categories while a blocking popup is up; a closed one may not open.
            var open = view.popupListItem != null && view.popupListItem.is_active;
            if (AnyPopupShowBlockMenu() && !open)
                return false;
            if (view.Ensure(ref view.popupListItem, PopupTemplates.ListItem) is not { } popup)
                return false;
            // Show must come before ChangeTab: the first Show creates the cells, and ChangeTab
            // filters those that exist. Calling this on an open list also drops the current
            // choice, since Show clears itemChoose and the spawner's item.
            popup.Show(false);
            popup.ChangeTab(types);
            Vesk.Tutorial.TutorialManager.Instance?.ShowTutorial(TutorialActionItem);
            return true;
        }

        /// <summary>Whether the item list is open now.</summary>
        public static bool IsPopupItemShown => api?.popupListItem is { is_active: true };

        public static void HidePopupItem()
        {
            var popup = api?.popupListItem;
            // The active test matters because PopupItemCtr.Hide also brings the main quest back,
            // which should not happen for a list that was not open.
            if (popup != null && popup.is_active)
                popup.Hide(false);
        }

        public static void ShowPopupListBot()
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupListBot, PopupTemplates.ListBot) is not { } popup)
                return;
            // Works as a toggle: a call while the list is open closes it, and the next call opens
            // it again.
            if (popup.is_active)
            {
                popup.Hide(false);
            }
            else
            {
                // Other item popups are closed before this one shows, so the new list is not
                // caught by the same sweep.
                view.ForceHideAllPopupItem();
                popup.Show(false);
            }
            // Runs after either branch, so the HUD is refreshed on closing as well as on opening.
            GameInputView.api?.CheckUpdateQuestInventoryUI();
        }

        public static void ShowPopupDailyLogin()
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupDailyLogin, PopupTemplates.DailyLogin) is not { } popup)
                return;
            // Assigned, not added, so opening the popup many times still leaves one handler. It is
            // set before Show so that it is in place for any hide that follows.
            popup.OnHide = view.RaiseClosePopupDailyLogin;
            popup.Show(false);
        }

        public static void ShowPopupPlayerDead()
        {
            var view = api;
            // The lists below are closed only once the death popup exists; if it cannot be made,
            // they stay as they are.
            if (view == null || view.Ensure(ref view.popupPlayerDead, PopupTemplates.PlayerDead) is not { } popup)
                return;
            // Death ends what the player was choosing: the item lists and the block list close under it.
            if (view.popupListItem != null && view.popupListItem.is_active)
                view.popupListItem.Hide(true);
            if (view.popupListBot != null && view.popupListBot.is_active)
                view.popupListBot.Hide(true);
            var blocks = InventoryView.api;
            // The block list is closed through its own click handler, the same route OnEscape
            // takes, and only when it is visible.
            if (blocks != null && blocks.IsVisibleInventory)
                blocks.OnClickCloseInventory();
            popup.transform.SetAsLastSibling();
            popup.Show(false);
        }

        public static void ShowPopupShop(int tab)
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupShop, PopupTemplates.Shop) is not { } popup)
                return;
            popup.transform.SetAsLastSibling();
            // A ShopPanel opens itself on the asked tab; any other popup type gets a plain Show
            // and the tab number is ignored. The refill popup asks for tab 0 when coins run short.
            if (popup is ShopPanel shop)
                shop.ShowShopByTab(tab);
            else
                popup.Show(false);
            GameFirebase.SendClickFeature(Click_Feature.SHOP_IN_GAME);
        }

        public static void ShowPopupCharacterCustom()
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupCharacterCustom, PopupTemplates.CharacterCustom) is not { } popup)
                return;
            popup.transform.SetAsLastSibling();
            popup.Show(false);
            GameFirebase.SendClickFeature(Click_Feature.AVATAR_IN_GAME);
        }

        /// <summary>Offers the refill of an empty block; one refill popup at a time.</summary>
        public static void ShowPopupRefill(InventoryItem item)
        {
            var view = api;
            // An entry without an item is refused here, because RefillBlockPopup would get an
            // empty block id from it.
            if (view == null || item.item == null)
                return;
            // While one offer is open, another block's request is dropped, so the entry the
            // buttons act on is not swapped under the player.
            if (view.popupRefillBlock != null && view.popupRefillBlock.is_active)
                return;
            view.Ensure(ref view.popupRefillBlock, PopupTemplates.RefillBlock)?.ShowPopup(item);
        }

        /// <summary>The forced-ad offer, drawn under the death popup when that exists.</summary>
        public static void ShowPopupForceAds()
        {
            var view = api;
            if (view == null || view.Ensure(ref view.popupForceInterAds, PopupTemplates.ForceInterAds) is not { } popup)
                return;
            // The order of the two moves decides the result. With siblings A, Dead, Ads, the first
            // gives A, Dead, Ads and the second A, Ads, Dead. This holds only when both share a
            // parent.
            popup.transform.SetAsLastSibling();
            if (view.popupPlayerDead != null)
                view.popupPlayerDead.transform.SetAsLastSibling();
            popup.Show(false);
            // An open drive popup is told to stop its action, since the offer now covers the
            // controls.
            if (view.popupDriveMode != null && view.popupDriveMode.is_active)
                view.popupDriveMode.StopAction();
        }

        public static void ShowPopupDriveMode(VehicleCtr vehicleCtr)
        {
            var view = api;
            // Each call passes the vehicle to the cached popup, so one drive popup serves
            // whichever vehicle is entered.
            if (view != null && view.Ensure(ref view.popupDriveMode, PopupTemplates.DriveMode) is { } popup)
                popup.ShowPopup(vehicleCtr);
        }
    }
}
