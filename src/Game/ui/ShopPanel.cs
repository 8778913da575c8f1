namespace Vesk.UI
{
    /// <summary>The shop popup of the home and game scenes (<see cref="api"/>, empty when there is none).</summary>
    public partial class ShopPanel : UIPanel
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
    }
}
