/*
 * Keeps one notice on screen with text taken from DataHealth. Show reuses the living notice or
 * builds one, then refreshes its body, so repeated calls update the same card instead of stacking
 * new ones. Build keeps the canvas alive across scene loads and records the notice in s_shown,
 * which OnDestroy clears so that a later Show can build again.
 */
using Engine;
using Engine.UI;

namespace Vesk.Data
{
    /// <summary>
    /// The on-screen notice naming the damaged data assets: a card over everything (the loading
    /// screen included) that stays for the run, brought up to date when more problems are found.
    /// </summary>
    public sealed class DataDamageNotice : Behaviour
    {
        /// <summary>
        /// Higher than the 990 of DataFallbackNotice, so this card lies over that banner.
        /// </summary>
        public const int SortingOrder = 1000;

        private static DataDamageNotice? s_shown;

        public Text? body;

        /// <summary>The notice on screen, made on first use.</summary>
        public static DataDamageNotice? Current => s_shown != null ? s_shown : null;

        public static DataDamageNotice Show()
        {
            var notice = Current ?? Build();
            notice.Refresh();
            return notice;
        }

        public void Refresh()
        {
            if (body != null)
                body.text = DataHealth.NoticeText();
        }

        protected override void OnDestroy()
        {
            // Only the recorded notice clears the field; destroying another instance must not lose
            // the one on screen.
            if (s_shown == this)
                s_shown = null;
        }

        private static DataDamageNotice Build()
        {
            var canvas = UIFactory.CreateCanvas("DataDamageNotice", SortingOrder);
            DontDestroyOnLoad(canvas.gameObject);
            var notice = canvas.gameObject.AddComponent<DataDamageNotice>();
            var shade = UIFactory.CreateImage(canvas.transform, "Shade", null, new Color(0f, 0f, 0f, 0.55f));
            UIFactory.Stretch(UIFactory.RectOf(shade));
            var card = UIFactory.CreatePanel(canvas.transform, "Card", UITheme.Panel);
            UIFactory.Place(UIFactory.RectOf(card), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 480f));
            var title = UIFactory.CreateText(card.transform, "Title", DataHealth.NoticeTitle, UITheme.FontSizeTitle, UITheme.Danger, TextAnchor.MiddleCenter);
            title.fontStyle = FontStyle.Bold;
            // The title takes 30 to 100 below the card's top edge and the body 120 to 450, which
            // leaves 30 free at the bottom of the 480 high card.
            UIFactory.Place(UIFactory.RectOf(title), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1160f, 70f));
            notice.body = UIFactory.CreateText(card.transform, "Body", string.Empty, UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.UpperLeft);
            UIFactory.Place(UIFactory.RectOf(notice.body), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1160f, 330f));
            // The body is still empty at this point; Show fills it through Refresh right after
            // Build returns.
            s_shown = notice;
            return notice;
        }
    }
}
