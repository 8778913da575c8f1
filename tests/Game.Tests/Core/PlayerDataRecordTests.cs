/*
 * Covers the rules PlayerData and WorldMapData apply to their own contents: reward bonuses,
 * balances, quests, map slots, creative worlds and block stock. Most tests change a record through
 * its methods and then read the fields or the returned objects, which are often the stored ones
 * and not copies. Slot and world tests also look at the disk, because some of those calls save the
 * record, create a folder or delete a world file.
 */
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class PlayerDataRecordTests
{
    /// <summary>
    /// The product is rounded down, also below zero: 10 at 1.25 is 12.5 and gives 12, while -3 at
    /// 1.5 is -4.5 and gives -5. A bonus under 1 is raised to 1 and stored back.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10, 10, 1f)]
    [InlineData(1.25f, 10, 12, 1.25f)]
    [InlineData(1.5f, 3, 4, 1.5f)]
    [InlineData(1.5f, -3, -5, 1.5f)]
    public void BonusMultiplierFloorsCoinsAndGemsAndNeverGoesBelowOne(float bonus, int amount, int expected, float bonusAfter)
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("t") { bonus_percent_reward = bonus };
        Assert.Equal(expected, record.OnAddCoin(amount, true));
        Assert.Equal(bonusAfter, record.bonus_percent_reward);
        // The coin call may have raised the stored bonus, so it is set again to let the gem call
        // meet the same start value.
        record.bonus_percent_reward = bonus;
        Assert.Equal(expected, record.OnAddGem(amount, true));
        // With the flag off, even a bonus of 3 leaves the amount as it is.
        Assert.Equal(amount, new PlayerData("t") { bonus_percent_reward = 3f }.OnAddCoin(amount, false));
    }

    /// <summary>
    /// Unlike coins, experience drops the fraction: -3 at 1.5 is -4.5 and becomes -4, then 3 adds 4
    /// and the total returns to 0.
    /// </summary>
    [Fact]
    public void ExperienceBonusTruncatesTowardZero()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("t") { bonus_percent_reward = 1.5f };
        record.CreateUserData("a", true);
        record.UpdateUserExp(-3, true);
        Assert.Equal(-4, record.userInfo!.totalExp);
        record.UpdateUserExp(3, true);
        Assert.Equal(0, record.userInfo.totalExp);
    }

    [Fact]
    public void CountersFollowTheBalanceAndCurrencyChecksAreInclusive()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("t") { user_coin = 2999 };
        var coin = new RuntimeIntVariableSO();
        var seen = new List<int>();
        // Subscribed before the counter is attached, since attaching already pushes the current
        // balance, 2999, as the first value seen.
        coin.valueChanged += seen.Add;
        record.SetRuntimePlayerCoin(coin);
        Assert.False(record.CanUseCurrency(false, 3000));
        record.OnAddCoin(1, false);
        Assert.True(record.CanUseCurrency(false, 3000));
        // The flag selects another balance, so 3000 coins do not help to pay 1 here.
        Assert.False(record.CanUseCurrency(true, 1));
        Assert.Equal(new[] { 2999, 3000 }, seen);
    }

    [Fact]
    public void QuestUpdatesKeepTheStoredRecordAndItsReward()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData();
        var stored = new QuestData { id = "q", reward = 40 };
        record.UpdateQuestData(1, stored);
        // An update with a known id copies process, status and order into the stored object but
        // leaves its reward at 40, not 99. Anyone holding that object sees the change.
        record.UpdateQuestData(1, new QuestData { id = "q", process = 5, status = Quest_Status.Can_claim, reward = 99, order = 2 });
        var quest = Assert.Single(record.dailyQuest!);
        Assert.Same(stored, quest);
        Assert.Equal((5, Quest_Status.Can_claim, 40, 2), (quest.process, quest.status, quest.reward, quest.order));
        // Group 7 does not exist, so the quest is dropped without an exception.
        record.UpdateQuestData(7, new QuestData { id = "z" });
        Assert.Null(record.GetQuestData(7, "z"));

        // An unknown group name yields a new list on each call, so additions to it are lost;
        // "Daily" returns the live list.
        var detached = record.GetQuestsInGroup("Weekly");
        detached.Add(new QuestData { id = "lost" });
        Assert.Empty(record.GetQuestsInGroup("Weekly"));
        Assert.Same(record.dailyQuest, record.GetQuestsInGroup("Daily"));

        record.dailyLogin!.Add(new QuestData { id = "Day1" });
        record.ClearDailyLogin("Daily");
        Assert.Single(record.dailyLogin);
        record.ClearDailyLogin("DailyLogin");
        Assert.Empty(record.dailyLogin);
    }

    /// <summary>
    /// Slot 1 counts as unlocked without being listed. The save file is deleted before each
    /// AddNewMapSlot call, so its presence afterwards shows whether that call saved: the first adds
    /// slot 4 and saves, the second does neither.
    /// </summary>
    [Fact]
    public void MapSlotsFollowTheirRules()
    {
        using var env = new CoreTestEnv();
        var record = PlayerData.NewGame("slots");
        Assert.True(record.IsMapSlotUnlocked(1));
        record.UnlockMapSlot(1);
        Assert.Empty(record.unlockedMapSlots!);
        record.UnlockMapSlot(2);
        record.UnlockMapSlot(3);
        File.Delete(env.PathOf("slots.vesk"));
        record.AddNewMapSlot();
        Assert.Equal(new[] { 4 }, record.createdMapSlots);
        Assert.True(File.Exists(env.PathOf("slots.vesk")));
        File.Delete(env.PathOf("slots.vesk"));
        record.AddNewMapSlot();
        Assert.Equal(new[] { 4 }, record.createdMapSlots);
        Assert.False(File.Exists(env.PathOf("slots.vesk")));
    }

    [Fact]
    public void WorldsOfTheSameNameAreCountedInTheirDisplayName()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("w");
        var first = record.CreateWorldMapCreativeMode("Home", MapType.Village);
        Assert.StartsWith("creative_", first);
        // The prefix "creative_" has 9 characters, followed by 7 to 10 more.
        Assert.InRange(first.Length, 9 + 7, 9 + 10);
        Assert.Equal("Home", record.GetWorldMapData(MapType.Village)!.world_display);
        record.CreateWorldMapCreativeMode("Home", MapType.City);
        Assert.Equal("Home(1)", record.GetWorldMapData(MapType.City)!.world_display);
        // Each map type holds one world, so this replaces the earlier city world. That world still
        // counts for the name: "Home" and "Home(1)" exist at this moment, which gives "Home(2)",
        // yet only two worlds remain.
        record.CreateWorldMapCreativeMode("Home", MapType.City);
        Assert.Equal("Home(2)", record.GetWorldMapData(MapType.City)!.world_display);
        Assert.Equal(2, record.GetListCreativeMap().Count);
        Assert.Equal("", record.current_creative_world_id);

        var path = record.GetWorldMapData(MapType.Village)!.path_file!;
        Assert.EndsWith("/" + first + ".bytes", path);
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void DeletingAWorldRemovesItsRecordAndItsFile()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("w");
        var id = record.CreateWorldMapCreativeMode("Gone", MapType.City);
        var keep = record.CreateWorldMapCreativeMode("Kept", MapType.Village);
        File.WriteAllText(GameUtils.GetFullByFilename(id), "world");
        // The auto-save refers to the world about to be deleted, so it must disappear along with
        // it.
        record.CreativeModeCreateAutoSave(id, "");
        record.RemoveWorldMapCreative(id);
        Assert.Null(record.GetWorldMapData(MapType.City));
        Assert.Null(record.creativeAutoSave);
        Assert.False(File.Exists(GameUtils.GetFullByFilename(id)));
        Assert.Equal(keep, record.GetWorldMapData(MapType.Village)!.id);

        // A tampered id must not reach outside the world folder.
        File.WriteAllText(env.PathOf("outside.bytes"), "keep");
        // The record with this id is still removed; only the file deletion must not follow the
        // path.
        record.worldMapCreative![MapType.City] = new WorldMapData { id = "../outside", map_type = MapType.City };
        record.RemoveWorldMapCreative("../outside");
        Assert.Null(record.GetWorldMapData(MapType.City));
        Assert.True(File.Exists(env.PathOf("outside.bytes")));
    }

    [Fact]
    public void BlockStockRefillsFifteenMinutesAfterItEmpties()
    {
        using var env = new CoreTestEnv();
        var world = new WorldMapData();
        // Taken before the call and again after it, the two times bracket the refill moment
        // without a fixed clock.
        var before = DateTime.Now.AddMinutes(15).Ticks;
        Assert.Equal(0f, world.UpdateBlockRemain("Stone", -2f, true));
        var block = world.GetBlockData("Stone")!;
        Assert.Equal("Stone", block.block_id);
        Assert.InRange(block.next_refill, before, DateTime.Now.AddMinutes(15).Ticks);
        // Refilling clears the timer on the same block object. With the flag off, as for "Dirt",
        // stock may go below zero and no timer starts.
        Assert.Equal(5f, world.UpdateBlockRemain("Stone", 5f, true));
        Assert.Equal(0, block.next_refill);
        Assert.Equal(-1f, world.UpdateBlockRemain("Dirt", -1f, false));
        Assert.Equal(0, world.GetBlockData("Dirt")!.next_refill);
    }

    [Fact]
    public void CurrentWorldBlockOperationsNeedAWorldIdAndABlockId()
    {
        using var env = new CoreTestEnv();
        var record = new PlayerData("b");
        var id = record.CreateWorldMapCreativeMode("B", MapType.City);
        record.SetCurrentMapType(MapType.City);
        record.current_creative_world_id = "   ";
        // The blank world id makes this call do nothing; the later quantity of 3 rather than 6
        // confirms it.
        record.UpdateBlockDataCreativeMode("Stone", 3f);
        Assert.Null(record.CreativeGetBlockData("Stone"));
        record.current_creative_world_id = id;
        record.UpdateBlockDataCreativeMode("Stone", 3f);
        Assert.Equal(3f, record.CreativeGetBlockData("Stone")!.quantity);
        Assert.Null(record.CreativeGetBlockData(" "));
        // False empties the stock and starts the refill timer, while true sets the timer back to
        // 0.
        var emptied = record.SetTimeRefillBlockCreativeMode("Stone", false)!;
        Assert.Equal(0f, emptied.quantity);
        Assert.NotEqual(0, emptied.next_refill);
        Assert.Equal(0, record.SetTimeRefillBlockCreativeMode("Stone", true)!.next_refill);
        Assert.Empty(record.GetBlockWorld(MapType.Village));
    }
}
