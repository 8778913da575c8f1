/*
 * Builds the overlay popup's card and the countdown strip near its lower edge, then hands the
 * strip, the ring and the text to PopupNativeOverlay. Nothing here counts down; Build only sets
 * the starting look.
 */
using Engine;
using Engine.UI;
using Vesk.Popup;

namespace Vesk.Content.UI.Popups;

/// <summary>The popup that hosts a native overlay behind a skip countdown.</summary>
internal static class NativeOverlayTemplate
{
    public const string Path = "UI/PopupNativeOverlay";

    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<PopupNativeOverlay>(root, "", new Vector2(1100f, 760f), out var card, out var close);
        popup.layerPopup = 3;
        popup.btnClose = close;
        var box = UIFactory.CreatePanel(card, "Countdown", UITheme.Panel);
        UiKit.Place(box, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 70f));
        // The ring and the text are children of this box, so switching the box off hides the whole
        // countdown.
        popup.boxText = box.gameObject;
        var ring = UIFactory.CreateImage(box.transform, "Fill", UISprites.Circle, UITheme.Gold);
        // fillMethod takes effect only on an image of type Filled, where fillAmount then decides
        // how much of the circle is drawn.
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        UiKit.Place(ring, new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(50f, 50f));
        popup.imgCountdown = ring;
        popup.txtCountdown = UiKit.Label(box.transform, "Text", "Skip after 3 seconds", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UiKit.Place(popup.txtCountdown, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(420f, 60f));
    }
}
