using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delayed calls of named parameterless methods, in scaled time.</summary>
internal static class Invokes
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Entry> s_entries = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static void Invoke(Component owner, string method, float delay, float rate)
    {
        var mi = s_methods.GetOrAdd((owner.GetType(), method), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null) return m;
            }
            return null;
        });
        if (mi is null)
        {
            Log.Warning($"Trying to invoke method {owner.GetType().Name}.{method} that does not exist.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi);
        s_entries.Add(new Entry { Owner = owner, Name = method, Call = call, Due = Time.timeAsDouble + Math.Max(0f, delay), Rate = rate });
    }

    public static void Cancel(Component owner, string? method)
    {
        foreach (var e in s_entries)
            if (ReferenceEquals(e.Owner, owner) && (method is null || e.Name == method)) e.Cancelled = true;
    }

    public static void CancelAll(Component owner) => Cancel(owner, null);

    public static bool IsInvoking(Component owner, string? method)
    {
        foreach (var e in s_entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (method is null || e.Name == method)) return true;
        return false;
    }

    public static void RunFrame()
    {
        if (s_entries.Count == 0) return;
        double now = Time.timeAsDouble;
        // Entries added by a call run from the next frame on.
        int count = s_entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = s_entries[i];
            if (e.Cancelled || e.Owner._destroyed) { e.Cancelled = true; continue; }
            if (e.Due > now + 1e-6) continue;
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex) { Log.Exception(ex, e.Owner); }
        }
        s_entries.RemoveAll(static e => e.Cancelled);
    }

    public static void Reset() => s_entries.Clear();
}
