using Engine;

namespace Engine.Tests.Rendering;

public class TerrainOcclusionTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    // Faces: +x 0, -x 1, +y 2, -y 3, +z 4, -z 5.
    private static readonly ushort ThroughZ = TerrainLinks.Pair(4, 5);

    /// <summary>A row of chunks along +z from the camera's: its own (open), a wall, and one behind;
    /// beside the wall and the one behind, open chunks the view also takes in.</summary>
    private sealed class Street
    {
        public readonly TerrainRenderer terrain;
        public readonly int eye, wall, behind, beside;
        public readonly TerrainOcclusion walk = new();

        public Street(ushort wallLinks)
        {
            _ = new HeadlessHost();
            terrain = new GameObject("terrain").AddComponent<TerrainRenderer>();
            terrain.cellSize = 16;
            eye = Chunk(0, 0, 0, TerrainLinks.All);
            wall = Chunk(0, 0, 1, wallLinks);
            behind = Chunk(0, 0, 2, TerrainLinks.All);
            // Far off to the side, out of a narrow view down the row.
            beside = Chunk(6, 0, 2, TerrainLinks.All);
        }

        public int Chunk(int x, int y, int z, ushort links)
        {
            int s = terrain.AddChunk(new Vector3(x, y, z) * 16);
            SetLinks(s, links);
            return s;
        }

        public void SetLinks(int slot, ushort links)
        {
            var d = new TerrainMeshData(4, 4) { links = links };
            terrain.SetMesh(slot, d);
        }

        public int[] Seen(Vector3 eyeAt, Vector3 lookAt, float fov = 30f)
        {
            var rot = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAtLeftHanded(eyeAt, lookAt, Vector3.UnitY));
            var view = new CameraView(eyeAt, Quaternion.Inverse(rot), Projection.Perspective(fov, 1f, 0.1f, 200f));
            var slots = new int[1];
            int n = walk.Walk(terrain, Matrix4x4.Identity, eyeAt, view.frustum, eyeAt, 100f, 0.2f, ref slots);
            return n < 0 ? [-1] : slots.AsSpan(0, n).ToArray();
        }
    }

    [Fact]
    public void A_chunk_behind_a_solid_wall_is_left_out_and_one_seen_through_a_gap_is_drawn()
    {
        var solid = new Street(TerrainLinks.None);
        var seen = solid.Seen(new Vector3(8, 8, 4), new Vector3(8, 8, 40));
        Assert.Contains(solid.eye, seen);
        Assert.Contains(solid.wall, seen);
        Assert.DoesNotContain(solid.behind, seen);
        Assert.DoesNotContain(solid.beside, seen);

        // A window through the wall's chunk from its near face to its far face.
        var window = new Street(ThroughZ);
        Assert.Contains(window.behind, window.Seen(new Vector3(8, 8, 4), new Vector3(8, 8, 40)));
        // Open only toward the side: a line of sight from the camera cannot turn back to it.
        var sideways = new Street(TerrainLinks.Pair(5, 0));
        Assert.DoesNotContain(sideways.behind, sideways.Seen(new Vector3(8, 8, 4), new Vector3(8, 8, 40)));
    }

    [Fact]
    public void Sight_goes_around_a_wall_through_open_places_and_missing_chunks()
    {
        // The wall fills one place; the places beside it hold no chunk, so the view passes them
        // to the chunk beside the one behind. That one stays hidden: every line to it from the
        // camera crosses the wall's place.
        var s = new Street(TerrainLinks.None);
        int aside = s.Chunk(-1, 0, 2, TerrainLinks.All);
        var seen = s.Seen(new Vector3(2, 8, 4), new Vector3(-20, 8, 40), fov: 90f);
        Assert.Contains(aside, seen);
        Assert.DoesNotContain(s.behind, seen);
    }

    [Fact]
    public void Opening_the_wall_lets_the_view_through_once_the_backend_holds_the_new_mesh()
    {
        var s = new Street(TerrainLinks.None);
        var at = new Vector3(8, 8, 4);
        var ahead = new Vector3(8, 8, 40);
        Assert.DoesNotContain(s.behind, s.Seen(at, ahead));

        // With a backend, what is drawn is what it holds: the wall stays closed until it copies the new mesh.
        var changes = new List<int>();
        s.terrain.TakeChanges(changes);
        foreach (int slot in changes) s.terrain.Uploaded(slot);
        Assert.DoesNotContain(s.behind, s.Seen(at, ahead));
        s.SetLinks(s.wall, ThroughZ);
        Assert.DoesNotContain(s.behind, s.Seen(at, ahead));
        s.terrain.Uploaded(s.wall);
        Assert.Contains(s.behind, s.Seen(at, ahead));

        // Closing it again hides the chunk behind; a wall taken away (its slot freed) hides nothing.
        s.SetLinks(s.wall, TerrainLinks.None);
        s.terrain.Uploaded(s.wall);
        Assert.DoesNotContain(s.behind, s.Seen(at, ahead));
        s.terrain.RemoveChunk(s.wall);
        Assert.Contains(s.behind, s.Seen(at, ahead));
    }

    [Fact]
    public void A_camera_in_an_opaque_cell_or_a_chunk_off_the_grid_leaves_nothing_out()
    {
        var s = new Street(TerrainLinks.None);
        var at = new Vector3(8, 8, 4);
        // The camera's own chunk is solid: from inside it the view shows what lies past it.
        s.terrain.isOpaqueAt = p => p.Z < 16f;
        Assert.Equal([-1], s.Seen(at, new Vector3(8, 8, 40)));
        // Only the near plane pokes into the opaque cell in front of the camera.
        s.terrain.isOpaqueAt = p => p.Z >= 4.1f && p.Z < 5f;
        Assert.Equal([-1], s.Seen(at, new Vector3(8, 8, 40)));
        s.terrain.isOpaqueAt = p => false;
        Assert.DoesNotContain(s.behind, s.Seen(at, new Vector3(8, 8, 40)));

        // A chunk not on a multiple of the grid would never be reached: then every chunk counts.
        s.terrain.AddChunk(new Vector3(3, 0, 0));
        Assert.Equal([-1], s.Seen(at, new Vector3(8, 8, 40)));
    }

    [Fact]
    public void A_walk_over_the_same_view_allocates_nothing()
    {
        var s = new Street(TerrainLinks.Pair(4, 5));
        s.terrain.isOpaqueAt = static p => false;
        var at = new Vector3(8, 8, 4);
        var view = new CameraView(at, Quaternion.Identity, Projection.Perspective(60f, 1.6f, 0.1f, 200f));
        var slots = new int[1];
        s.walk.Walk(s.terrain, Matrix4x4.Identity, at, view.frustum, at, 100f, 0.2f, ref slots);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = s.walk.Walk(s.terrain, Matrix4x4.Identity, at, view.frustum, at, 100f, 0.2f, ref slots);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Hidden_chunks_and_those_out_of_view_or_reach_are_not_walked_through()
    {
        var s = new Street(TerrainLinks.None);
        // Looking away from the wall: nothing past the camera's chunk on the far side is reached.
        var seen = s.Seen(new Vector3(8, 8, 4), new Vector3(8, 8, -40));
        Assert.Contains(s.eye, seen);
        Assert.DoesNotContain(s.behind, seen);
        // A hidden wall hides nothing.
        s.terrain.SetVisible(s.wall, false);
        Assert.Contains(s.behind, s.Seen(new Vector3(8, 8, 4), new Vector3(8, 8, 40)));
    }
}
