/*
 * Builds the forced-ad offer and connects it to InterAdsPopup. Besides filling the popup's fields,
 * Build attaches the claim and decline handlers itself, prepares a coin item as the fallback
 * reward, and leaves both buttons hidden for the popup to reveal.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Item;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The forced-ad offer: the reward in a 3D preview (or the coin icon), claim now, decline after 5 s.</summary>
internal static class ForceAdsTemplate
{
    /// <summary>Coins paid when no ad-locked item is left to offer.</summary>
    public const int CoinReward = 500;

    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<InterAdsPopup>(root, "A gift for you!", new Vector2(900f, 700f), out var card, out _, closeButton: false);
        popup.layerPopup = 2;
        popup.block_btn_menu = true;
        popup.block_btn_action = true;
        popup.block_touch_screen = true;
        popup.hide_banner_on_show = true;

        var info = UiKit.Label(card, "Info", "Watch a short ad to get it", UITheme.FontSizeBody + 2, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(info, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(760f, 40f));

        // Close in: the items are a hand's size, lifted to their preview height.
        var stage = PreviewStage.Build(card, new Vector2(420f, 360f), 1.5f, 2.0f, PreviewStageSettings.Interface, out var image, out _);
        UiKit.Place(image, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(420f, 360f));
        popup.iconItemClaim = image;
        // The popup gets the picture and, separately, the texture the stage's camera draws into.
        // The cast gives null if the picture shows another kind of texture.
        popup.renderTexture = image.texture as RenderTexture;
        popup.rtContainItem = stage;

        var claim = UiKit.IconLabelButton(card, "Claim", UIIcons.AdPlay, "Claim", UITheme.Success, new Vector2(320f, 96f), out _, out _);
        UiKit.Place(claim, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(320f, 96f));
        // The handler is attached here because the popup receives the button as a bare GameObject,
        // which it can show or hide.
        claim.onClick.AddListener(popup.OnClickClaim);
        popup.btnClaim = claim.gameObject;

        var decline = UiKit.Button(card, "NoThanks", "No, thanks", UITheme.Panel, out _, UITheme.FontSizeBody);
        UiKit.Place(decline, new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(240f, 60f));
        decline.onClick.AddListener(popup.OnClickNoThank);
        popup.btnNoThank = decline.gameObject;

        // The coin reward is wrapped in an ItemSO so that it can be offered like any other item.
        // Its price holds the amount paid out, 500, and not a cost.
        popup.itemSOCoin = new ItemSO
        {
            id = "coin_reward",
            category = TypeItem.Coin,
            price = CoinReward,
            icon = UISprites.Coin,
        };
        // Hiding comes last and does not drop the listeners, so each button works as soon as it is
        // activated.
        claim.gameObject.SetActive(false);
        decline.gameObject.SetActive(false);
    }
}
