namespace Vesk.UI
{
    /// <summary>The shop popup of the home and game scenes (<see cref="api"/>, empty when there is none).</summary>
    public partial class ShopPanel : UIPopup
    {
        public static ShopPanel? api;
        public static ShopPanel? Get => api;

        protected override void Awake()
        {
            base.Awake();
            api = this;
        }

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        /// <summary>Shows the shop with a fade on a tab (a negative tab, or one past the last, selects tab 0).</summary>
        public void ShowShopByTab(int tab)
        {
            Show(false);
            SelectTab(tab);
        }

        partial void SelectTab(int tab);
    }
}
