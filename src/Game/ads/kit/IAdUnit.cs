namespace PGKit.Ads.Main
{
    /// <summary>One ad unit of the registry: it loads, reports readiness and shows.</summary>
    public interface IAdUnit
    {
        bool IsReady { get; }
        bool IsBanner { get; }
        void Load(Action<bool>? onLoaded);
        void Show(Action<bool>? onComplete);
        void Hide();
    }
}
