/*
 * Covers four loosely related parts of the progression code: quest counting, the daily reset, the
 * tutorial's step record and the pacing of ads. Each test starts with a CoreTestEnv and a host
 * that keeps its state, adds the components it needs to new game objects, and in most cases steps
 * the host once so they can start. Quest tests then report actions to QuestManager and read the
 * records in PlayerData, where group 0 holds main quests and group 1 daily ones. The pacing test
 * passes seconds straight to StepTimers, so no frames are needed to let time go by.
 */
using Engine;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Tests.Core;
using Vesk.Tutorial;

namespace Vesk.Tests.Progression;

public class QuestAndAdPacingTests
{
    private static QuestSO Quest(string id, QuestType type, int target, int order = 1) =>
        new() { id = id, questType = type, targetProgress = target, orderId = order };

    /// <summary>
    /// All three groups are assigned before the caller steps the host, so the manager finds them
    /// when it starts.
    /// </summary>
    private static QuestManager Manager(MainQuestGroupSO main, DailyQuestGroupSO daily)
    {
        var manager = new GameObject("quests").AddComponent<QuestManager>();
        manager.mainQuestGroup = main;
        manager.dailyQuestGroup = daily;
        manager.bonusQuestGroup = new BonusQuestGroup();
        return manager;
    }

    [Fact]
    public void An_action_advances_only_quests_whose_record_is_in_progress_in_each_group_and_saves()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var player = PlayerData.LoadLast();
        var mainQuest = Quest("place_blocks", QuestType.UseBlocks, 2);
        var dailyQuest = Quest("daily_blocks", QuestType.UseBlocks, 5);
        // Equal minimum and maximum fix the amount at 7, so the reward stored in the record can be
        // checked exactly.
        dailyQuest.rewards.Add(new QuestReward { type = RewardType.Gold, amount = new Amount { amountMin = 7, amountMax = 7 } });
        var daily = new DailyQuestGroupSO();
        daily.questCategories.Add(new DailyQuestGroupSO.QuestCategory { subQuests = { dailyQuest } });
        var manager = Manager(new MainQuestGroupSO { allMainQuests = { mainQuest } }, daily);
        string? blockAsked = null;
        // Subscribed before the first step so that a request raised during start-up is caught as
        // well; the last line of the test checks that it came.
        daily.randomVoxel += () => blockAsked = "asked";
        host.Step();

        var actions = new List<QuestType>();
        manager.OnGameplayAction += a => actions.Add(a.Type);
        // No main record yet: the action counts for the daily quest only (its record is made with it).
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        Assert.Null(player.GetQuestData(0, "place_blocks"));
        Assert.Equal(1, player.GetQuestData(1, "daily_blocks")!.process);

        // This gives the main quest a record in progress at 0 steps with a reward of 10, and from
        // here on actions count for it.
        manager.SaveQuestProcess(mainQuest, 0, QuestGroupType.main_quest_creative, 10, false);
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        manager.ProcessGameplayAction(QuestType.UseBlocks, 1);
        // Of the three actions, the main quest takes two and stops at its target of 2. The daily
        // quest goes from 1 to 4 of 5 and so remains in progress.
        var main = player.GetQuestData(0, "place_blocks")!;
        Assert.Equal(2, main.process); // stops counting once it can be claimed
        Assert.Equal(Quest_Status.Can_claim, main.status);
        Assert.Equal(10, main.reward);
        Assert.Equal(4, player.GetQuestData(1, "daily_blocks")!.process);
        Assert.Equal(7, player.GetQuestData(1, "daily_blocks")!.reward);
        Assert.Equal(Quest_Status.Processing, player.GetQuestData(1, "daily_blocks")!.status);
        Assert.All(actions, a => Assert.Equal(QuestType.UseBlocks, a));
        // One notice per action, whichever quests it advanced: the first call is included although
        // no main record existed then.
        Assert.Equal(4, actions.Count);

