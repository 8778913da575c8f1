/*
 * Covers the shop and the creative-mode world list against a real player record. The shop tests
 * build pack cells, buy through ShopPanel and check the daily claim stamps, the price labels and
 * the tab choice. The world tests build a list with a slot template and a map type pair, then
 * rename, enter, delete and replace worlds through the same click handlers the buttons use. Each
 * test reads its results back from the record, and where saving matters also from the file on
 * disk.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.UI;
using Vesk.UI.Tabs;
using Vesk.Utils;

namespace Vesk.Tests.UI;

public class ShopAndWorldTests
{
    /// <summary>
    /// Minimum and maximum are equal, so each reward pays exactly 5 and a test can predict the
    /// balance.
    /// </summary>
    private static List<QuestReward> Pays(params RewardType[] types) =>
        types.Select(t => new QuestReward { type = t, amount = new Amount { amountMin = 5, amountMax = 5 } }).ToList();

    /// <summary>A pack cell with its buy button and price label, showing an ad pack.</summary>
    private static ShopPackView AdCell(Transform parent, string id, params RewardType[] pays)
    {
        // The button and the price text are attached before SetData, because SetData draws the
        // pack's price or "Free" into them.
        var cell = UIFactory.CreateUIObject(id, parent).AddComponent<ShopPackView>();
        cell.btnBuy = UIFactory.CreateButton(cell.transform, "buy", "");
        cell.packPrice = UIFactory.CreateText(cell.transform, "price", "");
        cell.packPriceRect = UIFactory.RectOf(cell.packPrice);
        cell.SetData(new PackData { id = id, buyType = BuyType.Ads, rewards = Pays(pays) });
        return cell;
    }

    /// <summary>
    /// An ad pack is free while at least one currency it pays has not been claimed today. With gold
    /// claimed and gems open, a pack paying both is still free; with both claimed it is not. A pack
    /// that pays neither currency is never free, and nor is one bought with diamonds, whatever it
    /// pays.
    /// </summary>
    [Theory]
    // buy type, pays gold, pays gems, gold claimed today, gem claimed today, free
    [InlineData(BuyType.Ads, true, false, false, false, true)]
    [InlineData(BuyType.Ads, true, false, true, false, false)]
    [InlineData(BuyType.Ads, false, true, true, false, true)]
    [InlineData(BuyType.Ads, true, true, true, false, true)]
    [InlineData(BuyType.Ads, true, true, true, true, false)]
    [InlineData(BuyType.Ads, false, false, false, false, false)]
    [InlineData(BuyType.Diamond, true, false, false, false, false)]
    public void AnAdPackIsFreeOncePerUtcDayPerCurrency(BuyType buy, bool gold, bool gem, bool goldToday, bool gemToday, bool free)
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        // The two unclaimed cases differ on purpose: gold gets a stamp from another day and gems
        // get none, and both must count as not claimed today.
        player.free_daily_gold_pack_claim = goldToday ? GameUtils.TodayUtc() : "2001-01-01";
        player.free_daily_gem_pack_claim = gemToday ? GameUtils.TodayUtc() : null;
        var types = new List<RewardType>();
        if (gold) types.Add(RewardType.Gold);
        if (gem) types.Add(RewardType.Gem);
        var pack = new PackData { buyType = buy, rewards = Pays(types.ToArray()) };
        Assert.Equal(free, ShopPanel.ShouldPackBeFreeToday(pack));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. A price below one half
    /// comes out as 0 gems.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(10f, 10)]
    [InlineData(0.4f, 0)]
    public void GemPricesRoundHalvesToEven(float price, int gems) => Assert.Equal(gems, ShopPanel.GemPrice(price));

    /// <summary>
    /// One free claim of a pack that pays both currencies uses up both for the day, so both stamps
    /// must be written, not only the first. The label then changes from "Free" to "Claim" and the
    /// button shifts by (4, 4).
    /// </summary>
    [Fact]
    public void AFreeClaimStampsBothCurrenciesAndTheButtonMovesOnlyOnce()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.free_daily_gold_pack_claim = player.free_daily_gem_pack_claim = null;
        var cell = AdCell(ui.Canvas.transform, "both", RewardType.Gold, RewardType.Gem);
        var pack = cell.pack!;
        Assert.Equal("Free", cell.packPrice!.text);
        var start = UIFactory.RectOf(cell.btnBuy!).anchoredPosition;
        var coins = player.user_coin;

        ShopPanel.Buy(cell, "Buy item", null);
        Assert.Equal(coins + 5, player.user_coin);
        Assert.Equal(GameUtils.TodayUtc(), player.free_daily_gold_pack_claim);
        Assert.Equal(GameUtils.TodayUtc(), player.free_daily_gem_pack_claim);
        Assert.Equal("Claim", cell.packPrice.text);
        var moved = UIFactory.RectOf(cell.btnBuy!).anchoredPosition;
        Assert.Equal(start + new Vector2(4f, 4f), moved);
        // Drawing the same state again must not add the offset a second time, or the button would
        // creep away with each redraw.
        cell.ResetToPackAds(pack);
        Assert.Equal(moved, UIFactory.RectOf(cell.btnBuy!).anchoredPosition);
    }

    /// <summary>
    /// Claiming one gold pack uses up the day's gold claim for the other gold packs too. Their
    /// labels must change at once, without reopening the shop, while the gem pack keeps its own
    /// claim. The cells are children of the ShopPanel, as in the shop itself.
    /// </summary>
    [Fact]
    public void AFreeClaimRedrawsTheOtherCellsOfThatCurrencyAtOnce()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.free_daily_gold_pack_claim = player.free_daily_gem_pack_claim = null;
        var shop = UIFactory.CreateUIObject("shop", ui.Canvas.transform).AddComponent<ShopPanel>();
        var pouch = AdCell(shop.transform, "pouch", RewardType.Gold);
        var stack = AdCell(shop.transform, "stack", RewardType.Gold);
        var shard = AdCell(shop.transform, "shard", RewardType.Gem);

        ShopPanel.Buy(pouch, "Buy item", null);
        Assert.Equal("Claim", pouch.packPrice!.text);
        Assert.Equal("Claim", stack.packPrice!.text);
        // The gem claim of the day is still open.
        Assert.Equal("Free", shard.packPrice!.text);
    }

    /// <summary>
    /// With two tabs the valid indexes are 0 and 1. Tab 1 is opened first so that the fallback
    /// shows as a real change; both 5 and -3 must then lead to tab 0, and the request for 5 also
    /// leaves a log message.
    /// </summary>
    [Fact]
    public void TheShopOpensTabZeroForATabOutOfRange()
    {
        using var ui = new UiFixture();
        ui.Data.dataDefaultSO!.listShopPackSO.AddRange(new[] { new ShopPackData(), new ShopPackData() });
        var shop = UIFactory.CreateUIObject("shop", ui.Canvas.transform).AddComponent<ShopPanel>();
        var buttons = UIFactory.CreateUIObject("tabs", shop.transform);
        for (var i = 0; i < 2; i++)
        {
            var b = UIFactory.CreateButton(buttons.transform, "tab" + i, "");
            b.gameObject.AddComponent<TabButtonUI>().uiButton = b;
        }
        var content = UIFactory.CreateUIObject("content", shop.transform);
        content.AddComponent<ShopPack>();
        shop.tabsUIShop = content.AddComponent<TabsUIShop>();
        shop.tabsUIShop.parentBtns = buttons.transform;
        // Both tabs share this one content object, so changing tabs redraws it instead of
        // switching between panels.
        shop.tabsUIShop.singleContent = content;
        shop.ShowShopByTab(1);
        Assert.Equal(1, shop.tabsUIShop.current);
        shop.ShowShopByTab(5);
        Assert.Equal(0, shop.tabsUIShop.current);
        shop.ShowShopByTab(-3);
        Assert.Equal(0, shop.tabsUIShop.current);
        Assert.True(ui.Env.Logged(LogType.Log, "has no tab 5"));
    }

    /// <summary>
    /// Builds the list with only the parts these tests use. Every slot is made from slotTemplate,
    /// which carries a name text and a rename field. The map type pair starts on Village, so
    /// GetMapType gives Village until a test changes it.
    /// </summary>
    private static SaveLoadCreativeMode WorldList(UiFixture ui)
    {
        var list = UIFactory.CreateUIObject("worlds", ui.Canvas.transform).AddComponent<SaveLoadCreativeMode>();
        list.contentParent = UIFactory.RectOf(UIFactory.CreateUIObject("content", list.transform));
        list.slotTemplate = new Template("slot", go =>
        {
            UIFactory.RectOf(go);
            var slot = go.AddComponent<MapDataUI>();
            slot.worldNameText = UIFactory.CreateText(go.transform, "name", "");
            slot.txtWorldName = UIFactory.CreateInputField(go.transform, "rename", "");
        });
        var pair = UIFactory.CreateUIObject("pair", list.transform).AddComponent<ToggleTwoTypeSelect>();
        pair.firstToggle = UIFactory.CreateToggle(pair.transform, "village", "", true);
        pair.secondToggle = UIFactory.CreateToggle(pair.transform, "city", "", false);
        list.mapSelect = pair;
        return list;
    }

    [Fact]
    public void WorldsShowNewestFirstAndTheNewestIsPicked()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        var village = player.CreateWorldMapCreativeMode("Old", MapType.Village);
        // The Village world is given a very early creation time, so the order does not depend on
        // how quickly the two worlds are created.
        player.GetWorldMapData(MapType.Village)!.time_create = 100;
        var city = player.CreateWorldMapCreativeMode("New", MapType.City);
        var list = WorldList(ui);
        list.LoadMapList();
        // The list is filled up with empty slots after the saved worlds: with two worlds,
        // everything from index 2 on must be empty and unlocked. Loading also selects the newest
        // world and writes its id to the record.
        Assert.True(list.mapSlots.Count >= 5);
        Assert.Equal(city, list.mapSlots[0].mapData!.id);
        Assert.Equal(village, list.mapSlots[1].mapData!.id);
        Assert.Same(list.mapSlots[0], list.currentSelected);
        Assert.Equal(city, player.current_creative_world_id);
        Assert.All(list.mapSlots.Skip(2), s => Assert.Equal(MapDataUI.SlotState.UnlockedEmpty, s.currentState));
    }

    /// <summary>
    /// OnClickEditMapName is a switch: the first call opens the field and the second commits the
    /// text. Empty text keeps the old name, but two spaces are not empty and are stored as typed.
    /// </summary>
    [Theory]
    [InlineData("", "World")]
    [InlineData("World", "World")]
    [InlineData("Castle", "Castle")]
    [InlineData("  ", "  ")]
    public void RenameKeepsTheOldNameForEmptyOrSameText(string typed, string expected)
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.CreateWorldMapCreativeMode("World", MapType.Village);
        var list = WorldList(ui);
        list.LoadMapList();
        var slot = list.mapSlots[0];
        slot.OnClickEditMapName();
        Assert.True(slot.isEditting);
        slot.txtWorldName!.text = typed;
        slot.OnClickEditMapName();
        Assert.False(slot.isEditting);
        Assert.Equal(expected, player.GetWorldMapData(MapType.Village)!.world_display);
    }

    [Fact]
    public void ARenameIsWrittenToThePlayerFileAtOnceAndTheNextListShowsIt()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        var id = player.CreateWorldMapCreativeMode("World", MapType.Village);
        // Writes the old name to the file first, so the later read can find "My Town" only if the
        // rename itself saved.
        player.Save();
        var list = WorldList(ui);
        list.LoadMapList();
        var slot = list.mapSlots[0];
        slot.OnClickEditMapName();
        slot.txtWorldName!.text = "My Town";
        slot.OnClickEditMapName();
        Assert.Equal("My Town", slot.worldNameText!.text);

        // Read back from the file, as the next launch does.
        PlayerData.Unload();
        var again = PlayerData.LoadLast();
        Assert.Equal("My Town", again.GetListCreativeMap().Single(w => w.id == id).world_display);
    }

    /// <summary>
    /// Only one slot can be in edit mode, tracked by the static currentlyEditingInstance. Opening
    /// the second slot commits the first one's text, so a half-finished rename is kept rather than
    /// lost.
    /// </summary>
    [Fact]
    public void StartingASecondRenameEndsTheFirst()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.CreateWorldMapCreativeMode("A", MapType.Village);
        player.CreateWorldMapCreativeMode("B", MapType.City);
        var list = WorldList(ui);
        list.LoadMapList();
        var first = list.mapSlots[0];
        var second = list.mapSlots[1];
        first.OnClickEditMapName();
        first.txtWorldName!.text = "Renamed";
        second.OnClickEditMapName();
        Assert.False(first.isEditting);
        Assert.Same(second, MapDataUI.currentlyEditingInstance);
        Assert.Equal("Renamed", first.mapData!.world_display);
        // Ends the open edit, since the static reference would otherwise still point at this slot.
        second.EndEditing();
    }

    /// <summary>
    /// The map type toggle is for creating a world and can disagree with the world picked. Here it
    /// says Village while the picked world is a City, and Go must take the type from the world, or
    /// it would enter the wrong map.
    /// </summary>
    [Fact]
    public void GoEntersAPickedWorldWithItsOwnMapType()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.CreateWorldMapCreativeMode("Town", MapType.City);
        var save = new GameObject("save").AddComponent<GameSave>();
        // Go loads a scene, so it needs a SceneController with a loading screen and a registered
        // scene; an empty one will do.
        new GameObject("loader").AddComponent<SceneController>().popupLoading = new GameObject("screen");
        SceneManager.Register(SceneName.CreativeMode, _ => { });
        var list = WorldList(ui);
        list.LoadMapList();
        Assert.Equal(MapType.Village, list.GetMapType());
        list.OnClickGoMap();
        Assert.Equal(MapType.City, player.current_map_type);
        Assert.Equal(player.GetWorldMapData(MapType.City)!.id, save.GetID_World());
    }

    /// <summary>
    /// The delete click only opens the confirm popup, and the world is still in the record at that
    /// point. Yes removes it and also clears the slot's mapData, so the slot no longer refers to a
    /// deleted world.
    /// </summary>
    [Fact]
    public void DeletingAsksFirstAndRemovesTheWorld()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        player.CreateWorldMapCreativeMode("Gone", MapType.Village);
        UiFixture.Register<PopupConfirm>("Test/confirm-delete");
        ui.Popups.popupConfirm = (PopupConfirm)ui.Popups.CreatePopup(Templates.Load("Test/confirm-delete"))!;
        var list = WorldList(ui);
        list.LoadMapList();
        list.OnClickDeleteMap(list.mapSlots[0]);
        Assert.NotNull(player.GetWorldMapData(MapType.Village));
        Assert.True(ui.Popups.popupConfirm.IsActive);
        ui.Popups.popupConfirm.OnClickYes();
        Assert.Null(player.GetWorldMapData(MapType.Village));
        Assert.Null(list.mapSlots[0].mapData);
    }

    /// <summary>
    /// A second Village world replaces the first, because GetWorldMapData looks worlds up by type.
    /// As that destroys the player's building, the old record and its file must both survive until
    /// Yes is clicked, and both must be gone afterwards.
    /// </summary>
    [Fact]
    public void CreatingOverAWorldOfTheSameTypeAsksFirstThenTakesItsFileAlong()
    {
        using var ui = new UiFixture();
        var player = PlayerData.player_data!;
        var old = player.CreateWorldMapCreativeMode("Old", MapType.Village);
        var oldFile = player.GetWorldMapData(MapType.Village)!.path_file!;
        // Gives the old world a real file, so its removal can be checked on disk.
        File.WriteAllText(oldFile, "blocks");
        new GameObject("save").AddComponent<GameSave>();
        new GameObject("loader").AddComponent<SceneController>().popupLoading = new GameObject("screen");
        SceneManager.Register(SceneName.CreativeMode, _ => { });
        UiFixture.Register<PopupConfirm>("Test/confirm-start-over");
        ui.Popups.popupConfirm = (PopupConfirm)ui.Popups.CreatePopup(Templates.Load("Test/confirm-start-over"))!;
        var list = WorldList(ui);
        list.WorldName = UIFactory.CreateInputField(list.transform, "name", "");
        list.LoadMapList();
        list.WorldName.text = "New";

        // An empty slot's click is the create button's: the Village world stays until the player says "New game".
        list.mapSlots.First(s => s.currentState == MapDataUI.SlotState.UnlockedEmpty).OnClickSelectMap();
        Assert.True(ui.Popups.popupConfirm.IsActive);
        Assert.Equal(old, player.GetWorldMapData(MapType.Village)!.id);
        Assert.True(File.Exists(oldFile));

        // Yes starts the new world under the typed name with a new id, and deletes the old world's
        // file so it is not left behind.
        ui.Popups.popupConfirm.OnClickYes();
        var now = player.GetWorldMapData(MapType.Village)!;
        Assert.NotEqual(old, now.id);
        Assert.Equal("New", now.world_display);
        Assert.False(File.Exists(oldFile));
    }
}
