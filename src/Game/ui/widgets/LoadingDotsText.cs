/*
 * Runs a routine, while the object is enabled, that rewrites a text with a growing row of dots.
 * OnEnable takes the bare text and starts it; OnDisable stops it and puts the bare text back.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Pelgrin.AdText
{
    /// <summary>Animated loading dots: the bare text, then one, two and three dots in turn, in real time.</summary>
    public class LoadingDotsText : Behaviour
    {
        public Text? txtLoading;
        public int maxDots = 3;
        public float dotInterval = 0.4f;
        public string baseText = string.Empty;

        private Routine? _dots;

        protected override void OnEnable()
        {
            if (txtLoading == null)
                return;
            // Dots already at the end are cut, so "Loading..." animates from "Loading".
            baseText = txtLoading.text.TrimEnd('.');
            _dots = StartRoutine(Dots());
        }

        protected override void OnDisable()
        {
            if (_dots != null)
                StopRoutine(_dots);
            _dots = null;
            if (txtLoading != null)
                txtLoading.text = baseText;
        }

        private IEnumerator Dots()
        {
            var n = 0;
            while (txtLoading != null)
            {
                txtLoading.text = baseText + new string('.', n);
                yield return new WaitRealSeconds(dotInterval);
                // With maxDots 3, n runs 0, 1, 2, 3 and back to 0.
                n = (n + 1) % (maxDots + 1);
            }
        }
    }
}
