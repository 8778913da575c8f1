using Engine;

namespace Services.Consent;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum PrivacyOptionsRequirementStatus { Unknown = 0, NotRequired = 1, Required = 2 }

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2, RegulatedUSState = 3, Other = 4 }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }
    public string Message { get; }
    public override string ToString() => Message;
}

/// <summary>The player's answer: house ads are never personalised, the choice is passed on.</summary>
public readonly record struct ConsentChoices(bool personalisedAds, bool analyticsStorage);

/// <summary>
/// The offline consent service. The answer lives in the preferences and survives restarts; the
/// form is an in-window dialog (<see cref="ConsentDialog"/>). Ads may be requested once the player
/// answered, either way. Callbacks arrive on a worker thread, as a real service's may.
/// </summary>
public static class HouseConsent
{
    public const string AnsweredKey = "consent.answered";
    public const string PersonalisedAdsKey = "consent.personalised_ads";
    public const string AnalyticsStorageKey = "consent.analytics_storage";

    private static volatile int s_status = (int)ConsentStatus.Unknown;
    private static volatile bool s_updated;
    private static bool s_formShowing;
    private static readonly List<Action<FormError?>> s_formWaiters = new();

    /// <summary>Raised on the main thread after every stored answer or reset.</summary>
    public static event Action<ConsentChoices?>? Changed;

    /// <summary>Seconds an information update takes (real time, on a worker thread).</summary>
    public static int UpdateDelayMilliseconds { get; set; } = 50;

    /// <summary>The service does not answer at all (trying the callers' time-outs).</summary>
    public static bool Unresponsive { get; set; }

    public static ConsentStatus ConsentStatus => (ConsentStatus)s_status;

    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        !s_updated ? PrivacyOptionsRequirementStatus.Unknown
        : ConsentStatus == ConsentStatus.NotRequired ? PrivacyOptionsRequirementStatus.NotRequired
        : PrivacyOptionsRequirementStatus.Required;

    public static bool IsAnswered => Prefs.GetInt(AnsweredKey, 0) == 1;

    /// <summary>The stored answer, or none before the player gave one.</summary>
    public static ConsentChoices? StoredChoices =>
        IsAnswered ? new ConsentChoices(Prefs.GetInt(PersonalisedAdsKey, 0) == 1, Prefs.GetInt(AnalyticsStorageKey, 0) == 1) : null;

    /// <summary>True once the player answered (either way) or no answer is needed.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public static bool IsConsentFormAvailable() => s_updated;

    /// <summary>Refreshes the status from the stored answer; <paramref name="onDone"/> on a worker thread.</summary>
    public static void Update(ConsentRequestParameters? request, Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (Unresponsive) return;
        var geography = request?.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
        var offline = Application.internetReachability == NetworkReachability.NotReachable;
        var answered = IsAnswered;
        var delay = UpdateDelayMilliseconds;
        Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            if (offline && !answered)
            {
                onDone(new FormError(2, "Error: the consent information could not be updated without a network."));
                return;
            }
            s_status = (int)(answered ? ConsentStatus.Obtained
                : geography is DebugGeography.NotEEA or DebugGeography.Other ? ConsentStatus.NotRequired
                : ConsentStatus.Required);
            s_updated = true;
            onDone(null);
        });
    }

    /// <summary>Shows the consent dialog when an answer is still required; <paramref name="onDone"/> on a worker thread once it ends.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (Unresponsive) return;
        if (ConsentStatus != ConsentStatus.Required)
        {
            Task.Run(() => onDone(null));
            return;
        }
        ShowForm(privacyOptions: false, onDone);
    }

    /// <summary>The privacy options: the dialog again, with the stored answer, to change it.</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!s_updated)
        {
            Task.Run(() => onDone(new FormError(1, "Error: the consent information was not updated first.")));
            return;
        }
        ShowForm(privacyOptions: true, onDone);
    }

    private static void ShowForm(bool privacyOptions, Action<FormError?> onDone)
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => ShowForm(privacyOptions, onDone));
            return;
        }
        // A second request while the dialog shows waits for the same answer.
        s_formWaiters.Add(onDone);
        if (s_formShowing) return;
        s_formShowing = true;
        ConsentDialog.Open(privacyOptions, StoredChoices, answer =>
        {
            s_formShowing = false;
            if (answer is { } a) Store(a);
            var waiters = s_formWaiters.ToArray();
            s_formWaiters.Clear();
            Task.Run(() => { foreach (var w in waiters) w(null); });
        });
    }

    /// <summary>Stores an answer (the dialog's, or a test's) and tells the listeners.</summary>
    public static void Store(ConsentChoices choices)
    {
        Prefs.SetInt(AnsweredKey, 1);
        Prefs.SetInt(PersonalisedAdsKey, choices.personalisedAds ? 1 : 0);
        Prefs.SetInt(AnalyticsStorageKey, choices.analyticsStorage ? 1 : 0);
        Prefs.Save();
        s_status = (int)ConsentStatus.Obtained;
        RaiseChanged(choices);
    }

    /// <summary>Forgets the stored answer; the next update asks again.</summary>
    public static void Reset()
    {
        Prefs.DeleteKey(AnsweredKey);
        Prefs.DeleteKey(PersonalisedAdsKey);
        Prefs.DeleteKey(AnalyticsStorageKey);
        Prefs.Save();
        s_status = (int)ConsentStatus.Unknown;
        s_updated = false;
        RaiseChanged(null);
    }

    private static void RaiseChanged(ConsentChoices? choices)
    {
        if (MainThread.IsMainThread) Changed?.Invoke(choices);
        else MainThread.Post(() => Changed?.Invoke(choices));
    }

    /// <summary>Forgets the run's status (a new engine in tests); the stored answer stays.</summary>
    public static void ResetRunState()
    {
        s_status = (int)ConsentStatus.Unknown;
        s_updated = false;
        s_formShowing = false;
        s_formWaiters.Clear();
        Unresponsive = false;
        UpdateDelayMilliseconds = 50;
    }
}
