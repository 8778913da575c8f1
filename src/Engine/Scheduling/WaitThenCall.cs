using System.Collections;

namespace Engine;

/// <summary>
/// A routine of one wait and one call (a fuse, a reload, a hit's health bar fading): its steps
/// are kept for the next such routine once it has run to its end, so starting one allocates
/// nothing (with a shared wait and a delegate the caller made once). One stopped before its end
/// (a hit again before the bar faded) gives its steps back when the scheduler lets go of it.
/// </summary>
public sealed class WaitThenCall : IEnumerator
{
    // Made ahead for a crowd's fights, hit bars and schedules waiting at once: a step made or the
    // stack grown mid-fight allocates.
    private static readonly Stack<WaitThenCall> s_free = MadeAhead();
    private const int MaxFree = 256, RoomAhead = 64;

    private static Stack<WaitThenCall> MadeAhead()
    {
        var free = new Stack<WaitThenCall>(MaxFree);
        for (int i = 0; i < RoomAhead; i++) free.Push(new WaitThenCall());
        return free;
    }

    private object? _wait;
    private Action? _call;
    private int _step;

    private WaitThenCall() { }

    /// <summary>Waits for what <paramref name="wait"/> yields (a <see cref="WaitSeconds"/>, null for a frame), then calls <paramref name="call"/>.</summary>
    public static IEnumerator After(object? wait, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var r = s_free.Count > 0 ? s_free.Pop() : new WaitThenCall();
        r._wait = wait;
        r._call = call;
        r._step = 0;
        return r;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            return true;
        }
        if (_step != 1) return false;
        _step = 2;
        var call = _call;
        _wait = null;
        _call = null;
        // Called before it goes back, so a call that starts another such routine takes another.
        long traced = FrameTrace.Begin();
        try { call!(); }
        finally
        {
            FrameTrace.EndCall(call!, traced);
            if (s_free.Count < MaxFree) s_free.Push(this);
        }
        return false;
    }

    /// <summary>The scheduler let go of it while it waited (stopped, or its owner went): never called, kept for the next.</summary>
    internal void Drop()
    {
        if (_step != 1) return;
        _step = 2;
        _wait = null;
        _call = null;
        if (s_free.Count < MaxFree) s_free.Push(this);
    }

    public void Reset() => throw new NotSupportedException();
}
