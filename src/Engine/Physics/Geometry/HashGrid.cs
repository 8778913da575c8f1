namespace Engine;

/// <summary>Called for each grid cell a ray passes, nearest first; return false to stop.</summary>
internal interface IRayCellVisitor
{
    bool Visit(List<int> ids, float tEnter);
}

/// <summary>
/// Uniform spatial hash of collider bounds. Entries are small integer ids; a query
/// returns each id once. Very large entries live in a separate list every query sees.
/// </summary>
internal sealed partial class HashGrid
{
    private const int LargeCellCount = 512;

    private struct Entry
    {
        public int x0, y0, z0, x1, y1, z1;
        public bool present, large;
    }

    private readonly float _cell;
    private readonly float _inv;
    private readonly CellMap _cells = new();
    // Cell lists and entries for a crowded fight made ahead: bodies moving into new cells then take kept ones.
    private readonly Stack<List<int>> _pool = ReadyLists(256);
    private readonly List<int> _large = new();
    private Entry[] _entries = new Entry[1024];
    private int[] _stamps = new int[1024];

    // A cell's room: a crowd's bodies, shells and charges in one cell (a pile of shells went past four).
    private const int CellRoom = 16;

    private static Stack<List<int>> ReadyLists(int count)
    {
        var s = new Stack<List<int>>(count * 2);
        for (int i = 0; i < count; i++) s.Push(new List<int>(CellRoom));
        return s;
    }
    private int _stamp;
    private int _count;
    private int _bx0, _by0, _bz0, _bx1, _by1, _bz1;

    public HashGrid(float cellSize)
    {
        _cell = cellSize;
        _inv = 1f / cellSize;
        ResetBounds();
    }

    public float cellSize => _cell;
    public int count => _count;
    public IReadOnlyList<int> large => _large;

