/*
 * Checks how a PlayerData record becomes a save file and comes back. Some tests compare serialized
 * bytes directly, while others place a file in the test environment's data folder and let
 * PlayerData.LoadLast find it under the default name. Loading tries MessagePack first, then the
 * legacy format, and finally starts a new game, with the log lines showing which way was taken.
 * The remaining tests cover which file names are accepted and what is remembered in Prefs. Each
 * test that touches files, Prefs or the log creates its CoreTestEnv before anything else.
 */
using Engine;
using MessagePack;
using Vesk.Data;
using Vesk.PreviewModel;
using Vesk.Save;

namespace Vesk.Tests.Core;

public class PlayerDataFileTests
{
    /// <summary>
    /// Uses the same options as Read, and the tests also read files written by Save with them, so
    /// these bytes stand for the file content.
    /// </summary>
    private static byte[] Bytes(PlayerData record) => MessagePackSerializer.Serialize(record, SaveFormat.Options);

    private static PlayerData? Read(byte[] bytes) => MessagePackSerializer.Deserialize<PlayerData>(bytes, SaveFormat.Options);

    /// <summary>
    /// A named delegate is needed because MessagePackWriter is a ref struct, which Action cannot
    /// take as a type argument. It goes by ref so that the caller's writer keeps the position the
    /// body reached.
    /// </summary>
    private delegate void Body(ref MessagePackWriter writer);

    /// <summary>
    /// Builds a record by hand, including ones the serializer would not write. The count goes into
    /// the header before the body runs, so it must equal the number of key and value pairs the body
    /// writes at the top level; nested maps carry their own counts.
    /// </summary>
    private static byte[] Map(Body body, int count)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(count);
        body(ref writer);
        // The writer buffers its output, so without the flush WrittenSpan would miss the last
        // bytes.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Pins the exact byte layout, so a changed key, order or number encoding fails here even if a
    /// round trip would still work. The values include negatives, 300, which does not fit one byte,
    /// and 5,000,000,000, which does not fit 32 bits.
    /// </summary>
    [Fact]
    public void SmallRecordMatchesGoldenBytes()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData
        {
            filename = "a",
            version = "1",
            master_volume = 0.5f,
            user_gem = -1,
            user_coin = 300,
            lastLoginTicks = 5_000_000_000,
            lstItemUnlock = new List<string> { "gun" },
        };
        var world = new WorldMapData { id = "w", map_type = MapType.City };
        world.listModelBuildGO!.Add(new DataModelBuildGO
        {
            idDataSO = "hut",
            size = new Vector3IntCustom(1, 200, -3),
            pos = new Vector3Custom(1.5f, 0f, -2f),
            angle = 90f,
        });
        record.worldMapCreative = new Dictionary<MapType, WorldMapData> { [MapType.City] = world };

