using System.Collections;

namespace Engine;

/// <summary>
/// A handle on a frame-driven routine owned by a behaviour. The routine's record is reused once it
/// ends, so a handle kept past the end still reads done and stops nothing; the default handle is done.
/// </summary>
public readonly struct Routine
{
    internal readonly RoutineState? state;
    private readonly int _generation;

    internal Routine(RoutineState state)
    {
        this.state = state;
        _generation = state.generation;
    }

    /// <summary>The record while it still runs this routine; null once it ended (and perhaps serves another).</summary>
    internal RoutineState? Live => state is not null && state.generation == _generation ? state : null;

    /// <summary>True once it has run to the end or was stopped.</summary>
    public bool isDone => Live is not { } s || s.isDone;
}

/// <summary>What the scheduler keeps of a running routine; pooled, each use a new generation.</summary>
internal sealed class RoutineState
{
    // The running step; the steps it is nested in wait below it, made only when one nests.
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal Behaviour Owner = null!;
    internal object? Wait;
    internal double WaitUntilTime;
    internal int ReadyFrame;
    internal bool Stopped;
    internal bool isDone;
    internal int generation;
}

/// <summary>Schedules routines: resumes each one when what it yielded is satisfied.</summary>
internal static class Routines
{
    // Room for a crowded fight's routines from the start (every creature's attack, hit bar and
    // schedule wait at once): records made and lists grown mid-fight allocate.
    private const int RoomAhead = 256;
    private static readonly List<RoutineState> s_active = new(RoomAhead);
    private static readonly List<RoutineState> s_endOfFrame = new();
    private static readonly List<RoutineState> s_fixed = new();
    // Records of routines that ended, for the next starts: a routine started allocates no record.
    private static readonly Stack<RoutineState> s_free = MadeAhead();
    private const int MaxFree = 1024;

    private static Stack<RoutineState> MadeAhead()
    {
        var free = new Stack<RoutineState>(MaxFree);
        for (int i = 0; i < RoomAhead; i++) free.Push(new RoutineState());
        return free;
    }

