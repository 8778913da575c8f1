using Engine;

namespace Services.Analytics;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableUpdating, UnavailableOther }

public enum ConsentState { Denied, Granted }

/// <summary>The four consent settings of the analytics service; all denied until set.</summary>
public sealed record AnalyticsConsent(ConsentState analyticsStorage, ConsentState adStorage, ConsentState adUserData, ConsentState adPersonalization)
{
    public static AnalyticsConsent AllDenied { get; } = new(ConsentState.Denied, ConsentState.Denied, ConsentState.Denied, ConsentState.Denied);
}

/// <summary>
/// The offline analytics service: named events with string parameters, appended to
/// <c>analytics.jsonl</c> only while analytics storage is granted. Logging an event only
/// enqueues it; the writer thread does the rest.
/// </summary>
public static class HouseAnalytics
{
    private static volatile AnalyticsConsent s_consent = AnalyticsConsent.AllDenied;
    private static long s_logged, s_refused;

    /// <summary>Whether the service's pieces are in place (its folder can be made); answered at once, continued by the caller.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            Directory.CreateDirectory(ServiceSinks.DefaultFolder);
            return Task.FromResult(DependencyStatus.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromResult(DependencyStatus.UnavailableOther);
        }
    }

    /// <summary>The service's app object, handed to the game once the service is up.</summary>
    public static object DefaultApp { get; } = new();

    public static AnalyticsConsent consent => s_consent;

    public static void SetConsent(AnalyticsConsent consent) => s_consent = consent ?? AnalyticsConsent.AllDenied;

    /// <summary>Events stored / refused for want of consent since start.</summary>
    public static long Logged => Interlocked.Read(ref s_logged);
    public static long Refused => Interlocked.Read(ref s_refused);

    /// <summary>Logs one event; <paramref name="keyValues"/> is key, value, key, value (kept, not copied).</summary>
    public static bool LogEvent(string name, string[]? keyValues)
    {
        if (s_consent.analyticsStorage != ConsentState.Granted)
        {
            Interlocked.Increment(ref s_refused);
            return false;
        }
        var ok = ServiceSinks.Current.Enqueue(new ServiceRecord
        {
            file = ServiceFile.Analytics,
            utcTicks = JsonLinesSink.Now(),
            kind = "event",
            name = name ?? "",
            pairs = keyValues,
        });
        if (ok) Interlocked.Increment(ref s_logged);
        return ok;
    }

    internal static void ResetForTests()
    {
        s_consent = AnalyticsConsent.AllDenied;
        Interlocked.Exchange(ref s_logged, 0);
        Interlocked.Exchange(ref s_refused, 0);
    }
}

/// <summary>
/// The offline crash reporter: non-fatal reports (the game sends its error lines) and fatal ones
/// (unhandled exceptions, written before the process goes) in <c>crash.jsonl</c>.
/// </summary>
public static class HouseCrashReporting
{
    private static bool s_hooked;
    private static volatile bool s_fatal;

    /// <summary>Unhandled exceptions of any thread are reported as fatal and the files flushed.</summary>
    public static bool ReportUncaughtExceptionsAsFatal
    {
        get => s_fatal;
        set
        {
            s_fatal = value;
            if (!value || s_hooked) return;
            s_hooked = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (!s_fatal || e.ExceptionObject is not Exception ex) return;
                Report(ex, fatal: true);
                ServiceSinks.Flush();
            };
            TaskScheduler.UnobservedTaskException += (_, e) =>
            {
                if (s_fatal) Report(e.Exception, fatal: false);
            };
        }
    }

    /// <summary>A non-fatal report of a caught exception.</summary>
    public static void LogException(Exception exception) => Report(exception, fatal: false);

    private static void Report(Exception exception, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.StackTrace is { Length: > 0 } st ? exception.Message + "\n" + st : exception.Message;
        ServiceSinks.Current.Enqueue(new ServiceRecord
        {
            file = ServiceFile.Crash,
            utcTicks = JsonLinesSink.Now(),
            kind = fatal ? "fatal" : "non_fatal",
            name = exception.GetType().FullName ?? "Exception",
            text = text,
        });
    }
}
