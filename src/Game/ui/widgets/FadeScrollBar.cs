/*
 * Hides an idle scroll bar and brings it back on scrolling. Update counts idle time and calls
 * FadeOutScrollBar; OnScroll resets the count and reverses a running or finished fade-out. Both go
 * through FadeScrollBarUI, which tweens the bar and its handle. isFading marks a fade-out in
 * progress and _faded a finished one, and together they keep Update from starting a second.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>A scroll bar that fades out after it has been idle and back in when the player scrolls.</summary>
    public class FadeScrollBar : Behaviour
    {
        public const float FadeSeconds = 0.25f;

        public Scrollbar? scrollBar;
        public Image? scrollBarImg;
        /// <summary>
        /// Idle seconds before the fade-out starts; the fade's own length is FadeSeconds. With the
        /// defaults the bar is gone about 0.5 + 0.25 = 0.75 seconds after the last scroll.
        /// </summary>
        public float fadeDuration = 0.5f;
        public float idleTimer;
        public bool isFading;

        private bool _faded;

        protected override void Start()
        {
            scrollBar = GetComponent<Scrollbar>();
            scrollBarImg = GetComponent<Image>();
            scrollBar?.onValueChanged.AddListener(OnScroll);
            idleTimer = 0f;
            if (!isFading)
                FadeOutScrollBar();
        }

        protected override void Update()
        {
            idleTimer += Time.deltaTime;
            if (idleTimer >= fadeDuration && !isFading && !_faded)
                FadeOutScrollBar();
        }

        private void OnScroll(float value)
        {
            idleTimer = 0f;
            if (_faded || isFading)
            {
                isFading = false;
                _faded = false;
                FadeScrollBarUI(1f);
            }
        }

        public void FadeOutScrollBar()
        {
            idleTimer = 0f;
            if (isFading)
                return;
            isFading = true;
            FadeScrollBarUI(0f);
        }

        private void FadeScrollBarUI(float alpha)
        {
            if (scrollBar == null)
                return;
            // Stops the earlier fade first, so that a fade-in and a fade-out do not both drive the
            // same alpha.
            scrollBarImg?.DOKill();
            scrollBarImg?.DOFade(alpha, FadeSeconds);
            var handle = scrollBar.handleRect != null ? scrollBar.handleRect.GetComponent<Image>() : null;
            handle?.DOKill();
            var tween = handle?.DOFade(alpha, FadeSeconds);
            // The flags change when the handle's fade ends, or the bar image's when there is no
            // handle image.
            if (alpha <= 0f)
                (tween ?? scrollBarImg?.DOFade(0f, FadeSeconds))?.OnComplete(() =>
                {
                    isFading = false;
                    _faded = true;
                });
        }
    }
}
