/*
 * Draws one shop pack and forwards its buy button to whatever onClick holds. An ad pack has two
 * looks, "Free" and "Claim", chosen by asking ShopPanel whether today's claim is still open; a gem
 * pack shows its price. SetData paints the whole cell, while ResetToPackAds repaints only what a
 * claim changes. Both store the pack first, because the helpers read that field rather than a
 * parameter.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI.Tabs
{
    /// <summary>One pack cell of the shop.</summary>
    public class ShopPackView : Behaviour
    {
        /// <summary>How far the buy button moves, right and up, the first time the cell takes the ad-claim look.</summary>
        public const float ClaimLookShift = 4f;

        public Button? btnBuy;
        public Text? packName;
        public Text? packReward;
        public Text? packPrice;
        public Image? packSprite;
        public Image? rewardIcon;
        public Image? buyIcon;
        public Image? packItemIcon;
        public RectTransform? packPriceRect;
        public PackData? pack;
        public Sprite? iconAds;
        public Action? onClick;

        /// <summary>
        /// Set once the button has been shifted, and not cleared afterwards, so the shift happens
        /// at most once in the cell's life.
        /// </summary>
        private bool _buttonMoved;

        protected override void Start() => btnBuy?.onClick.AddListener(OnClickBuyBtn);

        public void OnClickBuyBtn() => onClick?.Invoke();

        public void SetData(PackData data)
        {
            // Must come before the calls below: SetButtonBuy, SetPackPriceRect and SetPriceText
            // decide between free and claim from this field.
            pack = data;
            if (packName != null)
                packName.text = data.packName ?? string.Empty;
            SetSprite(UISpriteLibrary.Get(data.packSprite));
            SetButtonBuy(UISpriteLibrary.Get(data.buttonSprite));
            if (packReward != null)
                packReward.text = data.amount.ToString(CultureInfo.InvariantCulture);
            SetPackPriceRect(data.buyType);
            SetBuyIcon(data.buyType);
            // A picture the library does not return leaves the image as it was.
            if (rewardIcon != null && UISpriteLibrary.Get(data.rewardIcon) is { } reward)
                rewardIcon.sprite = reward;
            if (packItemIcon != null && UISpriteLibrary.Get(data.iconPack) is { } icon)
                packItemIcon.sprite = icon;
            // Has to follow SetBuyIcon, which hides the icon and clears its sprite for an ad pack;
            // the "Claim" branch then puts the ad icon back and shows it.
            SetPriceText();
        }

        /// <summary>After a claim: the price, the button and its place again, so "Free" becomes "Claim".</summary>
        public void ResetToPackAds(PackData data)
        {
            // ShopPanel.Claim stamps today's date before calling this, so the claimed pack is no
            // longer free in the checks below. A cell paying only the other currency can still
            // come out as "Free".
            pack = data;
            SetPriceText();
            SetButtonBuy(UISpriteLibrary.Get(data.buttonSprite));
            SetPackPriceRect(data.buyType);
        }

        public void SetPriceText()
        {
            if (packPrice == null || pack == null)
                return;
            if (pack.buyType == BuyType.Diamond)
            {
                // The invariant culture keeps a decimal point in every locale: 2.5 reads "2.5",
                // never "2,5".
                packPrice.text = pack.packPrice.ToString("G", CultureInfo.InvariantCulture);
                return;
            }
            // This branch leaves buyIcon alone, so after SetData it stays hidden beside "Free".
            if (ShopPanel.ShouldPackBeFreeToday(pack))
            {
                packPrice.text = "Free";
                return;
            }
            packPrice.text = "Claim";
            if (buyIcon != null)
            {
                if (iconAds != null)
                    buyIcon.sprite = iconAds;
                buyIcon.gameObject.SetActive(true);
            }
        }

        /// <summary>The buy button's picture, unless the pack is free today (which keeps the template's).</summary>
        public void SetButtonBuy(Sprite? sprite)
        {
            if (sprite == null || btnBuy == null || ShopPanel.ShouldPackBeFreeToday(pack))
                return;
            if (btnBuy.targetGraphic is Image image)
                image.sprite = sprite;
        }

        public void SetPackPriceRect(BuyType buyType)
        {
            if (packPriceRect == null)
                return;
            // Gem prices and "Free" sit at the anchor itself; only the "Claim" text moves 7 units
            // left.
            if (buyType == BuyType.Diamond || ShopPanel.ShouldPackBeFreeToday(pack))
            {
                packPriceRect.anchoredPosition = Vector2.Zero;
                return;
            }
            packPriceRect.anchoredPosition = new Vector2(-7f, 0f);
            // The shift is added to the current position, so repeating it would accumulate: a
            // button at (0, 0) goes to (4, 4), and a second claim look would push it to (8, 8).
            // SetData and ResetToPackAds can both get here for one cell, hence the flag.
            if (!_buttonMoved && btnBuy != null)
            {
                _buttonMoved = true;
                var rect = UIFactory.RectOf(btnBuy);
                rect.anchoredPosition += new Vector2(ClaimLookShift, ClaimLookShift);
            }
            if (buyIcon != null && iconAds != null)
                buyIcon.sprite = iconAds;
        }

        public void SetBuyIcon(BuyType buyType)
        {
            if (buyIcon == null)
                return;
            var diamond = buyType == BuyType.Diamond;
            buyIcon.gameObject.SetActive(diamond);
            // The gem icon comes from the first shop list whichever tab the cell belongs to; a
            // missing link in the chain passes null to the library lookup.
            buyIcon.sprite = diamond ? UISpriteLibrary.Get(GameData.api?.dataDefaultSO?.listShopPackSO.FirstOrDefault()?.diamondIcon) : null;
        }

        public void SetSprite(Sprite? sprite)
        {
            if (sprite != null && packSprite != null)
                packSprite.sprite = sprite;
        }
    }
}
