namespace Engine.Tweening;

/// <summary>
/// Runs every live top-level tween once per frame: scaled ones with the frame's delta, the ones set to ignore
/// the time scale with the unscaled delta. Ended tweens are swept out after the pass and go back to their pools.
/// </summary>
internal static class TweenManager
{
    private static readonly List<TweenCore> Active = new(256);

    internal static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in Active) if (!t.killed && !t.nested) n++;
            return n;
        }
    }

    internal static void Add(TweenCore t)
    {
        TweenSystem.Ensure();
        Active.Add(t);
    }

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int n = Active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Active[i];
            if (t.killed || t.nested) continue;
            bool keep;
            try
            {
                keep = t.Advance(t.ignoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                keep = false;
            }
            if (!keep) MarkKilled(t);
        }
        Sweep();
    }

    private static void Sweep()
    {
        int w = 0, count = Active.Count;
        for (int r = 0; r < count; r++)
        {
            var t = Active[r];
            if (t.killed || t.nested)
            {
                // A nested tween belongs to its sequence, which recycles it.
                if (t.killed && !t.nested) t.Recycle();
                continue;
            }
            Active[w++] = t;
        }
        if (w < count) Active.RemoveRange(w, count - w);
    }

    /// <summary>Ends a tween (completing it first when asked). Handles to it go stale at once.</summary>
    internal static void Kill(TweenCore t, bool complete)
    {
        if (t.killed) return;
        if (t.nested)
        {
            Log.Warning("A tween inside a sequence is controlled by its sequence; kill the sequence instead.");
            return;
        }
        if (complete)
        {
            try { t.CompleteNow(); }
            catch (Exception e) { Log.Exception(e); }
        }
        MarkKilled(t);
    }

    internal static void MarkKilled(TweenCore t)
    {
        if (t.killed) return;
        t.killed = true;
        t.generation++;
        if (t is SequenceCore s) s.MarkChildrenKilled();
        var cb = t.onKill;
        if (cb is null) return;
        try { cb(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static bool Matches(TweenCore t, object targetOrId) =>
        ReferenceEquals(t.target, targetOrId) || (t.id is not null && t.id.Equals(targetOrId));

    internal static int KillWhere(object? targetOrId, bool complete)
    {
        int killed = 0;
        // Completion callbacks may start or kill tweens: walk a snapshot of the count.
        int n = Active.Count;
        for (int i = 0; i < n && i < Active.Count; i++)
        {
            var t = Active[i];
            if (t.killed || t.nested) continue;
            if (targetOrId is not null && !Matches(t, targetOrId)) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    internal static bool Any(object targetOrId)
    {
        foreach (var t in Active)
            if (!t.killed && !t.nested && Matches(t, targetOrId)) return true;
        return false;
    }

    /// <summary>Forgets every tween without callbacks (a fresh engine).</summary>
    internal static void Clear()
    {
        foreach (var t in Active)
        {
            t.killed = true;
            t.generation++;
            if (t is SequenceCore s) s.MarkChildrenKilled();
        }
        Active.Clear();
    }
}
