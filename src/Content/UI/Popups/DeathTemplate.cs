/*
 * Lays out the death popup and hands UIPlayerDead the countdown object and the two buttons; the
 * heart and the hint are plain decoration. Neither the timer nor any click is wired here, and the
 * popup is made without a close button.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The death popup (layer 3): the countdown, respawn for an ad, and home.</summary>
internal static class DeathTemplate
{
    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<UIPlayerDead>(root, "You died", new Vector2(900f, 560f), out var card, out _, closeButton: false);
        popup.layerPopup = 3;
        var heart = UIFactory.CreateIcon(card, "Heart", UISprites.Heart, UITheme.Danger, 96f);
        UiKit.Place(heart, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(96f, 96f));
        var count = UIFactory.CreateUIObject("CountTime", card);
        UiKit.Place(count, UiKit.Centre, new Vector2(0f, 10f), new Vector2(300f, 120f));
        // The 10 is a starting text, and the countdown itself does not run here. The popup is
        // given the holder object and not the Text, so the digits have to stay beneath it.
        UIFactory.Stretch(UIFactory.RectOf(UiKit.Title(count.transform, "Seconds", "10", 104, UITheme.Gold)));
        popup.countTime = count;
        var hint = UiKit.Label(card, "Hint", "Going home when the time runs out", UITheme.FontSizeBody, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(hint, UiKit.Centre, new Vector2(0f, -70f), new Vector2(700f, 40f));
        popup.btnReSpawn = UiKit.IconLabelButton(card, "Respawn", UIIcons.AdPlay, "Respawn", UITheme.Success, new Vector2(320f, 96f), out _, out _);
        // At 180 and -180 with a width of 320, the two buttons leave a gap of 40 between them.
        UiKit.Place(popup.btnReSpawn, new Vector2(0.5f, 0f), new Vector2(180f, 80f), new Vector2(320f, 96f));
        popup.btnBack = UiKit.IconLabelButton(card, "Home", UISprites.Home, "Home", UITheme.PanelBorder, new Vector2(320f, 96f), out _, out _);
        UiKit.Place(popup.btnBack, new Vector2(0.5f, 0f), new Vector2(-180f, 80f), new Vector2(320f, 96f));
    }
}
