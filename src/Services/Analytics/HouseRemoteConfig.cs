using System.Diagnostics;
using System.Text.Json;
using Engine;

namespace Services.Analytics;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

public readonly record struct RemoteValue(string StringValue, ValueSource Source);

public sealed class FetchThrottledException : Exception
{
    public FetchThrottledException(DateTime until) : base("Fetch throttled.") => ThrottledEndTime = until;
    public DateTime ThrottledEndTime { get; }
}

/// <summary>
/// The offline remote configuration: values come from <c>&lt;data&gt;/remote_config.json</c>, else
/// from the one bundled with the game. Fetches run on a worker thread and end as a real
/// service's do (success, an error, throttled after too many, cancelled); fetched values count
/// only once activated.
/// </summary>
public static class HouseRemoteConfig
{
    public const string FileName = "remote_config.json";
    /// <summary>Fetches allowed in <see cref="ThrottleWindow"/> before the service refuses.</summary>
    public const int ThrottleCount = 5;
    public static readonly TimeSpan ThrottleWindow = TimeSpan.FromMinutes(1);

    private static readonly object s_lock = new();
    private static readonly Queue<long> s_fetchTimes = new();
    private static Dictionary<string, string> s_fetched = new();
    private static Dictionary<string, string> s_active = new();
    private static bool s_hasFetched;

    /// <summary>The configuration bundled with the game (content sets it; beside the executable by default).</summary>
    public static string BundledPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data", "Services", FileName);

    /// <summary>The player's (or a tester's) own values.</summary>
    public static string DataPath => Path.Combine(Application.persistentDataPath, FileName);

    public static LastFetchStatus lastFetchStatus { get; private set; } = LastFetchStatus.Success;
    public static FetchFailureReason lastFetchFailureReason { get; private set; } = FetchFailureReason.Invalid;
    public static DateTime throttledEndTime { get; private set; }

    public static Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel = default)
    {
        _ = cacheExpiration; // every fetch reads the files again
        lock (s_lock) lastFetchStatus = LastFetchStatus.Pending;
        return Task.Run(() =>
        {
            cancel.ThrowIfCancellationRequested();
            var now = Stopwatch.GetTimestamp();
            lock (s_lock)
            {
                var window = (long)(ThrottleWindow.TotalSeconds * Stopwatch.Frequency);
                while (s_fetchTimes.Count > 0 && now - s_fetchTimes.Peek() > window) s_fetchTimes.Dequeue();
                if (s_fetchTimes.Count >= ThrottleCount)
                {
                    var wait = TimeSpan.FromSeconds((s_fetchTimes.Peek() + window - now) / (double)Stopwatch.Frequency);
                    throttledEndTime = DateTime.Now + wait;
                    lastFetchStatus = LastFetchStatus.Failure;
                    lastFetchFailureReason = FetchFailureReason.Throttled;
                    throw new FetchThrottledException(throttledEndTime);
                }
                s_fetchTimes.Enqueue(now);
            }
            var values = Read(out var error);
            lock (s_lock)
            {
                if (values is null)
                {
                    lastFetchStatus = LastFetchStatus.Failure;
                    lastFetchFailureReason = FetchFailureReason.Error;
                    throw new InvalidDataException(error);
                }
                s_fetched = values;
                s_hasFetched = true;
                lastFetchStatus = LastFetchStatus.Success;
            }
        }, cancel);
    }

    /// <summary>Makes the fetched values the active ones; true when something was fetched.</summary>
    public static Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (s_lock)
        {
            if (!s_hasFetched) return false;
            s_active = s_fetched;
            s_hasFetched = false;
            return true;
        }
    });

    public static RemoteValue GetValue(string key)
    {
        lock (s_lock)
            return s_active.TryGetValue(key, out var v) ? new RemoteValue(v, ValueSource.RemoteValue) : new RemoteValue("", ValueSource.StaticValue);
    }

    /// <summary>The data folder's file when it reads, else the bundled one; null and the reason when neither does.</summary>
    private static Dictionary<string, string>? Read(out string error)
    {
        error = "";
        var own = DataPath;
        if (File.Exists(own))
        {
            var mine = Parse(own, out error);
            if (mine is not null) return mine;
            Log.Warning($"[RemoteConfig] {own} is not usable ({error}); using the bundled configuration.");
        }
        if (!File.Exists(BundledPath))
        {
            error = "no configuration found";
            return null;
        }
        return Parse(BundledPath, out error);
    }

    /// <summary>A JSON object of keys; string values are taken as they are, others as their JSON text.</summary>
    internal static Dictionary<string, string>? Parse(string path, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_fetchTimes.Clear();
            s_fetched = new();
            s_active = new();
            s_hasFetched = false;
            lastFetchStatus = LastFetchStatus.Success;
        }
    }
}
