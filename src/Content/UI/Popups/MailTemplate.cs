/*
 * Builds the mail popup as a fixed picture: a gift icon above the line "No mail yet", with no step
 * that reads or lists messages. The popup component receives only its layer and the close button.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The mail popup: an empty letter box with its close button.</summary>
internal static class MailTemplate
{
    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<MailPopup>(root, "Mail", new Vector2(900f, 560f), out var card, out var close);
        popup.layerPopup = 1;
        popup.btnClose = close;
        var icon = UIFactory.CreateIcon(card, "Icon", UIIcons.Gift, UITheme.TextSecondary, 120f);
        UiKit.Place(icon, UiKit.Centre, new Vector2(0f, 30f), new Vector2(120f, 120f));
        var text = UiKit.Label(card, "Empty", "No mail yet", UITheme.FontSizeTitle - 6, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(text, UiKit.Centre, new Vector2(0f, -80f), new Vector2(600f, 50f));
    }
}
