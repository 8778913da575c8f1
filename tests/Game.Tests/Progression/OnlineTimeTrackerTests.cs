/*
 * Runs OnlineTimeTracker through minutes of simulated time and checks the quest steps it counts
 * and the session it records. Two clocks are at work: RunFor advances frame time, which drives the
 * step counts and the session's minutes, while GameClock.Fixed supplies the date and must be moved
 * by hand. Focus and quit notices close or open a session, and closing one writes the player file.
 */
using Engine;
using PG58.Quest;
using Pg58.Quest;
using Vesk.Data;
using Vesk.Utils;
using static Vesk.Tests.Progression.QuestRig;

namespace Vesk.Tests.Progression;

public class OnlineTimeTrackerTests
{
    /// <summary>
    /// The manager starts with its daily quest before the tracker is created, and one step then
    /// lets the tracker start. The caller has to dispose the returned rig.
    /// </summary>
    private static (QuestRig rig, OnlineTimeTracker tracker) Start(int onlineTarget)
    {
        var rig = new QuestRig();
        rig.StartManager(daily: DailyOf(Quest(OnlineTimeTracker.OnlineQuestId, QuestType.Online, onlineTarget, 1, Gold(300))));
        var tracker = new GameObject("tracker").AddComponent<OnlineTimeTracker>();
        rig.Host.Step();
        return (rig, tracker);
    }

    /// <summary>
    /// A quest without a record counts as 0 steps.
    /// </summary>
    private static int Steps(QuestRig rig) => rig.Player.GetQuestData(1, OnlineTimeTracker.OnlineQuestId)?.process ?? 0;

    [Fact]
    public void Fifteen_minutes_with_the_online_quest_in_progress_count_fifteen_steps_and_three_from_the_timer()
    {
        var (rig, _) = Start(onlineTarget: 40);
        using var _rig = rig;
        // The extra second carries the run past the last minute mark. Fifteen minutes give 15
        // steps, and the separate timer adds 3.
        rig.Host.RunFor(15 * 60f + 1f, 0.25f);
        Assert.Equal(15 + 3, Steps(rig));
    }

    [Fact]
    public void Without_the_online_quest_in_progress_only_the_timer_counts()
    {
        using var rig = new QuestRig();
        var online = Quest("m_online", QuestType.Online, 40, 1, Gold(10));
        var manager = rig.StartManager(new MainQuestGroupSO { allMainQuests = { online } }, DailyOf(Quest("d_blocks", QuestType.UseBlocks, 5, 1, Gold(10))));
        // The main quest needs a record in progress before any step can count for it. Its id is
        // not the tracker's own, so the per-minute count stays idle.
        manager.SaveQuestProcess(online, 0, QuestGroupType.main_quest_creative, 10, false);
        var tracker = new GameObject("tracker").AddComponent<OnlineTimeTracker>();
        rig.Host.RunFor(15 * 60f + 1f, 0.25f);
        Assert.Equal(3, rig.Player.GetQuestData(0, "m_online")!.process);
        Assert.Equal(0f, tracker.GetCurrentSessionTime());
    }

    [Fact]
    public void A_focus_loss_closes_the_session_once_and_a_focus_gain_opens_a_new_one()
    {
        var (rig, tracker) = Start(onlineTarget: 40);
        using var _rig = rig;
        var opened = rig.Player.lastLoginTicks;
        Assert.Equal(QuestRig.Start.ToLocalTime().Ticks, opened);
        rig.Host.RunFor(4 * 60f, 0.25f);
        // The game clock is moved by the same four minutes that the frames have just run, which
        // keeps both clocks in step.
        GameClock.Fixed = QuestRig.Start.AddMinutes(4);
        int writes = rig.FileWrites;

        Application.NotifyFocus(false);
        Assert.InRange(rig.Player.lastSessionDuration, 3.9f, 4.1f);
        Assert.InRange(rig.Player.totalOnlineTime, 3.9f, 4.1f);
        Assert.True(rig.Env.Logged(LogType.Log, "Session ended. Duration: 4.00 minutes"));
        Assert.Equal(writes + 1, rig.FileWrites);
        // Unloading first makes LoadLast read the file, so the check covers what was written and
        // not what was in memory.
        PlayerData.Unload();
        Assert.InRange(PlayerData.LoadLast().lastSessionDuration, 3.9f, 4.1f);

        Application.NotifyFocus(false);
        Application.NotifyQuit();
        Assert.Equal(writes + 1, rig.FileWrites); // no session open: nothing more is written

        GameClock.Fixed = QuestRig.Start.AddMinutes(10);
        Application.NotifyFocus(true);
        Assert.True(tracker.isCurrentlyOnline);
        Assert.Equal(0f, tracker.GetCurrentSessionTime());
        // The data was reloaded above, so the current object is reached through player_data and
        // not through the rig.
        Assert.Equal(QuestRig.Start.AddMinutes(10).ToLocalTime().Ticks, PlayerData.player_data!.lastLoginTicks);
    }

    [Fact]
    public void The_step_that_makes_the_online_quest_claimable_restarts_the_sessions_minutes_and_stops_the_count()
    {
        var (rig, tracker) = Start(onlineTarget: 2);
        using var _rig = rig;
        rig.Host.RunFor(2 * 60f + 1f, 0.25f);
        Assert.Equal(2, Steps(rig));
        Assert.Equal(Quest_Status.Can_claim, rig.Player.GetQuestData(1, OnlineTimeTracker.OnlineQuestId)!.status);
        Assert.Equal(0f, tracker.GetCurrentSessionTime());
        // Another full minute passes with the quest claimable, and the session time must stay at
        // zero.
        rig.Host.RunFor(60f, 0.25f);
        Assert.Equal(0f, tracker.GetCurrentSessionTime());
    }
}
