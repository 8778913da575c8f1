using Engine;
using Engine.Desktop;

namespace App.Tests;

public class TerrainPlaneOrderTests
{
    // Planes of each direction's quads as a mesher might write them (by slice, then row), with repeats.
    private static readonly int[][] PlanesByDirection =
    [
        [1, 1, 4, 9, 16, 16, 12],
        [0, 3, 3, 8, 15],
        [2, 5, 5, 5, 11, 16],
        [0, 0, 6, 14],
        [7],
        [],
    ];

    private static TerrainVertex Corner(int direction, int plane, int a, int b, byte id)
    {
        ushort P(int v) => (ushort)(v * TerrainVertex.PositionScale);
        int axis = direction >> 1;
        var v = new TerrainVertex { r = id };
        (v.x, v.y, v.z) = axis == 0 ? (P(plane), P(a), P(b)) : axis == 1 ? (P(a), P(plane), P(b)) : (P(a), P(b), P(plane));
        return v;
    }

    /// <summary>Two quads seen from every side, then each direction's quads; the red byte numbers them.</summary>
    private static (TerrainVertex[] quads, int[] groupEnd) Pass()
    {
        var list = new List<TerrainVertex>();
        var ends = new int[TerrainMeshData.GroupCount];
        byte id = 0;
        for (int q = 0; q < 2; q++)
            for (int k = 0; k < 4; k++) list.Add(new TerrainVertex { x = 3000, y = (ushort)(k * 700), z = 5000, r = id++ });
        ends[0] = list.Count / 4;
        for (int f = 0; f < 6; f++)
        {
            foreach (int plane in PlanesByDirection[f])
            {
                // Merged quads of 3 x 5 cells at places across the face.
                int a = 2 + id % 3 * 5, b = 1 + id % 2 * 9;
                for (int k = 0; k < 4; k++) list.Add(Corner(f, plane, a + (k & 1) * 3, b + (k >> 1) * 5, id));
                id++;
            }
            ends[1 + f] = list.Count / 4;
        }
        return (list.ToArray(), ends);
    }

    private static int Plane(int direction, in TerrainVertex v)
    {
        int axis = direction >> 1;
        return (int)((axis == 0 ? v.x : axis == 1 ? v.y : v.z) / TerrainVertex.PositionScale);
    }

    private static (TerrainVertex[] sorted, ushort[] offsets, int[] ends, byte[] boxes) Sorted()
    {
        var (quads, ends) = Pass();
        var sorted = new TerrainVertex[quads.Length];
        var offsets = new ushort[TerrainPlaneOrder.TableLength];
        // Left over from another chunk: every entry must be written.
        var boxes = Enumerable.Repeat((byte)7, TerrainPlaneOrder.BoxesLength).ToArray();
        TerrainPlaneOrder.Sort(quads, ends, sorted, offsets, boxes);
        return (sorted, offsets, ends, boxes);
    }

    [Fact]
    public void Each_direction_goes_nearest_plane_first_keeping_its_quads_whole_and_the_rest_in_place()
    {
        var (quads, ends) = Pass();
        var (sorted, _, _, _) = Sorted();
        // Quads seen from every side stay as they were.
        for (int i = 0; i < ends[0] * 4; i++) Assert.Equal(quads[i].y, sorted[i].y);
        int start = ends[0];
        for (int f = 0; f < 6; f++)
        {
            var before = new List<int>();
            var after = new List<(int plane, int id)>();
            for (int q = start; q < ends[1 + f]; q++)
            {
                before.Add(quads[q * 4].r);
                // A quad's four corners travel together.
                for (int k = 1; k < 4; k++) Assert.Equal(sorted[q * 4].r, sorted[q * 4 + k].r);
                after.Add((Plane(f, sorted[q * 4]), sorted[q * 4].r));
            }
            Assert.Equal(before.Order(), after.Select(a => a.id).Order());
            // +x, +y, +z: the highest plane is nearest any camera that sees them; -x, -y, -z: the
            // lowest; the mesher's order within a plane is kept.
            var expected = (f & 1) == 0
                ? after.OrderByDescending(a => a.plane).ThenBy(a => a.id).ToList()
                : after.OrderBy(a => a.plane).ThenBy(a => a.id).ToList();
            Assert.Equal(expected, after);
            start = ends[1 + f];
        }
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(3.001f)]
    [InlineData(7.5f)]
    [InlineData(15.99f)]
    [InlineData(16f)]
    [InlineData(16.5f)]
    [InlineData(40f)]
    public void The_cut_leaves_out_exactly_the_faces_turned_away_from_the_camera(float eye)
    {
        var (sorted, offsets, ends, _) = Sorted();
        int start = ends[0];
        for (int f = 0; f < 6; f++)
        {
            int skip = TerrainPlaneOrder.TurnedAway(f, eye, offsets);
            int count = ends[1 + f] - start;
            Assert.InRange(skip, 0, count);
            for (int q = 0; q < count; q++)
            {
                int plane = Plane(f, sorted[(start + q) * 4]);
                // A face of +x on plane p shows to a camera at x > p; of -x, at x < p (edge-on shows nothing).
                bool facing = (f & 1) == 0 ? eye > plane : eye < plane;
                Assert.True(facing == q >= skip, $"direction {f}, eye {eye}, plane {plane}, quad {q} of {count}, cut at {skip}");
            }
            start = ends[1 + f];
        }
    }

    [Theory]
    [InlineData(2, 8.6f, 0)]   // a slab's top at 8.5 seen from just above
    [InlineData(2, 3f, 1)]     // and from well below: cut
    [InlineData(3, 8.4f, 0)]   // an upside-down slab's bottom at 8.5 seen from just below
    [InlineData(3, 14f, 1)]
    public void A_face_between_whole_planes_is_kept_for_every_camera_that_sees_it(int direction, float eye, int cut)
    {
        var quads = new List<TerrainVertex>();
        var ends = new int[TerrainMeshData.GroupCount];
        ushort half = (ushort)(8.5f * TerrainVertex.PositionScale);
        for (int f = 0; f < 6; f++)
        {
            if (f == direction)
                for (int k = 0; k < 4; k++)
                    quads.Add(new TerrainVertex { x = (ushort)((2 + (k & 1)) * TerrainVertex.PositionScale), y = half, z = (ushort)((3 + (k >> 1)) * TerrainVertex.PositionScale) });
            ends[1 + f] = quads.Count / 4;
        }
        var sorted = new TerrainVertex[quads.Count];
        var offsets = new ushort[TerrainPlaneOrder.TableLength];
        var boxes = new byte[TerrainPlaneOrder.BoxesLength];
        TerrainPlaneOrder.Sort(quads.ToArray(), ends, sorted, offsets, boxes);
        Assert.Equal(cut, TerrainPlaneOrder.TurnedAway(direction, eye, offsets));
    }

    [Fact]
    public void Each_places_box_is_the_bounds_of_its_quads()
    {
        var (sorted, offsets, ends, boxes) = Sorted();
        int start = ends[0];
        for (int f = 0; f < 6; f++)
        {
            for (int place = 0; place < TerrainPlaneOrder.Places; place++)
            {
                int a = start + offsets[f * TerrainPlaneOrder.Stride + place], b = start + offsets[f * TerrainPlaneOrder.Stride + place + 1];
                if (a == b) continue;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = a * 4; i < b * 4; i++) { min = Vector3.Min(min, sorted[i].position); max = Vector3.Max(max, sorted[i].position); }
                Assert.Equal((min, max), TerrainPlaneOrder.PlaneBox(f, place, boxes));
            }
            start = ends[1 + f];
        }
    }
}
