using Engine;
using Engine.UI;
using PGKit.Ads.Main;
using Vesk.Controller;

namespace Vesk.UI
{
    /// <summary>
    /// The popup manager of a scene (<see cref="api"/>). It owns the layer containers, makes each
    /// popup from its template the first time it is asked for and keeps it (popups are hidden and
    /// shown again, never made twice), and combines the flags of the visible popups into its own:
    /// a show ORs the popup's flags in, a hide recomputes them from every popup it made. Drawing
    /// order is the order of children in each container, changed only by moves to the front.
    /// </summary>
    public partial class PopupView : CoreMonoBehavier
    {
        public static PopupView? api;
        public static PopupView? Get => api;

        /// <summary>Layer containers: 0 full screens, 1 small popups, 2 the block list, 3 confirm, claim, death and the forced-ad offer.</summary>
        public List<RectTransform> lstContainer = new();

        /// <summary>Every popup this manager made, in creation order.</summary>
        public List<UIPopup>? uiPopups;

        public bool block_btn_action;
        public bool block_btn_menu;
        public bool block_touch_screen;
        public bool hide_banner_on_show;

        /// <summary>One-shot callback run at the next hide notification, whichever popup hides.</summary>
        public Action? hidePopupActionMore;

        private Action? _onClosePopupDailyLogin;

        /// <summary>Raised when the daily log-in popup closes.</summary>
        public event Action? onClosePopupDailyLogin
        {
            add => _onClosePopupDailyLogin += value;
            remove => _onClosePopupDailyLogin -= value;
        }

        protected override void Awake()
        {
            api = this;
            uiPopups ??= new List<UIPopup>();
        }

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        /// <summary>Raised by the daily log-in popup after it closes itself.</summary>
        public void RaiseClosePopupDailyLogin() => _onClosePopupDailyLogin?.Invoke();

        /// <summary>Container <paramref name="layer"/>, or container 0 for an index outside the list (this object without containers).</summary>
        public Transform Container(int layer)
        {
            if (lstContainer.Count == 0)
                return transform;
            var index = layer >= 0 && layer < lstContainer.Count ? layer : 0;
            return lstContainer[index] != null ? lstContainer[index] : transform;
        }

        /// <summary>
        /// Makes a popup from its template under <paramref name="parent"/>, or under the container of
        /// the template's layer; it starts hidden. Nothing for an empty template or one without a popup.
        /// </summary>
        public UIPopup? CreatePopup(Template? template, RectTransform? parent = null)
        {
            if (template == null)
                return null;
            var made = template.Instantiate(null, null, parent != null ? parent : Container(0), false, active: false);
            var popup = made.GetComponent<UIPopup>();
            if (popup == null)
            {
                LogWarning("the popup template '" + template.name + "' has no popup component");
                Destroy(made);
                return null;
            }
            if (parent == null)
                made.transform.SetParent(Container(popup.layerPopup), false);
            var group = made.GetComponent<CanvasGroup>() ?? made.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            group.interactable = false;
            group.blocksRaycasts = false;
            popup.canvasPanel = group;
            popup.is_active = false;
            (uiPopups ??= new List<UIPopup>()).Add(popup);
            popup.OnShowPopup = OnShowPanel;
            popup.OnHidePopup = OnHidePopup;
            return popup;
        }

        /// <summary>A shown popup's flags are ORed in; a banner-hiding one hides every banner.</summary>
        public void OnShowPanel(UIPopup panelShow)
        {
            if (!block_btn_action)
                block_btn_action = panelShow.block_btn_action;
            if (!block_btn_menu)
                block_btn_menu = panelShow.block_btn_menu;
            if (!block_touch_screen)
                block_touch_screen = panelShow.block_touch_screen;
            if (!hide_banner_on_show)
                hide_banner_on_show = panelShow.hide_banner_on_show;
            if (hide_banner_on_show)
                PelgrinAdsManager.Instance?.HideAllBanner();
        }

        /// <summary>Flags recomputed from the visible popups; the one-shot runs; the banner comes back when nothing hides it.</summary>
        public void OnHidePopup(UIPopup panelHide)
        {
            RecomputeFlags();
            var more = hidePopupActionMore;
            hidePopupActionMore = null;
            more?.Invoke();
            if (!hide_banner_on_show && GameData.api != null && GameData.api.canShowBanner)
                PelgrinAdsManager.Instance?.ShowBanner(AD_TYPE.BANNER_NATIVE);
        }

        private void RecomputeFlags()
        {
            bool action = false, menu = false, touch = false, banner = false;
            if (uiPopups != null)
                foreach (var p in uiPopups)
                {
                    if (p == null || !p.is_active)
                        continue;
                    action |= p.block_btn_action;
                    menu |= p.block_btn_menu;
                    touch |= p.block_touch_screen;
                    banner |= p.hide_banner_on_show;
                }
            block_btn_action = action;
            block_btn_menu = menu;
            block_touch_screen = touch;
            hide_banner_on_show = banner;
        }

        /// <summary>Moves an object under a layer container (the block list goes to layer 2).</summary>
        public void OnSetPopupToLayer(Transform target, int layerID)
        {
            if (target == null)
                return;
            target.SetParent(Container(layerID), false);
        }

        /// <summary>Hides the item list and the creature list at once when they exist.</summary>
        public void ForceHideAllPopupItem()
        {
            if (popupListItem != null)
                popupListItem.Hide(true);
            if (popupListBot != null)
                popupListBot.Hide(true);
        }

        /// <summary>Gets the player out of the vehicle when the drive popup is showing.</summary>
        public void HidePopupDrive()
        {
            if (popupDriveMode != null && popupDriveMode.is_active)
                popupDriveMode.OnGetOutVehicle();
        }

        /// <summary>The popup made for a template kind, created on first use; empty when the template is missing.</summary>
        private T? Ensure<T>(ref T? popup, string path) where T : UIPopup
        {
            if (popup != null)
                return popup;
            if (!Templates.TryLoad(path, out var template))
                return null;
            var made = CreatePopup(template);
            popup = made == null ? null : made as T ?? made.GetComponent<T>();
            return popup;
        }
    }
}
