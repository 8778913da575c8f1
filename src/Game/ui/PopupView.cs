using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// The popup manager of the current scene (<see cref="api"/>). Each opener does nothing without a
    /// manager; a popup is made from its template on first use and kept.
    /// </summary>
    public partial class PopupView : CoreMonoBehavier
    {
        public const string SettingsTemplate = "UI/PopupSettings";
        public const string MailTemplate = "UI/PopupMail";
        public const string QuestTemplate = "UI/PopupQuest";
        public const string DailyLoginTemplate = "UI/PopupDailyLogin";

        public static PopupView? api;

        /// <summary>Raised when the daily log-in popup closes.</summary>
        public event Action? onClosePopupDailyLogin;

        /// <summary>Where popups are made (the scene's popup canvas).</summary>
        public Transform? container;

        private readonly Dictionary<string, UIPanel> _popups = new();

        protected override void Awake() => api = this;

        protected override void OnDestroy()
        {
            if (api == this)
                api = null;
        }

        public static void ShowPopupSetting()
        {
            var view = api;
            if (view == null)
                return;
            var popup = view.Popup(SettingsTemplate);
            if (popup == null)
                return;
            popup.transform.SetAsLastSibling();
            popup.Show(true);
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_MENU, new[] { Event_Firebase.EVENT_CLICK_MENU, Click_Feature.SETTING_HOME });
        }

        public static void ShowPopupQuest() => api?.Popup(QuestTemplate)?.Show(true);

        public static void ShowPopupMail() => api?.Popup(MailTemplate)?.Show(false);

        public static void ShowPopupDailyLogin()
        {
            var view = api;
            var popup = view?.Popup(DailyLoginTemplate);
            if (view == null || popup == null)
                return;
            popup.OnHide = view.RaiseDailyLoginClosed;
            popup.Show(false);
        }

        private void RaiseDailyLoginClosed() => onClosePopupDailyLogin?.Invoke();

        /// <summary>The popup of a template, made on first use; empty (with a warning) when the template is missing.</summary>
        private UIPanel? Popup(string template)
        {
            if (_popups.TryGetValue(template, out var known) && known != null)
                return known;
            var source = Templates.Load(template);
            if (source == null)
            {
                LogWarning("no popup template '" + template + "'");
                return null;
            }
            var made = Instantiate(source, container != null ? container : transform, false);
            var panel = made.GetComponent<UIPanel>();
            if (panel == null)
            {
                LogWarning("the popup template '" + template + "' has no panel");
                Destroy(made);
                return null;
            }
            _popups[template] = panel;
            return panel;
        }
    }
}