        var golden = File.ReadAllText(CoreTestEnv.Fixture("small_record.hex")).Trim();
        // ToHexString gives upper-case digits without separators, so the fixture must be written
        // that way; Trim only forgives white space at its ends.
        Assert.Equal(golden, Convert.ToHexString(Bytes(record)));
    }

    /// <summary>
    /// Fills nested records, dictionaries and extreme numbers, then serializes, reads and
    /// serializes again.
    /// </summary>
    [Fact]
    public void FullRecordSurvivesARoundTrip()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("slot");
        record.CreateUserData("Mira", false);
        record.userInfo!.UpdateEquipFashion("hat_red", Fashion_type.Hat);
        record.userInfo.totalExp = long.MaxValue;
        record.user_coin = int.MinValue;
        record.UpdateQuestData(0, new QuestData { id = "q1", process = 3, status = Quest_Status.Locked, reward = 50 });
        record.tutorialData!["move"] = new TutorialData { tutorialID = "move", isCompleted = true, completedSteps = new() { ["s1"] = true } };
        var id = record.CreateWorldMapCreativeMode("Home", MapType.Village);
        record.GetWorldMapData(MapType.Village)!.UpdateBlockRemain("Stone", 12.5f, true);
        record.GetWorldMapData(MapType.Village)!.AddDataModelBuildGOToList(new DataModelBuildGO
        {
            id = "model_1",
            dataBlockGOs = new List<DataBlockGO> { new("Stone", new Vector3IntCustom(0, 1, 2), 7, true) },
        });
        record.lstFashionUnlock!.Add(new UserFashionData("boots_1", Fashion_type.Boots));
        record.claimedBonusMilestones!.Add(2);

        var first = Bytes(record);
        var back = Read(first)!;
        // Equal bytes show that nothing written was lost in reading. A field left out of both
        // passes would still compare equal, which is why single values are checked as well.
        Assert.Equal(first, Bytes(back));
        Assert.Equal("Mira", back.userInfo!.user_name);
        Assert.Equal(Gender_type.Female, back.userInfo.gender);
        Assert.Equal(long.MaxValue, back.userInfo.totalExp);
        Assert.Equal(Quest_Status.Locked, back.mainQuestCreative![0].status);
        Assert.True(back.tutorialData!["move"].completedSteps!["s1"]);
        Assert.Equal(id, back.worldMapCreative![MapType.Village].id);
        Assert.Equal(12.5f, back.worldMapCreative[MapType.Village].blocks!["Stone"].quantity);
        Assert.True(back.worldMapCreative[MapType.Village].listModelBuildGO![0].dataBlockGOs![0].buildDone);
        Assert.Equal(Fashion_type.Boots, back.lstFashionUnlock![0].fashion_type);
    }

    /// <summary>
    /// The unknown key holds a map with an array inside, so the reader must skip the whole nested
    /// value to find the next key. An integer 2 is accepted for a float, and a nil under an unknown
    /// key inside userInfo does no harm.
    /// </summary>
    [Fact]
    public void UnknownKeysAreSkippedAndMissingKeysKeepDefaults()
    {
        using var env = new CoreTestEnv();
        var bytes = Map((ref MessagePackWriter w) =>
        {
            w.Write("former_setting"); w.WriteMapHeader(1); w.Write("deep"); w.WriteArrayHeader(2); w.Write(1); w.Write("x");
            w.Write("user_coin"); w.Write((byte)7);
            w.Write("sfx_volume"); w.Write(2);
            w.Write("userInfo"); w.WriteMapHeader(2); w.Write("user_name"); w.Write("Ola"); w.Write("extra"); w.WriteNil();
        }, 4);
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), bytes);

        var record = PlayerData.LoadLast();
        Assert.Equal(7, record.user_coin);
        Assert.Equal(2f, record.sfx_volume);
        // A missing volume reads as 0 here, while a new game starts with 1; the unreadable-file
        // test relies on that difference.
        Assert.Equal(0f, record.master_volume);
        Assert.Equal("Ola", record.userInfo!.user_name);
        Assert.NotNull(record.lstItemUnlock);
        Assert.Empty(record.lstItemUnlock!);
        Assert.Equal(1f, record.field_view_percent);
    }

    /// <summary>
    /// Each case defeats both loaders in a different way: wrong shape, early end, leftover data,
    /// wrong type, or nil where a value is required. The random bytes have a fixed seed, so every
    /// run sees the same file.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        var good = MessagePackSerializer.Serialize(new PlayerData("x"), SaveFormat.Options);
        var random = new byte[512];
        new Random(4).NextBytes(random);
        // In MessagePack 0x92 opens a two-element array, whereas a record opens with a map header.
        random[0] = 0x92;
        return new TheoryData<string, byte[]>
        {
            { "random bytes", random },
            { "truncated", good[..(good.Length / 2)] },
            { "trailing bytes", good.Concat(new byte[] { 0x01 }).ToArray() },
            { "text for a number", Map((ref MessagePackWriter w) => { w.Write("user_coin"); w.Write("many"); }, 1) },
            { "nil for a number", Map((ref MessagePackWriter w) => { w.Write("user_gem"); w.WriteNil(); }, 1) },
            { "nil vector", Map((ref MessagePackWriter w) =>
                {
                    // The list element is an array of three positional values, with nil in the
                    // third.
                    w.Write("creativeAutoSave"); w.WriteMapHeader(1); w.Write("listModelBuildGO");
                    w.WriteArrayHeader(1); w.WriteArrayHeader(3); w.Write("m"); w.Write("id"); w.WriteNil();
                }, 1) },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileIsKeptAsideAndANewGameStarts(string kind, byte[] bytes)
    {
        using var env = new CoreTestEnv();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), bytes);

        var record = PlayerData.LoadLast();
        // A volume of 1 proves a new game, because a record read with missing keys would have 0.
        Assert.True(record.master_volume == 1f, kind);
        Assert.Equal(1, record.haptic_enable);
        Assert.True(env.Logged(LogType.Warning, "[SaveTool] MessagePack load failed"), kind);
        Assert.True(env.Logged(LogType.Error, "[SaveTool] Legacy load failed"), kind);
        var aside = Assert.Single(Directory.GetFiles(env.DataDir, "tumblehold.vesk.*.bad"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // Saving the new game reuses the old file name, so the copy set aside is compared again
        // afterwards.
        record.user_coin = 5;
        record.Save();
        Assert.Equal(5, Read(File.ReadAllBytes(env.PathOf("tumblehold.vesk")))!.user_coin);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void LegacyFileIsConvertedOnceThenReadAsMessagePack()
    {
        using var env = new CoreTestEnv();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), NrbfFixture.LegacyPlayerRecord());

        var record = PlayerData.LoadLast();
        Assert.Equal("oldsave", record.filename);
        Assert.Equal(0.25f, record.master_volume);
        Assert.Equal(4321, record.user_coin);
        Assert.Equal(637000000000000000L, record.lastLoginTicks);
        Assert.Equal("Mira", record.userInfo!.user_name);
        Assert.Equal(Gender_type.Female, record.userInfo.gender);
        // The stored array has four entries but its list size is 2, so only 2 and 5 may come
        // through; likewise the null behind "gun_ak" is beyond a size of 1.
        Assert.Equal(new[] { 2, 5 }, record.unlockedMapSlots);
        Assert.Equal(new[] { "gun_ak" }, record.lstItemUnlock);
        Assert.NotNull(record.dailyQuest);
        Assert.True(env.Logged(LogType.Log, "[SaveTool] Re-saved in MessagePack format"));

        var converted = File.ReadAllBytes(env.PathOf("tumblehold.vesk"));
        // 0xDE opens a MessagePack map with a 16-bit count, so the file on disk has already been
        // rewritten. The old bytes survive beside it as a .legacy file.
        Assert.Equal(0xDE, converted[0]);
        Assert.Equal(NrbfFixture.LegacyPlayerRecord(), File.ReadAllBytes(Assert.Single(Directory.GetFiles(env.DataDir, "tumblehold.vesk.*.legacy"))));
        // Clearing the log and unloading the record make the second load read from disk and leave
        // only its own lines to check.
        env.Lines.Clear();
        PlayerData.Unload();
        var again = PlayerData.Load("tumblehold")!;
        Assert.Equal(4321, again.user_coin);
        Assert.True(env.Logged(LogType.Log, "[SaveTool] Loaded MessagePack save"));
        Assert.False(env.Logged(LogType.Warning, "legacy"));
    }

    /// <summary>
    /// Loading alone creates no file; the first Save does, and it stores the name without its
    /// extension. No temporary file may remain.
    /// </summary>
    [Fact]
    public void FirstSaveUsesTheDefaultNameAndRemembersIt()
    {
        using var env = new CoreTestEnv();
        var record = PlayerData.LoadLast();
        Assert.False(File.Exists(env.PathOf("tumblehold.vesk")));
        record.Save();
        Assert.True(File.Exists(env.PathOf("tumblehold.vesk")));
        Assert.Equal("tumblehold", Prefs.GetString("last_save_survival"));
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.tmp", SearchOption.AllDirectories));
        Assert.True(env.Logged(LogType.Log, "[SaveTool] Saved: 'tumblehold.vesk' ("));
    }

    /// <summary>
    /// Backslash, colon and question mark are legal in file names on some systems, so the refusal
    /// must not depend on the platform's own list of invalid characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("c:x")]
    [InlineData("bad\0name")]
    [InlineData("what?")]
    public void PathLikeNamesAreRefused(string name)
    {
        using var env = new CoreTestEnv();
        Assert.False(SaveTool.IsValidFilename(name));
    }

    /// <summary>
    /// The record and its name become current in memory although the save is aborted, while the
    /// remembered name stays "mine". The search covers subfolders because the name could have
    /// created one.
    /// </summary>
    [Fact]
    public void SaveUnderAnInvalidNameWritesNothingButKeepsTheRecordLive()
    {
        using var env = new CoreTestEnv();
        Prefs.SetString("last_save_survival", "mine");
        var record = new PlayerData("x");
        PlayerData.Save("sub/dir", record);
        Assert.True(env.Logged(LogType.Error, "[SaveTool] Invalid filename provided: 'sub/dir.vesk'. Save operation aborted."));
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.vesk", SearchOption.AllDirectories));
        Assert.Equal("mine", Prefs.GetString("last_save_survival"));
        Assert.Same(record, PlayerData.player_data);
        Assert.Equal("sub/dir", PlayerData.file_loaded);
    }

    /// <summary>
    /// The stored name is checked when it is read, so a bad value yields "tumblehold" and a
    /// warning. "second" is returned although no such file exists.
    /// </summary>
    [Fact]
    public void AStoredNameThatIsAPathFallsBackToTheDefault()
    {
        using var env = new CoreTestEnv();
        Prefs.SetString("last_save_survival", "../../elsewhere");
        Assert.Equal("tumblehold", PlayerData.GetLastSave());
        Assert.True(env.Logged(LogType.Warning, "not a plain file name"));
        Prefs.SetString("last_save_survival", "second");
        Assert.Equal("second", PlayerData.GetLastSave());
    }

    [Fact]
    public void CityOnlyWorldMapIsAOneEntryMapWithKeyOne()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData();
        record.worldMapCreative = new() { [MapType.City] = new WorldMapData() };
        var reader = new MessagePackReader(Bytes(record));
        var count = reader.ReadMapHeader();
        for (var i = 0; i < count; i++)
        {
            if (reader.ReadString() != "worldMapCreative")
            {
                // Keys and values alternate, so the value of an unwanted key must be skipped or
                // the next ReadString would land on it.
                reader.Skip();
                continue;
            }
            Assert.Equal(1, reader.ReadMapHeader());
            // The map type is stored as its number and not as its name, so renumbering MapType
            // would change what existing saves mean.
            Assert.Equal(MessagePackType.Integer, reader.NextMessagePackType);
            Assert.Equal(1, reader.ReadInt32());
            return;
        }
        Assert.Fail("no worldMapCreative key");
    }
}
