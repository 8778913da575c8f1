/*
 * Drives a panel's CanvasGroup, either in one step or through a fade routine. Show and Hide first
 * stop a running fade, then start the next from the current alpha, so reversing halfway does not
 * make the picture jump. is_active changes when the call is made, not when the fade ends, and
 * OnShow and OnHide are raised at that same moment.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>A screen panel shown and hidden at once or with a 0.3 s fade in real time.</summary>
    public class UIPanel : CoreMonoBehavier
    {
        public const float FadeSeconds = 0.3f;

        public CanvasGroup? canvasPanel;
        /// <summary>Raised after every show.</summary>
        public Action? OnShow;
        /// <summary>Raised after a hide that found the panel visible; assigning replaces the previous one.</summary>
        public Action? OnHide;
        public bool is_active;

        private Routine? _fade;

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
            if (canvasPanel == null)
                return;
            StopFade();
            gameObject.SetActive(true);
            if (instance)
                SetGroup(1f, true);
            else
                _fade = StartRoutine(Fade(canvasPanel.alpha, 1f, true));
            is_active = true;
            OnShow?.Invoke();
        }

        public virtual void Hide(bool instance)
        {
            // Tests the flag, not the alpha, so a second Hide during a fade-out returns here and
            // does not raise OnHide again.
            if (!is_active)
                return;
            LoadComponent();
            if (canvasPanel == null)
                return;
            StopFade();
            // Under an inactive parent the fade is skipped and the hidden state is set at once.
            if (instance || !gameObject.activeInHierarchy)
            {
                SetGroup(0f, false);
                gameObject.SetActive(false);
            }
            else
            {
                _fade = StartRoutine(Fade(canvasPanel.alpha, 0f, false));
            }
            is_active = false;
            OnHide?.Invoke();
        }

        private void StopFade()
        {
            if (_fade != null)
                StopRoutine(_fade);
            _fade = null;
        }

        private IEnumerator Fade(float from, float to, bool showing)
        {
            // Blocks input to the controls for the whole fade; SetGroup decides at the end whether
            // it comes back.
            canvasPanel!.interactable = false;
            var t = 0f;
            while (t < FadeSeconds)
            {
                t += Time.unscaledDeltaTime;
                // The clamp matters on the last frame, where t can pass 0.3. Fading in from 0, t =
                // 0.15 gives alpha 0.5 and t = 0.32 gives exactly 1.
                canvasPanel.alpha = Mathx.Lerp(from, to, Mathx.Clamp01(t / FadeSeconds));
                yield return null;
            }
            SetGroup(to, showing);
            _fade = null;
            if (!showing)
                gameObject.SetActive(false);
        }

        private void SetGroup(float alpha, bool on)
        {
            canvasPanel!.alpha = alpha;
            canvasPanel.interactable = on;
            canvasPanel.blocksRaycasts = on;
        }
    }
}
