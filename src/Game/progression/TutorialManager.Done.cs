namespace Vesk.Tutorial
{
    public sealed partial class TutorialManager
    {
        /// <summary>The player record holds a completed progress record for the tutorial.</summary>
        public bool CheckIdTutorialDone(string id)
        {
            var records = PlayerData.player_data?.tutorialData;
            return records != null && records.TryGetValue(id, out var record) && record != null && record.isCompleted;
        }
    }
}
