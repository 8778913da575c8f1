using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>
    /// A screen shown and hidden at once or with a 0.3 s fade. Fades run in real time so screens
    /// keep moving while a full-screen ad holds the time scale at 0. <see cref="is_active"/> changes
    /// at the call, not when a fade ends.
    /// </summary>
    public class UIPanel : CoreMonoBehavier
    {
        public const float FadeSeconds = 0.3f;

        public CanvasGroup? canvasPanel;
        /// <summary>Raised after every show; assigning replaces the previous one.</summary>
        public Action? OnShow;
        /// <summary>Raised after a hide that found the panel visible; assigning replaces the previous one.</summary>
        public Action? OnHide;
        public bool is_active;

        private Tween _fade;

        public bool IsActive => is_active;

        protected override void Awake() => LoadComponent();

        public void LoadComponent()
        {
            if (canvasPanel == null)
                canvasPanel = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }

        public virtual void Show(bool instance)
        {
            LoadComponent();
            var group = canvasPanel;
            if (group == null)
                return;
            // A fade still running (a late fade-out) must not deactivate the panel shown now.
            _fade.Kill();
            gameObject.SetActive(true);
            if (instance)
            {
                SetGroup(group, 1f, true);
            }
            else
            {
                _fade = group.DOFade(1f, FadeSeconds).OnComplete(() =>
                {
                    group.interactable = true;
                    group.blocksRaycasts = true;
                });
            }
            is_active = true;
            OnShow?.Invoke();
        }

        public virtual void Hide(bool instance)
        {
            if (!is_active)
                return;
            LoadComponent();
            var group = canvasPanel;
            if (group == null)
                return;
            _fade.Kill();
            if (instance)
            {
                SetGroup(group, 0f, false);
                gameObject.SetActive(false);
            }
            else
            {
                _fade = group.DOFade(0f, FadeSeconds).OnComplete(() =>
                {
                    group.interactable = false;
                    group.blocksRaycasts = false;
                    gameObject.SetActive(false);
                });
            }
            is_active = false;
            OnHide?.Invoke();
        }

        /// <summary>A fade started by <see cref="Show"/> or <see cref="Hide"/> is still running.</summary>
        public bool IsFading => _fade.IsActive();

        private static void SetGroup(CanvasGroup group, float alpha, bool on)
        {
            group.alpha = alpha;
            group.interactable = on;
            group.blocksRaycasts = on;
        }
    }
}
