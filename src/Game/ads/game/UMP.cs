/*
 * Runs one consent check at a time and reports whether ads may be requested. DOGatherConsent is a
 * coroutine: it sends the update request, then waits while OnUpdated, called by the consent
 * service, either finds consent already settled or shows the form. The two meet through
 * isChecking, which OnUpdated clears to let the coroutine go on, and CanRequestAds, which carries
 * the result. Work that must run on the main thread is posted there, since the service may answer
 * on another thread.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Services.Consent;

namespace Tamsy
{
    /// <summary>
    /// Consent gathering for the direct ad glue: refreshes the consent information, shows the form
    /// when one is required, waits frame by frame for the answer, then starts the caller's routine
    /// (on the main thread) or answers its callback. The stored answer is kept across runs: only the
    /// reset button or the privacy options change it.
    /// </summary>
    public sealed class UMP : Behaviour
    {
        public string logPrefix = "UMP ";
        public bool HasUnknownError;
        public bool CanRequestAds;
        public DebugGeography debugGeography = DebugGeography.Disabled;
        public List<string> testDeviceIds = new();
        public Button? buttonReset;

        public static UMP? Instance;

        /// <summary>
        /// Turns true when a gather has run to its end, also when that end was an error, so it does
        /// not mean that consent was given.
        /// </summary>
        private bool _initialize;
        private IEnumerator? OnCanRequestAd;
        /// <summary>
        /// Volatile because the service's callback may clear it on another thread while the
        /// coroutine polls it every frame.
        /// </summary>
        private volatile bool isChecking;

        public bool Initialize => _initialize;
        public bool IsChecking => isChecking;

        protected override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                // The first instance survives scene changes; a later one removes its whole game
                // object before it hooks the reset button.
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
            buttonReset?.onClick.AddListener(ResetConsentInformation);
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }

        /// <summary>
        /// Starts from the answer stored in an earlier run, which lets OnUpdated skip the form.
        /// </summary>
        protected override void Start() => CanRequestAds = HouseConsent.CanRequestAds();

        /// <summary>
        /// Read anew at each use, so the log lines before and after the update can show different
        /// states.
        /// </summary>
        private string STATUS => HouseConsent.ConsentStatus switch
        {
            ConsentStatus.NotRequired => "NOT_REQUIRED",
            ConsentStatus.Required => "REQUIRED",
            ConsentStatus.Obtained => "OBTAINED",
            _ => "UNKNOWN",
        };

        public IEnumerator DOGatherConsent(IEnumerator? onCanRequestAd, Action<bool>? consentSuccessAction)
        {
            // As this is an iterator, the exception comes when the coroutine is first advanced,
            // not when the method is called.
            if (Instance == null)
                throw new InvalidOperationException(logPrefix + "AdmobConsentController NULL");
            // A call during a running check ends here: its routine is not started and its callback
            // is not invoked.
            if (isChecking)
            {
                Log.Info(logPrefix + STATUS + " CHECKING");
                yield break;
            }
            OnCanRequestAd = onCanRequestAd;
            isChecking = true;
            var routine = onCanRequestAd;

            var request = new ConsentRequestParameters();
            // The debug settings are sent only when a debug geography is chosen; otherwise the
            // request keeps its defaults. The device list is copied, so later edits do not reach a
            // request already made.
            if (debugGeography != DebugGeography.Disabled)
            {
                request = new ConsentRequestParameters
                {
                    TagForUnderAgeOfConsent = false,
                    ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = debugGeography, TestDeviceHashedIds = new List<string>(testDeviceIds) },
                };
            }
            Log.Info(logPrefix + STATUS + " --> UPDATE");
            HouseConsent.Update(request, error => OnUpdated(error, routine, consentSuccessAction));
            Log.Info(logPrefix + STATUS + " --> WAIT!");

            yield return WaitFrame.EndOfFrame;
            // The "or" belongs to the pattern, so this reads: still checking, and the status is
            // Required or Unknown. With the form open on Required the loop keeps waiting; once
            // OnUpdated clears isChecking it ends, whatever the status is.
            while (isChecking && HouseConsent.ConsentStatus is ConsentStatus.Required or ConsentStatus.Unknown)
                yield return WaitFrame.EndOfFrame;

            Log.Info(logPrefix + STATUS);
            if (CanRequestAds && OnCanRequestAd != null)
            {
                var follow = OnCanRequestAd;
                MainThread.Post(() => StartRoutine(follow));
            }
            else
                consentSuccessAction?.Invoke(CanRequestAds);
            _initialize = true;
        }

        // The consent service may answer on any thread: only flags, the callback and a posted routine.
        private void OnUpdated(FormError? error, IEnumerator? routine, Action<bool>? consentSuccessAction)
        {
            if (error != null)
            {
                Log.Info(logPrefix + STATUS + " --> " + error.Message);
                // Releases the waiting coroutine, which then reports through the routine or the
                // callback; neither is called from here.
                isChecking = false;
                HasUnknownError = true;
                return;
            }
            if (CanRequestAds)
            {
                Log.Info(logPrefix + "Update " + STATUS + " -- Consent has already been gathered or not required");
                isChecking = false;
                if (routine != null)
                    MainThread.Post(() => StartRoutine(routine));
                return;
            }
            Log.Info(logPrefix + STATUS + " --> LOAD AND SHOW ConsentForm If Required");
            HouseConsent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null)
                {
                    Log.Info(logPrefix + STATUS + " --> " + formError.Message);
                    HasUnknownError = true;
                }
                else
                    Log.Info(logPrefix + STATUS + " --> LOAD AND SHOW SUCCESS");
                // Also asked after a form error, since an earlier answer may still allow ads. It
                // has to be set before isChecking is cleared, because the coroutine reads it as
                // soon as it is released.
                CanRequestAds = HouseConsent.CanRequestAds();
                isChecking = false;
                consentSuccessAction?.Invoke(CanRequestAds);
            });
        }

        /// <summary>Forgets the stored answer (the reset button).</summary>
        public void ResetConsentInformation() => HouseConsent.Reset();

        public void ShowPrivacyOptionsForm(Button? privacyButton, Action<string?>? onComplete)
        {
            Log.Info(logPrefix + "Showing privacy options form...");
            // Posted to the main thread because the answer changes a button. onComplete receives
            // null on success and the error text otherwise.
            HouseConsent.ShowPrivacyOptionsForm(error => MainThread.Post(() =>
            {
                if (error != null)
                {
                    Log.Error(logPrefix + "Showing privacy options form - ERROR " + error.Message);
                    onComplete?.Invoke(error.Message);
                    return;
                }
                // The button stays usable only while the service requires privacy options to be
                // offered.
                if (privacyButton != null)
                    privacyButton.interactable = HouseConsent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
                Log.Info(logPrefix + "Showing privacy options form - SUCCESS");
                onComplete?.Invoke(null);
            }));
        }
    }
}