        // Another action type changes nothing; the record reached the file.
        manager.ProcessGameplayAction(QuestType.DropBlocks, 1);
        Assert.Equal(4, player.GetQuestData(1, "daily_blocks")!.process);
        host.Step(); // the frame's end writes the changes
        // Dropping the loaded data forces the next read to come from the file.
        PlayerData.Unload();
        Assert.Equal(2, PlayerData.LoadLast().GetQuestData(0, "place_blocks")!.process);
        Assert.Equal("asked", blockAsked);
    }

    [Fact]
    public void A_rewarded_ad_notice_counts_a_watch_step_and_an_interstitial_does_not()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var player = PlayerData.LoadLast();
        var watch = Quest("watch", QuestType.WatchReward, 3);
        var manager = Manager(new MainQuestGroupSO { allMainQuests = { watch } }, new DailyQuestGroupSO());
        host.Step();
        manager.SaveQuestProcess(watch, 0, QuestGroupType.main_quest_creative, 0, false);
        // Both kinds of ad are reported in turn, so a count of 1 can only come from the rewarded
        // one.
        manager.OnShowRewardAds(Ads_type.Inters);
        manager.OnShowRewardAds(Ads_type.Reward);
        Assert.Equal(1, player.GetQuestData(0, "watch")!.process);
    }

    [Fact]
    public void The_daily_reset_runs_once_per_utc_day()
    {
        using var env = new CoreTestEnv();
        new HeadlessHost(reset: false);
        var player = PlayerData.LoadLast();
        var manager = Manager(new MainQuestGroupSO(), new DailyQuestGroupSO());
        player.dailyQuest = new List<QuestData> { new() { id = "old", status = Quest_Status.Processing } };
        // The last reset is stored as the start of today, so the check must leave the old quest in
        // the list.
        player.lastDailyQuestResetTime = QuestManager.GetStartOfDay(DateTime.UtcNow.Ticks);
        manager.CheckAndResetDailyQuests();
        Assert.Single(player.dailyQuest);
        // Moved back to yesterday, the same call clears the list and stores the start of today,
        // which keeps a further call that day from clearing again.
        player.lastDailyQuestResetTime = QuestManager.GetStartOfDay(DateTime.UtcNow.AddDays(-1).Ticks);
        manager.CheckAndResetDailyQuests();
        Assert.Empty(player.dailyQuest);
        Assert.Equal(QuestManager.GetStartOfDay(DateTime.UtcNow.Ticks), player.lastDailyQuestResetTime);
    }

    [Fact]
    public void Tutorial_answers_steps_from_the_record_and_a_missing_tutorial_ends_the_tutorial_state()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var tutorial = new GameObject("tutorial").AddComponent<TutorialManager>();
        Assert.True(tutorial.isTutorial);
        // The record is put in by hand: one finished step, with the tutorial as a whole not
        // complete.
        tutorial.tutorialDataDict["_tutorialActionJoystick"] = new TutorialData
        {
            tutorialID = "_tutorialActionJoystick",
            completedSteps = new Dictionary<string, bool> { ["click_jump"] = true },
        };
        Assert.True(tutorial.IsStepCompleted("_tutorialActionJoystick", "click_jump"));
        Assert.False(tutorial.IsStepCompleted("_tutorialActionJoystick", "click_run"));
        // An unknown tutorial id answers false and does not throw.
        Assert.False(tutorial.IsStepCompleted("_other", "click_run"));
        // The record exists, but no tutorial with this id is there to show. The state must end all
        // the same, or whatever waits for the tutorial would stay held.
        tutorial.ShowTutorial("_tutorialActionJoystick");
        Assert.False(tutorial.isTutorial);

        int all = 0;
        tutorial.OnCompleteAllTutorial = () => all++;
        tutorial.isTutorial = true;
        tutorial.tutorialDataDict["_tutorialActionJoystick"].isCompleted = true;
        // Once the whole tutorial is marked complete, any step name counts as done, even one that
        // was never recorded.
        Assert.True(tutorial.IsStepCompleted("_tutorialActionJoystick", "anything"));
        tutorial.ShowTutorial("_tutorialActionJoystick");
        Assert.False(tutorial.isTutorial);
        Assert.Equal(1, all);
        host.Step();
    }

    /// <summary>
    /// Holds a real ad manager component with no ad unit loaded, so that requests get an immediate
    /// refusal.
    /// </summary>
    private sealed class FakeAdKit
    {
        public readonly PGKit.Ads.Main.PelgrinAdsManager kit = new GameObject("ads").AddComponent<PGKit.Ads.Main.PelgrinAdsManager>();
    }

    [Fact]
    public void Pacing_keeps_the_gap_raises_the_forced_offer_once_and_holds_during_a_tutorial()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        // The instance is not kept, since the component lives on its game object. It is created
        // before the pacing component so that it exists when pacing starts.
        new FakeAdKit();
        var tutorial = new GameObject("tutorial").AddComponent<TutorialManager>();
        var pacing = new GameObject("pacing").AddComponent<ActionAdsManager>();
        host.Step();
        int offers = 0;
        pacing.OnForcedAdPopupShown += () => offers++;
        var answers = new List<Ads_type>();
        pacing.OnAdsShowed += answers.Add;

        // During a tutorial nothing moves.
        tutorial.isTutorial = true;
        // 500 seconds is far beyond the point where an offer comes up later in this test, so zero
        // offers shows that the tutorial stopped the timer.
        pacing.StepTimers(500f);
        Assert.Equal(0, offers);
        tutorial.isTutorial = false;

        // No time passes between this call and the next, so the trigger alone makes the
        // difference.
        Assert.False(pacing.ShowAd(AdTrigger.Back));
        Assert.True(pacing.ShowAd(AdTrigger.Forced)); // the first request passes the gap test
        Assert.Equal(new[] { Ads_type.Inters }, answers);  // no unit loaded: the kit answers false at once
        Assert.False(pacing.ShowAd(AdTrigger.Forced));     // inside the 15 s gap

        // 119 s brings no offer and 2 s more brings one, so the limit lies between 119 and 121 s
        // of play.
        pacing.StepTimers(119f);
        Assert.Equal(0, offers);
        pacing.StepTimers(2f);
        Assert.Equal(1, offers);
        pacing.StepTimers(500f);
        Assert.Equal(1, offers); // held until an ad answer

        // Starts as null so that a callback that never ran is told apart from one that answered
        // false; the check below fails on null.
        bool? rewarded = null;
        pacing.ShowRewardItemAd(ok => rewarded = ok);
        Assert.False(rewarded);
        Assert.DoesNotContain(Ads_type.Reward, answers); // a refused rewarded ad is not announced as seen
        Assert.False(pacing._isForcedAdPopupActive);
        // The refusal ends the pending offer, yet the forced timer does not restart from zero: it
        // stands at the gap between ads or above.
        Assert.True(pacing._forcedAdTimer >= pacing.timeDelayEachAds);
    }
}
