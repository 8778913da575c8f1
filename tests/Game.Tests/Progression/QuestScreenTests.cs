/*
 * Checks the quest screens against live quest data: the strip for the main or daily quest, the
 * bonus bar and the popup with its lists. The components are assembled in code by Strip and Popup,
 * which create only the controls these tests need. A typical test starts a manager over its
 * groups, builds the screen, moves progress through the manager and then compares texts, buttons
 * and icons with the player record. Screens show the amount stored in the record, so the manager
 * has to be started before a screen is loaded, and rebuilding a screen must neither roll nor pay
 * again.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using PG58.UI.Quest;
using Vesk.Data;
using Vesk.Item;
using Vesk.UI.Quest;
using static Vesk.Tests.Progression.QuestRig;

namespace Vesk.Tests.Progression;

public class QuestScreenTests
{
    /// <summary>
    /// Builds a strip with its controls assigned before any frame runs. Tests that need it loaded
    /// step the host afterwards, with the manager already started.
    /// </summary>
    private static SetDataMainQuest Strip(QuestDisplayType kind)
    {
        var go = new GameObject("strip");
        var strip = go.AddComponent<SetDataMainQuest>();
        strip.questDisplayType = kind;
        strip.NameQuest = UIFactory.CreateText(go.transform, "Line", "");
        strip.Reward = UIFactory.CreateText(go.transform, "Reward", "");
        strip.ButtonGo = UIFactory.CreateButton(go.transform, "Go", "Go");
        strip.ButtonCollect = UIFactory.CreateButton(go.transform, "Collect", "Collect");
        strip.ButtonSkipMainQuest = UIFactory.CreateButton(go.transform, "Skip", "Skip");
        return strip;
    }

    private static MainQuestGroupSO Chain(params QuestSO[] quests) => new() { allMainQuests = quests.ToList() };

    [Fact]
    public void The_main_strip_shows_progress_and_the_stored_amount_and_a_double_collect_pays_once()
    {
        using var rig = new QuestRig();
        var first = Quest("blocks", QuestType.UseBlocks, 10, 1, Gold(50));
        // The range of 20 to 90 lets a fresh roll show up as a changed amount when the strip is
        // reloaded.
        var second = Quest("pets", QuestType.DropPet, 1, 2, Gold(20, 90));
        first.description = "Place blocks";
        second.description = "Drop a pet";
        rig.StartManager(Chain(first, second));
        // Stores progress 3 with a reward of 0, which counts as not yet rolled; the strip then
        // shows 50 because minimum and maximum are equal.
        rig.Manager.SaveQuestProcess(first, 3, QuestGroupType.main_quest_creative, 0, false);
        var strip = Strip(QuestDisplayType.MainQuest);
        rig.Host.Step();

        Assert.Equal("Place blocks - 3/10", strip.NameQuest!.text);
        Assert.Equal("50", strip.Reward!.text);
        Assert.True(strip.ButtonGo!.gameObject.activeSelf);
        Assert.False(strip.ButtonCollect!.gameObject.activeSelf);

        // 3 + 7 reaches the target of 10, and the strip swaps its buttons without another frame
        // being run.
        rig.Manager.ProcessGameplayAction(QuestType.UseBlocks, 7);
        Assert.True(strip.ButtonCollect.gameObject.activeSelf);
        int coins = rig.Player.user_coin;
        strip.OnClickButtonCollect();
        int paid = rig.Player.user_coin - coins;
        // The strip now holds the pets quest at 0/1, so further taps meet an unfinished quest and
        // must pay nothing.
        strip.OnClickButtonCollect(); // a second tap, after the reload showed the next quest
        strip.OnClickButtonCollect();
        Assert.Equal(rig.Player.user_coin - coins, paid);
        // Only a lower bound is checked, since the test does not set the player's reward
        // multiplier.
        Assert.True(paid >= 50);
        // Three taps give one bonus step, so the later taps are stopped before the bonus count as
        // well as before the payment.
        Assert.Equal(1, rig.Player.processBonusQuest);
        Assert.Equal(Quest_Status.Claimed, rig.Player.GetQuestData(0, "blocks")!.status);

        // The next quest shows at once, with the amount its record keeps: the strip never rolls it again.
        var next = rig.Player.GetQuestData(0, "pets")!;
        Assert.Equal("Drop a pet - 0/1", strip.NameQuest.text);
        Assert.Equal(next.reward.ToString(), strip.Reward.text);
        // Loads the same quest a second time; the record and the text must both keep the amount
        // from the first load.
        strip.LoadMainQuest();
        Assert.Equal(next.reward, rig.Player.GetQuestData(0, "pets")!.reward);
        Assert.Equal(next.reward.ToString(), strip.Reward.text);
    }

    [Theory]
    [InlineData(QuestType.DropPet, TypeItem.Animal)]
    [InlineData(QuestType.InteractAnimal, TypeItem.Animal)]
    [InlineData(QuestType.Explosive, TypeItem.Explosive)]
    [InlineData(QuestType.VehiclesItem, TypeItem.Vehicle)]
    [InlineData(QuestType.KillZombie, TypeItem.Gun)]
    public void Go_opens_the_item_tab_where_the_quest_is_done(QuestType type, TypeItem tab)
    {
        using var rig = new QuestRig();
        var strip = Strip(QuestDisplayType.MainQuest);
        // The quest is put straight into the strip, so the mapping from type to tab is tested
        // without a manager or a frame.
        strip._currentQuestSO = Quest("q", type, 1);
        Assert.Equal(tab, strip.GetItemTypeByQuestType());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_the_main_quest_needs_a_watched_ad_and_the_daily_strip_has_no_skip(bool watched)
    {
        using var rig = new QuestRig();
        rig.Ad.Answer = watched;
        var first = Quest("blocks", QuestType.UseBlocks, 10, 1, Gold(50));
        var daily = Quest("daily", QuestType.UseBlocks, 5, 1, Gold(5));
        rig.StartManager(Chain(first, Quest("pets", QuestType.DropPet, 1, 2, Gold(20))), DailyOf(daily));
        var main = Strip(QuestDisplayType.MainQuest);
        var dailyStrip = Strip(QuestDisplayType.DailyQuest);
        new GameObject("gate").AddComponent<PGKit.Ads.Main.AdLoadingGate>();
        rig.Host.Step();
        int coins = rig.Player.user_coin;
        // Pressing through onClick tests the strip's own button hookup along with the skip.
        main.ButtonSkipMainQuest!.onClick.Invoke();
        rig.Host.RunFor(3f); // the ad kit's gate shows the ad after its short wait and answers on the main thread

        Assert.Equal(watched ? Quest_Status.Claimed : Quest_Status.Processing, rig.Player.GetQuestData(0, "blocks")!.status);
        // The next quest gets a record only when the skip goes through, so a refused ad must leave
        // the chain where it was.
        Assert.Equal(watched, rig.Player.GetQuestData(0, "pets") != null);
        // A skip closes the quest without its reward: unlike a collect, it adds neither coins nor
        // a bonus step.
        Assert.Equal(coins, rig.Player.user_coin);
        Assert.Equal(0, rig.Player.processBonusQuest);
        // The daily strip was given a skip button too, so the strip itself must have hidden it.
        Assert.False(dailyStrip.ButtonSkipMainQuest!.gameObject.activeSelf);
    }

    [Fact]
    public void The_bonus_bar_at_three_with_milestone_one_claimed()
    {
        using var rig = new QuestRig();
        // The claim is recorded before the bar is filled, because SetData takes the claimed state
        // from the player and only the count from its argument.
        rig.Player.SetBonusMilestoneClaimed(1);
        var bar = new GameObject("bar").AddComponent<SetDataQuestBonus>();
        bar.progressBar = UIFactory.CreateImage(bar.transform, "Fill", null, Color.white);
        bar.iconClaimed = UISprites.Check;
        bar.iconCanClaim = UIIcons.Gift;
        bar.iconLocked = UISprites.Lock;
        foreach (var n in new[] { 1, 2, 5 })
            bar.milestones.Add(new BonusMilestone
            {
                requiredQuests = n,
                claimButton = UIFactory.CreateButton(bar.transform, "M" + n, n.ToString()),
                statusIcon = UIFactory.CreateImage(bar.transform, "S" + n, null, Color.white),
            });
        bar.SetData(3);
        // The repeated call checks that filling the bar again leaves the same result.
        bar.SetData(3);

        // The bar is scaled to the highest milestone: 3 of 5 is 0.6, compared to three decimals.
        Assert.Equal(0.6f, bar.progressBar.fillAmount, 3);
        // With a count of 3, milestone 1 is reached and claimed, 2 is reached but unclaimed, and 5
        // is out of reach. Only the middle one may be pressed.
        Assert.Equal(new[] { bar.iconClaimed, bar.iconCanClaim, bar.iconLocked }, bar.milestones.Select(m => m.statusIcon!.sprite));
        Assert.Equal(new[] { false, true, false }, bar.milestones.Select(m => m.claimButton!.interactable));
    }

    [Fact]
    public void The_quest_popup_shows_the_stored_amounts_and_makes_each_record_once()
    {
        using var rig = new QuestRig();
        var main = Quest("blocks", QuestType.UseBlocks, 5, 1, Gold(10, 900));
        var daily = Quest("daily", QuestType.UseBlocks, 5, 1, Gold(7, 900));
        var tier = Quest("ach_blocks_1", QuestType.UseBlocks, 3, 1, Gold(40));
        var achievements = new PG58.Quest.Achievement();
        achievements.questCategories.Add(new PG58.Quest.Achievement.QuestCategory { subQuests = { tier } });
        rig.StartManager(Chain(main), DailyOf(daily), achievements);
        // The daily record exists once the manager has started. Overwriting its amount with 120
        // shows whether the popup reads the record or rolls from the quest's range.
        rig.Player.GetQuestData(1, "daily")!.reward = 120;

        var popup = Popup();
        popup.UpdateTabImages();
        // Entries without a SetDataBoxQuest are dropped; what remains is the main quest's box
        // first, then the daily one.
        var boxes = popup.boxQuest.Select(b => b.GetComponent<SetDataBoxQuest>()).Where(b => b != null).ToList();
        Assert.Equal(2, boxes.Count);
        var mainRecord = rig.Player.GetQuestData(0, "blocks")!;
        Assert.Equal(Quest_Status.Processing, mainRecord.status);
        Assert.Equal(mainRecord.reward.ToString(), boxes[0]!.Reward!.text);
        Assert.Equal("120", boxes[1]!.Reward!.text);
        Assert.False(boxes[0]!.ButtonCollect!.gameObject.activeSelf);
        Assert.True(boxes[0]!.ButtonGo!.gameObject.activeSelf);

        // Going to the achievements and back loads both lists again, which must neither roll the
        // main reward anew nor add a second record.
        popup.OnClickAchievement();
        popup.OnClickDailyQuest();
        Assert.Equal(mainRecord.reward, rig.Player.GetQuestData(0, "blocks")!.reward);
        Assert.Single(rig.Player.GetQuestsInGroup(QuestManager.ACHIEVEMENT), r => r.id == "ach_blocks_1");
        Assert.Single(rig.Player.GetQuestsInGroup(QuestManager.MAIN_QUEST_KEY), r => r.id == "blocks");
    }

    [Fact]
    public void Collecting_in_the_popup_pays_once_and_the_rebuilt_list_shows_the_next_quest_afresh()
    {
        using var rig = new QuestRig();
        var first = Quest("blocks", QuestType.UseBlocks, 5, 1, Gold(30));
        var second = Quest("break", QuestType.DropBlocks, 5, 2, Gold(40));
        // The daily quest listens to another action, so the blocks used below finish only the main
        // quest.
        rig.StartManager(Chain(first, second), DailyOf(Quest("daily", QuestType.Gun, 5, 1, Gold(7))));
        var popup = Popup();
        popup.UpdateTabImages(); // makes the first quest's record
        rig.Manager.ProcessGameplayAction(QuestType.UseBlocks, 5);
        // Reloads the list so that the box picked up next reflects the finished quest.
        popup.UpdateTabImages();
        var box = popup.boxQuest[0].GetComponent<SetDataBoxQuest>()!;
        Assert.True(box.ButtonCollect!.gameObject.activeSelf);
        int coins = rig.Player.user_coin;
        box.OnClickButtonCollect();
        // Taps the same held box again after the first collect has rebuilt the list; the single
        // bonus step below shows that it was ignored.
        box.OnClickButtonCollect();
        Assert.True(rig.Player.user_coin - coins >= 30);
        Assert.Equal(1, rig.Player.processBonusQuest);

        var next = popup.boxQuest.Select(b => b.GetComponent<SetDataBoxQuest>()).First(b => b != null)!;
        Assert.Same(second, next._currentQuestSO);
        // The collect just made must not leave its _claim mark on any box of the new list, or the
        // next quest would start out marked.
        Assert.All(popup.boxQuest.Select(b => b.GetComponent<SetDataBoxQuest>()).Where(b => b != null), b => Assert.False(b!._claim));
        Assert.False(next.ButtonCollect!.gameObject.activeSelf);
        Assert.True(next.ButtonGo!.gameObject.activeSelf);
        // One box for the next main quest and one for the daily quest: the collected quest leaves
        // none behind.
        Assert.Equal(2, popup.boxQuest.Count(b => b.GetComponent<SetDataBoxQuest>() != null));
    }

    private static QuestUIManager Popup()
    {
        var go = new GameObject("popup");
        // Deactivated before the component is added, so the popup does not come up before its
        // parents and templates are set. It stays inactive, and the tests load it by calling
        // UpdateTabImages.
        go.SetActive(false);
        var popup = go.AddComponent<QuestUIManager>();
        popup.contentDailyParent = UIFactory.CreateUIObject("daily", go.transform).transform;
        popup.contentAchievementParent = UIFactory.CreateUIObject("ach", go.transform).transform;
        // The callback fits out the root of a box made from the template, so each box has its own
        // texts and buttons.
        popup.boxQuestTemplate = new Template("box", root =>
        {
            var box = root.AddComponent<SetDataBoxQuest>();
            box.NameQuest = UIFactory.CreateText(root.transform, "Name", "");
            box.Reward = UIFactory.CreateText(root.transform, "Reward", "");
            box.processBar = UIFactory.CreateImage(root.transform, "Fill", null, Color.white);
            box.ButtonGo = UIFactory.CreateButton(root.transform, "Go", "Go");
            box.ButtonCollect = UIFactory.CreateButton(root.transform, "Collect", "Collect");
        });
        // Achievement boxes get only a reward text and a bar, so the popup has to fill them
        // without a name or buttons.
        popup.boxAchievementTemplate = new Template("ach", root =>
        {
            var box = root.AddComponent<SetDataBoxAchievement>();
            box.Reward = UIFactory.CreateText(root.transform, "Reward", "");
            box.processBar = UIFactory.CreateImage(root.transform, "Fill", null, Color.white);
        });
        return popup;
    }
}
