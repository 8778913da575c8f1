/*
 * Checks what a kill drops and how drops are collected, capped, pooled and built ahead. HandleKill
 * picks a kind by weight and an amount for coins, then shows the result in a dropper kept in
 * listDropperItem; past the cap the oldest dropper goes. Service returns such a handler together
 * with its CombatWorld, which the caller must dispose, and GoldOnlyService leaves a single kind
 * and amount so that random rolls cannot change the outcome. The item reuse tests call Dropping
 * directly, with one catalogue item on offer at a time.
 */
using Engine;
using Pg58.Ads;
using Vesk.Controller;
using Vesk.Item;
using static Vesk.Controller.HandleKillObject;

namespace Vesk.Tests.Combat;

public sealed class LootTests
{
    /// <summary>
    /// The world is made here but belongs to the caller, which is why the tests wrap it in a using
    /// block.
    /// </summary>
    private static HandleKillObject Service(out CombatWorld w)
    {
        w = new CombatWorld(voxels: false);
        var kill = new GameObject("Loot").AddComponent<HandleKillObject>();
        kill.percent = new() { new(TypeDrop.Gold, 60), new(TypeDrop.HP, 30), new(TypeDrop.Item, 10, true) };
        kill.datacoin = new DataOtherItem { percentRandoms = new() { new(10, 50), new(20, 30), new(50, 20) } };
        kill.datahp = new DataOtherItem { percentRandoms = new() { new(5, 100) } };
        kill.itemDropPrefab = new Template("dropper", root =>
        {
            root.AddComponent<BoxCollider>().isTrigger = true;
            root.AddComponent<DropperItem>();
        });
        // Lets the handler start up with its tables in place. Afterwards total holds the sum of
        // the weights, 60 + 30 + 10 = 100, though nothing here sets it.
        w.host.Step();
        return kill;
    }

    [Fact]
    public void Weight_walk_and_amount_walk_split_the_rolls_as_the_tables_say()
    {
        var kill = Service(out var w);
        using (w)
        {
            Assert.Equal(100, kill.total);
            // Feeds in each roll from 0 to 99 once, so the counts are exact. A roll equal to the
            // running sum still belongs to that row: Gold takes 0 to 60, which is 61 rolls, HP
            // takes 61 to 90, and Item is left with the 9 from 91 to 99.
            var kinds = Enumerable.Range(0, 100).Select(r => kill.GetTypeDrop(r).Item1).ToList();
            Assert.Equal(61, kinds.Count(k => k == TypeDrop.Gold));
            Assert.Equal(30, kinds.Count(k => k == TypeDrop.HP));
            Assert.Equal(9, kinds.Count(k => k == TypeDrop.Item));
            Assert.Equal(TypeDrop.HP, kill.GetTypeDrop(61).Item1);
            Assert.Equal(TypeDrop.Item, kill.GetTypeDrop(91).Item1);

            var coins = kill.datacoin.percentRandoms;
            // The same walk over the amounts. The running sums are 50, 80 and 100, so rolls 0 to
            // 50 give 10, rolls 51 to 80 give 20, and rolls 81 to 99 give 50.
            var amounts = Enumerable.Range(0, 100).Select(r => RollAmount(coins, r)).ToList();
            Assert.Equal(Enumerable.Repeat(10, 51), amounts.Take(51));
            Assert.Equal(Enumerable.Repeat(20, 30), amounts.Skip(51).Take(30));
            Assert.Equal(Enumerable.Repeat(50, 19), amounts.Skip(81));
            // Shares under 100: high rolls take the last row.
            Assert.Equal(20, RollAmount(new() { new(10, 30), new(20, 30) }, 99));
        }
    }

    [Fact]
    public void An_item_roll_with_nothing_left_to_drop_falls_back_to_the_first_row()
    {
        var kill = Service(out var w);
        using (w)
        {
            // No catalogue: a global data object an earlier test left behind must not offer items.
            GameData.api = null;
            // The HP row carries no weight, so the roll falls mainly to Item. With nothing on
            // offer, that roll must end as the HP row, which stands first.
            kill.percent = new() { new(TypeDrop.HP, 0), new(TypeDrop.Item, 10, true) };
            // The sum still belongs to the old table, so it is cleared along with it.
            kill.total = 0;
            kill.HandleKill(Vector3.Zero);
            var dropper = Assert.Single(kill.listDropperItem);
            Assert.IsType<DataDropTypeHP>(dropper!.DataDropKill);
            // The fallback drop must not carry the ad mark of an item drop, or health would wait
            // for an ad.
            Assert.False(dropper.isAds);
        }
    }

