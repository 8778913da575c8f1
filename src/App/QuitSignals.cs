using System.Runtime.InteropServices;
using Engine;

namespace Vesk.App;

/// <summary>
/// A desktop that logs out sends SIGTERM, a closing terminal SIGHUP and Ctrl+C SIGINT: each is
/// taken as the window's close, so the quit notices run and the world and the player file are
/// saved before the process ends. A signal repeated later, while that quit is under way, ends the
/// process at once, so a stuck game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>Repeats closer than this are one request (a wrapper such as timeout sends to the child and to its group).</summary>
    public static readonly TimeSpan RepeatGrace = TimeSpan.FromSeconds(1);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _lock = new();
    private long _firstAt = -1;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // Runs on a thread of the runtime's own; the quit request goes through the main-thread queue.
    private void OnSignal(PosixSignalContext context)
    {
        bool first;
        lock (_lock)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_firstAt >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_firstAt, now) > RepeatGrace)
                return; // not cancelled: the default action ends the process
            first = _firstAt < 0;
            if (first) _firstAt = now;
        }
        context.Cancel = true;
        if (!first) return;
        Console.Error.WriteLine($"{context.Signal}: saving and quitting");
        MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
