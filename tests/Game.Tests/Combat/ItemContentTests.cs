/*
 * Checks the item content as a whole: sounds rendered ahead, shells that all fit their pool,
 * catalogue entries that build completely, and broken data that is refused. The tests in the first
 * class call ItemContentModule.RegisterAll before they read the sound bank, templates or
 * catalogue, because that call fills them. The validation tests need no world: they break a valid
 * scene object or parse a small JSON text, then expect a DataAssetException whose message tells
 * what is wrong.
 */
using Engine;
using Vesk.Content.Items;
using Vesk.Controller;
using Vesk.Item;

namespace Vesk.Tests.Combat;

public sealed class ItemContentTests
{
    [Fact]
    public async Task Item_sounds_are_rendered_ahead_off_the_main_thread_and_a_first_use_then_synthesises_nothing()
    {
        ItemContentModule.RegisterAll();
        // Waits for the background rendering to end. A failure there, or more than 60 s, fails the
        // test at this line.
        await ItemSoundBank.RenderingAhead!.WaitAsync(TimeSpan.FromSeconds(60));
        var names = ItemSoundBank.Names.ToList();
        Assert.NotEmpty(names);
        // These first calls are left out of the measurement. The loop below must get the same
        // clips back without allocating a byte.
        var first = names.Select(n => ItemSoundBank.Get(n)).ToList();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < names.Count; i++) Assert.Same(first[i], ItemSoundBank.Get(names[i]));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(first, c => Assert.True(c!.samples > 0));
    }

    [Fact]
    public void A_fights_worth_of_shells_lying_at_once_all_go_back_to_their_pool()
    {
        using var w = new CombatWorld(voxels: false);
        ItemContentModule.RegisterAll();
        var shells = Templates.Load(ItemTemplates.PropPrefix + "cartridge")!;
        var down = new List<GameObject>();
        // All hundred are out before the first release, so the pool cannot pass by reusing a few
        // and has to take a hundred back.
        for (int i = 0; i < 100; i++) down.Add(shells.Spawn(new Vector3(i, 5, 0), Quaternion.Identity));
        foreach (var go in down) Template.Release(go);
        // None let go for want of room: the next hundred are shown again, not built.
        Assert.Equal(100, shells.pooledCount);
        Assert.All(down, go => Assert.True(go != null));
    }

    [Fact]
    public void Every_catalogue_item_builds_with_its_component_and_entry()
    {
        using var w = new CombatWorld(voxels: false);
        var problems = new List<string>();
        // Anything above a plain log line counts as a problem. The listener is attached before
        // RegisterAll, so complaints made while the catalogue is built are caught too.
        LogCallback listener = (m, _, t) => { if (t != LogType.Log) problems.Add(m); };
        Log.MessageReceived += listener;
        try
        {
            ItemContentModule.RegisterAll();
            var catalogue = ItemContentModule.Catalogue!;
            Assert.Equal(500, ItemContentModule.CoinReward!.price);
            Assert.DoesNotContain(catalogue.lstItemDefault, e => e.category == TypeItem.Coin);
            foreach (var family in new[] { TypeItem.Gun, TypeItem.Explosive, TypeItem.Stabbing, TypeItem.Machenic })
                Assert.Contains(catalogue.lstItemDefault, e => e.category == family && e.lockType == LockType.Ads);
            foreach (var so in catalogue.All)
            {
                Assert.NotNull(so.prefab);
                var go = so.prefab!.Instantiate();
                var item = go.GetComponent<ItemCtr>();
                Assert.True(item != null, so.id + " has no item component");
                // The built item must point back to the entry it came from; a swapped or missing
                // link shows up as another id or null.
                Assert.Equal(so.id, item!.data?.id);
                Assert.NotNull(so.icon);
                Assert.NotNull(item.colliderDetect);
                Assert.NotNull(item.rig);
                // Removed at once, so the items do not pile up in the scene while the loop goes
                // through the catalogue.
                EngineObject.DestroyImmediate(go);
            }
        }
        finally { Log.MessageReceived -= listener; }
        // Checked after the finally block, so the static event is free of this listener whether or
        // not the check passes.
        Assert.Empty(problems);
    }
}

public sealed class ItemDataValidationTests
{
    /// <summary>
    /// A fresh, valid scene for each call, so a breakage changes only its own copy. The Item row
    /// stands second because the first row may not be of that kind: it is what an item roll falls
    /// back to when there is nothing to drop.
    /// </summary>
    private static ItemSceneData Scene() => new()
    {
        loot = new LootDesc
        {
            percent = new() { new(HandleKillObject.TypeDrop.Gold, 60), new(HandleKillObject.TypeDrop.Item, 10, true) },
            coins = new() { new(10, 100) },
            hp = new() { new(10, 100) },
        },
    };

    // Keyed by the fragment the refusal must name; the breakage itself stays private.
    private static readonly Dictionary<string, Action<ItemSceneData>> Breakages = new()
    {
        ["empty"] = s => s.loot.percent.Clear(),
        ["must not be of kind Item"] = s => s.loot.percent.Reverse(),
        ["amount tables"] = s => s.loot.coins.Clear(),
        ["Voxel"] = s => s.spawner.layerUncreatedItem.Add("Voxel"),
    };

    /// <summary>
    /// Each fragment is also a key of Breakages, so a row added here needs an entry there or the
    /// lookup throws.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("must not be of kind Item")]
    [InlineData("amount tables")]
    [InlineData("Voxel")]
    public void Broken_scene_data_is_refused_naming_the_asset(string fragment)
    {
        var scene = Scene();
        // Passing once untouched proves that the refusal below comes from the breakage alone.
        scene.Validate("Items/Scene");
        Breakages[fragment](scene);
        var e = Assert.Throws<DataAssetException>(() => scene.Validate("Items/Scene"));
        Assert.Contains("Items/Scene", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// The first two rows set a field to zero and the third names a charge that is not known. All
    /// three are well-formed JSON, so it is Validate that must refuse them, not the parser.
    /// </summary>
    [Theory]
    [InlineData("{ \"guns\": [ { \"id\": \"g\", \"class\": \"GunCtr\", \"model\": \"pistol\", \"fields\": { \"maxDis\": 0 } } ] }", "maxDis")]
    [InlineData("{ \"turrets\": [ { \"id\": \"t\", \"class\": \"Trebuchet\", \"model\": \"trebuchet\", \"fields\": { \"forceY\": 0 } } ] }", "forceY")]
    [InlineData("{ \"throwers\": [ { \"id\": \"x\", \"model\": \"grenade\", \"charge\": \"none\" } ] }", "unknown charge")]
    public void Broken_weapon_data_is_refused(string json, string fragment)
    {
        var data = System.Text.Json.JsonSerializer.Deserialize<WeaponsData>(json, DataAssets.JsonOptions)!;
        var e = Assert.Throws<DataAssetException>(() => data.Validate("Items/Weapons"));
        Assert.Contains(fragment, e.Message);
    }
}
