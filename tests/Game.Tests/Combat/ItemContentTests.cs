using Engine;
using Vesk.Content.Items;
using Vesk.Controller;
using Vesk.Item;

namespace Vesk.Tests.Combat;

public sealed class ItemContentTests
{
    [Fact]
    public void Every_catalogue_item_builds_with_its_component_and_entry()
    {
        using var w = new CombatWorld(voxels: false);
        var problems = new List<string>();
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
                Assert.Equal(so.id, item!.data?.id);
                Assert.NotNull(so.icon);
                Assert.NotNull(item.colliderDetect);
                Assert.NotNull(item.rig);
                EngineObject.DestroyImmediate(go);
            }
        }
        finally { Log.MessageReceived -= listener; }
        Assert.Empty(problems);
    }
}
