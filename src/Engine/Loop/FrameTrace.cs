using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a frame's time goes, for finding the slow frames: time per named section and per
/// behaviour type (inclusive, so sections may nest), summed over the frame. Off unless
/// <see cref="enabled"/> is set (the bench's trace); when off a probe costs one test. With
/// <see cref="countBytes"/> the sums are bytes allocated on the main thread instead of ticks.
/// </summary>
public static class FrameTrace
{
    public const int MaxBuckets = 2048;

    /// <summary>Set before the first frame; turning it on mid-run only leaves the first frame short.</summary>
    public static bool enabled;

    /// <summary>Sum bytes allocated by the calling thread instead of time (set with <see cref="enabled"/>).</summary>
    public static bool countBytes;

    private static readonly string[] s_names = new string[MaxBuckets];
    private static readonly long[] s_ticks = new long[MaxBuckets];
    private static int s_count;
    private static readonly Dictionary<string, int> s_byName = new();
    private static readonly Dictionary<(Type, int), int> s_byType = new();

    /// <summary>Buckets named so far (the frame's ticks are indexed by them).</summary>
    public static int count => s_count;

    public static string NameOf(int bucket) => s_names[bucket];

    /// <summary>This frame's ticks by bucket (until <see cref="NextFrame"/>).</summary>
    public static ReadOnlySpan<long> frameTicks => s_ticks.AsSpan(0, s_count);

    /// <summary>The bucket of a named section (made on first use; keep the id in a static field).</summary>
    public static int Section(string name)
    {
        lock (s_byName)
        {
            if (s_byName.TryGetValue(name, out int id)) return id;
            // The last bucket takes every section past the room, under a name that says so.
            if (s_count >= MaxBuckets - 1)
            {
                s_names[MaxBuckets - 1] = "(sections past the trace's room)";
                s_count = MaxBuckets;
                return MaxBuckets - 1;
            }
            long own = OwnBegin();
            id = s_count++;
            s_names[id] = name;
            s_byName.Add(name, id);
            OwnEnd(own);
            return id;
        }
    }

    /// <summary>A start stamp, or 0 when tracing is off.</summary>
    public static long Begin() => enabled ? Now() : 0;

    // Bytes are offset by one so a stamp is never 0 (0 means off); what the trace allocated for
    // itself (naming a bucket the first time) is left out, or it would show as the step's.
    private static long Now() => countBytes ? GC.GetAllocatedBytesForCurrentThread() - t_own + 1 : Stopwatch.GetTimestamp();

    [ThreadStatic] private static long t_own;
    [ThreadStatic] private static int t_ownDepth;

    /// <summary>The calling thread's bytes allocated, less what the trace spent on itself (for a bench's whole-frame sums).</summary>
    public static long AllocatedBytesOfThread() => GC.GetAllocatedBytesForCurrentThread() - t_own;

    /// <summary>Starts the trace's own book-keeping (a bucket named on first use): what it allocates counts toward no sum.</summary>
    public static long OwnBegin()
    {
        t_ownDepth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends what <see cref="OwnBegin"/> started (nested ones count once, at the outermost end).</summary>
    public static void OwnEnd(long begin)
    {
        if (--t_ownDepth == 0 && countBytes) t_own += GC.GetAllocatedBytesForCurrentThread() - begin;
    }

    /// <summary>The bucket named <paramref name="prefix"/> + <paramref name="name"/>, the name made outside every byte sum.</summary>
    public static int Section(string prefix, string name)
    {
        long own = OwnBegin();
        int id = Section(prefix + name);
        OwnEnd(own);
        return id;
    }

    /// <summary>Adds the time since <paramref name="start"/> (from <see cref="Begin"/>) to a bucket (main thread).</summary>
    public static void End(int bucket, long start)
    {
        if (start != 0) s_ticks[bucket] += Now() - start;
    }

    /// <summary>Adds a behaviour's step to the bucket of its type and step kind (5: a contact notice).</summary>
    internal static void EndComponent(Component c, int kind, long start)
    {
        if (start == 0) return;
        long now = Now();
        var key = (c.GetType(), kind);
        if (!s_byType.TryGetValue(key, out int id))
        {
            long own = OwnBegin();
            id = Section((kind == 0 ? "Update " : kind == 1 ? "FixedUpdate " : kind == 4 ? "Start " : kind == 5 ? "Contact " : "LateUpdate ") + key.Item1.Name);
            s_byType[key] = id;
            OwnEnd(own);
        }
        s_ticks[id] += now - start;
    }

    private static readonly Dictionary<Type, int> s_byRoutine = new(MaxBuckets);

    /// <summary>Adds a routine's step to the bucket of its iterator's type.</summary>
    internal static void EndRoutine(object step, long start)
    {
        if (start == 0) return;
        long now = Now();
        var type = step.GetType();
        if (!s_byRoutine.TryGetValue(type, out int id))
        {
            long own = OwnBegin();
            id = Section("routine " + (type.DeclaringType is { } d ? d.Name + "." : "") + type.Name);
            s_byRoutine[type] = id;
            OwnEnd(own);
        }
        s_ticks[id] += now - start;
    }

    private static readonly Dictionary<System.Reflection.MethodInfo, int> s_byCall = new(MaxBuckets);

    /// <summary>Adds a scheduled call (a wait-then-call's end) to the bucket of the method it calls.</summary>
    internal static void EndCall(Delegate call, long start)
    {
        if (start == 0) return;
        long now = Now();
        // A delegate makes its method's record on first asking.
        long own = OwnBegin();
        var method = call.Method;
        if (!s_byCall.TryGetValue(method, out int id))
        {
            id = Section("call " + (method.DeclaringType is { } d ? d.Name + "." : "") + method.Name);
            s_byCall[method] = id;
        }
        OwnEnd(own);
        s_ticks[id] += now - start;
    }

    /// <summary>Clears the frame's sums (the host calls it once a frame is presented and read).</summary>
    public static void NextFrame() => Array.Clear(s_ticks, 0, s_count);
}
