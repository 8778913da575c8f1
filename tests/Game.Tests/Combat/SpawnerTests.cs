using Engine;
using Vesk.Item;

namespace Vesk.Tests.Combat;

public sealed class SpawnerTests
{
    public static TheoryData<float, float, float, float, float> Taps => new()
    {
        // tapped x, z, y (player at the origin, feet at 0) -> spawn x, y
        { 3f, 0f, 0f, 5f, 0f },     // too near: pushed out to 5 m
        { 3f, 3f, 0f, 3.5355f, 0f }, // 4.24 m off the diagonal: pushed out to 5 m along it
        { 20f, 0f, 0f, 7f, 0f },    // too far: pulled in to 7 m
        { 6f, 0f, 0f, 6f, 0f },     // in the ring: exactly there
        { 6f, 0f, 10f, 6f, 2f },    // 10 m up: capped 2 m above the player
        { 6f, 0f, -4f, 6f, -1f },   // below: 1 m under at most
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Spawn_points_keep_to_the_ring_and_the_height_band(float x, float z, float y, float sx, float sy)
    {
        var p = ItemManager.SpawnPoint(Vector3.Zero, new Vector3(x, y, z), new Vector2(-1f, 2f), 5f, 7f);
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 4);
        Assert.Equal(z == 0f ? 0f : sx, p.Z, 3);
    }

    [Fact]
    public void Left_and_right_taps_shift_the_item_to_opposite_sides_of_the_camera()
    {
        using var w = new CombatWorld(voxels: false);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var manager = new GameObject("ItemManager").AddComponent<ItemManager>();
        w.host.Step();
        manager.currentItemSO = new ItemSO { id = "thing", offsetSpawn = 0.5f, prefab = new Template("thing", r => r.AddComponent<ItemCtr>()) };
        var left = manager.SpawnItem(Vector3.Zero, true)!;
        var right = manager.SpawnItem(Vector3.Zero, false)!;
        Assert.Equal(-0.5f, left.transform.position.X, 4);
        Assert.Equal(0.5f, right.transform.position.X, 4);
    }

    [Fact]
    public void The_eleventh_item_removes_the_oldest_unheld_one_skipping_gone_and_held_items()
    {
        using var w = new CombatWorld(voxels: false);
        var manager = new GameObject("ItemManager").AddComponent<ItemManager>();
        w.host.Step();
        var items = new List<ItemCtr>();
        for (int i = 0; i < 10; i++)
        {
            var item = new GameObject("item" + i).AddComponent<ItemCtr>();
            items.Add(item);
            manager.AddItem(item);
        }
        EngineObject.Destroy(items[1].gameObject);
        w.host.Step();
        items[0].equiped = true;
        manager.AddItem(new GameObject("item10").AddComponent<ItemCtr>());
        Assert.Equal(10, manager.listItem.Count);
        manager.AddItem(new GameObject("item11").AddComponent<ItemCtr>());
        w.host.Step();
        Assert.Contains(items[0], manager.listItem);       // held: kept
        Assert.DoesNotContain(items[2], manager.listItem); // the oldest unheld one went
        Assert.True(items[2] == null);
        Assert.Equal(10, manager.listItem.Count);
    }

    [Fact]
    public void A_tap_is_refused_only_when_the_first_thing_it_meets_is_a_creature()
    {
        using var w = new CombatWorld();
        var manager = new GameObject("ItemManager").AddComponent<ItemManager>();
        manager.layerUncreatedItem = LayerMask.GetMask("Npc", "Character");
        w.host.Step();
        var down = new Ray(new Vector3(0.5f, 30f, 0.5f), -Vector3.UnitY);
        Assert.False(manager.TapLandsOnUncreated(down));                 // the ground
        w.Cube(new Vector3(0.5f, 5f, 0.5f), "buried", layer: "Npc");     // behind the ground
        Assert.False(manager.TapLandsOnUncreated(down));
        var above = w.Cube(new Vector3(0.5f, 15f, 0.5f), "standing", layer: "Npc");
        Assert.True(manager.TapLandsOnUncreated(down));
        above.go.layer = 0;                                               // something solid of another layer in front
        Physics.SyncTransforms();
        Assert.False(manager.TapLandsOnUncreated(down));
    }
}
