/*
 * Holds the player on a native overlay ad until a short countdown frees the close button. Enabling
 * the popup hides the banner and starts the countdown, and disabling it stops the countdown and
 * brings the banner back at the top. The ad itself arrives separately through OnShowComplete,
 * which accepts it only while the popup is active. The countdown does not depend on the ad: the
 * button is freed even if none arrives.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Services.Ads;
using TovKit.Monetize.Ads;
using Vesk.Controller;
using Vesk.UI;

namespace Vesk.Popup
{
    /// <summary>A popup hosting a native overlay ad behind a skip countdown; the player cannot be hurt meanwhile.</summary>
    public class PopupNativeOverlay : UIPopup
    {
        public GameObject? boxText;
        public Image? imgCountdown;
        public Text? txtCountdown;
        public Button? btnClose;
        public float timeReloadAd = 30f;
        public float countdownTime = 3f;
        public float refesh_time_count;
        private Tween countdownTween;
        private NativeOverlay? nativeOverlayAd;
        private PlayerObject? player;
        private Tween _reloadNotice;

        public NativeOverlay? Ad => nativeOverlayAd;

        protected override void Start()
        {
            btnClose?.onClick.AddListener(OnClosePopup);
            // Taken once, so Update serves the player that existed when the popup first started.
            player = PlayerObject.instance;
        }

        protected override void OnEnable()
        {
            if (btnClose != null)
                btnClose.interactable = false;
            // Drops a notice left over from an earlier opening before a new one can be scheduled.
            _reloadNotice.Kill();
            Log.Info("OnShowNative");
            StartCountdown();
            GameAds.ads?.HideBanner();
        }

        protected override void OnDisable()
        {
            countdownTween.Kill();
            GameAds.ads?.ShowBanner(HouseBannerPosition.Top);
        }

        private void StartCountdown()
        {
            if (boxText != null)
                boxText.SetActive(true);
            if (imgCountdown != null)
                imgCountdown.fillAmount = 1f;
            // Shows the full time at once, without waiting for the tween's first update.
            SetText(countdownTime);
            // Without this, a countdown still running would go on writing to the same image and
            // text as the new one.
            countdownTween.Kill();
            var remaining = countdownTime;
            countdownTween = Tweens.To(() => remaining, v => remaining = v, 0f, countdownTime)
                .SetEase(Ease.Linear)
                .OnUpdate(() =>
                {
                    // Guards the division: with a countdownTime of 0 the fill stays at 1. With 3
                    // seconds set and 1.2 left, the fill is 0.4.
                    if (imgCountdown != null && countdownTime > 0f)
                        imgCountdown.fillAmount = remaining / countdownTime;
                    SetText(remaining);
                })
                .OnComplete(() =>
                {
                    if (btnClose != null)
                        btnClose.interactable = true;
                    if (boxText != null)
                        boxText.SetActive(false);
                });
        }

        private void SetText(float remaining)
        {
            // Rounded up, so 1.2 seconds left reads as 2 and the text reaches 0 only at the very
            // end.
            if (txtCountdown != null)
                txtCountdown.text = "Skip after " + (int)MathF.Ceiling(remaining) + " seconds";
        }

        public void OnShowComplete(NativeOverlay? ad)
        {
            // An ad that arrives after the popup was closed is neither stored nor shown.
            if (!is_active)
                return;
            nativeOverlayAd = ad;
            if (ad == null)
            {
                Log.Info("OnReloadNativeOverlay");
                return;
            }
            Log.Info("OnShowComplete");
            ad.Show();
            // Keeps at most one notice pending when several ads arrive during one opening.
            _reloadNotice.Kill();
            _reloadNotice = Tweens.DelayedCall(timeReloadAd, () => Log.Info("OnReloadNativeOverlay"), ignoreTimeScale: false);
        }

        public void OnClosePopup()
        {
            _reloadNotice.Kill();
            Hide(false);
        }

        public void OnClickAds()
        {
        }

        protected override void Update()
        {
            refesh_time_count += Time.unscaledDeltaTime;
            if (refesh_time_count < 1f)
                return;
            refesh_time_count = 0f;
            // Renewed about once per unscaled second, and skipped while the player object is
            // missing or inactive.
            if (player != null && player.gameObject.activeInHierarchy)
                player.SetImortalStatus(true);
        }
    }
}
