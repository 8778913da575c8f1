using Engine;
using Pg58.Ads;
using Pg58.Quest;
using PGKit.Ads;
using PGKit.Ads.Main;
using PGKit.Ads.Pelgrin;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Tests.Core;
using Vesk.Utils;

namespace Vesk.Tests.Progression;

/// <summary>A full-screen unit behind the rewarded requests that answers as told, at once.</summary>
internal sealed class AnsweringAd : IAdsInterstitial
{
    public bool Answer;
    public int Shows;
    public event Action OnLoadFailed = static () => { };
    public event Action OnLoadSucceed = static () => { };
    public event Action OnClosed = static () => { };
    public void Load() => OnLoadSucceed();
    public void Show(Action<bool>? callback)
    {
        Shows++;
        if (!Answer)
        {
            callback?.Invoke(false);
            return;
        }
        callback?.Invoke(true);
        OnClosed();
    }
    public bool IsReady() => true;
    public void SetRefreshTime(long seconds) { }
    public void SetQuitButtonScale(float scale) { }
    public void SetQuitButtonCoverScale(float scale) { }
    internal void Unused() => OnLoadFailed();
}

/// <summary>
/// A clean engine with a player record, global data (a two-row level table, a few costume pieces),
/// the ad kit with an answering rewarded unit, ad pacing and a quest manager over the given groups.
/// The clock is fixed at <see cref="Start"/> and can be moved.
/// </summary>
internal sealed class QuestRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public readonly CoreTestEnv Env = new();
    public readonly HeadlessHost Host;
    public readonly PlayerData Player;
    public readonly GameData Data;
    public readonly AnsweringAd Ad = new();
    public readonly ActionAdsManager Pacing;
    public QuestManager Manager = null!;

    public QuestRig()
    {
        GameClock.Fixed = Start;
        Host = new HeadlessHost(1920, 1080, reset: false);
        Player = PlayerData.LoadLast();
        Player.CreateUserData("Tester", true);
        Data = new GameObject("data").AddComponent<GameData>();
        Data.dataDefaultSO = new DataDefaultSO
        {
            listLevelSO = { new() { level = 1, exp = 0, expDif = 0 }, new() { level = 2, exp = 300, expDif = 300 } },
            fashionDataSOs =
            {
                new FashionDataSO { id = "m_hair", fashion_Type = Fashion_type.Hair, gender_Type = Gender_type.Male },
                new FashionDataSO { id = "f_hair", fashion_Type = Fashion_type.Hair, gender_Type = Gender_type.Female },
            },
        };
        var kit = new GameObject("ads").AddComponent<PelgrinAdsManager>();
        kit.RegisterUnit(AD_TYPE.OPEN_AD_NATIVE, new PelgrinAdsInterstitial(Ad, 1f));
        new GameObject("gate").AddComponent<AdLoadingGate>();
        Pacing = new GameObject("pacing").AddComponent<ActionAdsManager>();
    }

    public static QuestSO Quest(string id, QuestType type, int target, int order = 1, params QuestReward[] rewards)
    {
        var quest = new QuestSO { id = id, questType = type, targetProgress = target, orderId = order };
        quest.rewards.AddRange(rewards);
        return quest;
    }

    public static QuestReward Gold(int min, int? max = null) => new() { type = RewardType.Gold, amount = new Amount { amountMin = min, amountMax = max ?? min } };
    public static QuestReward Gem(int n) => new() { type = RewardType.Gem, amount = new Amount { amountMin = n, amountMax = n } };

    /// <summary>A manager over the groups, started (its start step builds the index).</summary>
    public QuestManager StartManager(MainQuestGroupSO? main = null, DailyQuestGroupSO? daily = null, PG58.Quest.Achievement? achievements = null, DailyLoginQuestGroup? calendar = null)
    {
        Manager = new GameObject("quests").AddComponent<QuestManager>();
        Manager.mainQuestGroup = main ?? new MainQuestGroupSO();
        Manager.dailyQuestGroup = daily ?? new DailyQuestGroupSO();
        Manager.bonusQuestGroup = new BonusQuestGroup();
        Manager.achievementGroup = achievements;
        Manager.dailyLoginQuestGroup = calendar ?? new DailyLoginQuestGroup();
        Host.Step();
        return Manager;
    }

    public static DailyQuestGroupSO DailyOf(params QuestSO[] quests)
    {
        var daily = new DailyQuestGroupSO();
        daily.questCategories.Add(new DailyQuestGroupSO.QuestCategory { subQuests = quests.ToList() });
        return daily;
    }

    /// <summary>Lets the ad kit answer: its gate holds a ready ad a moment before showing it.</summary>
    public void LetTheAdAnswer() => Host.RunFor(3f, 0.05f);

    public int FileWrites => Env.Lines.Count(l => l.message.StartsWith("[SaveTool] Saved:", StringComparison.Ordinal));

    public void Dispose()
    {
        GameClock.Reset();
        EngineRuntime.Reset();
        Env.Dispose();
    }
}
