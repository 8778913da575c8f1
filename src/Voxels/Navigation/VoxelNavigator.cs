using Engine;

namespace Voxels;

/// <summary>
/// Walking routes over the block world for creatures. Requests are queued and answered over
/// later frames: each frame the search expands at most <see cref="nodeBudgetPerFrame"/> cells, so
/// many requests never stall a frame. Walkable cells (a floor below, two free dry cells above) are
/// cached per chunk and worked out again when the chunk or its neighbours above and below change.
/// Lives beside the environment it serves, which it reaches through <see cref="For"/>.
/// </summary>
public sealed partial class VoxelNavigator : Behaviour
{
    /// <summary>Cells a search may expand per frame, over all requests.</summary>
    public int nodeBudgetPerFrame = 2000;
    /// <summary>Longest route accepted, in metres; farther goals fail at once.</summary>
    public float maxRouteLength = 64f;
    /// <summary>Cells one request may expand before it fails.</summary>
    public int maxNodesPerRequest = 12000;
    /// <summary>Deepest drop a route may take, in blocks.</summary>
    public int maxDrop = 3;

    private VoxelEnvironment? _env;
    private readonly Queue<(VoxelRoute route, int serial)> _queue = new();

    /// <summary>The environment's navigator, made on first use; null without an environment.</summary>
    public static VoxelNavigator? For(VoxelEnvironment? env)
    {
        if (env == null) return null;
        var nav = env.GetComponent<VoxelNavigator>();
        if (nav == null)
        {
            nav = env.gameObject.AddComponent<VoxelNavigator>();
            nav._env = env;
        }
        return nav;
    }

    protected override void Awake() => _env ??= GetComponent<VoxelEnvironment>();

    /// <summary>
    /// Chunks whose walkable bits are kept ready: the columns a route of the longest length can
    /// cross (its reach each way from the start, in chunks, and one on either side), two layers deep.
    /// </summary>
    internal int WalkRoom
    {
        get
        {
            int across = 2 * (int)MathF.Ceiling(MathF.Max(0f, maxRouteLength) / VoxelChunk.Size) + 2;
            return Math.Min(MaxCachedChunks, across * across * 2);
        }
    }

    /// <summary>
    /// Makes the searches' room now, while the world loads: node records, the open heap and the cell
    /// look-up for a search at <see cref="maxNodesPerRequest"/>, the walkable bits of the chunks a
    /// route can cross and a queue for a crowd's requests. The first chaser stuck mid-game then
    /// finds it all made.
    /// </summary>
    public void Reserve()
    {
        GrowNodes(NodeRoom);
        ReserveWalks(WalkRoom);
        _queue.EnsureCapacity(QueueRoom);
        // The runtime makes a key type's comparer on its first use from unoptimised code, which a
        // first request may be: made now.
        _ = EqualityComparer<ChunkCoord>.Default;
        _ = EqualityComparer<long>.Default;
        // And the search's step tables, made with the class on its first use of them.
        _ = DirX.Length + DirZ.Length;
    }

    private const int QueueRoom = 64;

    /// <summary>Requests queued or being searched.</summary>
    public int pendingCount => _queue.Count;

    /// <summary>
    /// Asks for a route between two voxel-space points (a creature's feet and its goal). The route
    /// turns <see cref="VoxelRouteStatus.Pending"/> and is answered in a later frame; a goal beyond
    /// <see cref="maxRouteLength"/> fails at once. Asking again with the same route replaces the
    /// earlier request.
    /// </summary>
    public void Request(VoxelRoute route, Vector3d from, Vector3d to)
    {
        route.serial++;
        route.points.Clear();
        route.from = from;
        route.to = to;
        double dx = to.x - from.x, dz = to.z - from.z;
        if (_env == null || dx * dx + dz * dz > (double)maxRouteLength * maxRouteLength)
        {
            route.status = VoxelRouteStatus.Failed;
            return;
        }
        route.status = VoxelRouteStatus.Pending;
        _queue.Enqueue((route, route.serial));
    }

    /// <summary>Drops a request; the route turns idle.</summary>
    public void Cancel(VoxelRoute? route)
    {
        if (route == null) return;
        route.serial++;
        route.points.Clear();
        if (route.status == VoxelRouteStatus.Pending) route.status = VoxelRouteStatus.Idle;
    }

    protected override void Update() => Step(nodeBudgetPerFrame);

    /// <summary>Runs queued searches for up to <paramref name="budget"/> expanded cells.</summary>
    public void Step(int budget)
    {
        while (budget > 0 && _queue.Count > 0)
        {
            var (route, serial) = _queue.Peek();
            if (route.serial != serial || route.status != VoxelRouteStatus.Pending)
            {
                _queue.Dequeue();
                if (_searchRoute == route) _searchRoute = null;
                continue;
            }
            if (_searchRoute != route || _searchSerial != serial) BeginSearch(route, serial);
            budget = RunSearch(budget);
            if (_searchRoute == null) _queue.Dequeue();
        }
    }
}
