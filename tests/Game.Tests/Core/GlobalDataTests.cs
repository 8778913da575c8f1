/*
 * Checks the data that GameData and DataDefaultSO serve to the game: the level table, the lists of
 * new items, default clothes, avatars and the coin and gem counters. Most tests build a GameData
 * or DataDefaultSO by hand and query it directly, while others parse JSON through DataAssets,
 * where invalid defaults must be refused with an error that names the asset. Where no level list
 * is given, initialization fills in the generated table of 29 levels. The counters are bound to
 * the player record, so coins added there show in the counter.
 */
using Engine;
using Vesk.Controller;
using Vesk.Data;

namespace Vesk.Tests.Core;

public class GlobalDataTests
{
    /// <summary>
    /// Generates the table by hand, so the level tests need no host step to start the component.
    /// </summary>
    private static GameData WithGeneratedTable()
    {
        var data = new GameObject("data").AddComponent<GameData>();
        data.dataDefaultSO = new DataDefaultSO();
        data.dataDefaultSO.listLevelSO = data.dataDefaultSO.GenerateLevelTable();
        return data;
    }

    /// <summary>
    /// The step is what a level costs over the one before, and the total is their running sum:
    /// level 3 costs 200 on top of 100, which gives 300. Level 1 is free.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 100, 100)]
    [InlineData(3, 200, 300)]
    [InlineData(10, 9300, 25500)]
    [InlineData(20, 98800, 503500)]
    [InlineData(29, 330400, 2415700)]
    public void GeneratedLevelTableHasTheTellingRows(int level, long step, long total)
    {
        var table = new DataDefaultSO().GenerateLevelTable();
        Assert.Equal(29, table.Count);
        // Levels count from 1 and the list from 0.
        var row = table[level - 1];
        Assert.Equal((level, total, step), (row.level, row.exp, row.expDif));
    }

    /// <summary>
    /// A level is reached exactly at its total: 99 is still level 1 and 100 is level 2. Totals past
    /// the end of the table stay at level 29.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 2)]
    [InlineData(2415700, 29)]
    [InlineData(long.MaxValue, 29)]
    public void LevelFollowsTheTotal(long total, int level)
    {
        using var env = new CoreTestEnv();
        Assert.Equal(level, WithGeneratedTable().GetLevelByExp(total).level);
    }

    [Fact]
    public void NextLevelAndTheEndOfTheTable()
    {
        using var env = new CoreTestEnv();
        var data = WithGeneratedTable();
        // The L suffix matters: a long is taken as an experience total and a plain int as a level.
        // The total 100 is level 2, so the next is level 3 at 300.
        var next = data.GetNextLevelExp(100L);
        Assert.Equal((3, 300L), (next.level, next.exp));
        // Level 29 is the last row, so an empty entry comes back and not an exception. The total
        // that reaches level 29 gives the same.
        Assert.True(data.GetNextLevelExp(29).IsEmpty);
        Assert.True(data.GetNextLevelExp(2415700L).IsEmpty);
        data.dataDefaultSO!.listLevelSO.Clear();
        Assert.True(data.GetLevelByExp(500).IsEmpty);
    }

    [Fact]
    public void NewTagListsTakeOnlyANonEmptyParsedList()
    {
        using var env = new CoreTestEnv();
        var data = new GameObject("data").AddComponent<GameData>();
        // With no list set, the second argument is returned as the answer.
        Assert.True(data.IsItemHasTagNew("anything", true));
        // An empty list and unreadable text must both leave the state as it was, so the fallback
        // argument still decides afterwards.
        data.SetDataItemTagNew("{\"item\": []}");
        data.SetDataItemTagNew("not json");
        Assert.True(data.IsItemHasTagNew("anything", true));
        data.SetDataItemTagNew("{\"item\": [\"gun_ak\"]}");
        // The fallback is now the opposite of the expected answer, so only the list itself can
        // give the right result.
        Assert.True(data.IsItemHasTagNew("gun_ak", false));
        Assert.False(data.IsItemHasTagNew("sword", true));
        data.SetDataCategoryTagNew("{\"item\": [\"Hat\"]}");
        Assert.True(data.IsCategoryTagNew("Hat", false));
    }

    private static FashionDataSO Piece(string id, Gender_type gender, Fashion_type type, bool isDefault = true) =>
        new() { id = id, gender_Type = gender, fashion_Type = type, is_default = isDefault };

    [Fact]
    public void AGenderlessDefaultPieceIsInBothDefaultLists()
    {
        var data = new DataDefaultSO
        {
            fashionDataSOs =
            {
                Piece("cap", Gender_type.None, Fashion_type.Hat),
                Piece("beard", Gender_type.Male, Fashion_type.Face),
                Piece("bow", Gender_type.Female, Fashion_type.Hair),
                Piece("spare", Gender_type.None, Fashion_type.Shirt, isDefault: false),
            },
        };
        // A piece without a gender counts for both, in the order of the source list, and the spare
        // shirt is left out because it is not a default.
        Assert.Equal(new[] { "cap", "beard" }, data.GetMaleFashionDefault().Select(p => p.GetId));
        Assert.Equal(new[] { "cap", "bow" }, data.GetFemaleFashionDefault().Select(p => p.GetId));
        Assert.Equal("spare", data.GetFashionById("spare")!.id);
        // Without an id, GetId falls back to the object's name.
        Assert.Equal("named", new FashionDataSO { name = "named" }.GetId);
    }

