namespace Voxels;

public sealed partial class VoxelNavigator
{
    // The search in progress: A* over walkable cells, resumable between frames. The arrays are
    // sized for a search at the expansion cap when the navigator is made ready (see Reserve) and
    // reused by every later search; one past that grows them once.
    private VoxelRoute? _searchRoute;
    private int _searchSerial;
    private int _nodeCount, _expanded;
    private int[] _nx = new int[256], _ny = new int[256], _nz = new int[256], _parent = new int[256];
    private float[] _g = new float[256];
    private bool[] _closed = new bool[256];
    private readonly Dictionary<long, int> _nodeOf = new(256);
    private int[] _heap = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private int _goalX, _goalY, _goalZ;

    // Made with the class, which Reserve starts: a first request made after it makes none.
    private static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;
    private const float StepUpCost = 0.5f, DropCost = 0.2f;

    private static long Key(int x, int y, int z) =>
        ((long)(x + (1 << 23)) << 40) | ((long)(z + (1 << 23)) << 16) | (uint)(y + (1 << 15));

    private void BeginSearch(VoxelRoute route, int serial)
    {
        NextStamp();
        _searchRoute = route;
        _searchSerial = serial;
        _nodeCount = 0;
        _expanded = 0;
        _heapCount = 0;
        _nodeOf.Clear();
        var from = route.from;
        VoxelEnvironment.GetCell(route.to, out _goalX, out _goalY, out _goalZ);
        VoxelEnvironment.GetCell(new Vector3d(from.x, from.y + 0.05, from.z), out int sx, out int sy, out int sz);
        if (!FindStandingCell(sx, ref sy, sz))
        {
            Finish(VoxelRouteStatus.Failed, -1);
            return;
        }
        int start = AddNode(sx, sy, sz, 0f, -1);
        Push(start, Heuristic(sx, sy, sz));
    }

    /// <summary>The walkable cell at or just around a height in a column (a creature mid-step or on a slab).</summary>
    private bool FindStandingCell(int x, ref int y, int z)
    {
        if (IsWalkable(x, y, z)) return true;
        for (int k = 1; k <= 2; k++)
        {
            if (IsWalkable(x, y - k, z)) { y -= k; return true; }
            if (k == 1 && IsWalkable(x, y + 1, z)) { y += 1; return true; }
        }
        return false;
    }

    private float Heuristic(int x, int y, int z)
    {
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal + Math.Abs(y - _goalY) * DropCost;
    }

    private bool IsGoal(int x, int y, int z) =>
        Math.Abs(x - _goalX) <= 1 && Math.Abs(z - _goalZ) <= 1 && Math.Abs(y - _goalY) <= 2;

    /// <summary>Expands up to <paramref name="budget"/> cells; returns what is left of the budget.</summary>
    private int RunSearch(int budget)
    {
        if (_searchRoute == null) return budget;
        float maxLength = maxRouteLength;
        while (budget > 0)
        {
            if (_heapCount == 0) { Finish(VoxelRouteStatus.Failed, -1); return budget; }
            int n = Pop();
            if (_closed[n]) continue;
            _closed[n] = true;
            budget--;
            int x = _nx[n], y = _ny[n], z = _nz[n];
            if (IsGoal(x, y, z)) { Finish(VoxelRouteStatus.Found, n); return budget; }
            if (++_expanded > maxNodesPerRequest) { Finish(VoxelRouteStatus.Failed, -1); return budget; }
            float g = _g[n];
            for (int d = 0; d < 8; d++)
            {
                int ax = x + DirX[d], az = z + DirZ[d];
                bool diagonal = d >= 4;
                float cost = diagonal ? Diagonal : 1f;
                int ny;
                if (diagonal)
                {
                    // No cutting corners: both side cells must let the body through.
                    if (!IsWalkable(ax, y, az) || !PassFree(x + DirX[d], y, z) || !PassFree(x, y, z + DirZ[d])) continue;
                    ny = y;
                }
                else if (IsWalkable(ax, y, az)) ny = y;
                else if (IsWalkable(ax, y + 1, az) && IsFree(x, y + 2, z)) { ny = y + 1; cost += StepUpCost; }
                else if (!TryDrop(ax, y, az, out ny)) continue;
                else cost += (y - ny) * DropCost;
                float ng = g + cost;
                if (ng > maxLength) continue;
                long key = Key(ax, ny, az);
                if (_nodeOf.TryGetValue(key, out int m))
                {
                    if (_closed[m] || ng >= _g[m]) continue;
                    _g[m] = ng;
                    _parent[m] = n;
                    Push(m, ng + Heuristic(ax, ny, az));
                }
                else
                {
                    m = AddNode(ax, ny, az, ng, n);
                    Push(m, ng + Heuristic(ax, ny, az));
                }
            }
        }
        return budget;
    }

