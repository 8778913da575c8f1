using System.Runtime.InteropServices;
using Engine;

namespace Vesk.App;

/// <summary>
/// A desktop that logs out sends SIGTERM, a closing terminal SIGHUP and Ctrl+C SIGINT: each is
/// taken as the window's close, so the quit notices run and the world and the player file are
/// saved before the process ends. A second signal while that quit is under way ends the process
/// at once, so a stuck game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // Runs on a thread of the runtime's own; the quit request goes through the main-thread queue.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return; // not cancelled: the default action ends the process
        context.Cancel = true;
        Console.Error.WriteLine($"{context.Signal}: saving and quitting");
        MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
