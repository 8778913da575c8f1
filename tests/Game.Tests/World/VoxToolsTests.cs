/*
 * Exercises the reading of .vox files and their conversion into model definitions. Fixture and
 * Palette build a small model whose bytes come from VoxReader.Write, so no file has to be shipped
 * with the tests. One test converts such a file under a temporary streaming root, others check
 * names and default colours, and the last damages good bytes in several ways and expects an empty
 * result with a warning each time. The streaming root is a static override and is cleared in a
 * finally block.
 */
using Engine;
using Vesk.RendModel;
using Vesk.Tests.Core;
using Voxels;

namespace Vesk.Tests.World;

public class VoxToolsTests
{
    /// <summary>
    /// The three sizes differ and the voxels sit at uneven positions, so a mix-up of two axes
    /// changes the expected sizes or indexes.
    /// </summary>
    private static VoxModel Fixture()
    {
        var m = new VoxModel { sizeX = 3, sizeY = 2, sizeZ = 4 };
        m.voxels.Add(new VoxVoxel(0, 0, 0, 1));
        m.voxels.Add(new VoxVoxel(2, 1, 0, 2));
        m.voxels.Add(new VoxVoxel(1, 0, 3, 3));
        return m;
    }

    /// <summary>
    /// Slots 1 to 3 match the colour indexes used by Fixture. Slot 3 is half transparent on
    /// purpose, to show what conversion does with alpha.
    /// </summary>
    private static Color32[] Palette()
    {
        var p = new Color32[256];
        p[1] = new Color32(255, 0, 0, 255);
        p[2] = new Color32(0, 255, 0, 255);
        p[3] = new Color32(10, 20, 30, 128);
        return p;
    }

    [Fact]
    public void A_file_converts_with_y_and_z_swapped_the_palette_colours_and_the_path_without_its_extension()
    {
        using var core = new CoreTestEnv();
        new HeadlessHost(reset: false);
        var folder = core.PathOf("streaming");
        Directory.CreateDirectory(Path.Combine(folder, "Models"));
        // The name holds two dots, so the expected "Models/a.b" shows that just the last extension
        // is cut off.
        File.WriteAllBytes(Path.Combine(folder, "Models", "a.b.vox"), VoxReader.Write(new[] { Fixture() }, Palette()));
        StreamingAssets.SetRootOverride(folder);
        try
        {
            var stone = new VoxelDefinition { name = "Stone" };
            var converter = new GameObject("c").AddComponent<ConvertVoxToModelDefinition>();
            converter.defaultVoxel = stone;
            var md = converter.ConvertToModelDefinition("Models/a.b.vox")!;
            Assert.Equal("Models/a.b", md.name);
            Assert.Same(md, converter.modelDefinition);
            Assert.Equal((3, 4, 2), (md.sizeX, md.sizeY, md.sizeZ));
            Assert.True(md.fitToTerrain);
            // index = x + y·sizeX + z·sizeX·sizeY of the file, which is the engine's y·sX·sZ + z·sX + x.
            Assert.Equal(new[] { 0, 5, 19 }, md.bits.Select(b => b.voxelIndex).ToArray());
            // Reads the index backwards. With sizes 3, 4, 2, index 19 is 3·3·2 + 0·3 + 1, so x is
            // 1, y is 3 and z is 0: the file's voxel (1, 0, 3) with its last two axes exchanged.
            md.GetCell(19, out int x, out int y, out int z);
            Assert.Equal((1, 3, 0), (x, y, z));
            Assert.Equal(new Color32(255, 0, 0, 255), md.bits[0].color);
            // The palette gave this colour an alpha of 128; conversion keeps red, green and blue
            // and makes it opaque.
            Assert.Equal(new Color32(10, 20, 30, 255), md.bits[2].color);
            Assert.All(md.bits, b => Assert.Same(stone, b.voxelDefinition));

            var item = converter.ConvertToItemModelDefinition(new DataVoxConvertSO { partVox = "Models/a.b.vox", title = "Thing" })!;
            Assert.Equal(ItemCategory.Model, item.category);
            Assert.Equal("Thing", item.title);
            // A missing file and a path that climbs out of the streaming root both give null and
            // no exception.
            Assert.Null(converter.ConvertToModelDefinition("Models/missing.vox"));
            Assert.Null(converter.ConvertToModelDefinition("../outside.vox"));
        }
        finally { StreamingAssets.SetRootOverride(null); }
    }

