/*
 * Checks that worlds survive saving and loading, and that damaged, oversized or badly named files
 * are refused without losing data. Session tests open one WorldFixture after another on a shared
 * directory, so the second sees only what the first wrote to disk. Format tests skip the
 * environment: Payload builds the uncompressed body, WorldBytes adds a header and deflates it, and
 * WorldFile.Read must accept or reject the result. Header values can be made to disagree with the
 * body, which is how false sizes are tested.
 */
using Engine;
using Voxels;

namespace Voxels.Tests;

public class WorldFileTests
{
    [Fact]
    public void A_saved_world_reads_back_exactly_in_a_new_session()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-save-" + Guid.NewGuid().ToString("N"));
        // The cells cover a negative x, a height far above the ground at 10, three tints and three
        // rotations, so a lost sign or field shows up.
        var placed = new List<(Vector3d p, Color32 tint, int rotation)>
        {
            (new Vector3d(3.5, 11.5, 3.5), new Color32(255, 255, 255, 255), 0),
            (new Vector3d(-20.5, 11.5, 7.5), new Color32(200, 10, 10, 255), 3),
            (new Vector3d(0.5, 40.5, 0.5), new Color32(10, 200, 10, 255), 1),
        };
        // This block must end before the next fixture opens, as Dispose resets the engine; the
        // directory stays because the test supplied it.
        using (var f = new WorldFixture(saveName: "world_1", dataDir: dir))
        {
            f.Settle();
            foreach (var (p, tint, rot) in placed) f.env.VoxelPlace(p, TestVoxels.Brick, tint, rotation: rot);
            // Ground is at 10, so this removes a grass cell and the save must record an absence as
            // well as additions.
            f.env.VoxelDestroy(new Vector3d(5.5, 10.5, 5.5));
            Assert.True(f.env.SaveGameBinary("world_1"));
            Assert.True(File.Exists(VoxelEnvironment.GetWorldFilePath("world_1")));
            // No temporary file may be left beside the finished save.
            Assert.False(File.Exists(VoxelEnvironment.GetWorldFilePath("world_1") + ".tmp"));
            Assert.Contains("Game saved successfully", f.env.currentMessage);
        }
        using (var f = new WorldFixture(saveName: "world_1", dataDir: dir))
        {
            Assert.True(f.env.saveFileIsLoaded);
            f.Settle();
            foreach (var (p, tint, rot) in placed)
            {
                // Some placed cells can lie outside the visible distance of 1, so their chunks are
                // created before they are read.
                f.env.GetChunk(p, forceCreation: true);
                var v = f.env.GetVoxel(p);
                Assert.Equal("Brick", f.env.GetVoxelDefinition(v.typeIndex).name);
                Assert.Equal(tint, v.color);
                Assert.Equal(rot, v.rotation);
            }
            Assert.False(f.env.GetVoxel(new Vector3d(5.5, 10.5, 5.5)).hasContent);
            // The neighbouring cell is still grass, which shows that just the destroyed cell was
            // emptied.
            Assert.Equal("Grass", f.env.GetVoxelDefinitionAt(new Vector3d(6.5, 10.5, 5.5)).name);
            // Loading again later raises the world-loaded event again.
            int loads = 0;
            // The handler is added after the start-up load, so it counts the explicit load below
            // and nothing earlier.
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
        // The random bytes follow a formula and wrap at 256, so each run sees the same data: 11,
        // 48, 85 and so on. The last arm serves the checksum case by altering the third byte from
        // the end.
        byte[] bad = kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "random" => Enumerable.Range(0, 700).Select(i => (byte)(i * 37 + 11)).ToArray(),
            _ => Flip(good, good.Length - 3),
        };
        // Disposing the first fixture cleared the override, so it is set again before the path is
        // worked out.
        Application.SetDataPathOverride(dir);
        string path = VoxelEnvironment.GetWorldFilePath("slot_2");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bad);
        var errors = new List<string>();
        // Without a save name nothing loads at start-up, which leaves time to attach the error
        // handler before the damaged file is read.
        using (var f = new WorldFixture(saveName: null, dataDir: dir))
        {
            f.env.OnErrorShown += errors.Add;
            Assert.False(f.env.LoadGameBinary(path));
            Assert.False(f.env.saveFileIsLoaded);
            Assert.Single(errors);
            Assert.False(File.Exists(path));
            // Exactly one file must have been set aside, and its bytes must equal the damaged
            // input so that nothing is lost for later recovery.
            Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "slot_2.bytes.*.damaged"))));
            f.Settle();
            Assert.False(f.env.GetVoxel(new Vector3d(3.5, 11.5, 3.5)).hasContent); // fresh world
        }
    }

    /// <summary>
    /// Works on a copy, so the caller's array is unchanged. XOR with a nonzero value always alters
    /// the byte; the position must lie inside the array.
    /// </summary>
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
        // Passes if the folder was never created or holds no files; a refused name must leave
        // nothing on disk.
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
        // The root is static and shared with other tests, so the old value is put back in the
        // finally block even when an assertion fails.
        string old = VoxelEnvironment.resourcesRoot;
        VoxelEnvironment.resourcesRoot = Path.Combine(dir, "res");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "res", "Worlds"));
            File.WriteAllBytes(Path.Combine(dir, "res", "Worlds", "starter.bytes"), bytes);
            // This directory has no saved file called starter, so the load has to fall back to the
            // copy under the resources root.
            using var f = new WorldFixture(saveName: "starter", dataDir: dir);
            Assert.True(f.env.saveFileIsLoaded);
            f.Settle();
            Assert.Equal("Brick", f.env.GetVoxelDefinitionAt(new Vector3d(2.5, 11.5, 2.5)).name);
        }
        finally { VoxelEnvironment.resourcesRoot = old; }
    }

    [Fact]
    public void Cells_of_a_block_missing_from_the_block_list_are_kept_and_saved_back_unchanged()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-renamed-" + Guid.NewGuid().ToString("N"));
        var at = new Vector3d(3.5, 11.5, 3.5);
        var red = new Color32(200, 10, 10, 255);
        using (var f = new WorldFixture(saveName: "world_r", dataDir: dir))
        {
            f.Settle();
            f.env.VoxelPlace(at, TestVoxels.Brick, red);
            Assert.True(f.env.SaveGameBinary("world_r"));
        }
        // The block list now calls the brick "Bricks": the world's "Brick" cells must survive a load and a save.
        using (var f = new WorldFixture(saveName: "world_r", dataDir: dir, worldSetup: w =>
                   w.voxelDefinitions = [new VoxelDefinition { name = "Bricks" }, TestVoxels.Torch]))
        {
            Assert.True(f.env.saveFileIsLoaded);
            f.Settle();
            // The missing block is represented by a hidden definition that keeps the saved name,
            // which is what lets the next save write the cell back as Brick.
            var kept = f.env.GetVoxelDefinitionAt(at);
            Assert.Equal("Brick", kept.name);
            Assert.True(kept.isUnknownStandIn);
            Assert.True(kept.hidden);
            Assert.True(f.env.SaveGameBinary("world_r"));
        }
        WorldSnapshot snap;
        using (var fs = File.OpenRead(Path.Combine(dir, VoxelEnvironment.SavedWorldsFolder, "world_r.bytes"))) snap = WorldFile.Read(fs);
        // Type numbers in a snapshot index the file's own name list, not the environment's. Type 0
        // is skipped and the rest are matched by name, so the check holds even if the numbering
        // changed.
        var cells = snap.chunks.SelectMany(c => c.cells).Where(c => c.typeIndex != 0 && snap.definitionNames[c.typeIndex] == "Brick").ToList();
        var cell = Assert.Single(cells);
        Assert.Equal(red, cell.color);
        // With the name back in the block list, the brick is a brick again.
        using (var f = new WorldFixture(saveName: "world_r", dataDir: dir))
        {
            f.Settle();
            Assert.False(f.env.GetVoxelDefinitionAt(at).isUnknownStandIn);
            Assert.Equal("Brick", f.env.GetVoxelDefinitionAt(at).name);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The compiler fills in the caller's source path, so the data is found beside the source
    /// rather than in the build output. Callers must leave the second argument out.
    /// </summary>
    private static string Fixture(string name, [System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", name);

    [Fact]
    public void A_file_written_with_the_former_checksum_code_still_reads_and_the_checksum_is_unchanged()
    {
        var old = File.ReadAllBytes(Fixture("written_by_table_crc.bytes"));
        WorldSnapshot snap;
        using (var ms = new MemoryStream(old)) snap = WorldFile.Read(ms);
        Assert.Equal("Fixture", snap.worldName);
        Assert.Equal(1234, snap.seed);
        Assert.Equal(new[] { "Null", "Water", "Hole", "DefaultVoxel", "Grass", "Brick" }, snap.definitionNames);
        Assert.Equal(2, snap.chunks.Count);
        Assert.Equal(200, snap.chunks[0].cells[300].red);
        Assert.Equal(5, snap.chunks[1].cells[4095].typeIndex);

        using var again = new MemoryStream();
        // Only the first 14 bytes are compared: 4 of magic, 2 of version, 4 of length and 4 of
        // checksum. Length and checksum describe the uncompressed payload, so they must match even
        // if the deflated bytes differ.
        WorldFile.Write(again, snap);
        // Header: magic, version, payload length, CRC-32 of the payload.
        Assert.Equal(old[..14], again.ToArray()[..14]);
    }

    /// <summary>A header claiming <paramref name="length"/> payload bytes, then the given deflated payload.</summary>
    private static byte[] WorldBytes(uint length, byte[] payload, bool rightChecksum)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("VXWF"u8.ToArray());
        w.Write((ushort)WorldFile.Version);
        // The length is the caller's claim and is not checked against the payload, so a test can
        // make the two disagree.
        w.Write(length);
        w.Write(rightChecksum ? WorldFile.Crc32(payload) : 0u);
        // The deflater writes its final bytes when disposed, so this statement must finish before
        // ToArray. Leaving the stream open keeps it valid for the writer that still holds it.
        using (var z = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write(payload);
        return ms.ToArray();
    }

    /// <summary>
    /// The name and chunk counts are written as declared, but at most one name and realChunks
    /// chunks follow. Payload(1, 10_000_000, 1) therefore promises ten million chunks and holds
    /// one.
    /// </summary>
    private static byte[] Payload(int names, int chunks, int realChunks)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Order and widths must match what WorldFile.Read expects. These fields take 2 + 4 + 24 +
        // 4 + 1 = 35 bytes, the doubles being 8 each and the string carrying a one-byte length.
        w.Write("w"); w.Write(1); w.Write(0.0); w.Write(0.0); w.Write(0.0); w.Write(0f); w.Write(false);
        w.Write(names);
        for (int i = 0; i < Math.Min(names, 1); i++) w.Write("Null");
        w.Write(chunks);
        for (int i = 0; i < realChunks; i++)
        {
            w.Write(i); w.Write(0); w.Write(0);
            // The run length is stored in 7-bit groups, lowest first: 0 + 32 * 128 = 4096, a full
            // 16 x 16 x 16 chunk. With its three coordinates a chunk takes 16 bytes.
            w.Write((byte)0x80); w.Write((byte)0x20); w.Write((ushort)0); // one run of 4096 empty cells
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Extra bytes are tried after the deflated data and inside the payload. The expected count is
    /// compared only when afterFile is within TailBytes; beyond that a range is checked instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0L)]
    [InlineData(7, 0, 7L)]
    [InlineData(20_000, 0, 20_000L)]
    [InlineData(0, 5, 5L)]
    public void Bytes_after_the_last_chunk_are_counted_and_the_file_still_reads(int afterFile, int inPayload, long expected)
    {
        // The padding is covered by the declared length and the checksum, so those bytes reach the
        // reader as valid but unused payload.
        var payload = Payload(1, 1, 1).Concat(new byte[inPayload]).ToArray();
        var bytes = WorldBytes((uint)payload.Length, payload, rightChecksum: true).Concat(Enumerable.Repeat((byte)0xAB, afterFile)).ToArray();
        WorldSnapshot snap;
        using (var ms = new MemoryStream(bytes)) snap = WorldFile.Read(ms);
        Assert.Single(snap.chunks);
        // Beyond the byte-by-byte tail the count is what lies past the inflater's last large read.
        if (afterFile > TailFedStream.TailBytes) Assert.InRange(snap.trailingBytes, TailFedStream.TailBytes, afterFile);
        else Assert.Equal(expected, snap.trailingBytes);
    }

    public static TheoryData<string, byte[]> Oversized()
    {
        // This payload is 64 bytes long, so setting bit 29 of its length claims 536,870,976. The
        // three cases with false or excessive counts carry a right checksum, so the checksum
        // cannot be what refuses them.
        var oneChunk = Payload(1, 1, 1);
        return new()
        {
            { "header claims 1 GB", WorldBytes(1u << 30, [], rightChecksum: false) },
            { "one flipped bit in the length", WorldBytes((uint)oneChunk.Length | (1u << 29), oneChunk, rightChecksum: false) },
            { "10 million chunks declared, one present", WorldBytes((uint)Payload(1, 10_000_000, 1).Length, Payload(1, 10_000_000, 1), rightChecksum: true) },
            { "more empty chunks than a world holds", WorldBytes((uint)Payload(1, WorldFile.MaxChunks + 1, WorldFile.MaxChunks + 1).Length, Payload(1, WorldFile.MaxChunks + 1, WorldFile.MaxChunks + 1), rightChecksum: true) },
            { "60000 names declared, one present", WorldBytes((uint)Payload(60_000, 0, 0).Length, Payload(60_000, 0, 0), rightChecksum: true) },
        };
    }

    [Theory]
    [MemberData(nameof(Oversized))]
    public void Sizes_a_file_declares_are_bounded_by_what_it_holds(string kind, byte[] bytes)
    {
        // The counter is cumulative for this thread and unaffected by collections, so even
        // short-lived buffers count toward the 48 MB limit. The input array was built earlier and
        // is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (var ms = new MemoryStream(bytes))
            Assert.Throws<WorldFileException>(() => WorldFile.Read(ms));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 48L << 20, kind + ": " + allocated + " bytes allocated");
    }

    [Fact]
    public void A_file_that_fails_in_any_way_is_kept_aside_under_a_new_name_each_time()
    {
        string dir = Path.Combine(Path.GetTempPath(), "voxel-aside-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPathOverride(dir);
        string path = VoxelEnvironment.GetWorldFilePath("slot_9");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var f = new WorldFixture(saveName: null, dataDir: dir))
        {
            for (int i = 0; i < 2; i++)
            {
                // The file is written again on each pass because the failed load moves it away.
                // The payload byte differs between passes.
                File.WriteAllBytes(path, WorldBytes(1u << 30, [(byte)i], rightChecksum: false));
                Assert.False(f.env.LoadGameBinary(path));
            }
        }
        // Two files must remain: failures in quick succession need distinct names, or the second
        // would replace the first.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!, "slot_9.bytes.*.damaged").Length);
        // The fixture does not own this directory, so the test removes it.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