    [Fact]
    public void The_eleventh_dropper_removes_the_oldest()
    {
        var kill = Service(out var w);
        using (w)
        {
            for (int i = 0; i < 11; i++) kill.HandleKill(new Vector3(i, 0, 0));
            Assert.Equal(10, kill.listDropperItem.Count);
            // The list is already trimmed at this point. The scene is counted a step later, when a
            // deferred removal has taken effect too.
            w.host.Step();
            Assert.Equal(10, EngineObject.FindObjectsOfType<DropperItem>().Length);
        }
    }

    [Theory]
    [InlineData(true, true, true)]   // ad-marked item, ad watched: handed over
    [InlineData(true, false, false)] // ad-marked item, ad refused: stays
    [InlineData(false, false, true)] // unmarked: at once
    public void Ad_marked_items_wait_for_a_successful_rewarded_ad(bool marked, bool adAnswer, bool handedOver)
    {
        var kill = Service(out var w);
        using (w)
        {
            new GameObject("Ads").AddComponent<ActionAdsManager>();
            // The kit answers true in the test build; without it, every rewarded ad is refused.
            new GameObject("Kit").AddComponent<PGKit.Ads.Main.PelgrinAdsManager>()._creativeMode = adAnswer;
            var itemGo = new GameObject("loot item");
            var item = itemGo.AddComponent<ItemCtr>();
            item.data = new ItemSO { id = "sword", category = TypeItem.Stabbing, lockType = LockType.Ads };
            // The unlock is read back through GameSave.api, so a save object has to exist and
            // start up before the pick.
            new GameObject("GameSave").AddComponent<GameSave>();
            w.host.Step();
            var dropper = kill.SpawnDropper(Vector3.Zero)!;
            // Init gets the pick handler as its callback, but the test calls that handler itself
            // on the next line, so no body has to touch the dropper.
            dropper.Init(new DataDropTypeItem(item), item.transform, kill.PickDropperItem, marked, 1f, 2f, -45f);
            kill.PickDropperItem(dropper);
            // Leaves a few frames for the ad's answer to arrive and be handled.
            w.host.RunFor(0.3f);
            // The unlock in the save is the proof that the item was handed over. A refused ad must
            // leave both the save and the dropper as they were.
            Assert.Equal(handedOver, GameSave.api!.CheckUnlockRewardItem("sword"));
            Assert.Equal(handedOver ? 0 : 1, kill.listDropperItem.Count);
        }
    }

    [Fact]
    public void A_marked_coin_drop_is_collected_without_an_ad()
    {
        var kill = Service(out var w);
        using (w)
        {
            PlayerData.player_data = new PlayerData();
            try
            {
                int before = PlayerData.player_data.user_coin;
                var dropper = kill.SpawnDropper(Vector3.Zero)!;
                // Marked for an ad on purpose: the mark holds back items, and coins must ignore
                // it.
                dropper.Init(new DataDropTypeGold(20, null), null, kill.PickDropperItem, true, 1f, 2f, 0f);
                kill.PickDropperItem(dropper);
                // No step runs between the pick and this check, so the coins have to be paid
                // within the call itself.
                Assert.Equal(before + 20, PlayerData.player_data.user_coin);
                Assert.Empty(kill.listDropperItem);
            }
            finally { PlayerData.player_data = null; }
        }
    }

    /// <summary>A service whose every kill drops 10 gold in a restarting dropper with a coin model.</summary>
    private static HandleKillObject GoldOnlyService(out CombatWorld w)
    {
        // Starts from Service and replaces its tables. The handler has already summed the old
        // weights by then, so total is cleared again at the end.
        var kill = Service(out w);
        kill.itemDropPrefab!.restartOnReuse = true;
        // The rotating component doubles as a marker by which the tests count coin models.
        var coin = new Template("coin", root => root.AddComponent<RotateModelInDropperItem>());
        kill.datacoin = new DataOtherItem { prefab = coin, percentRandoms = new() { new(10, 100) } };
        kill.datahp = kill.datacoin;
        kill.percent = new() { new(TypeDrop.Gold, 100) };
        kill.total = 0;
        return kill;
    }

