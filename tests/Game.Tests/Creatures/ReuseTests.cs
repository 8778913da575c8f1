using System.Reflection;
using Engine;
using Vesk.Item;
using Vesk.Item.Pet;
using Vesk.NPC;
using Vesk.Controller;

namespace Vesk.Tests.Creatures;

/// <summary>A creature that died goes back to its pool, and the next spawn takes it back as a new one.</summary>
public class ReuseTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    private static Vesk.Content.Creatures.CreatureContent Registry(CreatureWorld w, string kind)
    {
        Vesk.Content.ContentModules.RegisterAll();
        var content = Vesk.Content.Creatures.CreatureContent.Register();
        Vesk.Content.Creatures.CreatureSceneParts.Fill(w.registry, content);
        var r = w.registry;
        r.npcTemplates = r.npcTemplates.Where(t => t.name == kind).ToList();
        r.petTemplates = r.petTemplates.Where(t => t.name == kind).ToList();
        r.autoBattle = false;
        r.minSpawnDistance = 5f;
        r.spawnRadius = 12f;
        w.Player(Origin);
        return content;
    }

    private static int ShiftListeners() => OriginShiftManager.shiftedListeners;

    [Fact]
    public void A_townsperson_killed_and_spawned_again_is_the_same_object_in_a_new_life()
    {
        using var w = new CreatureWorld(visible: 3);
        Registry(w, "Townsperson_Male");
        // One hat on offer, so every life wears it: a hat left over from the last life would show as two.
        Templates.Register("Test/ReuseHat", root => root.AddComponent<MeshRenderer>());
        new GameObject("data").AddComponent<GameData>().dataDefaultSO = new Vesk.Data.DataDefaultSO
        {
            fashionDataSOs = { new Vesk.Data.FashionDataSO { name = "reuse_hat", fashion_Type = Vesk.Fashion_type.Hat, gender_Type = Vesk.Gender_type.Male, prefabFashion1 = "Test/ReuseHat" } },
        };
        w.registry.SpawnNpc();
        w.Run(0.2f);
        int shifts = ShiftListeners();
        var npc = Assert.Single(w.registry.activeNPCs);
        var go = npc.gameObject;
        float full = npc.health;
        int pieces = go.GetComponentsInChildren<Renderer>(true).Length;
        Assert.NotNull(npc.currentEquip);
        Assert.Single(go.GetComponentsInChildren<Transform>(true), t => t.name == "ReuseHat");
        int deaths = 0;
        npc.eventDie += _ => deaths++;
        var stranger = w.Victim(Origin + new Vector3(3, 0, 0)).Count;

        // A life that leaves marks: hurt, frozen, fighting, then killed.
        npc.Hit(30);
        npc.ApplyFreeze(20f);
        npc.attackTarget = w.player!.transform;
        npc.isHostile = true;
        npc.Hit(500);
        Assert.Equal(1, deaths);
        Assert.Empty(w.registry.activeNPCs);
        w.Run(BaseEntity.DeathDelay + 0.5f);
        Assert.False(go.activeSelf);

        w.registry.SpawnNpc();
        w.Run(0.2f);
        var again = Assert.Single(w.registry.activeNPCs);
        Assert.Same(go, again.gameObject);
        Assert.True(go.activeSelf);
        Assert.Equal((full, false, false, false, false), (again.health, again.isDead, again.isFrozen, again.isHostile, again.isInCombat));
        Assert.Null(again.attackTarget);
        Assert.Null(again.lastAttacker);
        Assert.False(again.FillHp!.activeSelf);
        Assert.True(again.movementController!.isActive);
        Assert.Equal(1f, again.animatorModel!.speed);
        Assert.False(again.animatorModel.GetBool(Vesk.Utils.AnimationName.ANIM_DEAD));
        // One weapon in the hand, one costume, one subscription of each kind: nothing doubled.
        Assert.Single(go.GetComponentsInChildren<ItemCtr>(true));
        Assert.Same(go, again.currentEquip!.user);
        Assert.Equal(pieces, go.GetComponentsInChildren<Renderer>(true).Length);
        Assert.Single(go.GetComponentsInChildren<Transform>(true), t => t.name == "ReuseHat");
        Assert.Equal(shifts, ShiftListeners());
        // The old life's listener is gone; one hit costs its damage once.
        again.Hit(10);
        Assert.Equal(full - 10f, again.health);
        again.Hit(500);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_townsperson_hidden_and_shown_again_keeps_its_shift_handlers_without_allocating()
    {
        using var w = new CreatureWorld(visible: 3);
        Registry(w, "Townsperson_Male");
        var r = w.registry;
        r.SpawnNpc();
        w.Run(0.2f);
        var npc = Assert.Single(r.activeNPCs);
        var go = npc.gameObject;
        int shifts = ShiftListeners();
        go.SetActive(false);
        go.SetActive(true);
        // Its mover and its build spot leave the shift list as it hides and join it as it shows.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shifts, ShiftListeners());
        go.SetActive(false);
        Assert.Equal(shifts - 2, ShiftListeners());
        go.SetActive(true);
        // Each handler is in the list once: a shift moves the build spot by the shift, once.
        npc.currentBuildPosition = new Vector3(10, 0, 10);
        OriginShiftManager.OnPostShift(new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(6, 0, 10), npc.currentBuildPosition);
    }

    [Fact]
    public void A_townsperson_built_ahead_dresses_for_its_first_life_without_allocating_and_undresses_whole()
    {
        using var w = new CreatureWorld(visible: 3);
        Registry(w, "Townsperson_Male");
        w.registry.npcTemplates[0].FillNow(2, w.registry.transform);
        w.registry.SpawnNpc();
        w.registry.SpawnNpc();
        w.Run(0.2f);
        Assert.Equal(2, w.registry.activeNPCs.Count);
        var bones = Rig(w.registry.activeNPCs[0]).bones;
        string bone = bones[0].name;
        // A part on every bone: more than a sixteen-part list held (the roomiest costume has 18).
        Assert.True(bones.Count > 16, $"{bones.Count} bones");
        // A hat and a backpack on their sockets, and a shirt whose parts follow bones, each waiting in its pool.
        Templates.Register("Test/FirstHat", root => root.AddComponent<MeshRenderer>());
        Templates.Register("Test/FirstPack", root => root.AddComponent<MeshRenderer>());
        Templates.Register("Test/FirstShirt", root =>
        {
            for (int i = 0; i < bones.Count; i++)
            {
                var part = new GameObject(bones[i].name);
                part.transform.SetParent(root.transform, false);
                part.AddComponent<MeshRenderer>();
            }
        });
        foreach (var path in new[] { "Test/FirstHat", "Test/FirstPack", "Test/FirstShirt" }) Templates.Load(path)!.FillNow(2, null);
        Vesk.Data.FashionDataSO Piece(Vesk.Fashion_type type, string path) => new() { name = path, fashion_Type = type, gender_Type = Vesk.Gender_type.Male, prefabFashion1 = path };
        var costume = new[] { Piece(Vesk.Fashion_type.Hat, "Test/FirstHat"), Piece(Vesk.Fashion_type.Backpack, "Test/FirstPack"), Piece(Vesk.Fashion_type.Shirt, "Test/FirstShirt") };
        long Dress(NPCController npc)
        {
            var fashion = npc.GetComponent<NPCFashion>()!;
            fashion.TakeOff();
            fashion.fashionNPC.Clear();
            fashion.fashionNPC.AddRange(costume);
            long before = GC.GetAllocatedBytesForCurrentThread();
            fashion.InitFashion();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first dresses once (the pieces' first shows); the second, never dressed, is measured.
        Dress(w.registry.activeNPCs[0]);
        var second = w.registry.activeNPCs[1];
        var rig = Rig(second);
        Assert.Equal(0, Dress(second));
        Assert.Contains(second.GetComponentsInChildren<Transform>(true), t => t.name == "FirstHat");
        Assert.Same(rig.bones[0], rig.bones[0].Find(bone)?.parent);

        // Undressed, each piece goes back to its pool with its part under it again.
        second.GetComponent<NPCFashion>()!.TakeOff();
        Assert.Null(rig.bones[0].Find(bone));
        var shirt = Templates.Load("Test/FirstShirt")!.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(shirt.transform.Find(bone));
    }

    private static Rig Rig(NPCController npc)
    {
        var fashion = npc.GetComponent<NPCFashion>()!;
        return (fashion.modelNPC != null ? fashion.modelNPC : npc.gameObject).GetComponentInChildren<Rig>()!;
    }

    [Fact]
    public void A_zombie_killed_while_burning_comes_back_whole_without_its_flames()
    {
        using var w = new CreatureWorld(visible: 3);
        Registry(w, "Townsperson_Male");
        var r = w.registry;
        r.settingSpawnZombie = 1;
        r.SpawnZombie();
        w.Run(0.2f);
        var zombie = Assert.Single(r.activeZombies);
        var go = zombie.gameObject;
        float full = zombie.health;
        var flames = new GameObject("flames");
        flames.transform.SetParent(go.transform, false);
        flames.AddComponent<DamageOverTime>().Init(null, zombie.damageReceiver, 1, VfxControl.TypeEffect.Fire, 30f, 0.25f);
        zombie.Hit(5);
        zombie.Hit(5000);
        Assert.True(zombie.isDead);
        w.Run(BaseEntity.DeathDelay + 0.5f);
        Assert.False(go.activeSelf);
        Assert.Empty(r.activeZombies);

        r.SpawnZombie();
        w.Run(0.2f);
        var again = Assert.Single(r.activeZombies);
        Assert.Same(zombie, again);
        Assert.Equal((full, false), (again.health, again.isDead));
        Assert.Null(go.transform.Find("flames"));
        Assert.Empty(go.GetComponentsInChildren<DamageOverTime>(true));
        Assert.True(again.movementController!.isActive);
        // It lives its new life: a hit costs its damage once, and it dies once.
        int deaths = 0;
        again.eventDie += _ => deaths++;
        again.Hit(10);
        Assert.Equal(full - 10f, again.health);
        again.Hit(5000);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_townsperson_forgets_an_attacker_that_went_back_to_its_pool_and_came_back_as_a_new_one()
    {
        using var w = new CreatureWorld(visible: 3);
        var content = Registry(w, "Townsperson_Male");
        var template = Templates.Load(content.paths["Townsperson_Male"])!;
        var npc = template.Spawn(Origin, Quaternion.Identity, w.registry.transform).GetComponent<NPCController>()!;
        var striker = template.Spawn(Origin + new Vector3(4, 0, 0), Quaternion.Identity, w.registry.transform);
        w.Run(0.2f);
        // Armed, so a hit turns it on whoever it blames.
        var gun = new GameObject("gun");
        gun.AddComponent<Rigidbody>();
        gun.AddComponent<BoxCollider>();
        var item = gun.AddComponent<GunCtr>();
        item.data = new ItemSO { id = "w", category = TypeItem.Gun };
        npc.OnEquipItem(item);
        npc.Hit(5, striker);
        Assert.Equal(striker.transform, npc.lastAttacker);
        npc.StopCombat();
        npc.lastAttacker = striker.transform;
        npc.lastAttackTime = Time.time;
        // The same life is still the one to strike back at.
        Assert.Equal(striker.transform, npc.DetermineAttacker(null));

        Template.Release(striker);
        var again = template.Spawn(Origin + new Vector3(4, 0, 0), Quaternion.Identity, w.registry.transform);
        Assert.Same(striker, again);
        w.Run(0.2f);
        Assert.True(again.GetComponent<NPCController>()!.health > 0f);
        // Within the memory's 10 s, but a new life: it did nothing to this one.
        Assert.Null(npc.DetermineAttacker(null));
        Assert.Null(npc.lastAttacker);
        npc.Hit(5);
        Assert.False(npc.isInCombat);
    }

    [Fact]
    public void A_pet_that_died_comes_back_idle_whole_and_unselectable()
    {
        using var w = new CreatureWorld(visible: 3);
        Registry(w, "PetGround");
        w.registry.SpawnPet();
        w.Run(0.2f);
        var pet = Assert.Single(w.registry.activePets);
        var go = pet.gameObject;
        float full = pet.durability;
        pet.OnAddDamage(new Vesk.Controller.InforDamageRecieve(null, 1000, pet.transform.position, Vector3.Zero, 0f));
        Assert.True(pet.IsDie);
        w.Run(3f);
        Assert.False(go.activeSelf);
        Assert.Empty(w.registry.activePets);

        w.registry.SpawnPet();
        w.Run(0.2f);
        var again = Assert.Single(w.registry.activePets);
        Assert.Same(go, again.gameObject);
        Assert.Equal((full, false, false, false), (again.durability, again.IsDie, again.canSelect, again.isDrop));
        Assert.NotEqual(TypeStatePet.Die, again.curentState!.GetTypeState());
        // It lives its new life: hurt, it runs off as a new one does.
        again.OnAddDamage(new Vesk.Controller.InforDamageRecieve(null, 5, again.transform.position, Vector3.Zero, 0f));
        Assert.Equal(TypeStatePet.Run, again.curentState!.GetTypeState());
        Assert.Equal(full - 5f, again.durability);
    }
}