    /// <summary>
    /// A small document that passes validation. Each row below breaks it in one place.
    /// </summary>
    private const string ValidDefaults = """
    {
      "lstAvatarMale": ["male", "male_2"], "lstAvatarFemale": ["female"],
      "listPlayerName": [ { "genderType": "Male", "listPlayerName": ["Bo"] }, { "genderType": "Female", "listPlayerName": ["Ida"] } ],
      "fashionDataSOs": [ { "id": "hat_a", "gender_Type": "Male", "fashion_Type": "Hat", "is_default": true } ],
      "player": { "maxHp": 100 }
    }
    """;

    /// <summary>
    /// The rows give a duplicate avatar, a gender without player names, two default pieces in one
    /// slot and zero health. In the third, a genderless hat collides with the male one because it
    /// is worn by both genders.
    /// </summary>
    [Theory]
    [InlineData("\"male_2\"]", "\"male\"]", "'male' twice")]
    [InlineData("[\"Ida\"]", "[]", "Female")]
    [InlineData("\"is_default\": true } ]", "\"is_default\": true }, { \"id\": \"hat_b\", \"gender_Type\": \"None\", \"fashion_Type\": \"Hat\", \"is_default\": true } ]", "share the slot Hat")]
    [InlineData("\"maxHp\": 100", "\"maxHp\": 0", "maxHp")]
    public void InvalidDefaultDataIsRefusedNamingTheAsset(string find, string replace, string expected)
    {
        // The unchanged text must load first, so that the refusal below can only come from the
        // replacement.
        Assert.NotNull(DataAssets.FromJson<DataDefaultSO>("Core/DefaultData", ValidDefaults));
        var json = ValidDefaults.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches, so this catches a row whose
        // search text has gone stale.
        Assert.NotEqual(ValidDefaults, json);
        var error = Assert.Throws<DataAssetException>(() => DataAssets.FromJson<DataDefaultSO>("Core/DefaultData", json));
        Assert.Equal("Core/DefaultData", error.AssetName);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ShippedCoreDataLoads()
    {
        DataAssets.ClearCache();
        var defaults = DataAssets.Load<DataDefaultSO>("Core/DefaultData");
        Assert.Equal(100, defaults.player.maxHp);
        Assert.Contains("male", defaults.avatarMaleNames);
        Assert.Contains("female", defaults.avatarFemaleNames);
        Assert.Equal(5, defaults.GetMaleFashionDefault().Count);
        Assert.Equal(Value_type.Gem, DataAssets.Load<RuntimeIntVariableSO>("Core/GemCounter").value_Type);
    }

    [Fact]
    public void AvatarsFallBackToTheFirstPictureOfTheGender()
    {
        var data = DataAssets.FromJson<DataDefaultSO>("Core/DefaultData", ValidDefaults);
        data.Init();
        Assert.Equal("male_2", data.GetAvatarMaleByName("male_2")!.name);
        // An unknown name gives the first picture of the list, and a null name does the same for
        // the female list.
        Assert.Equal("male", data.GetAvatarMaleByName("unknown")!.name);
        Assert.Equal("female", data.GetAvatarFemaleByName(null)!.name);
        // The JSON has no level list, so Init must have generated it.
        Assert.Equal(29, data.listLevelSO.Count);
    }

    [Fact]
    public void StartBindsTheCountersAndTheTestBuildFillsThePurse()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        // The purse is filled before the host steps, because the counters take their value when
        // the component starts.
        PlayerData.LoadLast().user_coin = 12;
        var data = new GameObject("data").AddComponent<GameData>();
        data.runtimePlayerCoin = new RuntimeIntVariableSO();
        data.runtimePlayerGem = new RuntimeIntVariableSO();
        data.dataDefaultSO = new DataDefaultSO();
        host.Step();
        Assert.Equal(12, data.runtimePlayerCoin.RuntimeValue);
        Assert.Equal(29, data.dataDefaultSO.listLevelSO.Count);
        // The coins go to the player record and not to the counter, so 12 + 3 = 15 shows that the
        // two are bound.
        PlayerData.player_data!.OnAddCoin(3, false);
        Assert.Equal(15, data.runtimePlayerCoin.RuntimeValue);

        data.creative_mode = true;
        // With creative_mode on, running Init again overrides the purse and sets both counters to
        // 10000.
        data.Init();
        Assert.Equal((10000, 10000), (data.runtimePlayerCoin.RuntimeValue, data.runtimePlayerGem.RuntimeValue));
    }

    /// <summary>
    /// Writing the same value twice still raises the event, so listeners must cope with repeats.
    /// RestoreState raises it as well, while the default value stays at 3.
    /// </summary>
    [Fact]
    public void CountersRaiseOnEveryWriteAndRestoreUnboxes()
    {
        var counter = new RuntimeIntVariableSO { _initialValue = 3 };
        var seen = new List<int>();
        counter.valueChanged += seen.Add;
        counter.RuntimeValue = 5;
        counter.RuntimeValue = 5;
        counter.RestoreState(8);
        Assert.Equal(new[] { 5, 5, 8 }, seen);
        Assert.Equal(8, (int)counter.CaptureState());
        Assert.Equal(3, (int)counter.GetDefaultValue);
    }
}