    [Fact]
    public void A_dropper_pushed_out_is_reused_for_the_next_kill_with_only_its_own_model()
    {
        var kill = GoldOnlyService(out var w);
        using (w)
        {
            for (int i = 0; i < 11; i++) kill.HandleKill(new Vector3(i, 0, 0));
            // Passing true includes hidden objects, so pooled droppers count as well: ten lying
            // and one pushed out make eleven.
            var first = EngineObject.FindObjectsOfType<DropperItem>(true);
            Assert.Equal((1, 10), (kill.itemDropPrefab!.pooledCount, kill.listDropperItem.Count));
            Assert.Equal(11, first.Length);
            // Each further kill takes the pooled dropper and pushes the oldest one out in its
            // place, so eleven droppers are enough however many kills follow.
            for (int i = 0; i < 5; i++) kill.HandleKill(new Vector3(20 + i, 0, 0));
            w.host.Step();
            // Nothing new was built: the droppers and coins pushed out came back for the next kills.
            var all = EngineObject.FindObjectsOfType<DropperItem>(true);
            Assert.Equal(11, all.Length);
            // The pushed-out dropper's coin goes back first, so the new drop's coin is that one.
            Assert.Equal(10, EngineObject.FindObjectsOfType<RotateModelInDropperItem>(true).Length);
            Assert.Equal(10, kill.listDropperItem.Count);
            foreach (var d in kill.listDropperItem)
            {
                Assert.True(d!.gameObject.activeInHierarchy);
                // Searches hidden children too. A reused dropper that had kept the coin of its
                // last life would show two here.
                Assert.Single(d.GetComponentsInChildren<RotateModelInDropperItem>(true));
                Assert.Equal(10, ((DataDropTypeGold)d.DataDropKill!).gold);
            }
        }
    }

    [Fact]
    public void Loot_warmed_with_the_world_serves_a_full_field_of_drops_without_building_one()
    {
        var kill = GoldOnlyService(out var w);
        using (w)
        {
            // Serves as the parent for everything built ahead, so the warmed objects can be
            // counted below it.
            var world = new GameObject("World").transform;
            kill.WarmAhead(world);
            // Gives the warming half a second of frames to finish before the pools are counted.
            w.host.RunFor(0.5f);
            // The cap's droppers and the one that pushes the oldest out, each with its coin, hidden and asleep.
            Assert.Equal(11, kill.itemDropPrefab!.pooledCount);
            Assert.Equal(11, kill.datacoin!.prefab!.pooledCount);
            // Eleven droppers and eleven coins, each directly below the world: a coin is not yet
            // placed inside a dropper.
            Assert.Equal(22, world.childCount);
            Assert.All(world.GetComponentsInChildren<DropperItem>(true), d => Assert.False(d.gameObject.activeSelf));

            // Ten kills fill the field and six more push drops out, so the warmed pool is both
            // used up and used again.
            for (int i = 0; i < 16; i++) kill.HandleKill(new Vector3(i, 0, 0));
            w.host.Step();
            // Still the eleven built ahead, hidden ones included, so none of the sixteen kills had
            // to build a dropper.
            Assert.Equal(11, EngineObject.FindObjectsOfType<DropperItem>(true).Length);
            Assert.Equal(10, kill.listDropperItem.Count);
            foreach (var d in kill.listDropperItem)
            {
                Assert.True(d!.gameObject.activeInHierarchy);
                Assert.Single(d.GetComponentsInChildren<RotateModelInDropperItem>(true));
                Assert.Equal(10, ((DataDropTypeGold)d.DataDropKill!).gold);
            }
        }
    }
}

/// <summary>Catalogue items dropped as loot come from a pool of drops apart from the items' own.</summary>
public sealed class LootItemReuseTests
{
    [Fact]
    public void Every_ad_item_warmed_with_the_world_drops_first_as_the_one_built_ahead_frozen_as_a_drop()
    {
        using var w = new CombatWorld(voxels: false);
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        // The handler takes its offer from this list. The data object must therefore exist before
        // the step and the warming below, after which listItemLook is filled without the test
        // setting it.
        new GameObject("GameData").AddComponent<GameData>().dataDefaultSO =
            new Data.DataDefaultSO { lstItemDefault = Vesk.Content.Items.ItemContentModule.Catalogue!.lstItemDefault };
        var kill = new GameObject("Loot").AddComponent<HandleKillObject>();
        kill.itemDropPrefab = new Template("dropper", root =>
        {
            root.AddComponent<BoxCollider>().isTrigger = true;
            root.AddComponent<DropperItem>();
        }) { restartOnReuse = true };
        w.host.Step();
        var world = new GameObject("World").transform;
        kill.WarmAhead(world);
        w.host.RunFor(0.3f);
        // A copy, because the loop below replaces the handler's own list.
        var ads = kill.listItemLook.ToList();
        Assert.NotEmpty(ads);
        // Taken after the warming and before the first drop, hidden items included. The same
        // number at the end means that no drop built an item.
        int items = EngineObject.FindObjectsOfType<ItemCtr>(true).Length;
        Assert.Equal(ads.Count, world.GetComponentsInChildren<ItemCtr>(true).Length);

        for (int i = 0; i < ads.Count; i++)
        {
            // With one item on offer the random choice has a single outcome, so each turn tests a
            // known item.
            kill.listItemLook = new() { ads[i] };
            kill.Dropping(TypeDrop.Item, true, new Vector3(2 * i, 0, 0));
            // New droppers are added at the end of the list, so the last one belongs to the drop
            // just made.
            var item = ((DataDropTypeItem)kill.listDropperItem[^1]!.DataDropKill!).itemCtr!;
            w.host.Step();
            Assert.True(item.gameObject.activeInHierarchy, ads[i].id);
            Assert.True(item.isDrop && item.canSelect, ads[i].id);
            // A lying drop is frozen: its own collider is off and its body is kinematic, so
            // physics does not move it while the dropper shows it.
            Assert.False(item.colliderDetect!.enabled, ads[i].id);
            Assert.True(item.rig!.isKinematic, ads[i].id);
        }
        // Every first drop of a kind was one of those built ahead.
        Assert.Equal(items, EngineObject.FindObjectsOfType<ItemCtr>(true).Length);
    }

