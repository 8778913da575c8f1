/*
 * Creates the native-overlay popup on first use and shows the same one again afterwards.
 * ShowNativeOverlay is static and goes through the claimed instance, so it does nothing before a
 * host exists.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Popup
{
    /// <summary>Whole-run host of the native-overlay popup.</summary>
    public sealed class PopupOverlayView : Behaviour
    {
        private static PopupOverlayView? api;
        public static PopupOverlayView? Get => api;

        public RectTransform? container;
        public Template? popupTemplate;
        public PopupNativeOverlay? popupNativeOverlay;

        protected override void Awake() => WholeRunSingleton.Claim(ref api, this);

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        public static void ShowNativeOverlay()
        {
            var host = api;
            if (host == null)
                return;
            if (host.popupNativeOverlay == null)
            {
                var made = PopupView.api?.CreatePopup(host.popupTemplate, host.container);
                // The created popup may itself be the wanted type or only carry it as a component.
                // If neither holds, the field stays null and the next call tries again.
                host.popupNativeOverlay = made as PopupNativeOverlay ?? made?.GetComponent<PopupNativeOverlay>();
                if (host.popupNativeOverlay == null)
                    return;
            }
            // The last sibling is drawn on top, so the popup covers the others in its container.
            host.popupNativeOverlay.transform.SetAsLastSibling();
            host.popupNativeOverlay.Show(false);
        }
    }
}
