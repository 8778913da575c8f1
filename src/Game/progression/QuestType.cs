/*
 * Numbers the actions and groups that quests are filed under, and maps an action to an array
 * index. QuestManager uses that index to skip actions no indexed quest counts.
 */
namespace Pg58.Quest
{
    /// <summary>The gameplay actions a quest can count.</summary>
    public enum QuestType
    {
        Online = 0,
        Building = 1,
        InteractAnimal = 2,
        InteractHuman = 3,
        Teleport = 4,
        SaveMap = 5,
        Run = 6,
        WatchReward = 7,
        UserBlockX = 8,
        UseBlocks = 30,
        BuildingBlocks = 31,
        DropBlocks = 32,
        DropBlockGrass = 33,
        BuildingSmallHouse = 41,
        BuildingResidential = 42,
        BuildSandHouse = 43,
        Stabbing = 44,
        Gun = 45,
        BuildTree = 46,
        BuildTreeHouse = 47,
        DropPet = 48,
        BuildFarmHouse = 49,
        BuildBugerBar = 50,
        Explosive = 51,
        ActiveLeonCharacter = 52,
        BuildMansion = 53,
        KillNPC = 54,
        KillZombie = 55,
        EquipHat = 56,
        EquipBackpack = 57,
        VehiclesItem = 58,
        Bonus0 = 101,
        Bonus1 = 102,
        Bonus2 = 103,
        Bonus5 = 104,
        RenameMap = 105,
        Level = 200,
        PlayTime = 201,
        OnlineLoginDay = 202,
        DropItem = 203,
        DayLogin = 300,
        None = 999,
    }

    /// <summary>
    /// The number, cast to int, is the group key in player record look-ups, so renumbering a member
    /// would miss records stored under the old one.
    /// </summary>
    public enum QuestGroupType
    {
        main_quest_creative = 0,
        Daily = 1,
        BonusDaily = 2,
        Achievement = 3,
        DailyLogin = 4,
    }

    /// <summary>Quest types as small table slots (their values run 0 to 999).</summary>
    public static class QuestTypes
    {
        /// <summary>
        /// Must stay above the highest QuestType value. A type numbered 1000 would get slot -1, and
        /// IsIndexed would report false for it.
        /// </summary>
        public const int Count = 1000;

        public static int Slot(QuestType type) => (int)type is var v && v >= 0 && v < Count ? v : -1;
    }
}
