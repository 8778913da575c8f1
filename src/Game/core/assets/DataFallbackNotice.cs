using Engine;
using Engine.UI;

namespace Vesk.Data
{
    /// <summary>
    /// A damaged asset the game can do without (it has a built-in copy): the run goes on with the
    /// copy, nothing is refused, and a banner at the top of the screen says which file and why.
    /// </summary>
    public sealed class DataFallbackNotice : Behaviour
    {
        public const int SortingOrder = 990;
        public const float ShowSeconds = 15f;

        private static readonly List<string> s_lines = new();
        private static DataFallbackNotice? s_shown;

        public Text? body;
        private float _shownAt;

        /// <summary>What was reported so far, one line per asset.</summary>
        public static IReadOnlyList<string> Lines => s_lines;

        public static DataFallbackNotice? Current => s_shown != null ? s_shown : null;

        /// <summary>Notes that <paramref name="asset"/> could not be used and what stands in for it; logged at once, shown at the next <see cref="ShowPending"/>.</summary>
        public static void Report(string asset, string problem, string fallback)
        {
            var line = asset + ": " + problem + " " + fallback;
            if (s_lines.Contains(line))
                return;
            s_lines.Add(line);
            Log.Error("[Data] " + line);
            Current?.Refresh();
        }

        /// <summary>Puts the banner up when anything was reported (the boot calls it once its screen exists).</summary>
        public static void ShowPending()
        {
            if (s_lines.Count == 0 || Current != null)
                return;
            Build().Refresh();
        }

        /// <summary>Forgets the reports (tests).</summary>
        public static void Clear()
        {
            s_lines.Clear();
            if (Current != null)
                Destroy(Current.gameObject);
        }

        public void Refresh()
        {
            if (body != null)
                body.text = string.Join("\n", s_lines);
        }

        protected override void Start() => _shownAt = Time.unscaledTime;

        protected override void Update()
        {
            if (Time.unscaledTime - _shownAt > ShowSeconds)
                Destroy(gameObject);
        }

        protected override void OnDestroy()
        {
            if (s_shown == this)
                s_shown = null;
        }

        private static DataFallbackNotice Build()
        {
            var canvas = UIFactory.CreateCanvas("DataFallbackNotice", SortingOrder);
            DontDestroyOnLoad(canvas.gameObject);
            var notice = canvas.gameObject.AddComponent<DataFallbackNotice>();
            var card = UIFactory.CreatePanel(canvas.transform, "Card", UITheme.Panel);
            UIFactory.Place(UIFactory.RectOf(card), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1240f, 110f));
            notice.body = UIFactory.CreateText(card.transform, "Body", string.Empty, UITheme.FontSizeBody, UITheme.Danger, TextAnchor.MiddleCenter);
            UIFactory.Place(UIFactory.RectOf(notice.body), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 100f));
            s_shown = notice;
            return notice;
        }
    }
}
