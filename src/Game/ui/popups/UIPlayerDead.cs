/*
 * Handles what happens after the player dies: a respawn or a return to the home scene. Show hides
 * the HUD and starts a countdown that Update drives; the back button and the end of the countdown
 * share one exit, OnClickBack. ReSpawn goes through a rewarded ad, or straight on in creative
 * mode, and hands over to RespawnSteps after a short delay. Both paths clear isCountingDown, which
 * keeps Update from acting while the popup fades out.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.UI
{
    /// <summary>
    /// The death popup: the HUD hides and 10 s of game time count down (so an ad that pauses the game
    /// holds it); the player respawns for a rewarded ad (free in the test build) or goes home, which
    /// the end of the countdown does by itself.
    /// </summary>
    public class UIPlayerDead : UIPopup
    {
        public const float CountdownSeconds = 10f;
        public const float RespawnDelay = 0.1f;

        public Button? btnBack;
        public Button? btnReSpawn;
        public GameObject? countTime;
        public float currentTime = CountdownSeconds;
        public bool isCountingDown;
        public VoxelEnvironment? env;
        public InputControllerBase? input;

        private Text? _countText;
        /// <summary>
        /// Whole seconds last written to the text. -1 matches no countdown value, so setting it
        /// forces the next write.
        /// </summary>
        private int _shown = -1;

        protected override void Start()
        {
            btnBack?.onClick.AddListener(OnClickBack);
            btnReSpawn?.onClick.AddListener(ReSpawn);
        }

        public override void Show(bool instance)
        {
            base.Show(instance);
            GameView.api?.ShowContainerUI(false);
            GameInputView.api?.ShowContainerUI(false);
            currentTime = CountdownSeconds;
            _shown = -1;
            UpdateTimerDisplay();
            isCountingDown = true;
        }

        /// <summary>The only ways out are its two buttons.</summary>
        public override bool OnEscape() => false;

        protected override void Update()
        {
            if (!isCountingDown)
                return;
            currentTime -= Time.deltaTime;
            if (currentTime <= 0f)
            {
                // The flag drops before the exit runs, so the alive check below is skipped even if
                // OnClickBack revives the player; the display then settles at "00".
                currentTime = 0f;
                isCountingDown = false;
                OnClickBack();
            }
            UpdateTimerDisplay();
            var player = ThirdPersonController.instance;
            // The player came back to life by another way while the countdown ran: the HUD returns
            // and the popup closes without an ad.
            if (isCountingDown && player != null && player.is_alive)
            {
                ShowHud();
                player.OnCheckRespawnWhenDead();
                Hide();
            }
        }

        public void ResetTimer()
        {
            currentTime = CountdownSeconds;
            UpdateTimerDisplay();
        }

        /// <summary>The whole seconds left, rounded up, as two digits.</summary>
        public void UpdateTimerDisplay()
        {
            // Rounding up makes 9.2 s read "10" and keeps "00" for the very end. The text is
            // touched only when the whole second changes, not on each frame.
            var seconds = (int)MathF.Ceiling(MathF.Max(0f, currentTime));
            if (seconds == _shown)
                return;
            _shown = seconds;
            _countText ??= countTime != null ? countTime.GetComponentInChildren<Text>(true) : null;
            if (_countText != null)
                _countText.text = DisplayOf(currentTime);
        }

        public static string DisplayOf(float secondsLeft) =>
            ((int)MathF.Ceiling(MathF.Max(0f, secondsLeft))).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

        public void OnClickBack()
        {
            GameAudio.instance?.StopAllSoundFX();
            ActionAdsManager.Instance?.ShowAd(AdTrigger.ResetLevel);
            // The character is respawned, with false here and true in RespawnSteps, before the
            // manual save, so the save runs after that call. The HUD is not brought back, since
            // the home scene loads next.
            ThirdPersonController.instance?.OnRespawnCharacter(false);
            GameSave.api?.SaveFileManual();
            SceneController.LoadScene(SceneName.HomeScene, LoadSceneMode.Single, 2f);
            Hide();
        }

        public void ReSpawn()
        {
            if (GameData.api != null && GameData.api.creative_mode)
            {
                ShowHud();
                isCountingDown = false;
                Tweens.DelayedCall(RespawnDelay, RespawnSteps);
                return;
            }
            ActionAdsManager.Instance?.ShowRewardItemAd(success =>
            {
                // Without a reward the popup stays open and the countdown goes on.
                if (!success)
                    return;
                ShowHud();
                // Stopped before the delayed call: otherwise the last 0.1 s could run out and send
                // the player home in the middle of a respawn.
                isCountingDown = false;
                Tweens.DelayedCall(RespawnDelay, RespawnSteps);
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "dead_respawn" });
            });
        }

        private void RespawnSteps()
        {
            var building = PopupView.api?.popupBuildingControl;
            if (building != null)
                building.Hide(false);
            var player = ThirdPersonController.instance;
            player?.ModelPreviewCancel();
            player?.OnRespawnCharacter(true);
            Hide();
        }

        /// <summary>Hides with a fade and stops the countdown.</summary>
        public void Hide()
        {
            // The base hide clears is_active and notifies the popup manager at once; the object
            // stays active, and keeps updating, until the fade ends.
            Hide(false);
            isCountingDown = false;
        }

        private static void ShowHud()
        {
            GameView.api?.ShowContainerUI(true);
            GameInputView.api?.ShowContainerUI(true);
        }
    }
}
