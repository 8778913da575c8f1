/*
 * Builds the refill popup: a line of text, a large time display, and two buttons side by side that
 * call the popup's own coin and ad handlers. The popup must exist before the buttons, as their
 * listeners are bound to that instance.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The refill offer of an empty block: coins now, an ad now, or the countdown to the free refill.</summary>
internal static class RefillTemplate
{
    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<RefillBlockPopup>(root, "Out of blocks", new Vector2(860f, 520f), out var card, out var close);
        popup.layerPopup = 1;
        // The close button gets its listener here instead of going into a popup field; without a
        // button, nothing is attached.
        close?.onClick.AddListener(() => popup.Hide(false));
        var info = UiKit.Label(card, "Info", "This block refills by itself in", UITheme.FontSizeBody + 2, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(info, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(700f, 40f));
        popup.txtTime = UiKit.Title(card, "Time", "00:00", 72, UITheme.Gold);
        UiKit.Place(popup.txtTime, new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(400f, 90f));
        // The out argument writes the price label straight into the popup's field, so "3000" can
        // be replaced later.
        var coin = UiKit.IconLabelButton(card, "UseCoin", UISprites.Coin, "3000", UITheme.Warning, new Vector2(300f, 96f), out popup.txtCoin, out var coinIcon);
        coinIcon.color = UITheme.Gold;
        UiKit.Place(coin, new Vector2(0.5f, 0f), new Vector2(-170f, 90f), new Vector2(300f, 96f));
        coin.onClick.AddListener(popup.OnClickUseCoin);
        var ad = UiKit.IconLabelButton(card, "WatchAd", UIIcons.AdPlay, "Refill", UITheme.Success, new Vector2(300f, 96f), out _, out _);
        // The buttons sit 340 apart and are 300 wide, which leaves a gap of 40.
        UiKit.Place(ad, new Vector2(0.5f, 0f), new Vector2(170f, 90f), new Vector2(300f, 96f));
        ad.onClick.AddListener(popup.OnClickAds);
    }
}
