/*
 * Checks the 14-day login calendar and the shared claim popup by pressing their real buttons and
 * reading the coins, gems and quest records that result. The nested Calendar registers the
 * templates, builds the popup layers and starts the quest manager with the days as its calendar.
 * Visit then stands for one opening of the home scene at a fixed time, and ClaimDay presses a
 * day's cell and confirms the claim. Records live in quest group 4 under ids such as Day3, while
 * one claim popup serves day cells, the day 7 button and milestones, so what one use leaves on it
 * matters to the next.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Content.UI.Popups;
using Vesk.Data;
using Vesk.UI;
using Vesk.UI.Quest;
using Vesk.Utils;
using static Vesk.Tests.Progression.QuestRig;

namespace Vesk.Tests.Progression;

public class CalendarTests
{
    /// <summary>The quest rig with a canvas, the popup manager, the calendar and claim templates and a 14-day calendar.</summary>
    private sealed class Calendar : IDisposable
    {
        public readonly QuestRig Rig = new();
        public readonly DailyLoginQuestGroup Days = new();
        public PlayerData Player => Rig.Player;

        /// <summary>
        /// Without a rewards function, day n pays 100 * n gold and n gems, so day 3 gives 300 gold
        /// and 3 gems. A function that is passed in replaces this for every day.
        /// </summary>
        public Calendar(Func<int, QuestReward[]>? rewards = null)
        {
            UISystem.EnsureRegistered();
            // The templates and popup layers come before StartManager, so that popups can be built
            // from their paths as soon as a test opens one.
            Templates.Register(CalendarTemplate.DayCellPath, CalendarTemplate.BuildDayCell);
            Templates.Register(ClaimTemplate.RewardLinePath, ClaimTemplate.BuildRewardLine);
            Templates.Register(PopupTemplates.DailyLogin, CalendarTemplate.Build);
            Templates.Register(PopupTemplates.Claim, ClaimTemplate.Build);
            var canvas = UIFactory.CreateCanvas("canvas");
            Content.UI.PopupLayers.Build(canvas.transform);
            for (int day = 1; day <= 14; day++)
                Days.allDailyLoginQuests.Add(Quest("Day" + day, QuestType.DayLogin, day, day, rewards?.Invoke(day) ?? new[] { Gold(100 * day), Gem(day) }));
            // The days are added in falling order on purpose, so the tests also depend on that
            // sort.
            Days.allDailyLoginQuests.Reverse(); // sorted by day number on start
            Rig.StartManager(calendar: Days);
        }

        /// <summary>
        /// Null means that the day has no record yet, which the tests read as still locked.
        /// </summary>
        public Quest_Status? Status(int day) => Player.GetQuestData(4, "Day" + day)?.status;

        /// <summary>The home scene's first visit of a UTC day: the calendar opens, today is stored.</summary>
        public DailyLoginPopup Visit(DateTime day)
        {
            // The clock is set first, and the popup opens before the new date is saved. The unlock
            // check can then still compare today with the date of the previous visit; saving first
            // would make every visit look like a repeat.
            GameClock.Fixed = day;
            PopupView.ShowPopupDailyLogin();
            Rig.Manager.SaveLoginDate();
            Rig.Host.Steps(2);
            return (DailyLoginPopup)PopupView.api!.popupDailyLogin!;
        }

        public ClaimPopup Claim => (ClaimPopup)PopupView.api!.popupClaim!;

        /// <summary>
        /// Single throws unless exactly one cell matches, so days 7 and 14, which have no cell,
        /// cannot be asked for here.
        /// </summary>
        public SetDataDailyLogin Cell(DailyLoginPopup popup, int day) => popup._questItems.Single(c => c._currentQuest!.targetProgress == day);

        /// <summary>
        /// The cell's click only opens the claim popup; the reward is paid when the claim button
        /// there is pressed.
        /// </summary>
        public void ClaimDay(DailyLoginPopup popup, int day)
        {
            Cell(popup, day).OnButtonClicked();
            Claim.btnClaim!.onClick.Invoke();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Day_one_is_claimable_from_the_first_start_and_one_day_unlocks_per_utc_date_after_a_claim()
    {
        using var c = new Calendar();
        // Day 1 is open before any visit, with no login date stored.
        Assert.Equal(Quest_Status.Can_claim, c.Status(1));
        Assert.True(string.IsNullOrEmpty(c.Player.last_login_date));
        Assert.True(c.Days.CheckNewDailyLoginUnlocked());

        var popup = c.Visit(Start);
        Assert.Equal(12, popup._questItems.Count); // days 7 and 14 are buttons
        Assert.Equal("Day 1", c.Cell(popup, 1)._day!.text);
        c.ClaimDay(popup, 1);
        Assert.Equal(Quest_Status.Claimed, c.Status(1));
        Assert.Equal(100, c.Player.user_coin);
        Assert.Equal(1, c.Player.user_gem);

        c.Visit(Start.AddHours(11)); // 23:00, the same UTC date
        Assert.Null(c.Status(2));
        c.Visit(Start.AddHours(12)); // 00:00 the next date
        Assert.Equal(Quest_Status.Can_claim, c.Status(2));

        // Day 2 left unclaimed for three dates: nothing more unlocks.
        for (int d = 2; d <= 4; d++)
            c.Visit(Start.AddDays(d));
        // Three visits on new dates went by with day 2 unclaimed, so a new date alone does not
        // unlock a day.
        Assert.Null(c.Status(3));
        popup = c.Visit(Start.AddDays(4).AddHours(1)); // claimed on the stored date: still nothing
        c.ClaimDay(popup, 2);
        // Day 2 is claimed by now, but the date is the same as at the last visit. Day 3 therefore
        // has to wait for the visit on the following date.
        c.Visit(Start.AddDays(4).AddHours(2));
        Assert.Null(c.Status(3));
        c.Visit(Start.AddDays(5));
        Assert.Equal(Quest_Status.Can_claim, c.Status(3));
        // A repeat visit on the same date must show day 3 as claimable in its cell as well, not
        // just in the record.
        Assert.Equal(Quest_Status.Can_claim, c.Cell(c.Visit(Start.AddDays(5)), 3)._currentStatus);
    }

    [Fact]
    public void Day_seven_is_claimed_by_its_button_without_an_ad_offer_and_its_check_shows_only_once_claimed()
    {
        // Day 7 pays coins and an item, and every other day pays 10 gold, so the 700 coins checked
        // below can only come from day 7.
        using var c = new Calendar(day => day == 7 ? new[] { Gold(700), new QuestReward { type = RewardType.Item, id_item = "plasma_gun" } } : new[] { Gold(10) });
        for (int d = 1; d <= 6; d++)
            c.Player.UpdateQuestData(4, new QuestData { id = "Day" + d, process = 1, status = Quest_Status.Claimed });
        // Days 1 to 6 were written as claimed, which makes day 7 the next in line without playing
        // through six dates.
        c.Days.InitializeQuests();
        var popup = c.Visit(Start);
        Assert.Equal(Quest_Status.Can_claim, c.Status(7));
        Assert.True(popup.BtnDay7!.interactable);
        Assert.False(popup.checkMarkDay7!.activeSelf);

        // A day cell with coins leaves its ad action on the shared claim popup first.
        c.Player.UpdateQuestData(4, new QuestData { id = "Day8", process = 1, status = Quest_Status.Can_claim });
        // The record was changed directly, so the cells must be filled again before day 8 can be
        // clicked.
        popup.PopulateQuestUI();
        c.Cell(popup, 8).OnButtonClicked();
        Assert.True(c.Claim.btnClaimAds!.gameObject.activeSelf);

        popup.OnDay7ButtonClicked();
        Assert.False(c.Claim.btnClaimAds.gameObject.activeSelf);
        // Hiding the ad button is not enough: a listener left from day 8 would stay attached to
        // the shared popup, so the count has to be zero.
        Assert.Equal(0, c.Claim.btnClaimAds.onClick.ListenerCount); // the day-8 cell's action is gone
        Assert.False(popup.checkMarkDay7.activeSelf); // not before the claim
        c.Claim.btnClaim!.onClick.Invoke();
        Assert.Equal(Quest_Status.Claimed, c.Status(7));
        Assert.False(popup.BtnDay7.interactable);
        Assert.True(popup.checkMarkDay7.activeSelf);
        Assert.Equal(700, c.Player.user_coin);
        Assert.Contains("plasma_gun", c.Player.lstItemUnlock!);
        // The whole claim is repeated on a day already claimed, and the coins must stay at 700.
        popup.OnDay7ButtonClicked();
        c.Claim.btnClaim.onClick.Invoke();
        Assert.Equal(700, c.Player.user_coin); // paid once
    }

    [Fact]
    public void A_day_of_one_item_hides_the_ad_button_and_centres_the_claim()
    {
        using var c = new Calendar(day => day == 1 ? new[] { new QuestReward { type = RewardType.Item, id_item = "plasma_gun" } } : new[] { Gold(10) });
        c.Visit(Start);
        // Day 2 pays gold and so gets the ad button with the side-by-side layout. This is the
        // state that day 1 then has to replace.
        PopupView.ShowPopupClaimDaily(2);
        Assert.True(c.Claim.btnClaimAds!.gameObject.activeSelf);
        Assert.Equal(ClaimPopup.GroupWithAdPosition, UIFactory.RectOf(c.Claim.groupUi!).anchoredPosition);
        PopupView.ShowPopupClaimDaily(1);
        Assert.False(c.Claim.btnClaimAds.gameObject.activeSelf);
        Assert.Equal(ClaimPopup.ClaimAlonePosition, UIFactory.RectOf(c.Claim.btnClaim!).anchoredPosition);
        Assert.Equal(ClaimPopup.GroupAlonePosition, UIFactory.RectOf(c.Claim.groupUi!).anchoredPosition);
        Assert.Single(c.Claim.spawnedRewardItems);
        Assert.False(c.Claim.spawnedRewardItems[0].textAmount!.gameObject.activeSelf); // no number for an item
        // Opening day 2 again shows that the layout is set on each opening and does not stay as
        // day 1 left it.
        PopupView.ShowPopupClaimDaily(2);
        Assert.Equal(ClaimPopup.ClaimBesideAdPosition, UIFactory.RectOf(c.Claim.btnClaim!).anchoredPosition); // back beside the ad button
    }

    [Theory]
    [InlineData(true, 100, Quest_Status.Claimed)]
    [InlineData(false, 0, Quest_Status.Can_claim)]
    public void The_ad_double_pays_twice_the_coins_only_for_a_watched_ad(bool answer, int coins, Quest_Status after)
    {
        using var c = new Calendar(_ => new[] { Gold(50) });
        var popup = c.Visit(Start);
        // The answer is set before the button is pressed. With 50 gold for the day, a watched ad
        // pays 2 * 50 = 100, while a refused one pays nothing and leaves the day claimable.
        c.Rig.Ad.Answer = answer;
        c.Cell(popup, 1).OnButtonClicked();
        c.Claim.btnClaimAds!.onClick.Invoke();
        c.Rig.LetTheAdAnswer();
        Assert.Equal(coins, c.Player.user_coin);
        Assert.Equal(after, c.Status(1));
        // The cell of the calendar that is still open has to follow the record without another
        // visit.
        Assert.Equal(after, c.Cell(popup, 1)._currentStatus);
    }

    [Fact]
    public void Two_milestone_claims_pay_each_milestone_once()
    {
        using var c = new Calendar();
        // Milestones are asked for by a number that starts at 1, so milestone 1 is the first list
        // entry with 200 gold and milestone 2 the second with 5 gems.
        c.Rig.Manager.bonusQuestGroup!.milestonesRewards.AddRange(new[]
        {
            new MilestoneRewardsList { rewards = { Gold(200) } },
            new MilestoneRewardsList { rewards = { Gem(5) } },
        });
        int refreshed = 0;
        PopupView.ShowPopupClaimMilestone(1, () => refreshed++);
        Assert.False(c.Claim.btnClaimAds!.gameObject.activeSelf);
        c.Claim.btnClaim!.onClick.Invoke();
        PopupView.ShowPopupClaimMilestone(2, () => refreshed++);
        c.Claim.btnClaim.onClick.Invoke();
        PopupView.ShowPopupClaimMilestone(1, () => refreshed++);
        c.Claim.btnClaim.onClick.Invoke();
        // Three claims were pressed but milestone 1 came up twice. The third pays nothing and does
        // not run its callback, which leaves 200 coins, 5 gems and 2 refreshes.
        Assert.Equal((200, 5, 2), (c.Player.user_coin, c.Player.user_gem, refreshed));
        Assert.True(c.Player.IsBonusMilestoneClaimed(1) && c.Player.IsBonusMilestoneClaimed(2));
    }
}
