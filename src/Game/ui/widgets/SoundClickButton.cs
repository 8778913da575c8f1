using Engine;
using Engine.UI;

namespace Vesk.Helper
{
    /// <summary>The button click sound on its own button (or the one set).</summary>
    public class SoundClickButton : Behaviour
    {
        public Button? btnClick;

        protected override void Start()
        {
            btnClick ??= GetComponent<Button>();
            btnClick?.onClick.AddListener(Play);
        }

        protected virtual void Play() => GameAudio.ClickButton();
    }

    /// <summary>The action-button sound, on a button or on every change of a toggle.</summary>
    public class SoundClickActionButton : Behaviour
    {
        public Button? btnClick;
        public Toggle? togClick;

        protected override void Start()
        {
            btnClick ??= togClick == null ? GetComponent<Button>() : null;
            if (btnClick == null && togClick == null)
                togClick = GetComponent<Toggle>();
            btnClick?.onClick.AddListener(GameAudio.ClickActionButton);
            togClick?.onValueChanged.AddListener(_ => GameAudio.ClickActionButton());
        }
    }

    /// <summary>The claim sound on its own button.</summary>
    public class SoundClickClaimButton : SoundClickButton
    {
        protected override void Play() => GameAudio.ClickClaimButton();
    }
}
