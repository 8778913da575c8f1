/*
 * Pins down the arithmetic and lookups that other voxel code builds on: position to chunk and cell
 * index, scene to voxel space, model cell indices, and definitions by name or number. Conversions
 * are checked in both directions where an inverse exists, so a change to one side alone fails
 * here. The definition test also fixes what a failed lookup returns, which differs between names
 * and numbers.
 */
using Voxels;

namespace Voxels.Tests;

public class SpaceAndIndexTests
{
    /// <summary>
    /// The index is y * 256 + z * 16 + x within the chunk, and cells come from rounding down. For
    /// (-16, -1, -17) the chunk is (-1, -1, -2) and the local cell is (0, 15, 15), giving 3840 +
    /// 240 + 0 = 4080. Rounding toward zero would put -0.5 in chunk 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, 0.5, 0, 0, 0, 0)]
    [InlineData(15.9, 15.9, 15.9, 0, 0, 0, 4095)]
    [InlineData(-0.5, 0.5, 0.5, -1, 0, 0, 15)]
    [InlineData(-16.0, -1.0, -17.0, -1, -1, -2, 15 * 256 + 15 * 16 + 0)]
    [InlineData(3.2, 18.7, -0.01, 0, 1, -1, 2 * 256 + 15 * 16 + 3)]
    public void Position_maps_to_chunk_and_voxel_index(double x, double y, double z, int cx, int cy, int cz, int index)
    {
        VoxelEnvironment.GetCell(new Vector3d(x, y, z), out int ix, out int iy, out int iz);
        VoxelEnvironment.CellToChunk(ix, iy, iz, out var coord, out int i);
        Assert.Equal(new ChunkCoord(cx, cy, cz), coord);
        Assert.Equal(index, i);
        // The chunk's position is its centre, and its cells span centre - 8 .. centre + 7.
        var center = coord.center;
        Assert.Equal(new Vector3d(cx * 16 + 8, cy * 16 + 8, cz * 16 + 8), center);
        var chunk = new VoxelChunk();
        // Reflection sets the position, so a bare chunk can be tested without an environment.
        typeof(VoxelChunk).GetProperty("position")!.SetValue(chunk, center);
        Assert.Equal(VoxelEnvironment.GetCellCenter(new Vector3d(x, y, z)), chunk.GetVoxelPosition(i));
    }

    [Fact]
    public void Scene_and_voxel_space_differ_by_the_pivot_on_x_and_z_only()
    {
        using var f = new WorldFixture();
        // Voxel space is scene minus pivot: 10 + 1000 = 1010 on x and 30 - 250 = -220 on z, while
        // y stays 20.
        f.env.worldPivot = new Vector3d(-1000, 0, 250);
        var scene = new Vector3(10, 20, 30);
        var voxel = f.env.ToVoxelSpace(scene);
        Assert.Equal(new Vector3d(1010, 20, -220), voxel);
        Assert.Equal(scene, f.env.ToSceneSpace(voxel));
    }

    /// <summary>
    /// In the last row a 3 x 2 x 4 model puts (1, 1, 3) at 1 * 3 * 4 + 3 * 3 + 1 = 22. The height
    /// does not enter the formula.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 0, 0, 0, 0)]
    [InlineData(3, 2, 4, 2, 0, 0, 2)]
    [InlineData(3, 2, 4, 0, 0, 1, 3)]
    [InlineData(3, 2, 4, 1, 1, 3, 12 + 9 + 1)]
    public void Model_bit_index_is_y_sizeX_sizeZ_plus_z_sizeX_plus_x(int sx, int sy, int sz, int x, int y, int z, int index)
    {
        var md = new ModelDefinition("m", sx, sy, sz, []);
        Assert.Equal(index, md.GetIndex(x, y, z));
        md.GetCell(index, out int gx, out int gy, out int gz);
        Assert.Equal((x, y, z), (gx, gy, gz));
    }

    [Fact]
    public void Definitions_register_by_name_with_the_empty_definition_first()
    {
        using var f = new WorldFixture();
        var env = f.env;
        Assert.Equal("Null", env.GetVoxelDefinition(0).name);
        Assert.Same(env.emptyVoxel, env.GetVoxelDefinition("Null"));
        var marble = new VoxelDefinition { name = "Marble" };
        Assert.True(env.AddVoxelDefinition(marble));
        Assert.Same(marble, env.GetVoxelDefinition("Marble"));
        Assert.Same(marble, env.GetVoxelDefinition(marble.index));
        // A second definition under a taken name is refused and the first one stays.
        Assert.False(env.AddVoxelDefinition(new VoxelDefinition { name = "Marble" }));
        Assert.Same(marble, env.GetVoxelDefinition("Marble"));
        Assert.Null(env.GetVoxelDefinition("Nope"));
        // An unregistered number gives the empty definition, whereas an unknown name gives null,
        // so callers by name must check.
        Assert.Same(env.emptyVoxel, env.GetVoxelDefinition(60000));
        var item = env.AddItemDefinition(marble);
        Assert.NotNull(item);
        Assert.Equal(ItemCategory.Voxel, item!.category);
        Assert.Same(item, env.GetItemDefinition("Marble"));
    }
}
