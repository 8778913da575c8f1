using Engine;
using Engine.UI;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Items;

namespace Vesk.Controller
{
    /// <summary>
    /// The movement side of the in-game HUD (<see cref="api"/>): the run, swim and fly toggles and the
    /// groups of buttons that change with flying, swimming, riding and driving.
    /// </summary>
    public partial class GameInputView : CoreMonoBehavier
    {
        public static GameInputView? api;
        public static GameInputView? Get => api;

        /// <summary>Fly up and down buttons.</summary>
        public GameObject? groupButtonFlyOption;
        public GameObject? containerUI;
        public GameObject? btnAttack;
        public GameObject? btnHook;
        public GameObject? btnScopeMode;
        public Toggle? toggleRunWalk;
        public Toggle? toggleSwim;
        public Toggle? toggleFly;
        public Toggle? toggleFlySwim;
        public GameObject? btnJump;
        public GameObject? btnRide;
        public GameObject? groupOnGround;
        public GameObject? groupInWater;
        public Image? iconJoystickAttack;
        public Sprite? spriteAttack;
        public Sprite? spriteDrop;
        public Sprite? spriteHook;
        public DailyLoginState? btShop;
        /// <summary>Mirrors the quest strip's visibility.</summary>
        public GameObject? selectQuest;
        public List<ButtonTabItem> listTapItem = new();

        protected override void Awake() => api = this;

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        protected override void Start() => btShop?.CheckNewFreePackShop();

        public void ShowContainerUI(bool enable) => SetActive(containerUI, enable);

        public void ShowButtonAttack(bool enable) => SetActive(btnAttack, enable);

        public void ShowHideButtonRide(bool enable) => SetActive(btnRide, enable);

        public void SetEnableHookBtn(bool enable) => SetActive(btnHook, enable);

        /// <summary>Shows or hides the scope pad; the camera leaves scope mode either way.</summary>
        public void SetEnableButtonScopeMode(bool enable)
        {
            if (btnScopeMode == null)
                return;
            btnScopeMode.SetActive(enable);
            if (CameraController.api != null)
                CameraController.api.is_scope_mode = false;
        }

        /// <summary>The fly group shows while flying or in water; the jump button only when neither.</summary>
        public void ShowGroupFly(bool enable, bool inWater)
        {
            SetActive(groupButtonFlyOption, enable || inWater);
            SetActive(btnJump, !enable && !inWater);
        }

        /// <summary>Water controls in water, ground controls on land.</summary>
        public void ShowControlInWater(bool enable)
        {
            SetActive(groupInWater, enable);
            SetActive(groupOnGround, !enable);
            var flying = ThirdPersonController.instance?.isFlying ?? false;
            SetActive(groupButtonFlyOption, enable || flying);
            SetActive(btnJump, !enable && !flying);
        }

        /// <summary>Both run toggles; while flying they stay on and nothing else changes.</summary>
        public void ToggleRun(bool isOn)
        {
            GameView.api?.OnClearSelectItem();
            var player = ThirdPersonController.instance;
            if (player != null && player.isFlying)
            {
                SetToggle(toggleRunWalk, true);
                SetToggle(toggleSwim, true);
                return;
            }
            SetToggle(toggleRunWalk, isOn);
            SetToggle(toggleSwim, isOn);
            player?.ToggleRun(isOn, isOn);
        }

        public void ToggleFly(bool isOn)
        {
            ThirdPersonController.instance?.FlyToggle(isOn);
            SetToggle(toggleFly, isOn);
            SetToggle(toggleFlySwim, isOn);
            if (isOn)
            {
                SetToggle(toggleRunWalk, true);
                SetToggle(toggleSwim, true);
            }
            GameView.api?.OnClearSelectItem();
        }

        /// <summary>The run toggles show on while prevented, else the run state, and take touches only when not prevented.</summary>
        public void UpdateRunWalkToggle(bool runState, bool preventToggleChange)
        {
            var shown = preventToggleChange || runState;
            foreach (var toggle in RunToggles)
            {
                if (toggle == null)
                    continue;
                toggle.SetIsOnWithoutNotify(shown);
                toggle.interactable = !preventToggleChange;
            }
        }

        /// <summary>The toggles show the player's flying and always-run states, without notification.</summary>
        public void UpdateToggleButton()
        {
            var player = ThirdPersonController.instance;
            var flying = player?.isFlying ?? false;
            var run = player?.alwaysRun ?? false;
            toggleFly?.SetIsOnWithoutNotify(flying);
            toggleFlySwim?.SetIsOnWithoutNotify(flying);
            toggleRunWalk?.SetIsOnWithoutNotify(run);
            toggleSwim?.SetIsOnWithoutNotify(run);
        }

        public void OnStartTutorial()
        {
            toggleRunWalk?.SetIsOnWithoutNotify(false);
            toggleSwim?.SetIsOnWithoutNotify(false);
            var player = ThirdPersonController.instance;
            if (player != null)
                player.alwaysRun = false;
        }

        /// <summary>The attack pad's picture for the category in hand; the hook keeps its own.</summary>
        public void ChangeIconJoystickAttack(TypeItem type)
        {
            if (type == TypeItem.Hook || iconJoystickAttack == null)
                return;
            var sprite = type == TypeItem.Machenic ? spriteDrop : spriteAttack;
            if (sprite != null)
                iconJoystickAttack.sprite = sprite;
        }

        public void CheckUpdateQuestInventoryUI()
        {
            var strip = GameView.api?.mainQuest;
            SetActive(selectQuest, strip != null && strip.activeSelf);
        }

        public void OnClickShop() => PopupView.ShowPopupShop(0);

        public void OnClickHome() => GameView.api?.OnClickHome();

        private IEnumerable<Toggle?> RunToggles
        {
            get
            {
                yield return toggleRunWalk;
                yield return toggleSwim;
            }
        }

        private static void SetToggle(Toggle? toggle, bool on)
        {
            if (toggle != null)
                toggle.SetIsOnWithoutNotify(on);
        }

        private static void SetActive(GameObject? go, bool on)
        {
            if (go != null)
                go.SetActive(on);
        }
    }
}
