using Engine;
using Voxels;

namespace Voxels.Tests;

public class WorldFileTests
{
    [Fact]
    public void A_saved_world_reads_back_exactly_in_a_new_session()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-save-" + Guid.NewGuid().ToString("N"));
        var placed = new List<(Vector3d p, Color32 tint, int rotation)>
        {
            (new Vector3d(3.5, 11.5, 3.5), new Color32(255, 255, 255, 255), 0),
            (new Vector3d(-20.5, 11.5, 7.5), new Color32(200, 10, 10, 255), 3),
            (new Vector3d(0.5, 40.5, 0.5), new Color32(10, 200, 10, 255), 1),
        };
        using (var f = new WorldFixture(saveName: "world_1", dataDir: dir))
        {
            f.Settle();
            foreach (var (p, tint, rot) in placed) f.env.VoxelPlace(p, TestVoxels.Brick, tint, rotation: rot);
            f.env.VoxelDestroy(new Vector3d(5.5, 10.5, 5.5));
            Assert.True(f.env.SaveGameBinary("world_1"));
            Assert.True(File.Exists(VoxelEnvironment.GetWorldFilePath("world_1")));
            Assert.False(File.Exists(VoxelEnvironment.GetWorldFilePath("world_1") + ".tmp"));
            Assert.Contains("Game saved successfully", f.env.currentMessage);
        }
        using (var f = new WorldFixture(saveName: "world_1", dataDir: dir))
        {
            Assert.True(f.env.saveFileIsLoaded);
            f.Settle();
            foreach (var (p, tint, rot) in placed)
            {
                f.env.GetChunk(p, forceCreation: true);
                var v = f.env.GetVoxel(p);
                Assert.Equal("Brick", f.env.GetVoxelDefinition(v.typeIndex).name);
                Assert.Equal(tint, v.color);
                Assert.Equal(rot, v.rotation);
            }
            Assert.False(f.env.GetVoxel(new Vector3d(5.5, 10.5, 5.5)).hasContent);
            Assert.Equal("Grass", f.env.GetVoxelDefinitionAt(new Vector3d(6.5, 10.5, 5.5)).name);
            // Loading again later raises the world-loaded event again.
            int loads = 0;
            f.env.OnWorldLoaded += () => loads++;
            Assert.True(f.env.LoadGameBinary(VoxelEnvironment.GetWorldFilePath("world_1")));
            Assert.Equal(1, loads);
        }
    }

    public static TheoryData<string> Damaged => new() { "truncated", "random", "bad-checksum" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_reported_and_a_fresh_world_starts(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-damaged-" + Guid.NewGuid().ToString("N"));
        byte[] good;
        using (var f = new WorldFixture(dataDir: dir))
        {
            f.Settle();
            f.env.VoxelPlace(new Vector3d(3.5, 11.5, 3.5), TestVoxels.Brick);
            good = f.env.GetSaveGameAsBytes();
        }
        byte[] bad = kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "random" => Enumerable.Range(0, 700).Select(i => (byte)(i * 37 + 11)).ToArray(),
            _ => Flip(good, good.Length - 3),
        };
        Application.SetDataPathOverride(dir);
        string path = VoxelEnvironment.GetWorldFilePath("slot_2");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bad);
        var errors = new List<string>();
        using (var f = new WorldFixture(saveName: null, dataDir: dir))
        {
            f.env.OnErrorShown += errors.Add;
            Assert.False(f.env.LoadGameBinary(path));
            Assert.False(f.env.saveFileIsLoaded);
            Assert.Single(errors);
            Assert.False(File.Exists(path));
            Assert.Equal(bad, File.ReadAllBytes(path + ".damaged"));
            f.Settle();
            Assert.False(f.env.GetVoxel(new Vector3d(3.5, 11.5, 3.5)).hasContent); // fresh world
        }
    }

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a b")]
    [InlineData("")]
    [InlineData("name.bytes")]
    [InlineData("C:\\x")]
    public void A_name_that_is_not_a_plain_id_is_refused(string name)
    {
        using var f = new WorldFixture();
        Assert.False(VoxelEnvironment.IsValidSaveFilename(name));
        Assert.False(f.env.SaveGameBinary(name));
        Assert.Equal("", f.env.saveFilename);
        Assert.False(Directory.Exists(Path.Combine(f.dataDir, VoxelEnvironment.SavedWorldsFolder)) &&
                     Directory.EnumerateFiles(Path.Combine(f.dataDir, VoxelEnvironment.SavedWorldsFolder)).Any());
        Assert.True(VoxelEnvironment.IsValidSaveFilename("creative_Ab3x9"));
    }

    [Fact]
    public void A_bundled_world_of_that_name_is_used_when_no_saved_file_exists()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-bundled-" + Guid.NewGuid().ToString("N"));
        byte[] bytes;
        using (var f = new WorldFixture(dataDir: dir))
        {
            f.Settle();
            f.env.VoxelPlace(new Vector3d(2.5, 11.5, 2.5), TestVoxels.Brick);
            bytes = f.env.GetSaveGameAsBytes();
        }
        string old = VoxelEnvironment.resourcesRoot;
        VoxelEnvironment.resourcesRoot = Path.Combine(dir, "res");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "res", "Worlds"));
            File.WriteAllBytes(Path.Combine(dir, "res", "Worlds", "starter.bytes"), bytes);
            using var f = new WorldFixture(saveName: "starter", dataDir: dir);
            Assert.True(f.env.saveFileIsLoaded);
            f.Settle();
            Assert.Equal("Brick", f.env.GetVoxelDefinitionAt(new Vector3d(2.5, 11.5, 2.5)).name);
        }
        finally { VoxelEnvironment.resourcesRoot = old; }
    }
}