    [Fact]
    public void Every_ad_item_dropped_again_comes_back_as_its_first_drop_and_never_into_the_items_own_pool()
    {
        using var w = new CombatWorld(voxels: false);
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var kill = new GameObject("Loot").AddComponent<HandleKillObject>();
        kill.itemDropPrefab = new Template("dropper", root =>
        {
            root.AddComponent<BoxCollider>().isTrigger = true;
            root.AddComponent<DropperItem>();
        }) { restartOnReuse = true };
        // With a cap of one, each new drop pushes the last one out, and index 0 is the drop just
        // made.
        kill.maxItem = 1;
        w.host.Step();
        // No GameData is set up here, so the offer is taken straight from the catalogue. The check
        // that follows keeps an empty list from passing without a single turn of the loop.
        var ads = Vesk.Content.Items.ItemContentModule.Catalogue!.lstItemDefault.Where(so => so.lockType == LockType.Ads).ToList();
        Assert.NotEmpty(ads);
        foreach (var so in ads)
        {
            kill.listItemLook = new() { so };
            kill.Dropping(TypeDrop.Item, true, Vector3.Zero);
            var first = ((DataDropTypeItem)kill.listDropperItem[0]!.DataDropKill!).itemCtr!;
            w.host.RunFor(0.3f);
            // The shape is recorded 0.3 s after the drop. The second life is recorded at the same
            // age, so the two can be compared as they are.
            var fresh = ReuseShape.Of(first.gameObject);
            // The fresh drop stands as the item's own build does, frozen.
            var built = so.prefab!.Instantiate(active: false);
            Assert.Equal(Quaternion.Identity, built.transform.localRotation);
            EngineObject.DestroyImmediate(built);
            Assert.False(first.colliderDetect!.enabled);
            Assert.True(first.rig!.isKinematic);

            // The cap pushes the drop out; the next drop of that kind is the same object, whole again.
            kill.Dropping(TypeDrop.Item, true, new Vector3(3, 0, 0));
            var again = ((DataDropTypeItem)kill.listDropperItem[0]!.DataDropKill!).itemCtr!;
            Assert.Same(first, again);
            w.host.RunFor(0.3f);
            Assert.Equal(fresh, ReuseShape.Of(again.gameObject));
            // The dropped item went back to the pool for drops. Finding it in the item's own pool
            // would mean that a frozen loot copy could be handed out as an ordinary item.
            Assert.Equal(0, so.prefab.pooledCount);

            // Picked up, it is the player's: released with its dropper, it is not dropped again.
            kill.listDropperItem[0]!.DataDropKill!.PickUp();
            Template.Release(kill.listDropperItem[0]!.gameObject);
            // The dropper was released directly, not through the handler, so its entry is removed
            // by hand. Left in, it would still count towards the cap of one.
            kill.listDropperItem.Clear();
            w.host.Step();
            kill.Dropping(TypeDrop.Item, true, Vector3.Zero);
            // The picked-up item now belongs to the player, so the next drop of the same kind has
            // to be another object.
            Assert.NotSame(first, ((DataDropTypeItem)kill.listDropperItem[0]!.DataDropKill!).itemCtr);
            // Clears the field again, so the next item in the loop starts with an empty list and
            // finds its drop at index 0.
            Template.Release(kill.listDropperItem[0]!.gameObject);
            kill.listDropperItem.Clear();
            w.host.Step();
        }
    }
}
