namespace Vesk.Controller
{
    /// <summary>The kind of ad an ad-shown notice reports.</summary>
    public enum Ads_type
    {
        None = 0,
        Inters = 1,
        Banner = 2,
        Reward = 3,
    }
}