    /// <summary>
    /// A dot counts as the start of an extension when it lies inside the last path part and is not
    /// its first character. In "dir.v/a" the dot belongs to the folder, and in "x/.vox" it opens
    /// the file name, so both paths stay whole.
    /// </summary>
    [Theory]
    [InlineData("./a.vox", "./a")]
    [InlineData("a", "a")]
    [InlineData("dir.v/a", "dir.v/a")]
    [InlineData("x/.vox", "x/.vox")]
    public void The_name_is_the_path_without_its_last_extension(string path, string name) =>
        Assert.Equal(name, ConvertVoxToModelDefinition.NameOf(path));

    [Fact]
    public void Without_a_palette_chunk_the_default_palette_colours_the_voxels()
    {
        using var core = new CoreTestEnv();
        // Write gets no palette here, so the colours below must come from the reader's own table.
        var models = VoxReader.Read(VoxReader.Write(new[] { Fixture() }), "plain");
        Assert.Single(models);
        Assert.Equal(new Color32(255, 255, 255, 255), models[0].ColorOf(models[0].voxels[0]));
        Assert.Equal(new Color32(255, 255, 204, 255), models[0].ColorOf(models[0].voxels[1]));
        Assert.Equal(new Color32(17, 17, 17, 255), VoxReader.DefaultPalette[255]);
    }

    [Fact]
    public void A_truncated_oversized_or_inconsistent_file_gives_no_model_and_a_log_line()
    {
        using var core = new CoreTestEnv();
        var good = VoxReader.Write(new[] { Fixture() }, Palette());
        // The undamaged bytes must read as one model first; otherwise the failures below could
        // have a cause other than the damage.
        Assert.Single(VoxReader.Read(good, "good"));

        var cases = new List<(string name, byte[] bytes)>
        {
            ("truncated", good[..(good.Length - 7)]),
            ("header", good[..10]),
            ("not vox", "PNG!...."u8.ToArray()),
        };
        // There are no voxels in this model, which leaves the width of 300 as the thing to reject.
        var big = new VoxModel { sizeX = 300, sizeY = 1, sizeZ = 1 };
        cases.Add(("oversized", VoxReader.Write(new[] { big })));
        // The size is acceptable, but the voxel at x = 5 lies outside a width of 2.
        var outside = new VoxModel { sizeX = 2, sizeY = 2, sizeZ = 2 };
        outside.voxels.Add(new VoxVoxel(5, 0, 0, 1));
        cases.Add(("outside", VoxReader.Write(new[] { outside })));
        // Works on a copy, so the good bytes stay intact. The count at byte 56 will claim a
        // million voxels where three are stored.
        var count = (byte[])good.Clone();
        // The XYZI count sits after MAIN (20 bytes), SIZE (24) and the XYZI header (12).
        BitConverter.GetBytes(1_000_000).CopyTo(count, 20 + 24 + 12);
        cases.Add(("count", count));
        cases.Add(("nested", Nested(12_000)));

        foreach (var (name, bytes) in cases)
        {
            // Each case must return an empty list without throwing and also log a warning that
            // names the file, so a bad model can be traced.
            Assert.Empty(VoxReader.Read(bytes, name));
            Assert.True(core.Logged(LogType.Warning, "Model file '" + name + "'"), name);
        }
        Assert.True(core.Logged(LogType.Warning, "Model file 'nested': its chunks nest more than"));
    }

    /// <summary>A MAIN chunk holding <paramref name="depth"/> chunks each inside the one before.</summary>
    private static byte[] Nested(int depth)
    {
        // Room for the 8-byte file header and one 12-byte chunk header for MAIN and for each
        // nested chunk: a depth of 2 takes 8 + 36 = 44 bytes.
        var bytes = new byte[8 + 12 * (depth + 1)];
        "VOX "u8.CopyTo(bytes);
        BitConverter.GetBytes(150).CopyTo(bytes, 4);
        for (int i = 0; i <= depth; i++)
        {
            int at = 8 + 12 * i;
            (i == 0 ? "MAIN"u8 : "nGRP"u8).CopyTo(bytes.AsSpan(at));
            // No chunk has content of its own, so the next header follows directly.
            BitConverter.GetBytes(0).CopyTo(bytes, at + 4);
            // The children size covers all the headers still to come, which is what puts each
            // chunk inside the one before: for a depth of 2 the sizes are 24, 12 and 0.
            BitConverter.GetBytes(12 * (depth - i)).CopyTo(bytes, at + 8);
        }
        return bytes;
    }
}
