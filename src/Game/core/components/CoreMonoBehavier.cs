using System.Globalization;
using Engine;

namespace Vesk
{
    /// <summary>
    /// Base component whose log lines carry a colour by level, a tag word and the local time. All
    /// three levels are ordinary log lines, so they never reach crash reporting.
    /// </summary>
    public abstract class CoreMonoBehavier : Behaviour
    {
        public const string TagWord = "[Vesk]";

        /// <summary>Developer chatter: on the console only at the debug level.</summary>
        public void LogDebug(string txt, bool bold = false) => Log.Debug(Format("green", txt, bold));

        public void LogWarning(string txt, bool bold = false) => Write("orange", txt, bold);

        public void LogError(string txt, bool bold = false) => Write("red", txt, bold);

        internal static string Format(string colour, string txt, bool bold)
        {
            if (bold)
                txt = "<b>" + txt + "</b>";
            var time = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            return "<color=" + colour + ">" + TagWord + " " + time + ": " + txt + "</color>";
        }

        private static void Write(string colour, string txt, bool bold) => Log.Info(Format(colour, txt, bold));
    }
}
