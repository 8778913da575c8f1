using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Vesk.Utils;

namespace Vesk.Controller
{
    /// <summary>The buttons that pay for a rewarded ad: free gems once a run, and the full heal.</summary>
    public partial class GameView
    {
        /// <summary>Gems granted by the free-gems button when the global data names none.</summary>
        public const int DefaultFreeGems = 5;

        private void SetUpRewardButtons()
        {
            if (btnAddDiamondAds == null)
                return;
            btnAddDiamondAds.onClick.AddListener(ClickButtonDiamondAds);
            btnAddDiamondAds.gameObject.SetActive(GameSave.api != null && GameSave.api.showButtonAdsDiamond);
            var label = btnAddDiamondAds.GetComponentInChildren<Text>(true);
            if (label != null)
                label.text = FreeGems + " FREE";
        }

        /// <summary>The gems the free-gems button shows and grants.</summary>
        public static int FreeGems => GameData.api?.numberDiamondAds ?? DefaultFreeGems;

        public void ClickButtonDiamondAds()
        {
            var pacing = ActionAdsManager.Instance;
            if (pacing == null)
                return;
            pacing.ShowRewardItemAd(success =>
            {
                if (success)
                {
                    PlayerData.player_data?.OnAddGem(FreeGems, false);
                    if (GameSave.api != null)
                        GameSave.api.showButtonAdsDiamond = false;
                    if (btnAddDiamondAds != null)
                        btnAddDiamondAds.gameObject.SetActive(false);
                }
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "claim_gem_ingame" });
            });
        }
    }
}
