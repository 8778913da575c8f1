/*
 * Covers the small helpers that the rest of the game leans on: ids, number and colour text, login
 * days, random picks, curves, reward payout, timed destruction and log formatting. The pure
 * helpers are called directly with fixed values. The reward tests load a player record inside a
 * CoreTestEnv, pay rewards through GameUtils and read the result back from that same record. Timed
 * destruction needs a host that advances physics time.
 */
using Oskvel.RGBAHexColor;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Helper;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class UtilsTests
{
    [Fact]
    public void UniqueIdsUseTheWholeAlphabetWithinTheLengthRange()
    {
        using var env = new CoreTestEnv();
        var seen = new HashSet<char>();
        // At least 7 characters from each of 2000 ids gives 14000 draws or more, over 200 for each
        // of the 62 symbols if they are drawn evenly, so a missing one points to a wrong alphabet
        // and not to bad luck.
        for (var i = 0; i < 2000; i++)
        {
            var id = GameUtils.GenerateUniqueID(7, 11);
            // The upper argument is exclusive: 7 and 11 give lengths from 7 to 10.
            Assert.InRange(id.Length, 7, 10);
            seen.UnionWith(id);
        }
        Assert.Equal(62, seen.Count);
        Assert.All(seen, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    /// <summary>
    /// Suffixes start somewhere above 99999, which is still printed whole; 150000 / 1000 gives 150k
    /// and 2500000 / 1000000 gives 2.5m. Small values lose their fraction.
    /// </summary>
    [Theory]
    [InlineData(99999f, "99999")]
    [InlineData(150000f, "150k")]
    [InlineData(2500000f, "2.5m")]
    [InlineData(12.4f, "12")]
    public void NumbersAreShortenedForCounters(float number, string text) =>
        Assert.Equal(text, GameUtils.ConvertNumberToString(number));

    [Fact]
    public void FirstLoginOfTheDayCountsUtcDays()
    {
        // The invariant culture keeps the stored date text the same whatever calendar or format
        // the machine uses.
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var yesterday = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(GameUtils.IsFirstLoginToday(today));
        Assert.True(GameUtils.IsFirstLoginToday(yesterday));
        // A player with no stored date, empty or null, counts as logging in for the first time
        // that day.
        Assert.True(GameUtils.IsFirstLoginToday(""));
        Assert.True(GameUtils.IsFirstLoginToday(null));
    }

    /// <summary>
    /// An undetected tier, None, gets the same share as Low.
    /// </summary>
    [Theory]
    [InlineData(QualityDevice.None, 0.2f)]
    [InlineData(QualityDevice.Low, 0.2f)]
    [InlineData(QualityDevice.Balance, 0.6f)]
    [InlineData(QualityDevice.High, 1.0f)]
    public void CreatureShareFollowsTheTier(QualityDevice tier, float share) =>
        Assert.Equal(share, GameUtils.PercentNPCByQuantity(tier));

    [Fact]
    public void HexColoursParseWithAndWithoutAlpha()
    {
        // The last pair is alpha: hex 80 is 128, hence 128 / 255. With six digits alpha falls back
        // to 1.
        var red = ColorHtmlPropertyAttribute.GetColorFromHexString("FF000080");
        Assert.Equal((1f, 0f, 0f, 128f / 255f), (red.r, red.g, red.b, red.a));
        var green = ColorHtmlPropertyAttribute.GetColorFromHexString("00FF00");
        Assert.Equal((0f, 1f, 0f, 1f), (green.r, green.g, green.b, green.a));
    }

    [Fact]
    public void PickerReturnsEveryItemBeforeRepeating()
    {
        using var env = new CoreTestEnv();
        var items = new[] { "a", "b", "c" };
        // The shared key ties the three calls to one round, so together they must return a, b and
        // c in some order. The fourth call starts a new round and may return any of them.
        var first = new[] { UniqueRandomPicker.GetItem(items, "names"), UniqueRandomPicker.GetItem(items, "names"), UniqueRandomPicker.GetItem(items, "names") };
        Assert.Equal(items, first.OrderBy(x => x));
        Assert.Contains(UniqueRandomPicker.GetItem(items, "names"), items);
    }

    [Fact]
    public void BezierPassesThroughItsEnds()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(1, 2, 0);
        var p2 = new Vector3(2, 0, 0);
        Assert.Equal(p0, GameUtils.CalculateBezierPoint(0f, p0, p1, p2));
        Assert.Equal(p2, GameUtils.CalculateBezierPoint(1f, p0, p1, p2));
        // Halfway, the weights are 0.25, 0.5 and 0.25: x is 0.5 * 1 + 0.25 * 2 = 1 and y is 0.5 *
        // 2 = 1, so the curve does not touch the middle point.
        Assert.Equal(new Vector3(1, 1, 0), GameUtils.CalculateBezierPoint(0.5f, p0, p1, p2));
    }

    /// <summary>
    /// Passing the same min and max makes the paid amount exact instead of random.
    /// </summary>
    private static QuestReward Reward(RewardType type, int min, int max, string? id = null) =>
        new() { type = type, amount = new Amount { amountMin = min, amountMax = max }, id_item = id };

    [Fact]
    public void PacksPayWithoutTheBonusAndCanUnlockEverything()
    {
        using var env = new CoreTestEnv();
        var record = PlayerData.LoadLast();
        record.CreateUserData("p", true);
        // A bonus of 2 would change the payout if it were applied; gold staying at 100 shows that
        // packs ignore it. The pack's own bonus reward of 50 percent then adds 0.5, giving 2.5.
        record.bonus_percent_reward = 2f;
        var data = new Engine.GameObject("data").AddComponent<GameData>();
        data.dataDefaultSO = new DataDefaultSO { fashionDataSOs = { new FashionDataSO { name = "asset_hat", fashion_Type = Fashion_type.Hat } } };
        var pack = new PackData
        {
            rewards = new List<QuestReward>
            {
                Reward(RewardType.Gold, 100, 100),
                Reward(RewardType.Gem, 3, 3),
                Reward(RewardType.Experience, 40, 40),
                Reward(RewardType.Item, 1, 1, "gun_ak"),
                Reward(RewardType.Fashion, 1, 1, "asset_hat"),
                Reward(RewardType.BonusPercentReward, 50, 50),
            },
            unlock_item = true,
        };
        GameUtils.OnBuyPackSuccess(pack, null);
        Assert.Equal((100, 3, 40L), (record.user_coin, record.user_gem, record.userInfo!.totalExp));
        Assert.True(record.IsUnlockItem("gun_ak"));
        Assert.Equal("asset_hat", Assert.Single(record.lstFashionUnlock!).id);
        Assert.Equal(2.5f, record.bonus_percent_reward);
        Assert.True(record.UnlockAllItem());
    }

    [Fact]
    public void AModelItemRewardOfZeroUnlocksEveryItemForTheRun()
    {
        using var env = new CoreTestEnv();
        var record = PlayerData.LoadLast();
        GameUtils.OnClaimReward(new List<QuestReward> { Reward(RewardType.Item, 5, 5, "x") });
        Assert.False(record.UnlockAllItem());
        // An Item reward with amount 0 and no id means all items. That state is kept apart from
        // single unlocks, so IsUnlockItem still answers false for x.
        GameUtils.OnClaimReward(new List<QuestReward> { Reward(RewardType.Item, 0, 0) });
        Assert.True(record.UnlockAllItem());
        Assert.False(record.IsUnlockItem("x"));
    }

    [Fact]
    public void TimedDestroyCountsPhysicsTimeAndCanBePostponed()
    {
        using var env = new CoreTestEnv();
        var host = new Engine.HeadlessHost(reset: false);
        var timed = new Engine.GameObject("spark").AddComponent<DestroyByTime>();
        var postponed = new Engine.GameObject("arc").AddComponent<DestroyByTime>();
        // Both objects are 1.9 seconds old here. The spark is gone by 2.2, while the arc,
        // restarted at 1.9, has used only 0.3 and goes during the last 2 seconds.
        host.RunFor(1.9f, 0.02f);
        Assert.True(timed);
        postponed.ResetTime();
        host.RunFor(0.3f, 0.02f);
        Assert.False(timed);
        Assert.True(postponed);
        host.RunFor(2f, 0.02f);
        Assert.False(postponed);
    }

    [Fact]
    public void CoreLogLinesAreOrdinaryColouredAndStamped()
    {
        // The stamp follows the clock, so the line is matched by its shape and not by a fixed
        // text.
        var line = CoreMonoBehavier.Format("red", "boom", true);
        Assert.Matches(@"^<color=red>\[Vesk\] \d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}: <b>boom</b></color>$", line);
    }
}
