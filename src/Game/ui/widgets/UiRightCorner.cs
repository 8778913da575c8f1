using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>The corner buttons: the daily log-in button opens the calendar, the daily-quest button the quest popup.</summary>
    public class UiRightCorner : Behaviour
    {
        public Button? BtnShop;
        public Button? BtnDailyLogin;
        public Button? BtnDayQuest;

        protected override void Start()
        {
            BtnShop?.onClick.AddListener(() => { });
            BtnDailyLogin?.onClick.AddListener(PopupView.ShowPopupDailyLogin);
            BtnDayQuest?.onClick.AddListener(PopupView.ShowPopupQuest);
        }
    }

    /// <summary>The mail popup: a close button and nothing else.</summary>
    public class MailPopup : UIPopup
    {
        public Button? btnClose;

        protected override void Start() => btnClose?.onClick.AddListener(() => Hide(false));
    }

    /// <summary>Holds a panel image and its sprites.</summary>
    public class InitPanel : Behaviour
    {
        public Image? panel;
        public List<Sprite> sprites = new();
    }
}
