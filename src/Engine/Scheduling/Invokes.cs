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
        public Action<Component> Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Entry> s_entries = new();
    // Entries that ran or were cancelled, for the next invokes: an invoke allocates nothing.
    private static readonly Stack<Entry> s_free = new();
    // One open delegate per type and method name (null: no such method), so an invoke makes none.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_calls = new();

    /// <summary>Looks the method up ahead of its first invoke (which then reflects nothing), with an entry kept for it.</summary>
    public static void Prepare(Component owner, string method)
    {
        Lookup(owner.GetType(), method);
        if (s_free.Count == 0) s_free.Push(new Entry());
        s_entries.EnsureCapacity(s_entries.Count + s_free.Count);
    }

    public static void Invoke(Component owner, string method, float delay, float rate)
    {
        var call = Lookup(owner.GetType(), method);
        if (call is null)
        {
            Log.Warning($"Trying to invoke method {owner.GetType().Name}.{method} that does not exist.");
            return;
        }
        var e = s_free.Count > 0 ? s_free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = method;
        e.Call = call;
        e.Due = Time.timeAsDouble + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        s_entries.Add(e);
    }

    private static Action<Component>? Lookup(Type type, string method) =>
        s_calls.GetOrAdd((type, method), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null)
                    return (Action<Component>)typeof(Invokes).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            }
            return null;
        });

    private static Action<Component> Open<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)(object)c);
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
            try { e.Call(e.Owner); }
            catch (Exception ex) { Log.Exception(ex, e.Owner); }
        }
        // Those done go back for reuse; the rest keep their order.
        int w = 0;
        for (int i = 0; i < s_entries.Count; i++)
        {
            var e = s_entries[i];
            if (!e.Cancelled) { s_entries[w++] = e; continue; }
            e.Owner = null!;
            e.Call = null!;
            if (s_free.Count < 256) s_free.Push(e);
        }
        s_entries.RemoveRange(w, s_entries.Count - w);
    }

    /// <summary>Drops every pending invoke with the world; the entries serve the next world's invokes.</summary>
    public static void Reset()
    {
        foreach (var e in s_entries)
        {
            e.Owner = null!;
            e.Call = null!;
            if (s_free.Count < 256) s_free.Push(e);
        }
        s_entries.Clear();
    }
}
