namespace Engine;

/// <summary>
/// The main-thread action queue: actions posted from any thread run in order at the next frame.
/// The engine's synchronization context posts through it, so awaits on the main thread resume there.
/// </summary>
public static class MainThread
{
    private static readonly object s_lock = new();
    private static List<(SendOrPostCallback cb, object? state)> s_queue = new();
    private static List<(SendOrPostCallback cb, object? state)> s_running = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(static s => ((Action)s!)(), action);
    }

    internal static void Post(SendOrPostCallback cb, object? state)
    {
        lock (s_lock) s_queue.Add((cb, state));
    }

    public static int PendingCount { get { lock (s_lock) return s_queue.Count; } }

    /// <summary>Runs everything queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal static void Pump()
    {
        lock (s_lock)
        {
            if (s_queue.Count == 0) return;
            (s_queue, s_running) = (s_running, s_queue);
        }
        foreach (var (cb, state) in s_running)
        {
            try { cb(state); }
            catch (Exception e) { Log.Exception(e); }
        }
        s_running.Clear();
    }

    /// <summary>
    /// Makes the calling thread the main thread; with installContext, awaits on it resume through
    /// the frame loop (the window host does this; tests usually do not).
    /// </summary>
    public static void Bind(bool installContext)
    {
        s_mainThreadId = Environment.CurrentManagedThreadId;
        if (installContext) SynchronizationContext.SetSynchronizationContext(new EngineSynchronizationContext());
    }

    /// <summary>An awaitable that continues on the main thread at the next frame.</summary>
    public static MainThreadAwaitable SwitchToMainThread() => default;

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_queue.Clear();
            s_running.Clear();
        }
    }
}

public readonly struct MainThreadAwaitable : System.Runtime.CompilerServices.INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void OnCompleted(Action continuation) => MainThread.Post(continuation);
    public void GetResult() { }
}

/// <summary>Posts continuations to the frame loop.</summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        MainThread.Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw error;
    }

    public override SynchronizationContext CreateCopy() => this;
}