    public static Routine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner._destroyed || !owner._gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.name}' is inactive.");
            return default;
        }
        var r = s_free.Count > 0 ? s_free.Pop() : new RoutineState();
        r.Owner = owner;
        r.Top = routine;
        var handle = new Routine(r);
        Advance(r);
        if (r.isDone) Recycle(r);
        return handle;
    }

    /// <summary>An ended routine's record goes back for reuse; handles on it read done from now on.</summary>
    private static void Recycle(RoutineState r)
    {
        r.generation++;
        // A wait-then-call stopped while it waited is never resumed: its steps serve the next.
        if (r.Top is WaitThenCall pending) pending.Drop();
        r.Top = null;
        r.Outer?.Clear();
        r.Owner = null!;
        r.Wait = null;
        r.Stopped = false;
        r.isDone = false;
        if (s_free.Count < MaxFree) s_free.Push(r);
    }

    public static void Stop(Routine? routine)
    {
        if (routine?.Live is not { } r || r.isDone) return;
        r.Stopped = true;
        r.isDone = true;
    }

    public static void StopAll(Behaviour owner)
    {
        Stop(s_active, owner);
        Stop(s_endOfFrame, owner);
        Stop(s_fixed, owner);
        // And those of a pass under way not yet resumed.
        Stop(s_batch, owner);
    }

    private static void Stop(List<RoutineState> list, Behaviour owner)
    {
        foreach (var r in list)
            if (ReferenceEquals(r.Owner, owner)) { r.Stopped = true; r.isDone = true; }
    }

    /// <summary>Runs the routine until its next yield and files it by what it waits for.</summary>
    private static void Advance(RoutineState r)
    {
        while (true)
        {
            if (r.Stopped) { r.isDone = true; return; }
            var top = r.Top;
            if (top is null) { r.isDone = true; return; }
            bool moved;
            long traced = FrameTrace.Begin();
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                r.isDone = true;
                return;
            }
            finally { FrameTrace.EndRoutine(top, traced); }
            if (r.Stopped) { r.isDone = true; return; }
            if (!moved)
            {
                r.Top = r.Outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.Top = nested;
                    continue;
                case null:
                    r.Wait = null;
                    r.ReadyFrame = Time.frameCount + 1;
                    s_active.Add(r);
                    return;
                case WaitSeconds ws:
                    r.Wait = ws;
                    r.WaitUntilTime = Time.timeAsDouble + ws.seconds;
                    s_active.Add(r);
                    return;
                case WaitRealSeconds wr:
                    r.Wait = wr;
                    r.WaitUntilTime = Time.realtimeSinceStartupAsDouble + wr.seconds;
                    s_active.Add(r);
                    return;
                case WaitFrame wf when ReferenceEquals(wf, WaitFrame.EndOfFrame):
                    r.Wait = wf;
                    s_endOfFrame.Add(r);
                    return;
                case WaitFrame wf:
                    r.Wait = wf;
                    s_fixed.Add(r);
                    return;
                default:
                    r.Wait = y;
                    r.ReadyFrame = Time.frameCount + 1;
                    s_active.Add(r);
                    return;
            }
        }
    }

    private static bool Ready(RoutineState r)
    {
        switch (r.Wait)
        {
            case null: return Time.frameCount >= r.ReadyFrame;
            case WaitSeconds: return Time.timeAsDouble >= r.WaitUntilTime - 1e-6;
            case WaitRealSeconds: return Time.realtimeSinceStartupAsDouble >= r.WaitUntilTime - 1e-6;
            case WaitUntil wu: return Time.frameCount >= r.ReadyFrame && SafeTest(wu.predicate, r, true);
            case WaitWhile ww: return Time.frameCount >= r.ReadyFrame && !SafeTest(ww.predicate, r, false);
            case AsyncOperation op: return op.isDone;
            case Routine other: return other.isDone;
            case Task task: return task.IsCompleted;
            default: return Time.frameCount >= r.ReadyFrame;
        }
    }

    private static bool SafeTest(Func<bool> f, RoutineState r, bool onError)
    {
        try { return f(); }
        catch (Exception e)
        {
            Log.Exception(e, r.Owner);
            return onError;
        }
    }

    /// <summary>The routines of the pass under way; kept, so a frame allocates nothing for it.</summary>
    private static readonly List<RoutineState> s_batch = new(RoomAhead);
    private static bool s_passing;

    private static void Pass(List<RoutineState> list, bool checkReady)
    {
        if (list.Count == 0) return;
        // A pass run from inside another (a routine stepping the loop) takes a copy of its own.
        bool nested = s_passing;
        var batch = nested ? new List<RoutineState>(list) : s_batch;
        if (!nested) batch.AddRange(list);
        list.Clear();
        s_passing = true;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var r = batch[i];
                if (r.isDone) { Recycle(r); continue; }
                if (r.Owner._destroyed || !r.Owner._gameObject.activeInHierarchy) { r.isDone = true; Recycle(r); continue; }
                if (checkReady && !Ready(r)) { list.Add(r); continue; }
                Advance(r);
                if (r.isDone) Recycle(r);
            }
        }
        finally
        {
            s_passing = nested;
            if (!nested) batch.Clear();
        }
    }

    /// <summary>The per-frame pass, after Update.</summary>
    public static void RunFrame() => Pass(s_active, true);

    public static void RunEndOfFrame() => Pass(s_endOfFrame, false);

    public static void RunFixedStep() => Pass(s_fixed, false);

    public static int ActiveCount => s_active.Count + s_endOfFrame.Count + s_fixed.Count;

    /// <summary>
    /// Ends every routine with the world: their records and steps go back for the next world's
    /// starts (dropped, a long run of worlds would empty the pools and routines would allocate again).
    /// </summary>
    public static void Reset()
    {
        RecycleAll(s_batch);
        RecycleAll(s_active);
        RecycleAll(s_endOfFrame);
        RecycleAll(s_fixed);
        s_passing = false;
    }

    private static void RecycleAll(List<RoutineState> list)
    {
        // A record recycled once has no owner: one both in a pass and filed again goes back once.
        foreach (var r in list)
            if (r.Owner is not null) Recycle(r);
        list.Clear();
    }
}
