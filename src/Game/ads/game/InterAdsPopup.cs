/*
 * Offers one reward for watching an ad and turns the player's choice into an ad request. Each time
 * the popup is enabled, PickReward chooses the item, BuildPreview makes its model when it differs
 * from the last one, and a real-time countdown unlocks the decline button. OnClickClaim and
 * OnClickNoThank both hide the popup first and ask ActionAdsManager for the ad a moment later. The
 * reward is granted only in the ad's success callback. While open, the popup keeps renewing the
 * player's immortal status, and on disable it sets the time scale back to 1 unless an ad holds the
 * game.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using PGKit.Ads.Main;
using TovKit.Monetize.Ads;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The forced-ad offer: a random ad-locked item (or coins) for a rewarded ad, with a decline that
    /// appears after 5 s of real time and leads to an interstitial. The player cannot be hurt meanwhile.
    /// </summary>
    public class InterAdsPopup : UIPopup
    {
        /// <summary>Real-time delay between a button press and the ad request.</summary>
        public const float AdRequestDelay = 0.2f;

        public RawImage? iconItemClaim;
        public RenderTexture? renderTexture;
        public Transform? rtContainItem;
        public GameObject? btnClaim;
        public GameObject? btnNoThank;
        public float timeDelayClaim = 5f;
        /// <summary>
        /// Set when the countdown ends and cleared on enable; OnClickNoThank does nothing while it
        /// is false.
        /// </summary>
        public bool show_no_thank;
        public ItemSO? itemSOClaim;
        public ItemSO? itemSOCoin;
        public GameObject? objPreview;
        public float refesh_time_count;

        /// <summary>
        /// The item objPreview was built for, so that picking the same item again reuses the model
        /// instead of rebuilding it.
        /// </summary>
        private ItemSO? _previewFor;
        private Tween _countdown;

        protected override void OnEnable()
        {
            // Both buttons go off here, but claim is turned on again below; only the decline
            // button really waits for the countdown.
            SetButtons(false);
            show_no_thank = false;
            var reward = PickReward();
            if (reward == null || reward == itemSOCoin)
            {
                if (iconItemClaim != null)
                    iconItemClaim.texture = itemSOCoin?.icon?.texture;
            }
            else
            {
                if (iconItemClaim != null)
                    iconItemClaim.texture = renderTexture;
                if (reward != _previewFor)
                {
                    if (objPreview != null)
                        Destroy(objPreview);
                    objPreview = null;
                    BuildPreview(reward);
                    _previewFor = reward;
                }
            }
            itemSOClaim = reward;
            if (btnClaim != null)
                btnClaim.SetActive(true);
            _countdown.Kill();
            // The countdown ignores the time scale, so it also runs while the game is paused at
            // scale 0.
            _countdown = Tweens.DelayedCall(timeDelayClaim, () =>
            {
                show_no_thank = true;
                SetButtons(true);
            }, ignoreTimeScale: true);
        }

        protected override void OnDisable()
        {
            _countdown.Kill();
            // An ad holding the game (the gate or an overlay) keeps its pause; it restores the time itself.
            var gate = AdLoadingGate.Instance;
            // Resetting the scale while an ad has paused the game would let play run on behind it.
            var held = (gate != null && gate.PausedByGate) || NativeOverlay.AnyHoldsGame;
            if (!held)
                Time.timeScale = 1f;
        }

        protected override void Update()
        {
            refesh_time_count += Time.unscaledDeltaTime;
            if (refesh_time_count < 1f)
                return;
            // The status is renewed about once per second of unscaled time rather than every
            // frame, so it also works at time scale 0.
            refesh_time_count = 0f;
            PlayerObject.instance?.SetImortalStatus(true);
        }

        /// <summary>A uniform pick among the ad-locked items not yet unlocked by an ad; the coins when none is left.</summary>
        public ItemSO? PickReward()
        {
            var defaults = GameData.api?.dataDefaultSO?.lstItemDefault;
            var unlocked = GameSave.api?.lstItemUnlockReward;
            ItemSO? pick = null;
            var seen = 0;
            if (defaults != null)
            {
                foreach (var so in defaults)
                {
                    // With no save data loaded, unlocked is null and every ad-locked item counts
                    // as still locked.
                    if (so == null || so.lockType != Vesk.Item.LockType.Ads || (unlocked != null && unlocked.Contains(so.id)))
                        continue;
                    // With three candidates, the first is taken for certain, the second replaces
                    // it with chance 1/2 and the third with 1/3. The second therefore survives
                    // with 1/2 × 2/3 = 1/3, the same as the others, and no list has to be built.
                    seen++;
                    // Reservoir pick: each candidate ends up chosen with the same chance.
                    if (Rand.Range(0, seen) == 0)
                        pick = so;
                }
            }
            return pick ?? itemSOCoin;
        }

        private void BuildPreview(ItemSO item)
        {
            if (item.prefab == null || rtContainItem == null)
                return;
            var go = item.prefab.Instantiate(parent: rtContainItem);
            // Stored before the ItemCtr check, so a model without that component is still
            // destroyed when another item is picked.
            objPreview = go;
            var ctr = go.GetComponent<ItemCtr>() ?? go.GetComponentInChildren<ItemCtr>();
            if (ctr == null)
                return;
            ctr.PreviewItem();
            // Placed after PreviewItem so that these values are the ones that stand. Scale 1 and
            // offset 0 mean "leave as is": a scalePreview of 0.5 gives (0.5, 0.5, 0.5), while 1
            // keeps the prefab's own scale.
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            if (item.scalePreview != 1f)
                go.transform.localScale = Vector3.One * item.scalePreview;
            if (item.offsetPreview != 0f)
                go.transform.localPosition = new Vector3(0f, item.offsetPreview, 0f);
            var animator = go.GetComponentInChildren<Animator>();
            if (animator != null)
                animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        }

        public void OnClickClaim()
        {
            // Held in a local because the ad answers later, when itemSOClaim may already name
            // another pick.
            var reward = itemSOClaim;
            if (reward == null)
                return;
            _countdown.Kill();
            SetButtons(false);
            Hide(true);
            // The delayed call is not kept in _countdown, so the kill in OnDisable, which runs as
            // the popup hides, does not cancel the ad request.
            Tweens.DelayedCall(AdRequestDelay, () =>
            {
                var pacing = ActionAdsManager.Instance;
                if (pacing == null)
                    return;
                pacing.ShowRewardItemAd(success =>
                {
                    if (success)
                    {
                        // Coins are paid by the item's price. Any other item is recorded as
                        // unlocked by its id, which also takes it out of later picks.
                        if (reward.category == TypeItem.Coin)
                            PlayerData.player_data?.OnAddCoin(reward.price, false);
                        else
                            GameSave.api?.SetUnlockRewardItem(reward.id);
                    }
                    // Sent whether or not the ad succeeded, as a key followed by its value.
                    GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, reward.id });
                });
            }, ignoreTimeScale: true);
        }

        public void OnClickNoThank()
        {
            if (!show_no_thank)
                return;
            _countdown.Kill();
            Hide(true);
            Tweens.DelayedCall(AdRequestDelay, () =>
            {
                Log.Info("show ads inter force popup");
                ActionAdsManager.Instance?.ShowAd(AdTrigger.Forced);
            }, ignoreTimeScale: true);
        }

        private void SetButtons(bool on)
        {
            if (btnClaim != null)
                btnClaim.SetActive(on);
            if (btnNoThank != null)
                btnNoThank.SetActive(on);
        }
    }
}