    private void ResetBounds()
    {
        _bx0 = _by0 = _bz0 = int.MaxValue;
        _bx1 = _by1 = _bz1 = int.MinValue;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private int CellOf(float v) => float.IsNaN(v) ? 0 : (int)MathF.Floor(Math.Clamp(v * _inv, -1_000_000f, 1_000_000f));

    private void Grow(int id)
    {
        if (id < _entries.Length) return;
        var n = Math.Max(_entries.Length * 2, id + 1);
        Array.Resize(ref _entries, n);
        Array.Resize(ref _stamps, n);
    }

    public void Set(int id, Vector3 min, Vector3 max)
    {
        Grow(id);
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), z0 = CellOf(min.Z);
        int x1 = CellOf(max.X), y1 = CellOf(max.Y), z1 = CellOf(max.Z);
        ref var e = ref _entries[id];
        if (e.present && !e.large && e.x0 == x0 && e.y0 == y0 && e.z0 == z0 && e.x1 == x1 && e.y1 == y1 && e.z1 == z1)
            return;
        if (e.present) Remove(id);
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // A shape with a broken (not finite) pose is kept with the large ones rather than spread over the grid.
        var broken = !Rigidbody.IsFinite(min) || !Rigidbody.IsFinite(max) || x1 < x0 || y1 < y0 || z1 < z0;
        e = new Entry { x0 = x0, y0 = y0, z0 = z0, x1 = x1, y1 = y1, z1 = z1, present = true, large = broken || cells > LargeCellCount };
        _count++;
        if (e.large)
        {
            _large.Add(id);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
        {
            var k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var list))
            {
                list = _pool.Count > 0 ? _pool.Pop() : new List<int>(CellRoom);
                _cells.Add(k, list);
            }
            list.Add(id);
        }
        if (x0 < _bx0) _bx0 = x0;
        if (y0 < _by0) _by0 = y0;
        if (z0 < _bz0) _bz0 = z0;
        if (x1 > _bx1) _bx1 = x1;
        if (y1 > _by1) _by1 = y1;
        if (z1 > _bz1) _bz1 = z1;
    }

    public void Remove(int id)
    {
        if (id >= _entries.Length) return;
        ref var e = ref _entries[id];
        if (!e.present) return;
        e.present = false;
        _count--;
        if (e.large)
        {
            _large.Remove(id);
            return;
        }
        for (var x = e.x0; x <= e.x1; x++)
        for (var y = e.y0; y <= e.y1; y++)
        for (var z = e.z0; z <= e.z1; z++)
        {
            var k = Key(x, y, z);
            if (!_cells.TryGetValue(k, out var list)) continue;
            list.Remove(id);
            if (list.Count == 0)
            {
                _cells.Remove(k);
                _pool.Push(list);
            }
        }
    }

    /// <summary>The region every entry lies in (cells rounded out); false when empty.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        if (_cells.Count == 0)
        {
            min = max = default;
            return false;
        }
        min = new Vector3(_bx0, _by0, _bz0) * _cell;
        max = new Vector3(_bx1 + 1, _by1 + 1, _bz1 + 1) * _cell;
        return true;
    }

    /// <summary>Shrinks the ray-clipping bounds back to the entries present.</summary>
    public void RecomputeBounds()
    {
        ResetBounds();
        for (var i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (!e.present || e.large) continue;
            if (e.x0 < _bx0) _bx0 = e.x0;
            if (e.y0 < _by0) _by0 = e.y0;
            if (e.z0 < _bz0) _bz0 = e.z0;
            if (e.x1 > _bx1) _bx1 = e.x1;
            if (e.y1 > _by1) _by1 = e.y1;
            if (e.z1 > _bz1) _bz1 = e.z1;
        }
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>Appends the ids whose cells meet the region, each once (large entries included).</summary>
    public void Query(Vector3 min, Vector3 max, List<int> results)
    {
        var stamp = NextStamp();
        foreach (var id in _large)
        {
            _stamps[id] = stamp;
            results.Add(id);
        }
        if (_cells.Count == 0) return;
        int x0 = Math.Max(CellOf(min.X), _bx0), y0 = Math.Max(CellOf(min.Y), _by0), z0 = Math.Max(CellOf(min.Z), _bz0);
        int x1 = Math.Min(CellOf(max.X), _bx1), y1 = Math.Min(CellOf(max.Y), _by1), z1 = Math.Min(CellOf(max.Z), _bz1);
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
            foreach (var id in list)
            {
                if (_stamps[id] == stamp) continue;
                _stamps[id] = stamp;
                results.Add(id);
            }
        }
    }

    /// <summary>Marks ids as seen for the current ray walk so a visitor can skip repeats.</summary>
    public int BeginWalk() => NextStamp();

    public bool Seen(int id, int stamp)
    {
        if (_stamps[id] == stamp) return true;
        _stamps[id] = stamp;
        return false;
    }

    /// <summary>Walks the occupied cells along a ray (unit direction), nearest first.</summary>
    public void WalkRay<T>(Vector3 o, Vector3 d, float maxT, ref T visitor) where T : struct, IRayCellVisitor
    {
        if (_cells.Count == 0) return;
        // Clip to the occupied region so endless rays end.
        var bmin = new Vector3(_bx0, _by0, _bz0) * _cell;
        var bmax = new Vector3(_bx1 + 1, _by1 + 1, _bz1 + 1) * _cell;
        if (!ClipRay(o, d, bmin, bmax, out var tStart, out var tEnd)) return;
        tStart = MathF.Max(tStart, 0f);
        tEnd = MathF.Min(tEnd, maxT);
        if (tStart > tEnd) return;
        var p = o + d * tStart;
        int x = CellOf(p.X), y = CellOf(p.Y), z = CellOf(p.Z);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float tdx = sx != 0 ? _cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float tdy = sy != 0 ? _cell / MathF.Abs(d.Y) : float.PositiveInfinity;
        float tdz = sz != 0 ? _cell / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tmx = sx != 0 ? ((sx > 0 ? x + 1 : x) * _cell - o.X) / d.X : float.PositiveInfinity;
        float tmy = sy != 0 ? ((sy > 0 ? y + 1 : y) * _cell - o.Y) / d.Y : float.PositiveInfinity;
        float tmz = sz != 0 ? ((sz > 0 ? z + 1 : z) * _cell - o.Z) / d.Z : float.PositiveInfinity;
        var tCell = tStart;
        for (var guard = 0; guard < 100_000; guard++)
        {
            if (_cells.TryGetValue(Key(x, y, z), out var list) && !visitor.Visit(list, tCell)) return;
            if (tmx <= tmy && tmx <= tmz)
            {
                tCell = tmx;
                x += sx;
                tmx += tdx;
            }
            else if (tmy <= tmz)
            {
                tCell = tmy;
                y += sy;
                tmy += tdy;
            }
            else
            {
                tCell = tmz;
                z += sz;
                tmz += tdz;
            }
            if (tCell > tEnd) return;
        }
    }

    /// <summary>Entry and exit distances of a line through a box (false when it misses).</summary>
    public static bool ClipRay(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            var inv = 1f / d[i];
            var a = (min[i] - o[i]) * inv;
            var b = (max[i] - o[i]) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}
