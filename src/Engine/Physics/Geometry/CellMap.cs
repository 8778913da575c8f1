namespace Engine;

/// <summary>
/// Open-addressing map from a packed cell key to its id list (linear probing,
/// backward-shift removal). The grid looks cells up on every step of every ray, so
/// this stays lean: no hashing indirection, no tombstones.
/// </summary>
internal sealed partial class CellMap
{
    // Room for a crowded fight's occupied cells from the start (growing rehashes into new arrays).
    private long[] _keys = new long[1024];
    private List<int>?[] _values = new List<int>?[1024];
    private int _mask = 1023;
    private int _count;

    public int Count => _count;

    private static int Hash(long key, int mask) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40) & mask;

    public bool TryGetValue(long key, out List<int> value)
    {
        var i = Hash(key, _mask);
        while (true)
        {
            var v = _values[i];
            if (v is null) { value = null!; return false; }
            if (_keys[i] == key) { value = v; return true; }
            i = (i + 1) & _mask;
        }
    }

    public void Add(long key, List<int> value)
    {
        if ((_count + 1) * 2 > _values.Length) Grow();
        var i = Hash(key, _mask);
        while (_values[i] is not null) i = (i + 1) & _mask;
        _keys[i] = key;
        _values[i] = value;
        _count++;
    }

    public void Remove(long key)
    {
        var i = Hash(key, _mask);
        while (true)
        {
            if (_values[i] is null) return;
            if (_keys[i] == key) break;
            i = (i + 1) & _mask;
        }
        _values[i] = null;
        _count--;
        // Shift the run after the hole back so every key stays reachable from its home slot.
        var j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            if (_values[j] is null) return;
            var home = Hash(_keys[j], _mask);
            var between = i <= j ? home > i && home <= j : home > i || home <= j;
            if (between) continue;
            _keys[i] = _keys[j];
            _values[i] = _values[j];
            _values[j] = null;
            i = j;
        }
    }

    private void Grow()
    {
        var oldKeys = _keys;
        var oldValues = _values;
        _keys = new long[oldKeys.Length * 2];
        _values = new List<int>?[oldKeys.Length * 2];
        _mask = _keys.Length - 1;
        _count = 0;
        for (var i = 0; i < oldKeys.Length; i++)
            if (oldValues[i] is { } v) Add(oldKeys[i], v);
    }
}
