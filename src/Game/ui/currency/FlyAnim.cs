using System.Collections;
using Engine;
using Engine.UI;
using Vesk.Utils;

namespace Vesk.UI.Other
{
    /// <summary>Coin and gem icons flying from where a reward is paid to the currency counter.</summary>
    public partial class FlyAnim : Behaviour
    {
        public const int MaxIcons = 5;
        public const float FlightSeconds = 0.7f;
        public const float StartGap = 0.05f;

        public static FlyAnim? instance;
        public static FlyAnim? Instance => instance;

        public Sprite? coinSprite;
        public Sprite? gemSprite;

        protected override void Awake()
        {
            if (instance == null)
                instance = this;
        }

        protected override void OnDestroy()
        {
            if (instance == this)
                instance = null;
        }

        public void SetSprites(Sprite coin, Sprite gem)
        {
            coinSprite = coin;
            gemSprite = gem;
        }

        public void PlayAnimation(Transform? start, Transform? target, bool isCoin, int amount)
        {
            if (start == null || amount <= 0)
                return;
            var audio = GameAudio.instance;
            if (audio != null)
                audio.PlaySFX(isCoin ? "claimCoin" : "claimGem", audio.btnClaimClickSound, 0.7f, true, false);
            if (target == null)
                return;
            var count = Math.Min(amount, MaxIcons);
            for (var i = 0; i < count; i++)
                StartRoutine(Fly(start.position, target, isCoin, i * StartGap));
        }

        private IEnumerator Fly(Vector3 from, Transform target, bool isCoin, float delay)
        {
            if (delay > 0f)
                yield return new WaitRealSeconds(delay);
            var sprite = (isCoin ? coinSprite : gemSprite) ?? (isCoin ? UISprites.Coin : UISprites.Gem);
            var icon = UIFactory.CreateIcon(transform, isCoin ? "Coin" : "Gem", sprite, Color.white, 125f);
            var rect = UIFactory.RectOf(icon);
            rect.position = from;
            var bend = from + new Vector3(Rand.Range(-160f, 160f), Rand.Range(60f, 200f), 0f);
            var t = 0f;
            while (t < 1f && target != null)
            {
                t += Time.unscaledDeltaTime / FlightSeconds;
                var eased = 1f - (1f - t) * (1f - t);
                rect.position = GameUtils.CalculateBezierPoint(Mathx.Clamp01(eased), from, bend, target.position);
                rect.localScale = Vector3.One * Mathx.Lerp(1f, 0.5f, Mathx.Clamp01(t));
                yield return null;
            }
            Destroy(icon.gameObject);
        }
    }
}
