namespace Engine;

internal sealed partial class CellMap
{
    /// <summary>Empties the map, handing every list to <paramref name="release"/> first; the capacity stays.</summary>
    public void Clear(Stack<List<int>> release)
    {
        if (_count == 0) return;
        for (var i = 0; i < _values.Length; i++)
        {
            if (_values[i] is not { } v) continue;
            v.Clear();
            release.Push(v);
            _values[i] = null;
        }
        _count = 0;
    }
}