    private bool PassFree(int x, int y, int z) => IsFree(x, y, z) && IsFree(x, y + 1, z);

    /// <summary>A fall into a neighbouring column: free cells down to a walkable one within <see cref="maxDrop"/> blocks.</summary>
    private bool TryDrop(int x, int y, int z, out int landing)
    {
        landing = y;
        if (!IsFree(x, y, z) || !IsFree(x, y + 1, z)) return false;
        for (int k = 1; k <= maxDrop; k++)
        {
            if (IsWalkable(x, y - k, z)) { landing = y - k; return true; }
            if (!IsFree(x, y - k, z)) return false;
        }
        return false;
    }

    private void Finish(VoxelRouteStatus status, int goalNode)
    {
        var route = _searchRoute!;
        _searchRoute = null;
        var points = route.points;
        points.Clear();
        if (status == VoxelRouteStatus.Found)
        {
            // Every step costs a metre or more, so a route holds at most its length in metres plus one cell.
            points.EnsureCapacity(VoxelRoute.PointsFor(maxRouteLength));
            for (int n = goalNode; n >= 0; n = _parent[n])
                points.Add(new Vector3d(_nx[n] + 0.5, _ny[n], _nz[n] + 0.5));
            points.Reverse();
            Simplify(points);
        }
        route.status = status;
    }

    /// <summary>Drops points in the middle of straight, level runs; the ends and every turn or step stay.</summary>
    private static void Simplify(List<Vector3d> p)
    {
        if (p.Count < 3) return;
        int w = 1;
        for (int i = 1; i < p.Count - 1; i++)
        {
            var a = p[w - 1];
            var b = p[i];
            var c = p[i + 1];
            bool straight = a.y == b.y && b.y == c.y
                && Math.Sign(b.x - a.x) == Math.Sign(c.x - b.x) && Math.Sign(b.z - a.z) == Math.Sign(c.z - b.z)
                && Math.Abs((b.x - a.x) * (c.z - b.z) - (b.z - a.z) * (c.x - b.x)) < 1e-9;
            if (!straight) p[w++] = b;
        }
        p[w++] = p[^1];
        p.RemoveRange(w, p.Count - w);
    }

    /// <summary>
    /// Room for the nodes of a search at the expansion cap: the cells expanded and the frontier
    /// around them, rounded up to a power of two.
    /// </summary>
    internal int NodeRoom => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(256, maxNodesPerRequest + maxNodesPerRequest / 4));

    /// <summary>Node records, the open heap and the cell look-up with room for <paramref name="nodes"/>.</summary>
    private void GrowNodes(int nodes)
    {
        if (_nx.Length < nodes)
        {
            Array.Resize(ref _nx, nodes); Array.Resize(ref _ny, nodes); Array.Resize(ref _nz, nodes);
            Array.Resize(ref _parent, nodes); Array.Resize(ref _g, nodes); Array.Resize(ref _closed, nodes);
        }
        if (_heap.Length < nodes)
        {
            Array.Resize(ref _heap, nodes);
            Array.Resize(ref _heapF, nodes);
        }
        _nodeOf.EnsureCapacity(nodes);
    }

    private int AddNode(int x, int y, int z, float g, int parent)
    {
        // Past the room made ahead: four times at once, so a search beyond the last peak grows a
        // few times in the world's life instead of at every doubling.
        if (_nodeCount == _nx.Length) GrowNodes(_nx.Length * 4);
        int n = _nodeCount++;
        _nx[n] = x; _ny[n] = y; _nz[n] = z; _g[n] = g; _parent[n] = parent; _closed[n] = false;
        _nodeOf[Key(x, y, z)] = n;
        return n;
    }

    // ----- binary heap of (f, node) -----

    private void Push(int node, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 4);
            Array.Resize(ref _heapF, _heapF.Length * 4);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heap[i] = _heap[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heap[i] = node;
        _heapF[i] = f;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int node = _heap[last];
            float f = _heapF[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && _heapF[c + 1] < _heapF[c]) c++;
                if (_heapF[c] >= f) break;
                _heap[i] = _heap[c];
                _heapF[i] = _heapF[c];
                i = c;
            }
            _heap[i] = node;
            _heapF[i] = f;
        }
        return top;
    }
}
