/*
 * Pulls two remote strings, the item and the category "new"-tag lists, into GameData. The work is
 * a chain: FetchDataAsync starts the fetch, FetchComplete decides from the service's last fetch
 * status whether to go on, and ApplyRemoteValues reads the values after the activation task has
 * ended. Both continuations are posted to the main thread, so game data is touched only there.
 */
using Engine;
using Services.Analytics;

namespace Vesk.Controller
{
    public sealed partial class GameFirebase
    {
        public const string KeyItemTagNew = "item_tag_new";
        public const string KeyCategoryTagNew = "category_tag_new";

        /// <summary>Fetches the remote values (always fresh) and hands the two "new"-tag lists to the global data.</summary>
        public void FetchDataAsync()
        {
            Log.Info("Load remote config");
            HouseRemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(task => MainThread.Post(() => FetchComplete(task)));
        }

        private void FetchComplete(Task task)
        {
            // IsCompleted is also true for a canceled or faulted task, so it has to be tested
            // last. These branches only log; the status switch below decides whether the values
            // are applied.
            if (task.IsCanceled)
                Log.Info("Fetch canceled.");
            else if (task.IsFaulted)
                Log.Info("Fetch encountered an error.");
            else if (task.IsCompleted)
                Log.Info("Fetch completed successfully!");

            switch (HouseRemoteConfig.lastFetchStatus)
            {
                case LastFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    return;
                case LastFetchStatus.Failure:
                    if (HouseRemoteConfig.lastFetchFailureReason == FetchFailureReason.Throttled)
                        Log.Info("Fetch throttled until " + HouseRemoteConfig.throttledEndTime);
                    else
                        Log.Info("Fetch failed for unknown reason");
                    return;
            }
            // Reached only when the last status is neither pending nor failed; on those two the
            // tag lists in GameData stay as they were.
            HouseRemoteConfig.ActivateAsync().ContinueWith(_ => MainThread.Post(ApplyRemoteValues));
        }

        private void ApplyRemoteValues()
        {
            var items = HouseRemoteConfig.GetValue(KeyItemTagNew).StringValue;
            GameData.api?.SetDataItemTagNew(items);
            var categories = HouseRemoteConfig.GetValue(KeyCategoryTagNew).StringValue;
            Log.Info("category_tag_new  " + categories);
            GameData.api?.SetDataCategoryTagNew(categories);
        }
    }
}
