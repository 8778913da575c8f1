namespace Engine;

internal sealed partial class HashGrid
{
    /// <summary>
    /// Removes every entry at once (ids stay valid for <see cref="Set"/>): cheaper than removing
    /// each when nearly all of them are about to be set again, as after an origin shift.
    /// </summary>
    public void Clear()
    {
        _cells.Clear(_pool);
        _large.Clear();
        Array.Clear(_entries);
        _count = 0;
        ResetBounds();
    }
}
