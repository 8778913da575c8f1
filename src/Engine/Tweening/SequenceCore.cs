/*
 * Plays child tweens and callbacks from one list sorted by start time. Insert, Append, Join and
 * the interval methods fill the list and grow duration until the sequence starts. GotoPosition
 * then turns a position into a loop and a local time, finishes the loops passed on the way, and
 * lets Seek move from the last local time to the new one through SeekChild. A child whose target
 * is gone sets parentLost on the outermost sequence, and the seek stops at each level.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Children are placed at start times; seeking the sequence seeks each
/// child to its own local time, forward in start order and backward in reverse order, so overlapping
/// children on one property end in the right state either way.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Item
    {
        public double start;
        public TweenCore? tween;
        public Action? callback;
    }

    private readonly List<Item> _items = new();
    /// <summary>
    /// Start time that Join reuses. Inserting a tween sets it and PrependInterval shifts it;
    /// callbacks and appended intervals leave it alone.
    /// </summary>
    private double _lastInsertStart;
    /// <summary>
    /// Local time of the last seek, which the next Seek uses as its starting point.
    /// </summary>
    private double _local;
    private int _lastLoop;
    /// <summary>
    /// True until the first forward seek of a pass, so that a callback placed exactly at 0 can
    /// fire.
    /// </summary>
    private bool _inclusiveStart;

    internal override Ease DefaultEase => Ease.Linear;

    internal static SequenceCore Rent()
    {
        var s = TweenPool<SequenceCore>.Rent();
        s._items.Clear();
        s._lastInsertStart = 0d;
        s._local = 0d;
        s._lastLoop = 0;
        s._inclusiveStart = true;
        return s;
    }

    private bool CanChange(string what)
    {
        if (!started) return true;
        Log.Warning($"A sequence cannot {what} once it has started.");
        return false;
    }

    internal void Insert(double at, TweenCore child)
    {
        if (!CanChange("take new tweens")) return;
        // A child belongs to one parent and must not have started. Contains also climbs the
        // parents, since a cycle would make the walk to the root endless.
        if (child.nested || child.started || child.killed || Contains(child))
        {
            Log.Warning("Only a fresh tween that is in no other sequence can join a sequence.");
            return;
        }
        if (at < 0d) at = 0d;
        child.nested = true;
        child.parent = this;
        AddItem(new Item { start = at, tween = child });
        _lastInsertStart = at;
        // The child's length is measured now: placed at 1 with delay 0.5 and total 2, it extends
        // the sequence to 3.5. Later changes to the child do not update this duration.
        double end = at + child.delay + child.TotalDuration;
        if (end > duration) duration = (float)end;
    }

    // A sequence that holds this one (or is this one) cannot go inside it.
    private bool Contains(TweenCore candidate)
    {
        for (TweenCore? t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, candidate)) return true;
        return false;
    }

    internal void Append(TweenCore child) => Insert(duration, child);

    internal void Join(TweenCore child) => Insert(_lastInsertStart, child);

    internal void InsertCallback(double at, Action callback)
    {
        if (!CanChange("take new callbacks")) return;
        if (at < 0d) at = 0d;
        AddItem(new Item { start = at, callback = callback });
        if (at > duration) duration = (float)at;
    }

    internal void AppendInterval(float interval)
    {
        if (!CanChange("grow") || interval <= 0f) return;
        // Only the duration grows, so the gap appears when something is appended after it.
        duration += interval;
    }

    internal void PrependInterval(float interval)
    {
        if (!CanChange("grow") || interval <= 0f) return;
        for (int i = 0; i < _items.Count; i++)
        {
            // Item is a struct, so the changed copy must be written back. Moving all items by the
            // same amount keeps the list sorted.
            var it = _items[i];
            it.start += interval;
            _items[i] = it;
        }
        _lastInsertStart += interval;
        duration += interval;
    }

    // Kept sorted by start time; equal starts keep their insertion order.
    private void AddItem(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].start > item.start) i--;
        _items.Insert(i, item);
    }

    internal override void Startup()
    {
        _local = 0d;
        _lastLoop = 0;
        _inclusiveStart = true;
    }

    internal override void GotoPosition(double pos, bool fireCallbacks)
    {
        int steps = LocateLoop(pos, out int loopIndex, out float t, out bool atEnd);
        position = pos;
        // The ease bends the timeline as a whole, on top of each child's own ease.
        double targetLocal = EasedProgress(loopIndex, t) * (double)duration;

        // Plays out each loop passed since the last call, so a jump from loop 0 into loop 2 still
        // runs the rest of loop 0 and the whole of loop 1.
        for (int k = _lastLoop; k < loopIndex; k++)
        {
            // Finish loop k, then turn round (yoyo) or jump back to the start.
            bool backward = loopType == LoopType.Yoyo && (k & 1) == 1;
            if (!Seek(backward ? 0d : duration, fireCallbacks)) return;
            if (loopType != LoopType.Yoyo)
            {
                // Goes from the latest child to the earliest, as a backward seek does, and skips
                // children that never started.
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    var child = _items[i].tween;
                    if (child is null || !child.started) continue;
                    if (!child.TargetAlive)
                    {
                        Root.parentLost = true;
                        return;
                    }
                    child.Rewind();
                }
                // Without this the next Seek would start from the loop's end and count as a
                // backward move.
                _local = 0d;
                _inclusiveStart = true;
            }
        }
        _lastLoop = loopIndex;
        if (!Seek(targetLocal, fireCallbacks)) return;
        complete = atEnd;
        if (fireCallbacks) FireSteps(steps);
    }

    /// <summary>
    /// Clears the loop state as well, so that the next forward seek begins in loop 0 and can fire
    /// callbacks at time 0 again.
    /// </summary>
    internal override void Rewind()
    {
        base.Rewind();
        _lastLoop = 0;
        _local = 0d;
        _inclusiveStart = true;
    }

    /// <summary>Moves the local time to <paramref name="to"/>. False when a child's target is gone.</summary>
    private bool Seek(double to, bool fireCallbacks)
    {
        double from = _local;
        _local = to;
        if (to >= from)
        {
            bool inclusive = _inclusiveStart;
            _inclusiveStart = false;
            // Checks killed on each pass because a callback or a child's handler may kill the
            // sequence midway.
            for (int i = 0; i < _items.Count && !killed; i++)
            {
                var it = _items[i];
                // The list is sorted by start, so the remaining items begin later still.
                if (it.start > to) break;
                if (it.callback is not null)
                {
                    // Forward seeks exclude their starting point and include their end: 1 to 2
                    // fires a callback at 2, and the next seek from 2 does not repeat it.
                    if (fireCallbacks && (it.start > from || (inclusive && it.start >= from))) it.callback();
                    continue;
                }
                var child = it.tween!;
                double childStart = it.start + child.delay;
                if (to < childStart) continue;
                double total = child.TotalDuration;
                // Skips a child that is complete and ended before this move. One that ended
                // earlier but is not marked complete still gets its final seek.
                if (child.complete && childStart + total < from) continue;
                // Capped at the child's total, so a large step lands on its exact end: moving to 5
                // with a child at 1 lasting 2 seeks it to 2.
                if (!SeekChild(child, Math.Min(to - childStart, total), fireCallbacks)) return false;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && !killed; i--)
            {
                var it = _items[i];
                if (it.start > from) continue;
                if (it.callback is not null)
                {
                    // The mirror of the forward rule: 2 to 1 fires a callback at 1 but not the one
                    // at 2.
                    if (fireCallbacks && it.start < from && it.start >= to) it.callback();
                    continue;
                }
                var child = it.tween!;
                // A child that never started has changed nothing that needs undoing.
                if (!child.started) continue;
                double childStart = it.start + child.delay;
                if (childStart > from) continue;
                double total = child.TotalDuration;
                // The child ended before the new time, so its end state still holds.
                if (childStart + total < to) continue;
                // Clamping at 0 returns a child to its start when the move passes back over it.
                if (!SeekChild(child, Math.Clamp(to - childStart, 0d, total), fireCallbacks)) return false;
            }
        }
        return !killed;
    }

    private bool SeekChild(TweenCore child, double pos, bool fireCallbacks)
    {
        if (!child.TargetAlive)
        {
            Root.parentLost = true;
            return false;
        }
        // Done when the timeline first reaches the child, so that it takes its start values after
        // earlier children have moved the target.
        child.EnsureStarted();
        // Remembered so that onComplete runs only when this seek completes the child, not on later
        // seeks to its end.
        bool was = child.complete;
        child.GotoPosition(pos, fireCallbacks);
        // A nested sequence may have lost a target during the call; stop before running this
        // child's handlers.
        if (Root.parentLost) return false;
        if (fireCallbacks)
        {
            child.onUpdate?.Invoke();
            if (child.complete && !was) child.onComplete?.Invoke();
        }
        return true;
    }

    private TweenCore Root
    {
        get
        {
            TweenCore t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>
    /// Raising the generation makes handles to the children stale, since a handle compares it with
    /// its own copy. Nested sequences pass the kill on to their children; this sequence's own flags
    /// are not touched.
    /// </summary>
    internal void MarkChildrenKilled()
    {
        foreach (var it in _items)
        {
            var child = it.tween;
            if (child is null || child.killed) continue;
            child.killed = true;
            child.generation++;
            if (child is SequenceCore s) s.MarkChildrenKilled();
        }
    }

    /// <summary>
    /// Children go back to their pools before the list that holds them is cleared.
    /// </summary>
    internal override void Recycle()
    {
        foreach (var it in _items) it.tween?.Recycle();
        _items.Clear();
        TweenPool<SequenceCore>.Return(this);
    }
}
