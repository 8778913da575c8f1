using Vesk.Utils;
using Engine;

namespace Pg58.Ads
{
    /// <summary>The game's ad pacing: when the game asks for ads and how far apart.</summary>
    public sealed partial class ActionAdsManager : Behaviour
    {
        private static ActionAdsManager? _instance;
        public static ActionAdsManager? Instance => _instance;

        public bool _enableAutoForcedAds = true;

        /// <summary>Whether the forced-ad timer runs.</summary>
        public bool enableAutoForcedAds
        {
            get => _enableAutoForcedAds;
            set => _enableAutoForcedAds = value;
        }

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref _instance, this);
        }

        protected override void OnDestroy()
        {
            if (_instance == this)
                _instance = null;
        }

        public void OnSetEnableForceAds(bool enable) => _enableAutoForcedAds = enable;
    }
}
