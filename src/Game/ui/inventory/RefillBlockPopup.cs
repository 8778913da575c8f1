/*
 * Offers a refill of one block for coins or a rewarded ad while a label counts down to the moment
 * its stock record names. ShowPopup has to run first: it stores the entry that BlockId reads,
 * copies the target tick and starts the timer. Update then rewrites the label about once a second.
 * A paid coin click or a finished ad passes the block id to CreativeModeController.RefillItem and
 * hides the popup.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Pg58.Ads;
using Vesk.Controller;
using Vesk.Creative;
using Vesk.Utils;
using Voxels;

namespace Vesk.UI
{
    /// <summary>The refill offer of an empty block: coins or a rewarded ad now, or the countdown to the free refill.</summary>
    public class RefillBlockPopup : UIPopup
    {
        public int coinCostRefill = 3000;
        public Text? txtTime;
        public Text? txtCoin;
        public InventoryItem itemRefill;
        public float refeshCount;
        /// <summary>
        /// Local time in ticks, since Update compares it directly with DateTime.Now.Ticks.
        /// </summary>
        public long targetRefill;
        public bool timerRunning;

        private string BlockId => itemRefill.item != null ? InventoryView.BlockId(itemRefill.item) : string.Empty;

        public void ShowPopup(InventoryItem entry)
        {
            Show(false);
            itemRefill = entry;
            if (txtCoin != null)
                txtCoin.text = coinCostRefill.ToString(CultureInfo.InvariantCulture);
            var stock = PlayerData.player_data?.CreativeGetBlockData(BlockId);
            if (stock == null)
            {
                Hide(false);
                return;
            }
            targetRefill = stock.next_refill;
            timerRunning = true;
            // Written at once, because Update would leave the old text standing until its
            // one-second count fills.
            UpdateTimerText(DateTime.Now.Ticks);
        }

        public void OnClickUseCoin()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            // The balance is tested before the negative OnAddCoin. A player who cannot pay gets
            // the shop, with nothing charged and this popup left open.
            if (!player.CanUseCurrency(false, coinCostRefill))
            {
                PopupView.ShowPopupShop(0);
                return;
            }
            player.OnAddCoin(-coinCostRefill, false);
            CreativeModeController.RefillItem(BlockId);
            Hide(false);
        }

        public void OnClickAds()
        {
            // Read before the ad starts, so the callback refills the block that was offered even
            // if itemRefill has changed by then.
            var id = BlockId;
            var pacing = ActionAdsManager.Instance;
            if (pacing == null)
                return;
            pacing.ShowRewardItemAd(success =>
            {
                if (success)
                {
                    CreativeModeController.RefillItem(id);
                    Hide(false);
                }
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "refill_" + id });
            });
        }

        public void UpdateTimerText(long currentTicks)
        {
            if (txtTime != null)
                txtTime.text = ItemView.CountdownText(targetRefill, currentTicks);
        }

        protected override void Update()
        {
            if (!timerRunning)
                return;
            // Unscaled time keeps the count running at time scale 0. At 60 frames a second, about
            // 60 frames add up to 1 and the count restarts.
            refeshCount += Time.unscaledDeltaTime;
            if (refeshCount < 1f)
                return;
            refeshCount = 0f;
            var now = DateTime.Now.Ticks;
            if (now >= targetRefill)
            {
                timerRunning = false;
                Log.Info("Countdown Finished!");
                if (txtTime != null)
                    txtTime.text = "00:00";
                return;
            }
            UpdateTimerText(now);
        }
    }
}
