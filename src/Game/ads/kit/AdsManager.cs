namespace PGKit.Ads
{
    /// <summary>
    /// The kit's SDK-free core: config providers, then consent, then the mediation start; and the
    /// one-way ads-removed switch with the units it turns off.
    /// </summary>
    public sealed class AdsManager : IDisposable
    {
        private readonly IConsentProvider consent;
        public IConfigProvider[] configs = Array.Empty<IConfigProvider>();
        public IMediationProvider[] mediations = Array.Empty<IMediationProvider>();
        public IAdsRemovable[] removables = Array.Empty<IAdsRemovable>();
        private bool adsRemoved;
        public Action? onRequestShowATT;
        private bool _mediationStarted;

        public static bool IsPlatformIOS => false;

        public AdsManager(IConsentProvider consent, bool adsRemoved)
        {
            this.consent = consent;
            this.adsRemoved = adsRemoved;
            consent.OnDismissed += OnDismissed;
        }

        public bool MediationStarted => _mediationStarted;

        public bool AdsRemoved
        {
            get => adsRemoved;
            set
            {
                if (adsRemoved)
                    return;
                adsRemoved = value;
                if (!value)
                    return;
                foreach (var unit in removables)
                    unit.OnRemoved();
            }
        }

        public void AddRemovable(IAdsRemovable unit)
        {
            Array.Resize(ref removables, removables.Length + 1);
            removables[^1] = unit;
        }

        public void Initialize()
        {
            foreach (var config in configs)
                config.RunConfig();
            consent.RequestConsent();
        }

        /// <summary>
        /// The consent step ended. A late answer (after the provider's watch gave up) may end it a
        /// second time; the mediation is still started once only.
        /// </summary>
        public void OnDismissed()
        {
            if (_mediationStarted || !consent.CanRequestAds())
                return;
            _mediationStarted = true;
            foreach (var mediation in mediations)
                mediation.Initialize();
        }

        public void Dispose() => consent.OnDismissed -= OnDismissed;
    }
}
