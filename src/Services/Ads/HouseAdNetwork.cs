using Engine;

namespace Services.Ads;

/// <summary>
/// The offline house ad network: the game's own promotions served with the fill, latency and
/// failures of house_ads.json. Loads finish on the engine's real-time clock; their notices reach
/// the caller on a worker thread (unless the file turns that off and the game asked for the main thread), so callers
/// hop back to the main thread as they would with a real network. One per engine world.
/// </summary>
public sealed partial class HouseAdNetwork : EngineSystem
{
    private struct Pending
    {
        public double due;
        public Action action;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Action> _dueNow = new();
    private HouseAdSettings? _settings;
    private Random _random = new();
    private HouseCallbackThread? _callbacks;

    public override int Order => -50;

    /// <summary>The network of the running engine, made on first use.</summary>
    public static HouseAdNetwork Instance => EngineLoop.GetOrAddSystem<HouseAdNetwork>();

    /// <summary>Settings in force: the file's, read on first use.</summary>
    public HouseAdSettings Settings
    {
        get
        {
            if (_settings is null) Apply(HouseAdSettings.Load());
            return _settings!;
        }
        set => Apply(value ?? HouseAdSettings.Defaults());
    }

    /// <summary>The game asks for notices on the main thread; honoured only when the file turns worker-thread notices off.</summary>
    public bool raiseAdEventsOnMainThread { get; set; }

    public bool isInitialized { get; private set; }

    public HouseRequestConfiguration requestConfiguration { get; private set; } = new();

    /// <summary>Seeds the draws of fill, latency and failures (tests).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    private void Apply(HouseAdSettings settings)
    {
        _settings = settings;
        Application.internetReachability = settings.offline
            ? NetworkReachability.NotReachable
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> is a network notice (worker thread by default). A second call completes at once.</summary>
    public void Initialize(Action? onComplete)
    {
        _ = Settings;
        if (isInitialized)
        {
            if (onComplete is not null) Schedule(0, onComplete);
            return;
        }
        Schedule(Settings.initialiseSeconds, () =>
        {
            isInitialized = true;
            onComplete?.Invoke();
        });
    }

    public void SetRequestConfiguration(HouseRequestConfiguration configuration) =>
        requestConfiguration = configuration ?? new HouseRequestConfiguration();

    /// <summary>
    /// Asks for one ad of a kind for a unit id; after the kind's latency <paramref name="done"/> gets
    /// null (filled) or the error. Offline, an unknown id, a wrong kind, a failure draw or no fill fail it.
    /// </summary>
    public void RequestFill(HouseAdKind kind, string? unitId, Action<HouseAdError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var s = Settings;
        var tune = s.For(kind);
        var latency = tune.latencyMin + (tune.latencyMax - tune.latencyMin) * _random.NextDouble();
        HouseAdError? error;
        if (s.offline || Application.internetReachability == NetworkReachability.NotReachable)
        {
            error = new HouseAdError(HouseAdError.NetworkError, "Network error: no connection.");
            latency = Math.Min(latency, 0.1);
        }
        else if (s.KindOf(unitId) is not { } listed || listed != kind)
        {
            error = new HouseAdError(HouseAdError.InvalidRequest, $"Invalid request: the ad unit is not a {HouseAdSettings.KindName(kind)} unit of this network.");
            latency = Math.Min(latency, 0.1);
        }
        else if (_random.NextDouble() < tune.loadFailureRate)
            error = new HouseAdError(HouseAdError.InternalError, "Internal error.");
        else if (_random.NextDouble() >= tune.fillRate)
            error = new HouseAdError(HouseAdError.NoFill, "No fill.");
        else
            error = null;
        Schedule(latency, () => done(error));
    }

    /// <summary>Whether a show of this kind opens, drawn from its show-failure rate.</summary>
    public HouseAdError? DrawShowFailure(HouseAdKind kind) =>
        _random.NextDouble() < Settings.For(kind).showFailureRate
            ? new HouseAdError(HouseAdError.ShowFailed, "The ad failed to show.")
            : null;

    /// <summary>One impression's revenue for a kind.</summary>
    public HouseAdValue PaidValue(HouseAdKind kind)
    {
        var t = Settings.For(kind);
        return new HouseAdValue(t.paidMicros, t.currency, 1);
    }

    /// <summary>Raises a network notice now (through the worker unless main-thread events are asked for).</summary>
    public void Notify(Action notice) => Schedule(0, notice);

    /// <summary>Runs a notice after a delay of real time, on the network's notice thread.</summary>
    internal void Schedule(double seconds, Action action)
    {
        lock (_pending) _pending.Add(new Pending { due = Time.realtimeSinceStartupAsDouble + Math.Max(0, seconds), action = action });
    }

    /// <summary>Loads in flight or notices not yet raised.</summary>
    public int PendingCount { get { lock (_pending) return _pending.Count; } }

    public override void AfterFixedSteps()
    {
        // Before the main-thread queue is pumped, so a notice hopped back this frame runs this frame.
        lock (_pending)
        {
            if (_pending.Count == 0) return;
            var now = Time.realtimeSinceStartupAsDouble;
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].due > now + 1e-6) continue;
                _dueNow.Add(_pending[i].action);
                _pending.RemoveAt(i--);
            }
        }
        if (_dueNow.Count == 0) return;
        // The file's worker-thread switch wins over the game's main-thread request, so every
        // caller's hop back to the main thread is exercised.
        if (raiseAdEventsOnMainThread && !Settings.callbacksOnWorkerThread)
        {
            foreach (var a in _dueNow) Run(a);
        }
        else
        {
            _callbacks ??= new HouseCallbackThread();
            _callbacks.RunAll(_dueNow);
        }
        _dueNow.Clear();
    }

    internal static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override void Shutdown()
    {
        _callbacks?.Dispose();
        _callbacks = null;
        lock (_pending) _pending.Clear();
    }
}
