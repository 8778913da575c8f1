using System.Collections.Concurrent;
using Engine;

namespace Services.Ads;

/// <summary>
/// The worker thread network notices run on. The frame hands it the notices due and waits until
/// they have run (they only hop back to the main thread), so a notice due this frame is handled
/// this frame: timings stay exact while the hop is still a real one.
/// </summary>
internal sealed class HouseCallbackThread : IDisposable
{
    private readonly Thread _thread;
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly ManualResetEventSlim _idle = new(true);
    private int _outstanding;
    private volatile bool _stop;

    public HouseCallbackThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "HouseAds notices" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void RunAll(List<Action> batch)
    {
        if (batch.Count == 0) return;
        _idle.Reset();
        Interlocked.Add(ref _outstanding, batch.Count);
        foreach (var a in batch)
        {
            _queue.Enqueue(a);
            _work.Release();
        }
        // A stuck notice must not stop the game: after a second the frame goes on without it.
        if (!_idle.Wait(TimeSpan.FromSeconds(1)))
            Log.Warning("[HouseAds] A network notice is taking long; the frame goes on.");
    }

    private void Loop()
    {
        while (true)
        {
            _work.Wait();
            if (_stop) return;
            if (!_queue.TryDequeue(out var a)) continue;
            HouseAdNetwork.Run(a);
            if (Interlocked.Decrement(ref _outstanding) == 0) _idle.Set();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _work.Release();
    }
}
