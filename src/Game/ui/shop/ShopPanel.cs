using Engine;
using Engine.UI;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.UI.Tabs;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The shop popup of the home and game scenes (<see cref="api"/>): a tab bar of pack grids and a
    /// special pack. Packs cost gems or a rewarded ad; an ad pack paying coins or gems is free once
    /// per UTC day for each currency, across the whole shop.
    /// </summary>
    public partial class ShopPanel : UIPopup
    {
        public static ShopPanel? api;
        public static ShopPanel? Get => api;

        public TabsUIShop? tabsUIShop;
        public Button? btnBack;
        public ShopPackView? specialPack;
        public PackData? specialData;

        protected override void Awake()
        {
            base.Awake();
            api = this;
        }

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        protected override void Start()
        {
            btnBack?.onClick.AddListener(OnClickBack);
            if (specialPack != null && specialData != null)
            {
                var cell = specialPack;
                cell.SetData(specialData);
                cell.onClick = () => CellUi_OnClick(cell);
            }
        }

        /// <summary>Shows the shop with a fade on a tab; a tab before the first or past the last selects tab 0.</summary>
        public void ShowShopByTab(int tab)
        {
            Show(false);
            if (tabsUIShop == null)
                return;
            var count = GameData.api?.dataDefaultSO?.listShopPackSO.Count ?? 0;
            if (tab >= count && tab > 0)
            {
                LogWarning("the shop has no tab " + tab + "; showing tab 0");
                tab = 0;
            }
            tabsUIShop.OnTabButtonClicked(Math.Max(0, tab));
        }

        public void ShowCharacterCostume()
        {
            PopupView.ShowPopupCharacterCustom();
            Hide(false);
        }

        public void OnClickBack()
        {
            Hide(false);
            var movement = GameInputView.api;
            if (movement != null)
                movement.btShop?.CheckNewFreePackShop();
            else
                ActionAdsManager.Instance?.ShowAd(AdTrigger.Back);
        }

        public override bool OnEscape()
        {
            OnClickBack();
            return true;
        }

        /// <summary>The special pack's buy flow.</summary>
        public void CellUi_OnClick(ShopPackView cell) => Buy(cell, "Buy", cell.transform);

        public void OnBuyPackSuccess(PackData pack, Transform? origin) => GameUtils.OnBuyPackSuccess(pack, origin);

        /// <summary>
        /// The buy flow of a cell: free in the test build; gem packs through the confirm popup; ad packs
        /// free once a day per currency, else for a rewarded ad.
        /// </summary>
        public static void Buy(ShopPackView cell, string confirmTitle, Transform? testBuildOrigin)
        {
            var pack = cell.pack;
            if (pack == null)
                return;
            if (GameData.api != null && GameData.api.creative_mode)
            {
                GameUtils.OnBuyPackSuccess(pack, testBuildOrigin);
                return;
            }
            if (pack.buyType == BuyType.Diamond)
            {
                PopupView.ShowPopupConfirm(confirmTitle, "Do you want to buy?", "Buy", "Cancel", () =>
                {
                    var player = PlayerData.player_data;
                    var price = GemPrice(pack.packPrice);
                    if (player == null || !player.CanUseCurrency(true, price))
                        return;
                    player.OnAddGem(-price, false);
                    GameUtils.OnBuyPackSuccess(pack, cell.transform);
                }, null, false);
                return;
            }
            if (ShouldPackBeFreeToday(pack))
            {
                Claim(cell, pack);
                return;
            }
            ActionAdsManager.Instance?.ShowRewardItemAd(success =>
            {
                if (success && cell != null)
                    Claim(cell, pack);
            });
        }

        private static void Claim(ShopPackView cell, PackData pack)
        {
            GameUtils.OnBuyPackSuccess(pack, cell.transform);
            ResetPacksToAdsBasedOnType(pack);
            cell.ResetToPackAds(pack);
            // The stamps are shared by every pack: the other cells of that currency stop saying "Free"
            // now, not at the next tab change, or a "Free" button would ask for an ad.
            var shop = cell.GetComponentInParent<ShopPanel>();
            if (shop == null)
                return;
            foreach (var other in shop.GetComponentsInChildren<ShopPackView>())
                if (other != cell && other.pack is { buyType: BuyType.Ads } shown)
                    other.ResetToPackAds(shown);
        }

        /// <summary>A gem pack's price: the nearest whole number, halves to the even neighbour (2.5 costs 2, 3.5 costs 4).</summary>
        public static int GemPrice(float packPrice) => (int)Math.Round(packPrice, MidpointRounding.ToEven);

        /// <summary>An ad pack paying coins or gems whose claim of that currency is still open today (UTC).</summary>
        public static bool ShouldPackBeFreeToday(PackData? pack)
        {
            var player = PlayerData.player_data;
            if (pack == null || pack.buyType != BuyType.Ads || player == null)
                return false;
            if (ContainsGoldReward(pack.rewards) && GameUtils.IsFirstLoginToday(player.free_daily_gold_pack_claim))
                return true;
            return ContainsGemReward(pack.rewards) && GameUtils.IsFirstLoginToday(player.free_daily_gem_pack_claim);
        }

        /// <summary>Stamps today's UTC date into the claims of the currencies the pack pays.</summary>
        public static void ResetPacksToAdsBasedOnType(PackData pack)
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            if (ContainsGoldReward(pack.rewards))
                player.free_daily_gold_pack_claim = GameUtils.TodayUtc();
            if (ContainsGemReward(pack.rewards))
                player.free_daily_gem_pack_claim = GameUtils.TodayUtc();
        }

        public static bool ContainsGoldReward(List<QuestReward>? rewards) => rewards != null && rewards.Any(r => r != null && r.type == RewardType.Gold);

        public static bool ContainsGemReward(List<QuestReward>? rewards) => rewards != null && rewards.Any(r => r != null && r.type == RewardType.Gem);
    }
}
