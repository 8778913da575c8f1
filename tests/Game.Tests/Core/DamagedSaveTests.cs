/*
 * Feeds PlayerData.LoadLast and Save with player files and names that are damaged or out of range,
 * and checks what is kept, repaired or refused. A test usually writes bytes to tumblehold.vesk in
 * the folder of its own CoreTestEnv, loads them, then looks at the record, the files left on disk
 * and the log lines. Unreadable legacy files are set aside under a .bad name and converted ones
 * under a .legacy name, while smaller faults cost only the entry they are in. The last test
 * follows a bad creation time into the world list on screen.
 */
using Engine;
using MessagePack;
using Vesk.Data;
using Engine.UI;
using Vesk.Save;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk.Tests.Core;

/// <summary>Player files damaged on purpose: each must be refused cheaply or read in part, never trusted.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// The sizes make a naive read easy to spot: 400 million ints at 4 bytes need 1.6 GB, and 256
    /// million references at 8 bytes about 2 GB, against the 64 MB the test allows.
    /// </summary>
    public static TheoryData<string, byte[]> OversizedLegacy() => new()
    {
        // 400 million ints declared in a file of a few hundred bytes
        { "declared int array", NrbfFixture.LegacyPlayerRecord(intArrayLength: 400_000_000) },
        // 256 million nulls written in one bulk record: a few bytes, a huge list
        { "bulk nulls", NrbfFixture.LegacyPlayerRecord(stringArrayLength: 256_000_000, listSize: 256_000_000) },
    };

    [Theory]
    [MemberData(nameof(OversizedLegacy))]
    public void LegacyFileDeclaringHugeListsIsKeptAsideWithoutTheMemory(string kind, byte[] bytes)
    {
        using var env = new CoreTestEnv();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), bytes);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var record = PlayerData.LoadLast();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64L << 20, kind + ": " + allocated + " bytes allocated");
        // A record still comes back although the file could not be read, here with full volume.
        Assert.Equal(1f, record.master_volume);
        Assert.True(env.Logged(LogType.Error, "[SaveTool] Legacy load failed"), kind);
        // Assert.Single returns the one match and fails on none or several. The bytes must equal
        // the original, so the player's file is moved aside unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(env.DataDir, "tumblehold.vesk.*.bad"))));
        Assert.False(File.Exists(env.PathOf("tumblehold.vesk")));
    }

    [Fact]
    public void ASecondLegacyConversionKeepsBothOriginals()
    {
        using var env = new CoreTestEnv();
        var first = NrbfFixture.LegacyPlayerRecord();
        // The array length makes this file differ from the first, so the byte comparison below can
        // tell which original was kept.
        var second = NrbfFixture.LegacyPlayerRecord(intArrayLength: 3);
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), first);
        PlayerData.LoadLast();
        // Drops the record held in memory, so that the second LoadLast reads the newly written
        // file.
        PlayerData.Unload();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), second);
        PlayerData.LoadLast();

        var kept = Directory.GetFiles(env.DataDir, "tumblehold.vesk.*.legacy").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, k => k.SequenceEqual(first));
        Assert.Contains(kept, k => k.SequenceEqual(second));
    }

    [Fact]
    public void AnEntryWithAnIntegerKeyIsSkippedAndTheRestOfTheGoldenFileSurvives()
    {
        using var env = new CoreTestEnv();
        var golden = Convert.FromHexString(File.ReadAllText(CoreTestEnv.Fixture("small_record.hex")).Trim());
        // 0xDE opens a MessagePack map whose entry count follows as two bytes, high byte first:
        // 0x0023 is 35. The edit below depends on this layout, so it is checked first.
        Assert.Equal(new byte[] { 0xDE, 0x00, 0x23 }, golden[..3]);
        // the same map with a 36th entry: key 7 (an integer) holding a nested map
        var bytes = golden.ToArray();
        // Only the low byte of the count changes, from 35 to 36. Without this the appended entry
        // would lie outside the map.
        bytes[2] = 0x24;
        bytes = bytes.Concat(new byte[] { 0x07, 0x81, 0xA1, (byte)'x', 0x01 }).ToArray();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), bytes);

        var record = PlayerData.LoadLast();
        Assert.Equal(300, record.user_coin);
        Assert.Equal(-1, record.user_gem);
        Assert.Equal(0.5f, record.master_volume);
        Assert.Equal(5_000_000_000, record.lastLoginTicks);
        Assert.Equal(new[] { "gun" }, record.lstItemUnlock);
        Assert.Equal("hut", record.worldMapCreative![MapType.City].listModelBuildGO![0].idDataSO);
        // The absence of a .bad file shows that the odd entry was skipped without the whole save
        // being treated as damaged.
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.bad"));
        Assert.True(env.Logged(LogType.Log, "[SaveTool] Loaded MessagePack save"));
    }

    [Fact]
    public void ASaveNameTooLongForItsTemporaryNameIsRefusedBeforeWriting()
    {
        using var env = new CoreTestEnv();
        // The letter a takes one byte in UTF-8, so characters and bytes agree, and the name with
        // its extension fills MaxNameBytes exactly. This is the longest name that must still work.
        var longest = new string('a', AtomicFile.MaxNameBytes - PlayerData.extension.Length);
        var record = PlayerData.NewGame(longest);
        record.Save();
        Assert.True(File.Exists(env.PathOf(longest + ".vesk")));
        Assert.Equal(longest, Prefs.GetString(PlayerPrefsKey.LAST_SAVE));

        // Clears the log so that the checks below see only the second save.
        env.Lines.Clear();
        // With the five characters of ".vesk" this makes 250 bytes, which must already be refused.
        var tooLong = new string('b', 245);
        PlayerData.Save(tooLong, record);
        Assert.True(env.Logged(LogType.Error, "[SaveTool] Invalid filename provided"));
        // An error while saving would mean that writing had begun. Its absence shows that the name
        // was refused beforehand, and the last-save preference still names the good file.
        Assert.False(env.Logged(LogType.Error, "[SaveTool] Error Saving"));
        Assert.Equal(longest, Prefs.GetString(PlayerPrefsKey.LAST_SAVE));
    }

    [Fact]
    public void WorldsWithNilInvalidOrSharedIdsGetFreshIdsOnLoad()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("tumblehold");
        // The four worlds cover an id that is missing, one that contains path parts, and two that
        // share the same valid id.
        record.worldMapCreative![MapType.Village] = new WorldMapData { id = null, world_name = "nil" };
        record.worldMapCreative[MapType.City] = new WorldMapData { id = "../../etc", world_name = "bad" };
        record.worldMapCreative[(MapType)2] = new WorldMapData { id = "creative_keep", world_name = "kept" };
        record.worldMapCreative[(MapType)3] = new WorldMapData { id = "creative_keep", world_name = "twin" };
        // The record is serialized straight to disk, without PlayerData.Save, so that loading
        // meets these ids as they stand.
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), MessagePackSerializer.Serialize(record, SaveFormat.Options));

        var worlds = PlayerData.LoadLast().worldMapCreative!;
        // Of the two worlds sharing an id, the one under map type 2 keeps it and its twin gets a
        // new one.
        Assert.Equal("creative_keep", worlds[(MapType)2].id);
        var ids = worlds.Values.Select(w => w.id!).ToList();
        Assert.Equal(4, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(VoxelEnvironment.IsValidSaveFilename(id), id));
        // A world given a fresh id must also have its file path rebuilt from that id. The kept
        // world is left out because its id did not change.
        Assert.All(worlds.Values.Where(w => w.world_name != "kept"), w => Assert.Equal(GameUtils.GetFullByFilename(w.id!), w.path_file));
        Assert.True(env.Logged(LogType.Warning, "unusable id 'nil'"));
    }

    [Fact]
    public void AWorldWithAnOutOfRangeCreationTimeStillListsWithEveryOtherWorld()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var player = PlayerData.LoadLast();
        player.CreateWorldMapCreativeMode("Fine", MapType.Village);
        player.CreateWorldMapCreativeMode("Odd", MapType.City);
        // This value is beyond what DateTime can hold, whether read as ticks or as Unix seconds,
        // so a plain conversion would throw.
        player.GetWorldMapData(MapType.City)!.time_create = long.MaxValue;

        var canvas = UIFactory.CreateCanvas("home");
        var list = UIFactory.CreateUIObject("worlds", canvas.transform).AddComponent<SaveLoadCreativeMode>();
        list.contentParent = UIFactory.RectOf(UIFactory.CreateUIObject("content", canvas.transform));
        list.slotTemplate = new Template("slot", go =>
        {
            UIFactory.RectOf(go);
            var slot = go.AddComponent<MapDataUI>();
            slot.worldNameText = UIFactory.CreateText(go.transform, "Name", "");
            slot.createdDateText = UIFactory.CreateText(go.transform, "Created", "");
        });
        list.LoadMapList();
        host.Step();

        // Slots that carry no world are left out, so the count of two is the count of worlds
        // shown.
        var shown = list.mapSlots.Where(s => s.mapData != null).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Contains(shown, s => s.worldNameText!.text == "Fine");
        Assert.Contains(shown, s => s.worldNameText!.text == "Odd" && s.createdDateText!.text == WorldMapData.UnknownTime);
    }
}
