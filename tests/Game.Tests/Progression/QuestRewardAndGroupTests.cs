/*
 * Checks the quest manager, its groups and the player record end to end: day boundaries, payouts,
 * progress, quest order and the timing of saves. A test builds quests with the static helpers of
 * QuestRig, hands the groups to StartManager, whose start step indexes them by action, then drives
 * ProcessGameplayAction, ApplyReward or a group directly. Results are read back from the player,
 * where the first argument of GetQuestData picks the group: 0 is main, 1 daily and 3 achievements.
 * The rig fixes a global clock and resets the engine on disposal, so each test holds its own in a
 * using.
 */
using Engine;
using Pg58.Quest;
using Vesk.Data;
using static Vesk.Tests.Progression.QuestRig;

namespace Vesk.Tests.Progression;

public class QuestRewardAndGroupTests
{
    [Fact]
    public void Day_stamps_cut_at_utc_midnight_and_a_zero_stamp_is_always_an_earlier_day()
    {
        var lastSecond = new DateTime(2026, 3, 9, 23, 59, 59, DateTimeKind.Utc);
        var midnight = new DateTime(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);
        // The stamp is floored to its UTC day: 23:59:59 on the 9th gives 00:00 on the 9th, and
        // midnight on the 10th gives itself.
        Assert.Equal(new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc).Ticks, QuestManager.GetStartOfDay(lastSecond.Ticks));
        Assert.Equal(midnight.Ticks, QuestManager.GetStartOfDay(midnight.Ticks));
        // The rig's constructor sets the clock to noon, so the clock can only be moved to midnight
        // after this line.
        using var rig = new QuestRig();
        Vesk.Utils.GameClock.Fixed = midnight;
        // Days are compared, not elapsed time: one second has passed, yet the stamp lies on the
        // 9th and the clock on the 10th.
        Assert.True(QuestManager.CheckNextDayAvaiable(lastSecond.Ticks));
        Assert.False(QuestManager.CheckNextDayAvaiable(midnight.Ticks));
        // Zero ticks is the first day of year 1, so a stamp left at its default counts as an
        // earlier day.
        Assert.True(QuestManager.CheckNextDayAvaiable(0));
    }

    [Fact]
    public void ApplyReward_pays_each_kind_as_the_table_says()
    {
        using var rig = new QuestRig();
        var manager = rig.StartManager();
        var player = rig.Player;
        // Equal minimum and maximum make each roll certain, so Gold(10) at 1.5 must pay 15. The
        // rig's level table spans 0 to 300 experience, so 50 percent pays 150. The experience rows
        // set no multiplier and run with the 1 left by the gem row, so row order matters. The last
        // row sums coins, gems and the multiplier times 100, so a change to any one of them moves
        // the result off 100.
        var cases = new (string name, QuestReward reward, int amount, Action setUp, Func<long> read, long expected)[]
        {
            ("gold rolled at 0, times the multiplier", Gold(10), 0, () => player.bonus_percent_reward = 1.5f, () => player.user_coin, 15),
            ("gold at a given amount", Gold(10), 40, () => player.bonus_percent_reward = 1f, () => player.user_coin, 40),
            ("gems rolled below 0", Gem(7), -1, () => player.bonus_percent_reward = 1f, () => player.user_gem, 7),
            ("percent 50 of a 300 span", Exp(5, 50, percent: true), 0, () => player.userInfo!.totalExp = 0, () => player.userInfo!.totalExp, 150),
            ("percent under its condition pays the flat minimum", Exp(20, 50, percent: true, condition: 1000), 0, () => player.userInfo!.totalExp = 500, () => player.userInfo!.totalExp - 500, 20),
            ("flat experience ignores the amount given", Exp(30, 90), 999, () => player.userInfo!.totalExp = 0, () => player.userInfo!.totalExp, 30),
            ("bonus percent pays nothing", new QuestReward { type = RewardType.BonusPercentReward, amount = new Amount { amountMin = 50, amountMax = 50 } }, 0,
                () => player.bonus_percent_reward = 1f, () => player.user_coin + player.user_gem + (long)(player.bonus_percent_reward * 100), 100),
        };
        foreach (var c in cases)
        {
            // Both purses are emptied before setUp, so a row reads only its own payment and not
            // that of the row before.
            player.user_coin = 0;
            player.user_gem = 0;
            c.setUp();
            manager.ApplyReward(c.reward, c.amount, null);
            // The row's name goes into the message because a bare comparison inside the loop would
            // not tell which row failed.
            Assert.True(c.expected == c.read(), c.name + ": expected " + c.expected + ", got " + c.read());
        }
    }

    [Theory]
    [InlineData(false, "f_hair")]
    [InlineData(true, "m_hair")]
    public void A_costume_reward_gives_the_piece_of_the_players_gender(bool male, string expected)
    {
        using var rig = new QuestRig();
        var manager = rig.StartManager();
        // The rig creates a male player, so the gender has to be set before the reward picks
        // between id_item and id_item_female.
        rig.Player.UpdateUserGender(male);
        manager.ApplyReward(new QuestReward { type = RewardType.Fashion, id_item = "m_hair", id_item_female = "f_hair" }, 0, null);
        manager.ApplyReward(new QuestReward { type = RewardType.Fashion, id_item = "no_such_piece" }, 0, null);
        // Exactly one piece is expected, which also proves that the other gender's piece was not
        // added and that the unknown id added nothing.
        Assert.Equal(new[] { expected }, rig.Player.lstFashionUnlock!.Select(f => f.id));
    }

    [Fact]
    public void One_action_advances_a_main_and_a_daily_quest_and_the_file_is_written_once_at_the_frames_end()
    {
        using var rig = new QuestRig();
        var main = Quest("m1", QuestType.UseBlocks, 5, 1, Gold(10));
        var manager = rig.StartManager(new MainQuestGroupSO { allMainQuests = { main } }, DailyOf(Quest("d1", QuestType.UseBlocks, 5, 1, Gold(20))));
        // Gives the main quest a record at progress 0 with a stored reward of 10 for the action to
        // advance.
        manager.SaveQuestProcess(main, 0, QuestGroupType.main_quest_creative, 10, false);
        // Flushes the writes caused by the setup, so that the count taken next is a stable base.
        rig.Host.Step();
        int before = rig.FileWrites;

        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        Assert.Equal(1, rig.Player.GetQuestData(0, "m1")!.process);
        Assert.Equal(1, rig.Player.GetQuestData(1, "d1")!.process);
        // Two records have changed by now, but the write is only pending; both go out together in
        // the step below.
        Assert.Equal(before, rig.FileWrites);
        Assert.True(manager.SavePending);
        rig.Host.Step();
        Assert.Equal(before + 1, rig.FileWrites);

        // Pause writes at once.
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        Application.NotifyPause(true);
        Assert.Equal(before + 2, rig.FileWrites);
        Assert.False(manager.SavePending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_watched_rewarded_ad_counts_a_watch_step(bool answer)
    {
        using var rig = new QuestRig();
        rig.StartManager(daily: DailyOf(Quest("DQ_WatchAds", QuestType.WatchReward, 3, 1, Gem(5))));
        rig.Ad.Answer = answer;
        // Starts as null so that a callback that never ran differs from one that reported false.
        bool? told = null;
        rig.Pacing.ShowRewardItemAd(ok => told = ok);
        rig.LetTheAdAnswer();
        Assert.Equal(answer, told);
        // The record is read without a null check even when nothing was counted, because starting
        // the manager already creates the daily records.
        Assert.Equal(answer ? 1 : 0, rig.Player.GetQuestData(1, "DQ_WatchAds")!.process);
    }

    [Fact]
    public void The_main_chain_picks_its_active_quest_from_the_records()
    {
        using var rig = new QuestRig();
        rig.StartManager();
        // The quests are listed as 3, 1, 2, 4, so a right answer has to come from the order number
        // and not from the list position.
        var chain = new MainQuestGroupSO
        {
            allMainQuests = { Quest("q3", QuestType.UseBlocks, 1, 3, Gold(1)), Quest("q1", QuestType.UseBlocks, 1, 1, Gold(1)), Quest("q2", QuestType.UseBlocks, 1, 2, Gold(1)), Quest("q4", QuestType.UseBlocks, 1, 4, Gold(1)) },
        };
        // Initializes again on each call, so the answer depends on the stored records; joining the
        // ids would expose a second active quest.
        string Active() { chain.InitializeQuests(); return string.Join(",", chain.ActiveQuests.Select(q => q.id)); }
        void Record(string id, int order, Quest_Status status) =>
            rig.Player.UpdateQuestData(0, new QuestData { id = id, order = order, status = status });

        Assert.Equal("q1", Active()); // a new player
        Record("q1", 1, Quest_Status.Claimed);
        Record("q2", 2, Quest_Status.Claimed);
        Record("q3", 3, Quest_Status.Processing);
        Assert.Equal("q3", Active());
        Record("q3", 3, Quest_Status.Claimed);
        Record("q4", 4, Quest_Status.Claimed);
        Assert.Equal("q4", Active()); // all claimed: the last stays, never advancing

        Record("q4", 4, Quest_Status.Can_claim);
        // Index 3 is q4 whether or not the list has been sorted by order.
        chain.ActivateNextQuest(chain.allMainQuests[3]);
        Assert.Empty(chain.ActiveQuests); // the end of the chain
        // ActivateNextQuest also closes the quest it is given: the record went in as Can_claim and
        // comes out as Claimed.
        Assert.Equal(Quest_Status.Claimed, rig.Player.GetQuestData(0, "q4")!.status);
    }

    [Fact]
    public void Collecting_the_daily_quest_replaces_its_record_and_gives_one_bonus_step()
    {
        using var rig = new QuestRig();
        var only = Quest("d1", QuestType.DropBlocks, 2, 1, Gold(30));
        var daily = DailyOf(only);
        var manager = rig.StartManager(daily: daily);
        manager.ProcessGameplayAction(QuestType.DropBlocks, 1);
        manager.ProcessGameplayAction(QuestType.DropBlocks, 1);
        Assert.Equal(Quest_Status.Can_claim, rig.Player.GetQuestData(1, "d1")!.status);
        int bonus = rig.Player.processBonusQuest;

        // The pool holds a single quest, so the replacement has the same id and only the reset
        // record shows that a swap took place.
        daily.OnQuestCompleted(only);
        // Single proves the collected record was removed and not kept beside the new one. The new
        // one already stores its reward, 30.
        var record = Assert.Single(rig.Player.dailyQuest!);
        Assert.Equal((0, Quest_Status.Processing, 30), (record.process, record.status, record.reward));
        Assert.Equal(bonus + 1, rig.Player.processBonusQuest);
        manager.ProcessGameplayAction(QuestType.DropBlocks, 1);
        Assert.Equal(1, rig.Player.GetQuestData(1, "d1")!.process); // the new quest is indexed
    }

    [Fact]
    public void A_stored_reward_is_what_is_shown_and_paid_and_is_rolled_only_while_it_is_zero()
    {
        using var rig = new QuestRig();
        // The range is wide so that a second roll would almost surely differ from the first within
        // the twenty repeats below.
        var quest = Quest("m1", QuestType.UseBlocks, 3, 1, Gold(10, 500));
        rig.StartManager(new MainQuestGroupSO { allMainQuests = { quest } });
        // No reward is given, so the record holds 0 and the first call rolls an amount and stores
        // it.
        rig.Player.UpdateQuestData(0, new QuestData { id = "m1", status = Quest_Status.Processing });
        int first = QuestManager.GetOrRollReward(quest, QuestGroupType.main_quest_creative);
        Assert.InRange(first, 10, 500);
        for (int i = 0; i < 20; i++)
            Assert.Equal(first, QuestManager.GetOrRollReward(quest, QuestGroupType.main_quest_creative));
        Assert.Equal(first, rig.Player.GetQuestData(0, "m1")!.reward);
    }

    [Fact]
    public void Achievements_count_their_own_action_pay_once_per_claim_and_move_to_the_next_tier()
    {
        using var rig = new QuestRig();
        var builder = new PG58.Quest.Achievement.QuestCategory
        {
            subQuests = { Quest("b2", QuestType.UseBlocks, 5, 2, Gem(20)), Quest("b1", QuestType.UseBlocks, 2, 1, Gem(10)), Quest("b3", QuestType.UseBlocks, 9, 3, Gem(30)) },
        };
        var hunter = new PG58.Quest.Achievement.QuestCategory { subQuests = { Quest("h1", QuestType.KillZombie, 1, 1, Gold(50)) } };
        var achievements = new PG58.Quest.Achievement { questCategories = { builder, hunter } };
        var manager = rig.StartManager(achievements: achievements);
        // Each category offers one quest, its lowest unclaimed order, hence b1 although b2 is
        // listed first.
        Assert.Equal(new[] { "b1", "h1" }, achievements.ActiveQuests.Select(q => q.id));

        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1); // claimable at 2: the third counts nothing
        Assert.Equal((2, Quest_Status.Can_claim), (rig.Player.GetQuestData(3, "b1")!.process, rig.Player.GetQuestData(3, "b1")!.status));
        Assert.Null(rig.Player.GetQuestData(3, "h1")); // another type

        // The list was built as b2, b1, b3, yet index 0 is now b1: initializing sorts subQuests in
        // place. The 10 gems checked below are b1's reward; b2 would have paid 20.
        Assert.True(achievements.ClaimAndPay(builder.subQuests[0], null));
        Assert.False(achievements.ClaimAndPay(builder.subQuests[0], null));
        Assert.Equal(10, rig.Player.user_gem);
        Assert.Equal(new[] { "b2", "h1" }, achievements.ActiveQuests.Select(q => q.id));

        // Sub-quests in order 2, 1, 3 with order 1 claimed: order 2 is the active tier after a restart.
        achievements.InitializeQuests();
        Assert.Equal("b2", achievements.ActiveQuests[0].id);
        // The claim is only pending until the frame ends. Stepping writes it, and unloading then
        // drops the copy in memory, so the last check reads the file.
        rig.Host.Step();
        PlayerData.Unload();
        Assert.Equal(Quest_Status.Claimed, PlayerData.LoadLast().GetQuestData(3, "b1")!.status);
    }

    /// <summary>
    /// A percent reward pays max percent of the level's span, or the flat min while total
    /// experience is below the condition. Without percent, min is paid and max goes unused.
    /// </summary>
    private static QuestReward Exp(int min, int max, bool percent = false, int condition = 0) =>
        new() { type = RewardType.Experience, amount = new Amount { amountMin = min, amountMax = max }, is_percent = percent, exp_condition = condition };
}
