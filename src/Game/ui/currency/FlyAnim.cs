/*
 * Plays the claim sound and sends a burst of pooled coin or gem icons from one transform to
 * another. Awake registers the shared instance and fills both pools with hidden icons.
 * PlayAnimation takes icons out and starts one tween sequence for each, and Land returns each icon
 * when its sequence completes; InFlight counts those in between. The icon that starts last also
 * ends the sound, so a burst ends it once, whatever its size.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI.Other
{
    /// <summary>
    /// Coin and gem icons flying from where a reward is paid to the currency counter, at most five
    /// per reward, along a curved path in real time. Icons come from pools made up front and go back
    /// to them; a pool grows when more icons fly than it holds.
    /// </summary>
    public partial class FlyAnim : Behaviour
    {
        public const int MaxIcons = 5;
        public const float FlightSeconds = 0.5f;
        public const float StartGap = 0.05f;
        public const float IconSize = 125f;
        public const float SoundVolume = 0.8f;
        public const string CoinChannel = "claimCoin";
        public const string CoinEndChannel = "claimCoin_end";
        public const string GemChannel = "claimGem";

        public static FlyAnim? instance;
        public static FlyAnim? Instance => instance;

        /// <summary>
        /// Read only in Awake, once for each currency: 20 makes 40 icons, and lets four full bursts
        /// of five coins fly before the coin pool has to grow.
        /// </summary>
        public int poolSizePerType = 20;
        public Sprite? coinSprite;
        public Sprite? gemSprite;
        public AudioClip? claimCoinSound;
        public AudioClip? endClaimCoinSound;
        public AudioClip? claimGemSound;
        public RectTransform? coinContainer;
        public RectTransform? gemContainer;
        public readonly Queue<RectTransform> coinPool = new();
        public readonly Queue<RectTransform> gemPool = new();

        /// <summary>
        /// Refilled for each icon: index 0 is the bend, index 1 the target. The path starts from
        /// the icon's own position, which must be set first.
        /// </summary>
        private readonly Vector3[] _path = new Vector3[2];

        /// <summary>Icons flying now.</summary>
        public int InFlight { get; private set; }

        protected override void Awake()
        {
            // A second instance stops here and has no containers or pooled icons; callers reach
            // the first through Instance.
            if (instance != null && instance != this)
                return;
            instance = this;
            // The containers come before the icons, because MakeIcon uses them as parents.
            coinContainer = MakeContainer("CoinContainer");
            gemContainer = MakeContainer("GemContainer");
            for (var i = 0; i < poolSizePerType; i++)
            {
                coinPool.Enqueue(MakeIcon(true));
                gemPool.Enqueue(MakeIcon(false));
            }
        }

        protected override void OnDestroy()
        {
            // Only the registered instance clears the field, so destroying a duplicate leaves the
            // working one in place.
            if (instance == this)
                instance = null;
        }

        /// <summary>Replaces the two pictures for icons made afterwards.</summary>
        public void SetSprites(Sprite coin, Sprite gem)
        {
            coinSprite = coin;
            gemSprite = gem;
        }

        public void PlayAnimation(Transform? start, Transform? target, bool isCoin, int amount)
        {
            if (start == null || amount <= 0)
                return;
            if (isCoin)
                GameAudio.SFX(CoinChannel, claimCoinSound, SoundVolume, true);
            else
                GameAudio.SFX(GemChannel, claimGemSound, SoundVolume, true);
            // The amount sets only how many icons are shown: 3 sends three, 250 sends five. No
            // currency is added here.
            var count = Math.Min(amount, MaxIcons);
            // The claim sound has already started and no icon will land to end it, so it is ended
            // here.
            if (target == null)
            {
                EndSound(isCoin);
                return;
            }
            var from = start.position;
            var to = target.position;
            var mid = (from + to) * 0.5f;
            for (var i = 0; i < count; i++)
            {
                var icon = Take(isCoin);
                // A reused icon comes back at its last target, hidden and shrunk to 0.7, so
                // position, scale and visibility are set anew.
                icon.position = from;
                icon.localScale = Vector3.One;
                icon.gameObject.SetActive(true);
                // Each icon bends through its own point, up to 50 units from the middle on X and
                // Y, which spreads the burst out.
                _path[0] = new Vector3(mid.X + Rand.Range(-50f, 50f), mid.Y + Rand.Range(-50f, 50f), mid.Z);
                _path[1] = to;
                // Flights are equally long and start 0.05 s apart, so the last to start is the
                // last to land: with five icons it leaves at 0.2 s and lands at 0.7 s.
                var last = i == count - 1;
                InFlight++;
                Tweens.Sequence()
                    .Append(icon.DOPath(_path, FlightSeconds, PathType.CatmullRom, 10).SetEase(Ease.OutQuad))
                    .Join(icon.DOScale(0.7f, FlightSeconds))
                    .SetDelay(i * StartGap)
                    .SetUpdate(true)
                    .OnComplete(() => Land(icon, isCoin, last));
            }
            // Finishes a pulse still running, which puts the target back at its starting scale.
            // Without this, a burst arriving in mid-pulse would take the enlarged scale as its new
            // base.
            target.DOKill(true);
            target.DOScale(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        }

        private void Land(RectTransform icon, bool isCoin, bool last)
        {
            // Lowered before the null check, so that an icon destroyed in flight also leaves the
            // count.
            InFlight--;
            if (icon != null)
            {
                icon.gameObject.SetActive(false);
                (isCoin ? coinPool : gemPool).Enqueue(icon);
            }
            if (last)
                EndSound(isCoin);
        }

        private void EndSound(bool isCoin)
        {
            // Only coins have a closing sound; for gems the channel is just stopped.
            if (isCoin)
            {
                GameAudio.StopSFX(CoinChannel);
                GameAudio.SFX(CoinEndChannel, endClaimCoinSound, SoundVolume);
            }
            else
            {
                GameAudio.StopSFX(GemChannel);
            }
        }

        private RectTransform Take(bool isCoin)
        {
            var pool = isCoin ? coinPool : gemPool;
            // Skips icons destroyed while they waited. When none is left a new one is made, and it
            // joins the pool on landing, which is how the pool grows.
            while (pool.Count > 0)
            {
                var icon = pool.Dequeue();
                if (icon != null)
                    return icon;
            }
            return MakeIcon(isCoin);
        }

        private RectTransform MakeContainer(string name)
        {
            var go = UIFactory.CreateUIObject(name, transform);
            var rect = UIFactory.RectOf(go);
            // Anchors at the parent's corners with zero offsets stretch the container over the
            // whole parent.
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = Vector2.Zero;
            rect.offsetMax = Vector2.Zero;
            rect.localScale = Vector3.One;
            return rect;
        }

        private RectTransform MakeIcon(bool isCoin)
        {
            // Without a container the icon hangs directly under this object.
            var parent = (isCoin ? coinContainer : gemContainer) ?? (RectTransform)transform;
            var own = isCoin ? coinSprite : gemSprite;
            // The toolkit's coin and gem shapes are white: they wear the counters' colours, as on the counters.
            var tint = own != null ? Color.white : isCoin ? UITheme.Gold : UITheme.GemColor;
            var image = UIFactory.CreateImage(parent, isCoin ? "Coin" : "Gem", own ?? (isCoin ? UISprites.Coin : UISprites.Gem), tint);
            // Keeps flying icons from catching clicks meant for the buttons beneath them.
            image.raycastTarget = false;
            var rect = UIFactory.RectOf(image);
            var centre = new Vector2(0.5f, 0.5f);
            rect.anchorMin = centre;
            rect.anchorMax = centre;
            rect.pivot = centre;
            rect.sizeDelta = new Vector2(IconSize, IconSize);
            rect.anchoredPosition = Vector2.Zero;
            rect.localScale = Vector3.One;
            // Stays hidden in the pool until PlayAnimation activates it.
            image.gameObject.SetActive(false);
            return rect;
        }
    }
}
