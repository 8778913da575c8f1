/*
 * Connects the settings controls to the player data, the audio and the day-night system. Start
 * first loads the stored values into the controls silently, then attaches the handlers, which act
 * on each change at once, so there is no apply step. PlayerData.player_data is the shared store,
 * and the code that uses it copes with its absence. Loading happens only in Start, so showing the
 * popup again keeps the controls as they were left.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Vesk.Helper;

namespace Vesk.UI
{
    /// <summary>
    /// The settings popup: sound, effects, notifications, day-night and post-processing toggles, the
    /// field of view and the quality slider capped at the device's tier, close and rate-us.
    /// </summary>
    public partial class SettingsPopup : UIPopup
    {
        public Button? btnClose;
        public Toggle? soundToggle;
        public Toggle? vfxToggle;
        public Toggle? notiToggle;
        public Toggle? dayNightToggle;
        public Toggle? preprocessingToggle;
        public Slider? sliderFieldOfView;
        public Slider? sliderQuality;
        public QualityLabelManager? qualityLabel;
        public Sprite? selectedSprite;
        public float sliderHandleDesiredHeight = 70f;
        public bool isSoundOn;
        public bool isVfxOn;
        public bool isNotiOn;
        public bool isDayNightOn;
        public bool isPreProcessingOn;
        /// <summary>The store page the rate-us button opens; the button hides without one.</summary>
        public string? storeLink;
        public Button? btnRateUs;
        /// <summary>The read-only list of the desktop controls.</summary>
        public RectTransform? controlsContent;

        protected override void Start()
        {
            LoadData();
            Wire(soundToggle, HandleSoundToggle);
            Wire(vfxToggle, HandleVfxToggle);
            Wire(notiToggle, HandleNotiToggle);
            Wire(dayNightToggle, HandleDayNightToggle);
            Wire(preprocessingToggle, HandlePreprocessingToggle);
            btnClose?.onClick.AddListener(() => Hide(true));
            if (btnRateUs != null)
            {
                btnRateUs.gameObject.SetActive(!string.IsNullOrWhiteSpace(storeLink));
                btnRateUs.onClick.AddListener(OnClickRateUs);
            }
            sliderFieldOfView?.onValueChanged.AddListener(_ => OnChangeFieldOfView(sliderFieldOfView));
            // The handles are fitted later because the calculation needs the height of their
            // parents, which layout may not have set yet.
            StartRoutine(FixHandles());
            BuildControlsList();
        }

        private void LoadData()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            isSoundOn = player.master_volume > 0f;
            // 0 counts as on, so only the -1 that HandleVfxToggle writes turns effects off.
            isVfxOn = player.vfx_enable >= 0;
            isNotiOn = isDayNightOn = isPreProcessingOn = true;
            // A percentage of zero or less is treated as not set and becomes the full 1.
            if (player.field_view_percent <= 0f)
                player.field_view_percent = 1f;
            sliderFieldOfView?.SetValueWithoutNotify(player.field_view_percent);
            var tier = (int)(GameOptimize.api?.qualityDevice ?? QualityDevice.Balance);
            // The stored quality is index + 1, which leaves 0 to mean that nothing was chosen; the
            // device's tier is then taken.
            if (player.quality_setting == 0)
                player.quality_setting = tier;
            // Both numbers turn from one-based to zero-based here: a setting of 1 on a tier of 2
            // gives index 0 with a cap of 1.
            qualityLabel?.SetMaxValue(player.quality_setting - 1, tier - 1);
            Set(soundToggle, isSoundOn);
            Set(vfxToggle, isVfxOn);
            Set(notiToggle, isNotiOn);
            Set(dayNightToggle, isDayNightOn);
            Set(preprocessingToggle, isPreProcessingOn);
        }

        private void Set(Toggle? toggle, bool on)
        {
            if (toggle == null)
                return;
            // No listener runs on a silent set, so the check picture has to be updated by hand.
            toggle.SetIsOnWithoutNotify(on);
            UpdateCheckImage(toggle, on);
        }

        private void Wire(Toggle? toggle, Action<bool> handler)
        {
            if (toggle == null)
                return;
            toggle.onValueChanged.AddListener(on =>
            {
                // The picture changes before the handler runs, so it already matches the new
                // state.
                UpdateCheckImage(toggle, on);
                handler(on);
            });
        }

        /// <summary>The toggle's check picture shows only while it is on.</summary>
        public void UpdateCheckImage(Toggle toggle, bool on)
        {
            if (toggle.graphic is not Image image)
                return;
            if (selectedSprite != null)
                image.sprite = selectedSprite;
            image.enabled = on;
        }

        public void SetToggleOn(Toggle toggle)
        {
            // Assigning isOn runs the wired handler when the value changes. If it was already on,
            // no event comes, and the call below still corrects the picture.
            toggle.isOn = true;
            UpdateCheckImage(toggle, true);
        }

        public void SetToggleOff(Toggle toggle)
        {
            toggle.isOn = false;
            UpdateCheckImage(toggle, false);
        }

        public void HandleSoundToggle(bool on)
        {
            GameAudio.instance?.SetEnableSound(on);
            // Read after the GameAudio call, so a master volume changed by that call is the one
            // used.
            if (PlayerData.player_data != null)
                AudioListener.volume = PlayerData.player_data.master_volume;
        }

        public void HandleVfxToggle(bool on)
        {
            // Off is stored as -1 and not 0, because LoadData reads 0 as on.
            if (PlayerData.player_data != null)
                PlayerData.player_data.vfx_enable = on ? 1 : -1;
        }

        public void HandleNotiToggle(bool on) => isNotiOn = on;

        public void HandleDayNightToggle(bool on) => TimeSystem_Test.SetEnableDayNightCircle(on);

        public void HandlePreprocessingToggle(bool on) => isPreProcessingOn = on;

        public void OnChangeFieldOfView(Slider slider) => PlayerData.player_data?.OnChangeFieldOfView(slider.value);

        public void OnClickRateUs()
        {
            // Checked again because the button's visibility is decided only once, in Start; a link
            // emptied later makes the click do nothing.
            if (!string.IsNullOrWhiteSpace(storeLink))
                Application.OpenURL(storeLink);
        }

        public override bool OnEscape()
        {
            // Closes at once like the close button, where the base popup would fade.
            Hide(true);
            return true;
        }

        /// <summary>At the end of the first frame the slider handles take their height over their parents.</summary>
        private IEnumerator FixHandles()
        {
            yield return WaitFrame.EndOfFrame;
            FitHandle(sliderFieldOfView, sliderHandleDesiredHeight);
            FitHandle(sliderQuality, sliderHandleDesiredHeight);
        }

        public static void FitHandle(Slider? slider, float desiredHeight)
        {
            if (slider?.handleRect is not { } handle || handle.parent is not RectTransform parent)
                return;
            // For a handle stretched to its parent's height, sizeDelta is the difference from that
            // height: a parent of 20 and a desired 70 give 50. A handle anchored otherwise would
            // come out at the wrong size.
            handle.sizeDelta = new Vector2(handle.sizeDelta.X, desiredHeight - parent.rect.height);
        }

        partial void BuildControlsList();
    }
}
