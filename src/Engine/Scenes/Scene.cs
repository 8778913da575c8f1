/*
 * Keeps a scene's root objects in order and supplies the handle by which deferred work reports its
 * end. Each root stores its list position in _rootSlot, so RemoveRoot blanks that slot without a
 * search, and the next ordered read closes the gaps and renumbers the rest. AsyncOperation stands
 * apart: whoever runs the work calls Complete, which tells the waiting handlers.
 */
namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    // Removed roots leave a hole that is compacted on the next read, so destroying many roots
    // in one frame stays linear.
    private readonly List<GameObject?> _roots = new();
    /// <summary>
    /// Must equal the number of nulls in _roots: rootCount subtracts it, and Compact does nothing
    /// while it is zero.
    /// </summary>
    private int _holes;
    private static int s_nextHandle;

    internal Scene(string name)
    {
        this.name = name;
        handle = ++s_nextHandle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => _roots.Count - _holes;
    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(Roots);
    }

    /// <summary>
    /// This is the live list, not a copy; removing a root while walking it can blank or drop
    /// entries.
    /// </summary>
    internal List<GameObject> Roots
    {
        get
        {
            Compact();
            return _roots!;
        }
    }

    internal void AddRoot(GameObject go)
    {
        go._rootSlot = _roots.Count;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int slot = go._rootSlot;
        // A second removal, or a root listed in another scene, fails this check and changes
        // nothing.
        if (slot < 0 || slot >= _roots.Count || !ReferenceEquals(_roots[slot], go)) return;
        _roots[slot] = null;
        go._rootSlot = -1;
        _holes++;
        // Removing C from A, B, C just shortens the list; removing A leaves null, B, C and one
        // hole.
        if (slot == _roots.Count - 1)
        {
            _roots.RemoveAt(slot);
            _holes--;
        }
    }

    /// <summary>
    /// Slides survivors down in order: null, B, null, D becomes B, D with slots 0 and 1, and the
    /// leftover tail is cut.
    /// </summary>
    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _roots.Count; r++)
        {
            var go = _roots[r];
            if (go is null) continue;
            go._rootSlot = w;
            _roots[w++] = go;
        }
        _roots.RemoveRange(w, _roots.Count - w);
        _holes = 0;
    }

    internal static void RemoveByReference<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }
    internal int RootIndexOf(GameObject go)
    {
        Compact();
        return go._rootSlot;
    }

    internal void MoveRoot(GameObject go, int index)
    {
        Compact();
        int from = go._rootSlot;
        if (from < 0) return;
        _roots.RemoveAt(from);
        // Clamped after the removal: with three roots, index 9 becomes 2, the last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        for (int i = 0; i < _roots.Count; i++) _roots[i]!._rootSlot = i;
    }

    public override string ToString() => name;
}

/// <summary>A piece of work that finishes on a later frame (scene loads and unloads, asset unloading).</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        // State is settled first, so a handler added from inside another runs at once. One that
        // throws is logged, and those after it are skipped.
        var c = _completed;
        _completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
