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

        /// <summary>The notice's body: one line per damaged asset, then the advice.</summary>
        public static string NoticeText()
        {
            var failures = DataAssets.Failures;
            var text = new StringBuilder();
            var shown = 0;
            foreach (var f in failures)
            {
                if (shown++ == ListedAssets)
                {
                    text.Append("…and ").Append(failures.Count - ListedAssets).Append(" more problems (see the log)\n");
                    break;
                }
                text.Append(f.AssetName).Append(": ").Append(f.Problem).Append('\n');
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
