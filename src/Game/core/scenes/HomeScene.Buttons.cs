/*
 * Connects the home screen's buttons to the scene's panel and popup methods, and hides a button
 * while its target is missing. AddButtonListener, called from Start, gives Wire each button with
 * its action and an availability test; Wire hooks the click and records button and test in
 * _guarded. RefreshButtons runs those tests once after wiring and again on every Update, so a
 * target that appears or goes away later changes the button without new wiring.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.SceneManage
{
    public sealed partial class HomeScene
    {
        public Button? creativeMode_Button;
        public Button? craftMode_Button;
        public Button? exploreMode_Button;
        public Button? shop_Button;
        public Button? setting_Button;
        public Button? daily_Button;
        public Button? userInfo_Button;
        public Button? userInfo_CreateMap_Button;
        public Button? userInfo_Shop_Button;
        public Button? mail_Button;
        public Button? quest_Button;
        public Button? btnCoin_MainMenu;
        public Button? btnDiamond_MainMenu;
        public Button? btnCoin_CharacterCustom;
        public Button? btnDiamond_CharacterCustom;
        public Button? btnCoin_CreateMap;
        public Button? btnDiamond_CreateMap;

        /// <summary>Each wired button with the test of whether what it opens exists.</summary>
        private readonly List<(Button button, Func<bool> available)> _guarded = new();

        /// <summary>
        /// Meant to run once per scene object: Wire only adds, so a second call would put a second
        /// entry for each button in _guarded.
        /// </summary>
        partial void AddButtonListener()
        {
            // These tests read the field or ShopPanel.api when they are called, not here. Storing
            // the result instead would freeze the answer at wiring time.
            Func<bool> worldList = () => createMapPanel != null;
            Func<bool> character = () => characterCustomPanel != null;
            Func<bool> shop = () => ShopPanel.api != null;
            Wire(creativeMode_Button, ShowCreateMapPanel, worldList);
            Wire(userInfo_Button, ShowCharacterCustomPanel, character);
            Wire(userInfo_CreateMap_Button, ShowCharacterCustomPanel_FromCreateMap, character);
            Wire(userInfo_Shop_Button, ShowCharacterCustomPanel_FromShop, character);
            Wire(setting_Button, PopupView.ShowPopupSetting, () => PopupExists(v => v.popupSetting, PopupView.SettingsTemplate));
            Wire(shop_Button, ShowShopPanel, shop);
            Wire(btnCoin_MainMenu, ShowShopPanel, shop);
            Wire(btnDiamond_MainMenu, ShowShopPanel, shop);
            Wire(daily_Button, ShowDailyPanel, () => HasCalendar() && PopupExists(v => v.popupDailyLogin, PopupView.DailyLoginTemplate));
            Wire(mail_Button, PopupView.ShowPopupMail, () => PopupExists(v => v.popupMail, PopupView.MailTemplate));
            Wire(quest_Button, PopupView.ShowPopupQuest, () => PopupExists(v => v.popupQuest, PopupView.QuestTemplate));
            Wire(btnCoin_CharacterCustom, ShowShopPanel_FromCharacterCustom, shop);
            Wire(btnDiamond_CharacterCustom, ShowShopPanel_FromCharacterCustom, shop);
            Wire(btnCoin_CreateMap, ShowShopPanel_FromCreateMap, shop);
            Wire(btnDiamond_CreateMap, ShowShopPanel_FromCreateMap, shop);
            RefreshButtons();
        }

        /// <summary>
        /// A null anywhere along the chain makes the comparison false, so a missing manager, a
        /// missing group and an empty list all hide the daily button.
        /// </summary>
        private static bool HasCalendar() => Pg58.Quest.QuestManager.Instance?.dailyLoginQuestGroup?.allDailyLoginQuests.Count > 0;

        // What a button opens can appear later (a popup registered, a shop built), so this is asked every frame.
        protected override void Update() => RefreshButtons();

        /// <summary>A button shows only while what it opens exists.</summary>
        public void RefreshButtons()
        {
            foreach (var (button, available) in _guarded)
            {
                // Wire stores no null button, so this skips one destroyed since then; its entry
                // stays in the list.
                if (button == null)
                    continue;
                var show = available();
                // Runs every frame, so SetActive is called only when the state really changes.
                if (button.gameObject.activeSelf != show)
                    button.gameObject.SetActive(show);
            }
        }

        /// <summary>The popup manager has the popup already or can make it from its template.</summary>
        private static bool PopupExists(Func<PopupView, UIPanel?> made, string template)
        {
            // Without a popup manager the answer is false even when the template exists, and the
            // selector is never called with null.
            var view = PopupView.api;
            return view != null && (made(view) != null || Templates.Exists(template));
        }

        private void Wire(Button? button, Action action, Func<bool> available)
        {
            // A button not assigned in the scene gets neither a click handler nor an entry in
            // _guarded.
            if (button == null)
                return;
            button.onClick.AddListener(() =>
            {
                GameAudio.ClickButton();
                action();
            });
            _guarded.Add((button, available));
        }
    }
}
