/*
 * Asks one question at a time through a single reusable popup. Start wires the buttons once to
 * fixed handlers, and ShowPopup swaps the texts and the two actions those handlers run, so a new
 * question needs no new listeners. PopupView.ShowPopupConfirm is the static way in and passes
 * autoHide as true.
 */
using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>A yes/no question: buys, deletes and start-overs ask it before they act.</summary>
    public class PopupConfirm : UIPopup
    {
        public Button? ButtonYes;
        public Button? ButtonNo;
        public GameObject? buttonClose;
        public Text? txtButtonYes;
        public Text? txtButtonNo;
        public Text? txtContent;
        public Text? txtTitle;
        public Action? actionYes;
        public Action? actionNo;
        public bool auto_hide;

        protected override void Start()
        {
            ButtonYes?.onClick.AddListener(OnClickYes);
            ButtonNo?.onClick.AddListener(OnClickNo);
            // Closing this way runs neither actionYes nor actionNo.
            if (buttonClose != null && buttonClose.GetComponent<Button>() is { } close)
                close.onClick.AddListener(() => Hide(false));
        }

        public void ShowPopup(string? title, string? content, string? txtBtnYes, string? txtBtnNo, Action? onYes, Action? onNo, bool autoHide, bool showBtnClose)
        {
            if (txtContent != null)
                txtContent.text = content ?? string.Empty;
            if (txtTitle != null)
                txtTitle.text = title ?? string.Empty;
            actionYes = onYes;
            auto_hide = autoHide;
            // With no onNo given, No just hides the popup. A caller's own action replaces that, so
            // it has to do the hiding itself if the popup should close.
            actionNo = onNo ?? (() => Hide(false));
            // A null or empty label falls back to the default, so a label from the previous
            // question cannot remain.
            if (txtButtonYes != null)
                txtButtonYes.text = string.IsNullOrEmpty(txtBtnYes) ? "Yes" : txtBtnYes;
            if (txtButtonNo != null)
                txtButtonNo.text = string.IsNullOrEmpty(txtBtnNo) ? "No" : txtBtnNo;
            if (buttonClose != null)
                buttonClose.SetActive(showBtnClose);
            Show(false);
        }

        public void OnClickYes()
        {
            // The action runs while the popup is still open; if it throws, the hide below is not
            // reached.
            actionYes?.Invoke();
            if (auto_hide)
                Hide(false);
        }

        /// <summary>Runs the no action; only the default one closes the popup.</summary>
        public void OnClickNo() => actionNo?.Invoke();

        /// <summary>Esc is the close button when one shows, else the no button.</summary>
        public override bool OnEscape()
        {
            // With the close button showing, Esc skips even a caller's own onNo; without it, Esc
            // does just what No does.
            if (buttonClose != null && buttonClose.activeSelf)
                Hide(false);
            else
                OnClickNo();
            return true;
        }
    }
}
