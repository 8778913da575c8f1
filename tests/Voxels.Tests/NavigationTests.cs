using Engine;

namespace Voxels.Tests;

public sealed class NavigationTests
{
    // Flat ground at y = 10: feet stand in row 11.
    private const int Feet = 11;

    private static Vector3d At(int x, int z, int y = Feet) => new(x + 0.5, y + 0.05, z + 0.5);

    /// <summary>
    /// A wall to walk round, a step up onto a platform, a ledge to drop from and a goal sealed in
    /// a box: routes that turn, climb and fall, and one that fails at the expansion cap.
    /// </summary>
    private static WorldFixture Course()
    {
        var w = new WorldFixture(visibleDistance: 5);
        w.Settle();
        var env = w.env;
        var stone = env.GetVoxelDefinition("Stone")!;
        void Block(int x, int y, int z) => env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), stone);
        for (int x = -6; x <= 6; x++)
        for (int y = Feet; y < Feet + 3; y++) Block(x, y, 5);
        for (int x = 10; x <= 14; x++)
        for (int z = 10; z <= 14; z++)
        {
            Block(x, Feet, z);
            if (x >= 12 && z >= 12) Block(x, Feet + 1, z);
        }
        for (int x = 28; x <= 32; x++)
        for (int z = -2; z <= 2; z++)
        for (int y = Feet; y < Feet + 4; y++)
            if (Math.Abs(x - 30) == 2 || Math.Abs(z) == 2) Block(x, y, z);
        // The edited chunks remeshed too, so no worker runs (and allocates) beside what a test measures.
        w.Settle();
        return w;
    }

    private static readonly (Vector3d from, Vector3d to)[] Requests =
    [
        (At(0, 0), At(0, 10)),            // round the wall
        (At(8, 8), At(13, 13, Feet + 2)), // up two steps
        (At(13, 13, Feet + 2), At(16, 16)), // down off the platform
        (At(-10, -10), At(20, -30)),      // a long diagonal
        (At(0, 0), At(30, 0)),            // sealed in: fails
        (At(0, 0), At(90, 0)),            // beyond the longest route: fails at once
    ];

    private static (VoxelRouteStatus status, Vector3d[] points) Run(VoxelNavigator nav, Vector3d from, Vector3d to)
    {
        var route = new VoxelRoute();
        nav.Request(route, from, to);
        nav.Step(int.MaxValue);
        return (route.status, Enumerable.Range(0, route.Count).Select(i => route[i]).ToArray());
    }

    [Fact]
    public void A_reused_navigator_finds_the_routes_a_fresh_one_finds_whatever_it_searched_before()
    {
        using var w = Course();
        var fresh = new List<(VoxelRouteStatus, Vector3d[])>();
        foreach (var (from, to) in Requests)
        {
            var one = w.env.gameObject.AddComponent<VoxelNavigator>();
            fresh.Add(Run(one, from, to));
            EngineObject.DestroyImmediate(one);
        }
        Assert.Equal([VoxelRouteStatus.Found, VoxelRouteStatus.Found, VoxelRouteStatus.Found, VoxelRouteStatus.Found, VoxelRouteStatus.Failed, VoxelRouteStatus.Failed], fresh.Select(f => f.Item1));
        Assert.All(fresh.Take(4), f => Assert.True(f.Item2.Length >= 2));

        // One navigator, made ready ahead, answering the same requests back to front and then in order
        // twice over: nothing an earlier search left (nodes, the heap, closed marks, cached cells) may show.
        var nav = VoxelNavigator.For(w.env)!;
        nav.Reserve();
        var order = Enumerable.Range(0, Requests.Length).Reverse().Concat(Enumerable.Range(0, Requests.Length)).Concat(Enumerable.Range(0, Requests.Length));
        foreach (int i in order)
        {
            var (status, points) = Run(nav, Requests[i].from, Requests[i].to);
            Assert.Equal(fresh[i].Item1, status);
            Assert.Equal(fresh[i].Item2, points);
        }
    }

    [Fact]
    public void A_navigator_made_ready_answers_every_request_without_allocating_even_the_first()
    {
        using var w = Course();
        var nav = VoxelNavigator.For(w.env)!;
        nav.Reserve();
        var routes = Requests.Select(_ => new VoxelRoute()).ToArray();
        void AskAll()
        {
            for (int i = 0; i < Requests.Length; i++)
            {
                nav.Request(routes[i], Requests[i].from, Requests[i].to);
                nav.Step(int.MaxValue);
            }
        }
        // A background collection still running from the world's making may end mid-measure, and
        // the thread's byte count then takes in the unused rest of its allocation block: none runs now.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The first round works out the walkable cells of the chunks into the bits kept ready; the
        // sealed goal's search runs to the expansion cap.
        long before = GC.GetAllocatedBytesForCurrentThread();
        AskAll();
        AskAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(VoxelRouteStatus.Found, routes[3].status);
    }

    [Fact]
    public void Chunks_the_world_let_go_of_hand_their_walkable_cells_to_the_chunks_searched_after_a_trip()
    {
        using var w = new WorldFixture(visibleDistance: 3);
        var env = w.env;
        env.unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        w.Settle();
        var nav = VoxelNavigator.For(env)!;
        var route = new VoxelRoute();
        Vector3d Offset(Vector3d p, int dx) => new(p.x + dx, p.y, p.z);
        nav.Request(route, At(-8, -8), At(20, 12));
        nav.Step(int.MaxValue);
        Assert.Equal(VoxelRouteStatus.Found, route.status);
        int made = nav.cachedChunks + nav.spareChunks;
        Assert.True(made > 4, $"{made} chunks searched");

        // Far away, every chunk searched at home unloaded: the same search there takes their cells.
        const int Trip = 20 * 16;
        env.anchorVoxelPosition = new Vector3d(Trip + 8, 12, 8);
        for (int i = 0; i < 300; i++) w.host.Step();
        w.Settle();
        Assert.DoesNotContain(env.store.chunkValues, c => Math.Abs(c.coord.x) <= 3);
        nav.Request(route, Offset(At(-8, -8), Trip), Offset(At(20, 12), Trip));
        nav.Step(int.MaxValue);
        Assert.Equal(VoxelRouteStatus.Found, route.status);
        Assert.Equal(made, nav.cachedChunks + nav.spareChunks);
    }
}
