/*
 * Keeps an array of components and calls one step method on each, in slot order. A component
 * stores its own slot in a field chosen by the list's kind, which makes Add and Remove independent
 * of the list's length apart from growth and compaction. Remove only nulls the slot; Compact
 * closes the gaps before an outermost pass, or between passes when they pile up.
 */
namespace Engine;

/// <summary>
/// Components that receive one step (update, fixed update, late update), in registration order.
/// Removal leaves a hole that is compacted after the pass, so the list may change while it runs.
/// </summary>
internal sealed class StepList
{
    public enum Kind { Update, Fixed, Late, Live }

    private Component?[] _items;
    private int _count;
    private int _holes;
    /// <summary>
    /// A depth rather than a flag, so a nested RunUpdate does not allow compaction while an outer
    /// pass still holds a slot position.
    /// </summary>
    private int _iterating;
    private readonly Kind _kind;

    public StepList(Kind kind, int capacity = 64)
    {
        _kind = kind;
        _items = new Component?[capacity];
    }

    public int Count => _count - _holes;
    /// <summary>Slots held (holes included) before the list grows.</summary>
    public int Capacity => _items.Length;

    /// <summary>
    /// Returns the component's own field by reference, so callers read and write it directly. A
    /// negative value means not listed; separate fields let one component sit in lists of different
    /// kinds.
    /// </summary>
    private ref int IndexOf(Component c)
    {
        switch (_kind)
        {
            case Kind.Update: return ref c._updateIndex;
            case Kind.Fixed: return ref c._fixedIndex;
            case Kind.Late: return ref c._lateIndex;
            default: return ref c._liveIndex;
        }
    }

    public void Add(Component c)
    {
        ref int idx = ref IndexOf(c);
        if (idx >= 0) return;
        if (_count == _items.Length)
        {
            // Reusing holes is tried before growing, but not during a pass, where moved slots
            // would make the loop skip components.
            if (_iterating == 0 && _holes > 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        idx = _count;
        _items[_count++] = c;
    }

    /// <summary>
    /// With 100 slots compaction waits for the 51st hole; with 40 slots, for the 33rd.
    /// </summary>
    public void Remove(Component c)
    {
        ref int idx = ref IndexOf(c);
        if (idx < 0) return;
        _items[idx] = null;
        idx = -1;
        _holes++;
        // Compact lazily: removing many components one by one must stay linear.
        if (_iterating == 0 && _holes > 32 && _holes * 2 > _count) Compact();
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            IndexOf(c) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void RunUpdate()
    {
        if (_iterating == 0) Compact();
        _iterating++;
        try
        {
            // _count and _items are read afresh each round, so a component added during the pass
            // is still called in it.
            for (int i = 0; i < _count; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                long traced = FrameTrace.Begin();
                try
                {
                    switch (_kind)
                    {
                        case Kind.Update: c.CallUpdate(); break;
                        case Kind.Fixed: c.CallFixedUpdate(); break;
                        case Kind.Late: c.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, c); }
                FrameTrace.EndComponent(c, (int)_kind, traced);
            }
        }
        finally
        {
            _iterating--;
        }
    }

    public Component[] Snapshot()
    {
        var list = new List<Component>(Count);
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) list.Add(c);
        return list.ToArray();
    }

    public void Clear()
    {
        // Resetting the stored slots lets these components be added again; otherwise Add would
        // take them as already listed.
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) IndexOf(c) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
