/*
 * Builds a small named scene in a new voxel world, meshes the chunk at the origin and compares its
 * counts and a hash with a recorded row. Each theory row goes to Mesh, which has Build place the
 * voxels and Hash reduce the buffers to one number. The order inside Mesh matters: voxels and
 * quality preset first, then settling, lighting and meshing. Rows share no world, since each call
 * makes and disposes its own.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

/// <summary>
/// Pins the mesher's exact output on fixed scenes, so a speed-up that changes a single vertex,
/// colour or index fails here. Recorded from the mesher as it draws today.
/// </summary>
public class MeshOutputPinTests
{
    /// <summary>
    /// Halves each channel by integer division for the second colour, so (200, 230, 240) gives
    /// (100, 115, 120).
    /// </summary>
    private static VoxelTexture Tex(TexturePattern p, byte r, byte g, byte b) => new(p, new Color32(r, g, b, 255), new Color32((byte)(r / 2), (byte)(g / 2), (byte)(b / 2), 255));

    /// <summary>
    /// Adds to flat ground whose top cells are at y = 10, so 11.5 is the centre of the first free
    /// layer. A name without a case leaves the ground bare rather than failing.
    /// </summary>
    private static void Build(VoxelEnvironment env, string scene)
    {
        var brick = env.GetVoxelDefinition("Brick")!;
        switch (scene)
        {
            case "surface":
                // A wall across the chunk's corner into three neighbours, a pit, a torch on the wall.
                for (int i = 0; i < 6; i++) env.VoxelPlace(new Vector3d(13.5 + i, 11.5, 15.5), brick);
                // Climbs from cell (15, 11, 13) to (15, 14, 16); with 16 cells to a chunk side,
                // the last step falls in the neighbour along z.
                for (int i = 0; i < 4; i++) env.VoxelPlace(new Vector3d(15.5, 11.5 + i, 13.5 + i), brick);
                env.VoxelPlace(new Vector3d(15.5, 12.5, 16.5), brick);
                env.VoxelDestroy(new Vector3d(4.5, 10.5, 4.5));
                env.VoxelDestroy(new Vector3d(4.5, 9.5, 4.5));
                env.VoxelPlace(new Vector3d(6.5, 11.5, 6.5), brick);
                env.VoxelPlace(new Vector3d(6.5, 12.5, 6.5), brick);
                env.VoxelPlace(new Vector3d(6.5, 12.5, 5.5), env.GetVoxelDefinition("TestTorch")!, new Color32(255, 255, 255, 255), rotation: 2);
                break;
            case "water":
            {
                var water = env.waterVoxel!;
                var glass = new VoxelDefinition { name = "Glass", renderType = RenderType.Transparent, opacity = 0, textureSide = Tex(TexturePattern.Glass, 200, 230, 240) };
                env.AddVoxelDefinition(glass);
                env.VoxelPlace(new Vector3d(9.5, 11.5, 9.5), water, water.tintColor, amount: 0.6f);
                env.VoxelPlace(new Vector3d(10.5, 11.5, 9.5), water, water.tintColor);
                env.VoxelPlace(new Vector3d(10.5, 12.5, 9.5), water, water.tintColor, amount: 0.3f);
                env.VoxelPlace(new Vector3d(11.5, 11.5, 9.5), glass);
                env.VoxelPlace(new Vector3d(11.5, 12.5, 9.5), glass);
                break;
            }
            case "plants":
            {
                var plant = new VoxelDefinition { name = "Fern", renderType = RenderType.CutoutCross, opacity = 0, textureSide = Tex(TexturePattern.Plant, 60, 160, 50) };
                var leaves = new VoxelDefinition { name = "Leaves", renderType = RenderType.Cutout, opacity = 3, textureSide = Tex(TexturePattern.Leaves, 50, 140, 40) };
                env.AddVoxelDefinition(plant);
                env.AddVoxelDefinition(leaves);
                env.VoxelPlace(new Vector3d(3.5, 11.5, 3.5), plant, new Color32(180, 255, 120, 255));
                env.VoxelPlace(new Vector3d(8.5, 11.5, 3.5), plant);
                for (int x = 0; x < 3; x++) env.VoxelPlace(new Vector3d(10.5 + x, 12.5, 12.5), leaves);
                break;
            }
            case "shapes":
            {
                var slab = new VoxelDefinition { name = "Slab", renderType = RenderType.OpaqueHalf, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
                var upper = new VoxelDefinition { name = "SlabTop", renderType = RenderType.OpaqueHalf, isUpsideDown = true, textureSide = Tex(TexturePattern.Planks, 170, 130, 80) };
                // The box is off-centre (x 0.1 to 0.4, z 0.3 to 0.8) and deeper than wide, so no
                // quarter turn of it matches another.
                var post = new VoxelDefinition { name = "Post", renderType = RenderType.Custom, opacity = 0, colliderMin = new Vector3(0.1f, 0, 0.3f), colliderSize = new Vector3(0.3f, 0.8f, 0.5f), textureSide = Tex(TexturePattern.Wood, 120, 90, 50) };
                env.AddVoxelDefinition(slab);
                env.AddVoxelDefinition(upper);
                env.AddVoxelDefinition(post);
                env.VoxelPlace(new Vector3d(2.5, 11.5, 7.5), slab);
                env.VoxelPlace(new Vector3d(3.5, 11.5, 7.5), upper);
                env.VoxelPlace(new Vector3d(5.5, 11.5, 7.5), post);
                env.VoxelPlace(new Vector3d(7.5, 11.5, 7.5), post, new Color32(255, 255, 255, 255), rotation: 1);
                env.VoxelPlace(new Vector3d(9.5, 11.5, 7.5), post, new Color32(200, 80, 80, 255), rotation: 3);
                break;
            }
            case "tints":
                // Three touching bricks hide two ground tops and keep 12 of their 18 faces: 254 +
                // 12 = 266 quads, at six indices each the 1596 recorded for this scene.
                env.VoxelPlace(new Vector3d(4.5, 11.5, 11.5), brick, new Color32(90, 160, 230, 255));
                env.VoxelPlace(new Vector3d(5.5, 11.5, 11.5), brick, new Color32(240, 200, 40, 255), rotation: 2);
                env.VoxelPlace(new Vector3d(5.5, 12.5, 11.5), brick, new Color32(255, 255, 255, 255), rotation: 1);
                break;
        }
    }

    private static (int vertices, int opaque, int cutout, int transparent, ulong hash) Mesh(string scene, bool smooth)
    {
        using var f = new WorldFixture(visibleDistance: 1);
        f.Settle();
        var env = f.env;
        Build(env, scene);
        // The Low preset turns smooth lighting off. It has to come before the second settling,
        // which works off the remeshing it queues.
        if (!smooth) env.ApplyQualityPreset(VoxelQualityPreset.Low);
        f.Settle();
        var ch = env.store.Get(new ChunkCoord(0, 0, 0))!;
        env.LightChunk(ch);
        var b = env.BuildMesh(ch, new MeshBuffers());
        return (b.vertexCount, b.indexCount[MeshBuffers.Opaque], b.indexCount[MeshBuffers.Cutout], b.indexCount[MeshBuffers.Transparent], Hash(b));
    }

    // FNV-1a over every written vertex attribute's bits and every pass's indices.
    private static ulong Hash(MeshBuffers b)
    {
        ulong h = 14695981039346656037UL;
        // Takes a whole 32-bit word per step, not a byte, and relies on the multiplication
        // wrapping at 64 bits. Order counts, so the same vertices in another sequence hash
        // differently.
        void Add(uint v) { h ^= v; h *= 1099511628211UL; }
        for (int i = 0; i < b.vertexCount; i++)
        {
            var p = b.positions[i]; var n = b.normals[i]; var uv = b.uvs[i]; var c = b.colors[i];
            // Raw bits leave no tolerance: the smallest rounding change, or -0 in place of 0,
            // alters the hash.
            Add(BitConverter.SingleToUInt32Bits(p.X)); Add(BitConverter.SingleToUInt32Bits(p.Y)); Add(BitConverter.SingleToUInt32Bits(p.Z));
            Add(BitConverter.SingleToUInt32Bits(n.X)); Add(BitConverter.SingleToUInt32Bits(n.Y)); Add(BitConverter.SingleToUInt32Bits(n.Z));
            Add(BitConverter.SingleToUInt32Bits(uv.X)); Add(BitConverter.SingleToUInt32Bits(uv.Y));
            Add((uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24));
        }
        for (int pass = 0; pass < MeshBuffers.PassCount; pass++)
        {
            // Marks where a pass begins; without it an index moved from the end of one pass to the
            // start of the next would hash the same.
            Add(0xFFFFFFFF);
            for (int i = 0; i < b.indexCount[pass]; i++) Add((uint)b.indices[pass][i]);
        }
        return h;
    }

    /// <summary>
    /// After the flag come vertices, then opaque, cutout and transparent indices, then the hash. A
    /// quad takes 4 vertices and 6 indices: the first row has (1770 + 36) / 6 = 301 quads and 301 *
    /// 4 = 1204 vertices.
    /// </summary>
    [Theory]
    [InlineData("surface", true, 1204, 1770, 36, 0, 7815066315410094963UL)]
    [InlineData("water", true, 1108, 1536, 0, 126, 2800657763989104326UL)]
    [InlineData("plants", true, 1112, 1536, 132, 0, 4460580002262901372UL)]
    [InlineData("shapes", true, 1128, 1602, 90, 0, 352605196770324132UL)]
    [InlineData("tints", true, 1064, 1596, 0, 0, 16715303589970107220UL)]
    [InlineData("surface", false, 1204, 1770, 36, 0, 4529868097802112294UL)]
    [InlineData("shapes", false, 1128, 1602, 90, 0, 135830316899658692UL)]
    public void Mesh_output_of_fixed_scenes_stays_exactly_the_same(string scene, bool smooth, int vertices, int opaque, int cutout, int transparent, ulong hash)
    {
        var m = Mesh(scene, smooth);
        // Comparing text puts all five values in the failure message, which shows at once which of
        // them moved.
        Assert.Equal($"{scene}/{smooth}: {(vertices, opaque, cutout, transparent, hash)}", $"{scene}/{smooth}: {m}");
    }
}
