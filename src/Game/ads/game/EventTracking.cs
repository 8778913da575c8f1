namespace Vesk.Utils
{
    /// <summary>Event names declared for tracking; nothing sends them yet.</summary>
    public static class EventTracking
    {
        public const string EVENT_START_MAP = "event_start_map";
        public const string EVENT_REWARD_ADS_REVENUE = "event_reward_ads_revenue";
    }
}
