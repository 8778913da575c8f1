using System.Text;
using Engine;

namespace Vesk.Data
{
    /// <summary>
    /// Whether the designers' data loaded whole. A damaged asset (a file that fails its load or
    /// its checks) would give empty worlds, and saving them would overwrite the player's real
    /// ones, so while any is damaged no world opens and nothing is written; the assets are
    /// named on screen instead.
    /// </summary>
    public static class DataHealth
    {
        public const string NoticeTitle = "The game's data is damaged";
        public const string NoticeAdvice = "No world can be opened and nothing is saved, so your worlds stay as they are. Reinstall the game to repair its data.";
        private const int ListedAssets = 8;

        public static bool IsDamaged => DataAssets.HasFailures;

        /// <summary>The notice's body: each damaged asset once, with its first problem and how many follow, then the advice.</summary>
        public static string NoticeText()
        {
            var byAsset = new List<(string asset, string first, int count)>();
            foreach (var f in DataAssets.Failures)
            {
                var at = byAsset.FindIndex(a => a.asset == f.AssetName);
                if (at < 0)
                    byAsset.Add((f.AssetName, f.Problem, 1));
                else
                    byAsset[at] = (byAsset[at].asset, byAsset[at].first, byAsset[at].count + 1);
            }
            var text = new StringBuilder();
            for (var i = 0; i < byAsset.Count; i++)
            {
                if (i == ListedAssets)
                {
                    text.Append("…and ").Append(byAsset.Count - ListedAssets).Append(" more damaged assets (see the log)\n");
                    break;
                }
                var (asset, first, count) = byAsset[i];
                text.Append(asset).Append(": ").Append(first);
                if (count > 1)
                    text.Append(" (and ").Append(count - 1).Append(count == 2 ? " more problem)" : " more problems)");
                text.Append('\n');
            }
            return text.Append('\n').Append(NoticeAdvice).ToString();
        }

        /// <summary>
        /// True when <paramref name="what"/> (entering a world, a save) must not happen: the data
        /// is damaged. Logs why and puts the notice on screen.
        /// </summary>
        public static bool Refuse(string what)
        {
            if (!IsDamaged)
                return false;
            Log.Error("[Data] " + what + " refused: the game's data is damaged (" + DataAssets.Failures.Count + " problems).");
            DataDamageNotice.Show();
            return true;
        }
    }
}
