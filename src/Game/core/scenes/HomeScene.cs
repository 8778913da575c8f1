using Engine;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.SceneManage
{
    /// <summary>
    /// The home scene: on the first launch it makes the player and a first world and goes
    /// straight in; later it offers the daily log-in calendar and shows the world list, and it
    /// switches the home panels so that closing one brings back the one it came from.
    /// </summary>
    public sealed partial class HomeScene : CoreMonoBehavier
    {
        public const string FirstPlayerName = "VavaroD";
        public const float FirstWorldMinimumSeconds = 20f;

        /// <summary>The first world's type; none draws it at random (a smoke run pins it).</summary>
        public static MapType? FirstWorldType;

        public UIPanel? mainPanel;
        public UIPanel? createCharacterPanel;
        public SaveLoadCreativeMode? createMapPanel;
        public UIPanel? characterCustomPanel;
        public DailyLoginState? notiDailyLogin;
        public DailyLoginState? notiShop;

        protected override void Start()
        {
            createCharacterPanel?.Hide(true);
            createMapPanel?.Hide(true);
            characterCustomPanel?.Hide(true);
            ShopPanel.api?.Hide(true);
            var pacing = ActionAdsManager.Instance;
            if (pacing != null)
                pacing.enableAutoForcedAds = false;
            notiDailyLogin?.CheckNewDailyUnlocked();
            notiShop?.CheckNewFreePackShop();
            var player = PlayerData.LoadLast();
            if (player.IsFirstTimeOpenApp())
                OnCreateCharacterInfo();
            OnFirstTimeCreateCharacter();
            AddButtonListener();
            GameFirebase.SendEventGame("init_home_scene");
        }

        /// <summary>The first profile: "VavaroD", male, in the default male costume.</summary>
        public void OnCreateCharacterInfo()
        {
            var player = PlayerData.LoadLast();
            var fashion = new Dictionary<Fashion_type, UserFashionData>();
            var defaults = GameData.api?.dataDefaultSO;
            if (defaults != null)
                foreach (var piece in defaults.GetMaleFashionDefault())
                    fashion.Add(piece.fashion_Type, new UserFashionData(piece.GetId, piece.fashion_Type));
            player.CreateUserData(FirstPlayerName, true);
            player.UpdateFashionDefault(fashion);
        }

        public void OnFirstTimeCreateCharacter()
        {
            var player = PlayerData.LoadLast();
            if (player.IsFirstTimeOpenApp())
            {
                var mapType = FirstWorldType ?? (Rand.Range(0, 2) == 0 ? MapType.Village : MapType.City);
                var worldName = mapType + "_" + GameUtils.GenerateUniqueID(10, 12);
                var id = player.CreateWorldMapCreativeMode(worldName, mapType);
                player.current_creative_world_id = id;
                player.SetCurrentMapType(mapType);
                GameData.api?.SetCreativeMapTerrain(mapType);
                GameSave.api?.SetCurrentWorldID(id, Play_Mode.Creative);
                SceneController.LoadScene(SceneName.CreativeMode, LoadSceneMode.Additive, FirstWorldMinimumSeconds);
                SceneManager.UnloadSceneAsync(SceneName.HomeScene);
            }
            else
            {
                var daily = QuestManager.Instance?.dailyLoginQuestGroup;
                if (daily != null && daily.CheckFirstTimeLoginInDay())
                {
                    ShowDailyPanel();
                    QuestManager.Instance?.SaveLoginDate();
                }
                // The world list stands in for the main menu, as when the player opens it.
                createMapPanel?.Show(true);
                if (createMapPanel != null && createMapPanel.IsActive)
                {
                    mainPanel?.Hide(true);
                    SetOnHide(createMapPanel, OnHideFullScreenPanel);
                }
                GameFirebase.SendEventGame("show_main_menu");
            }
            player.firstTimeOpenApp = 1;
        }

        // ---- panel switching: show the target, hide the first listed, set the target's hide handler, hide the rest ----
        // A target that does not exist (or would not show) leaves every panel as it was, so the screen is never empty.

        public void ShowCreateMapPanel()
        {
            if (!Open(createMapPanel))
                return;
            createMapPanel!.RefreshBadges();
            mainPanel?.Hide(false);
            SetOnHide(createMapPanel, OnHideFullScreenPanel);
            SendMenu(Click_Menu.CREATE_MAP);
        }

        public void ShowCharacterCustomPanel()
        {
            if (!Open(characterCustomPanel))
                return;
            mainPanel?.Hide(false);
            SetOnHide(characterCustomPanel, OnHideFullScreenPanel);
            SendMenu(Click_Feature.AVATAR_HOME);
        }

        public void ShowCharacterCustomPanel_FromCreateMap()
        {
            if (!Open(characterCustomPanel))
                return;
            createMapPanel?.Hide(false);
            SetOnHide(characterCustomPanel, OnHideCreateMapPanel);
            mainPanel?.Hide(false);
        }

        public void ShowCharacterCustomPanel_FromShop()
        {
            if (!Open(characterCustomPanel))
                return;
            ShopPanel.api?.Hide(false);
            SetOnHide(characterCustomPanel, OnHideShopPanel);
            createMapPanel?.Hide(false);
            mainPanel?.Hide(false);
        }

        public void ShowShopPanel()
        {
            var shop = ShopPanel.api;
            if (!Open(shop))
                return;
            mainPanel?.Hide(false);
            SetOnHide(shop, OnHideFullScreenPanel);
            SendMenu(Click_Feature.SHOP_HOME);
        }

        public void ShowShopPanel_FromCharacterCustom()
        {
            var shop = ShopPanel.api;
            if (!Open(shop))
                return;
            characterCustomPanel?.Hide(false);
            SetOnHide(shop, OnHideCharacterCustomPanel);
            createMapPanel?.Hide(false);
            mainPanel?.Hide(false);
        }

        public void ShowShopPanel_FromCreateMap()
        {
            var shop = ShopPanel.api;
            if (!Open(shop))
                return;
            createMapPanel?.Hide(false);
            SetOnHide(shop, OnHideCreateMapPanel);
            mainPanel?.Hide(false);
        }

        /// <summary>Shows a panel; false when there is none or it did not come up.</summary>
        private static bool Open(UIPanel? target)
        {
            if (target == null)
                return false;
            target.Show(false);
            return target.IsActive;
        }

        public void ShowDailyPanel()
        {
            PopupView.ShowPopupDailyLogin();
            var popups = PopupView.api;
            if (popups != null && notiDailyLogin != null)
            {
                popups.onClosePopupDailyLogin -= notiDailyLogin.CheckNewDailyUnlocked;
                popups.onClosePopupDailyLogin += notiDailyLogin.CheckNewDailyUnlocked;
            }
            SendMenu(Click_Feature.DAILY_LOGIN_HOME);
        }

        // ---- hide handlers ----

        public void OnHideFullScreenPanel()
        {
            mainPanel?.Show(false);
            notiShop?.CheckNewFreePackShop();
        }

        // Each brings back the panel it names; when that one is gone the main menu comes instead.

        public void OnHideCreateMapPanel()
        {
            if (!Open(createMapPanel))
            {
                OnHideFullScreenPanel();
                return;
            }
            createMapPanel!.RefreshFreePackBadge();
        }

        public void OnHideCharacterCustomPanel()
        {
            if (!Open(characterCustomPanel))
                OnHideFullScreenPanel();
        }

        public void OnHideShopPanel()
        {
            if (!Open(ShopPanel.api))
                OnHideFullScreenPanel();
        }

        private static void SetOnHide(UIPanel? panel, Action handler)
        {
            if (panel != null)
                panel.OnHide = handler;
        }

        private static void SendMenu(string value) =>
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Event_Firebase.EVENT_CLICK_MENU, value });

        partial void AddButtonListener();
    }
}
