using Engine;
using Services.Analytics;

namespace Vesk.Controller
{
    public sealed partial class GameFirebase
    {
        /// <summary>Sends an event whose parameter list is read as key and value pairs.</summary>
        public static void SendEvent(string nameEvent, IReadOnlyList<string>? parameters) => Send(nameEvent, parameters, null);

        // One pair list per feature, made on its first click and never changed after: the queued
        // record may hold it until the writer gets to it, and a jump or a run press sends one.
        // Every named feature's list is made with the table, so a first jump or run mid-walk makes none.
        private static readonly Dictionary<string, string[]> s_clickFeatures = NamedClickFeatures();

        private static Dictionary<string, string[]> NamedClickFeatures()
        {
            var fields = typeof(Utils.Click_Feature).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
            var table = new Dictionary<string, string[]>(fields.Length * 2, StringComparer.Ordinal);
            foreach (var f in fields)
                if (f.IsLiteral && f.GetRawConstantValue() is string feature)
                    table[feature] = [Utils.Event_Firebase.EVENT_CLICK_FEATURE, CleanValue(feature)];
            return table;
        }

        /// <summary>The click-feature event for a feature named by a constant; a repeated click allocates nothing.</summary>
        public static void SendClickFeature(string feature)
        {
            string[]? pairs;
            lock (s_clickFeatures)
                if (!s_clickFeatures.TryGetValue(feature, out pairs))
                    s_clickFeatures[feature] = pairs = [Utils.Event_Firebase.EVENT_CLICK_FEATURE, CleanValue(feature)];
            Send(Utils.Event_Firebase.EVENT_CLICK_FEATURE, pairs, pairs);
        }

        private static void Send(string nameEvent, IReadOnlyList<string>? parameters, string[]? clean)
        {
            try
            {
                if (api == null || !firebaseInitialized)
                {
                    Log.Warning("Firebase not initialized yet. Cannot use feature.");
                    return;
                }
                var count = parameters?.Count ?? 0;
                if (count % 2 != 0)
                    return;
                var flat = clean ?? (count == 0 ? Array.Empty<string>() : new string[count]);
                for (var i = 0; clean == null && i < count; i += 2)
                {
                    flat[i] = parameters![i] ?? string.Empty;
                    flat[i + 1] = CleanValue(parameters[i + 1]);
                }
                HouseAnalytics.LogEvent(nameEvent, flat);
                var listeners = EventLogged;
                if (listeners != null)
                {
                    var pairs = new KeyValuePair<string, string>[count / 2];
                    for (var i = 0; i < pairs.Length; i++)
                        pairs[i] = new(flat[2 * i], flat[2 * i + 1]);
                    listeners(nameEvent, pairs);
                }
            }
            catch (Exception)
            {
                // Analytics never disturbs the game.
            }
        }

        public static void SendEventGame(string content) =>
            SendEvent(Utils.Event_Firebase.EVENT_GAME, new[] { Utils.Event_Firebase.EVENT_GAME, content });

        /// <summary>
        /// A whole number written with a trailing ".0" loses it ("1.0" → "1"); every other value
        /// stays as it is ("10.05", "v1.0.2", "a.0").
        /// </summary>
        public static string CleanValue(string? value)
        {
            if (string.IsNullOrEmpty(value))
                return string.Empty;
            var n = value.Length;
            if (n < 3 || value[n - 1] != '0' || value[n - 2] != '.')
                return value;
            var start = value[0] == '-' || value[0] == '+' ? 1 : 0;
            if (start >= n - 2)
                return value;
            for (var i = start; i < n - 2; i++)
                if (!char.IsAsciiDigit(value[i]))
                    return value;
            return value.Substring(0, n - 2);
        }
    }
}
