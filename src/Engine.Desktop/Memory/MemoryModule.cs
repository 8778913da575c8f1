using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>Keeps the garbage between young collections small (<see cref="YoungGarbageLimit"/>), looked at once a second.</summary>
public sealed class MemoryModule : IDesktopModule
{
    private readonly YoungGarbageLimit _limit = new();
    private long _next;

    public int Order => 1000;

    public void Init(DesktopHost host) { }

    public void BeforeFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (now < _next) return;
        _next = now + Stopwatch.Frequency;
        _limit.Step();
    }

    public void Render() { }

    public void Shutdown() { }
}
