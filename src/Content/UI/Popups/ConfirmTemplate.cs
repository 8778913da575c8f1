/*
 * Lays out the yes/no popup and hands its texts and buttons to PopupConfirm, which is left to
 * supply the wording and the answers.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The yes/no question over everything (layer 3).</summary>
internal static class ConfirmTemplate
{
    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<PopupConfirm>(root, "", new Vector2(820f, 420f), out var card, out var close);
        popup.layerPopup = 3;
        // Without a close button the field is simply null.
        popup.buttonClose = close?.gameObject;
        popup.txtTitle = UiKit.Title(card, "Title", "", UITheme.FontSizeTitle + 4);
        UiKit.Place(popup.txtTitle, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(640f, 60f));
        popup.txtContent = UiKit.Label(card, "Content", "", UITheme.FontSizeTitle - 4, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        // On a card 420 high, 0.55 puts the text's centre at 231, so it spans 161 to 301, between
        // the buttons' top at 122 and the title's bottom at 334.
        UiKit.Place(popup.txtContent, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(720f, 140f));
        popup.ButtonYes = UiKit.Button(card, "ButtonYes", "Yes", UITheme.Success, out popup.txtButtonYes);
        UiKit.Place(popup.ButtonYes, new Vector2(0.5f, 0f), new Vector2(160f, 80f), new Vector2(260f, 84f));
        popup.ButtonNo = UiKit.Button(card, "ButtonNo", "No", UITheme.PanelBorder, out popup.txtButtonNo);
        UiKit.Place(popup.ButtonNo, new Vector2(0.5f, 0f), new Vector2(-160f, 80f), new Vector2(260f, 84f));
    }
}
