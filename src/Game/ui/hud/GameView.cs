using Engine;
using Engine.UI;
using Vesk.Tutorial;
using Vesk.UI;
using Vesk.UI.Items;
using Voxels;

namespace Vesk.Controller
{
    /// <summary>
    /// The menu side of the in-game HUD (<see cref="api"/>): the menu keys, the item-category tabs,
    /// the floating equip button, the attack-mode group, the crosshair, the quest strip, the currency
    /// shortcuts, the rewarded heal and free-gems buttons, the home button and the test panel.
    /// </summary>
    public partial class GameView : CoreMonoBehavier
    {
        public static GameView? api;
        public static GameView? Get => api;

        public VoxelEnvironment? env;
        public InputControllerBase? input;
        /// <summary>The whole menu side; hidden while driving, building or dead.</summary>
        public GameObject? containerUI;
        public Button? btnEquipItem;
        /// <summary>Attack-mode controls, shown while an item is equipped.</summary>
        public GameObject? groupAttackMode;
        public Image? crossHair;
        /// <summary>The main-quest strip.</summary>
        public GameObject? mainQuest;
        public Button? btnCostume;
        public Button? btnUserInfo;
        public Button? btnAddCoin;
        public Button? btnAddDiamond;
        public Button? btnAddDiamondAds;
        public Button? btnHealAds;
        public List<ButtonTabItem> listTapItem = new();
        /// <summary>The world item the equip button points at.</summary>
        public GameObject? itemSelected;
        public bool isShowMainQuest;
        public Toggle? togTest;
        public GameObject? panelTest;
        /// <summary>The tab whose item popup is open, or empty.</summary>
        public ButtonTabItem? btTap;

        protected override void Awake() => api = this;

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        protected override void Start()
        {
            var movement = GameInputView.api;
            if (movement != null)
                listTapItem = movement.listTapItem;
            env = VoxelEnvironment.instance;
            if (env == null)
            {
                LogWarning("add the voxel environment to the scene before the HUD");
            }
            else
            {
                LogWarning("voxel environment found by the HUD");
                input = env.input;
            }
            isShowMainQuest = mainQuest != null && mainQuest.activeSelf;
            btnEquipItem?.onClick.AddListener(OnClickEquipItem);
            btnCostume?.onClick.AddListener(PopupView.ShowPopupCharacterCustom);
            btnUserInfo?.onClick.AddListener(PopupView.ShowPopupCharacterCustom);
            btnAddCoin?.onClick.AddListener(() => PopupView.ShowPopupShop(0));
            btnAddDiamond?.onClick.AddListener(() => PopupView.ShowPopupShop(1));
            SetUpRewardButtons();
            if (togTest != null)
                togTest.gameObject.SetActive(GameData.api != null && GameData.api.creative_mode);
            if (panelTest != null)
                panelTest.SetActive(false);
            foreach (var tab in listTapItem)
                if (tab != null)
                    tab.actionClick = OnClickTap;
            StartOpeningTab();
        }

        protected override void Update() => CheckKeyCommons();

        /// <summary>
        /// The menu keys: settings, quest and building, tested in that order (more than one can fire
        /// in a frame). Skipped during the tutorial, without a focused and enabled input controller,
        /// and while a menu-blocking popup is visible.
        /// </summary>
        public void CheckKeyCommons()
        {
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && tutorial.isTutorial)
                return;
            if (input == null || !input.focused || !input.enabled)
                return;
            if (PopupView.AnyPopupShowBlockMenu())
                return;
            // The Esc that closed the block list opens nothing else.
            var inventory = InventoryView.api;
            var listOpen = inventory != null && inventory.IsVisibleInventory;
            if (input.GetButtonClick(InputButtonNames.Settings) && !listOpen && InventoryView.closedByEscapeFrame != Time.frameCount)
            {
                Log.Info("open settings");
                GameAudio.ClickButton();
                PopupView.ShowPopupSetting();
                HideButtonEquipItem();
                OnClearSelectItem();
            }
            if (input.GetButtonClick(InputButtonNames.Quest))
            {
                Log.Info("open quest");
                if (mainQuest != null)
                {
                    mainQuest.SetActive(!mainQuest.activeSelf);
                    isShowMainQuest = mainQuest.activeSelf;
                }
                GameInputView.api?.CheckUpdateQuestInventoryUI();
                HideButtonEquipItem();
                OnClearSelectItem();
            }
            if (input.GetButtonClick(InputButtonNames.Building))
            {
                Log.Info("open build");
                PopupView.ShowPopupBuilding();
                HideButtonEquipItem();
                OnClearSelectItem();
            }
        }

        public void ShowContainerUI(bool enable)
        {
            if (containerUI != null)
                containerUI.SetActive(enable);
        }

        public void SetCrosshairEnable(bool enable)
        {
            if (crossHair != null)
                crossHair.gameObject.SetActive(enable);
        }

        public void SetIconCrosshair(Sprite? icon)
        {
            if (crossHair != null && icon != null)
                crossHair.sprite = icon;
        }

        public void SetShowBtnHealAds(bool enable)
        {
            if (btnHealAds != null)
                btnHealAds.gameObject.SetActive(enable);
        }

        public void HideMainQuest()
        {
            if (mainQuest != null && mainQuest.activeSelf)
                mainQuest.SetActive(false);
        }

        public void ShowMainQuest()
        {
            if (mainQuest != null)
                mainQuest.SetActive(isShowMainQuest);
            GameInputView.api?.CheckUpdateQuestInventoryUI();
        }
    }
}
