namespace Vesk.UI
{
    /// <summary>
    /// A panel opened over the play, with a layer index and four flags that say what it blocks while
    /// it is visible. The popup manager hears every show and hide through the two callbacks.
    /// </summary>
    public class UIPopup : UIPanel
    {
        /// <summary>Raised after every hide, also for a popup that was already hidden.</summary>
        public Action<UIPopup>? OnHidePopup;
        /// <summary>Raised after every show.</summary>
        public Action<UIPopup>? OnShowPopup;
        /// <summary>Index of the layer container the popup is made under.</summary>
        public int layerPopup;
        /// <summary>While visible, the in-game menu keys and the item list opener are refused.</summary>
        public bool block_btn_menu = true;
        /// <summary>While visible, the player's action buttons are refused.</summary>
        public bool block_btn_action = true;
        /// <summary>While visible, touches on the world are refused.</summary>
        public bool block_touch_screen = true;
        /// <summary>While visible, the ad banner is hidden.</summary>
        public bool hide_banner_on_show = true;

        public override void Show(bool instance)
        {
            base.Show(instance);
            OnShowPopup?.Invoke(this);
        }

        public override void Hide(bool instance)
        {
            base.Hide(instance);
            OnHidePopup?.Invoke(this);
        }

        /// <summary>
        /// Esc's way out of this popup: the action of its own close or back button. False when the
        /// popup has none (its only ways out are choices), so Esc leaves it alone.
        /// </summary>
        public virtual bool OnEscape()
        {
            Hide(false);
            return true;
        }
    }
}
