/*
 * Covers the life of pets: idling and wandering, waiting over unloaded ground, fleeing, being
 * ridden, drowning, and counting towards the water pet cap. Pets are spawned from the game's
 * templates into a CreatureWorld, and the tests follow their curentState and durability while
 * frames are stepped. The last class fills the registry with the game's creature content and lets
 * WaterPetSpawnerPlacer put spawners on a pool, then checks that swimmers appear.
 */
using Engine;
using Vesk.Item;
using Vesk.Item.Pet;
using Vesk.NPC;

namespace Vesk.Tests.Creatures;

public class PetTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    /// <summary>
    /// Goes through the pet's damage receiver, not straight to its durability, so the reactions to
    /// a hit run as well. There is no sender.
    /// </summary>
    private static void Hit(PetCtr pet, int damage) =>
        pet.damageReceiver!.AddDamage(new Vesk.Controller.InforDamageRecieve(null, damage, pet.transform.position, Vector3.Zero, 0f), false);

    [Fact]
    public void A_free_pet_idles_at_most_3_s_and_wanders_at_most_5_s_at_a_time()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var pet = w.Spawn<PetCtr>("PetGround", Origin);
        var idle = pet.GetComponent<PetStateIdle>()!;
        var move = pet.GetComponent<PetStateMove>()!;
        int switches = 0;
        var last = pet.curentState;
        // This is 1500 frames, or 30 s. One idle and one wander together last at most 8 s, so
        // three changes of state is a low bar. The extra 0.03 s on the timers allows for the frame
        // in which a limit is passed.
        for (int i = 0; i < 30 * 50; i++)
        {
            w.host.Step();
            if (pet.curentState != last) { switches++; last = pet.curentState; }
            Assert.True(idle.countTime <= 3.03f && idle.currentTimeIdle <= 3f);
            Assert.True(move.currentTimeMove <= 5.03f);
        }
        Assert.True(switches >= 3);
    }

    [Fact]
    public void A_pet_whose_ground_is_unloaded_waits_where_it_stands_until_the_ground_is_back()
    {
        using var w = new CreatureWorld(visible: 1);
        w.Player(Origin);
        var env = w.env;
        // Chunks that were never modified are destroyed when far away, so the ground really goes
        // and must be generated again later.
        env.unloadFarChunksMode = Voxels.UnloadFarChunksMode.HideAndDestroyUnmodified;
        var pet = w.Spawn<PetCtr>("PetGround", Origin);
        w.Run(1f);
        Assert.InRange(pet.transform.position.Y, FlatCreatureGenerator.Feet - 0.3f, FlatCreatureGenerator.Feet + 1f);
        // The world follows something far off: the chunks round the pet go.
        var away = new GameObject("away").transform;
        away.position = new Vector3(400f, FlatCreatureGenerator.Feet, 0f);
        env.distanceAnchor = away;
        // The point tested lies half a metre under the pet, in the ground that carries it and not
        // in the air around it.
        Assert.True(w.host.RunUntil(() => !env.IsTerrainReadyAt(env.ToVoxelSpace(pet.transform.position - new Vector3(0, 0.5f, 0))), 300));
        var held = pet.transform.position;
        w.Run(3f);
        // Three seconds of free fall would be tens of metres, so a tolerance of 0.1 m shows that
        // the pet is being held.
        Assert.InRange(pet.transform.position.Y, held.Y - 0.1f, held.Y + 0.1f);
        // Back again: the ground is painted anew and the pet stands on it.
        away.position = Vector3.Zero;
        Assert.True(w.host.RunUntil(() => env.IsTerrainReadyAt(env.ToVoxelSpace(pet.transform.position - new Vector3(0, 0.5f, 0))), 300));
        w.Run(3f);
        Assert.InRange(pet.transform.position.Y, FlatCreatureGenerator.Feet - 0.3f, FlatCreatureGenerator.Feet + 1f);
    }

    /// <summary>
    /// The second hit still costs durability, 60 - 5 - 5 = 50, but keeps the same run state and its
    /// timer. No frame passes between the two timer readings, so they can be compared exactly.
    /// </summary>
    [Fact]
    public void A_hit_starts_a_run_that_a_second_hit_does_not_prolong()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var pet = w.Spawn<PetCtr>("PetGround", Origin);
        Hit(pet, 5);
        var run = Assert.IsType<PetStateRun>(pet.curentState);
        w.Run(1f);
        float counted = run.currentTimeRun;
        Hit(pet, 5);
        Assert.Same(run, pet.curentState);
        Assert.Equal(counted, run.currentTimeRun);
        Assert.Equal(50f, pet.durability);
    }

    [Fact]
    public void A_ridden_pet_takes_no_damage_and_after_dismounting_idles_and_can_be_hurt_again()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var pet = w.Spawn<PetCtr>("PetGround", Origin + new Vector3(2, 0, 0));
        // Clears any manager left in the static field, so the one created next can take its place.
        Pg58.Quest.QuestManager.Instance = null;
        var quests = new GameObject("quests").AddComponent<Pg58.Quest.QuestManager>();
        int mounts = 0;
        quests.OnGameplayAction += a => { if (a.Type == Pg58.Quest.QuestType.InteractAnimal) mounts++; };
        pet.SetRide(w.player, null);
        Hit(pet, 20);
        Assert.Equal(60f, pet.durability);
        // A ridden pet has no state at all, and dismounting is what puts it back into idling.
        Assert.Null(pet.curentState);
        pet.SetUnride(null);
        Assert.IsType<PetStateIdle>(pet.curentState);
        Hit(pet, 20);
        Assert.Equal(40f, pet.durability);
        pet.SetRide(w.player, null);
        // Each SetRide reports one animal interaction, so the second mounting brings the count to
        // two.
        Assert.Equal(2, mounts);
    }

    [Fact]
    public void A_dead_water_pet_no_longer_holds_a_place_under_the_cap()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var r = w.registry;
        // A small spawn number lowers the cap far enough for three pets to fill it. The hit of
        // 1000 then kills one, and its place must be free at once.
        r.SetSpawnNumber(0.2f);
        var a = w.Spawn<PetCtr>("PetWater", Origin);
        var b = w.Spawn<PetCtr>("PetWater", Origin + new Vector3(3, 0, 0));
        var c = w.Spawn<PetCtr>("PetWater", Origin + new Vector3(6, 0, 0));
        r.RegisterWaterPet(a);
        r.RegisterWaterPet(b);
        r.RegisterWaterPet(c);
        Assert.False(r.CanSpawnMoreWaterPets());
        Hit(a, 1000);
        Assert.True(r.CanSpawnMoreWaterPets());
    }

    /// <summary>
    /// The pool's floor is row 26 and its water fills rows 27 to 30, so both pets start submerged
    /// at 28. In 2.1 s there is time for four losses of 5, which takes the walker from 60 to 40; 45
    /// allows for one tick fewer.
    /// </summary>
    [Fact]
    public void A_swimmer_never_drowns_and_a_ground_pet_loses_5_every_half_second_in_water()
    {
        using var w = new CreatureWorld(g => { g.poolMinX = 4; g.poolMaxX = 12; });
        w.Player(Origin);
        var swimmer = w.Spawn<PetCtr>("PetWater", new Vector3(8.5f, 28f, 0.5f));
        var walker = w.Spawn<PetCtr>("PetGround", new Vector3(9.5f, 28f, 4.5f));
        w.Run(2.1f);
        Assert.Equal(60f, swimmer.durability);
        Assert.InRange(walker.durability, 40f, 45f);
    }
}

public class WaterSpawnerTests
{
    [Fact]
    public void Up_to_four_spawners_go_on_open_water_and_each_keeps_one_swimmer_by_day()
    {
        using var w = new CreatureWorld(g => { g.poolMinX = 8; g.poolMaxX = 60; }, visible: 3);
        // The fixture's generator turns water off and sets its level at 25, so both are changed to
        // match the pool, whose top row is the ground row.
        w.env.hasWater = true;
        w.env.waterLevel = FlatCreatureGenerator.Ground;
        var origin = new Vector3(0.5f, FlatCreatureGenerator.Feet, 0.5f);
        w.Player(origin);
        Vesk.Content.ContentModules.RegisterAll();
        // The spawners take their creatures from the registry, so it is filled before any are
        // placed.
        Vesk.Content.Creatures.CreatureSceneParts.Fill(w.registry, Vesk.Content.Creatures.CreatureContent.Register());
        w.registry.SetSpawnNumber(1f);
        var placer = w.registry.gameObject.AddComponent<WaterPetSpawnerPlacer>();
        placer.minDistance = 10f;
        placer.searchRadius = 40f;
        placer.minSpacing = 6f;
        // The pool starts at x 8 and runs past the search radius, so there is room for more than
        // four spots at this spacing and the count of four comes from the placer's own limit.
        Assert.Equal(4, placer.Place(origin));
        var env = w.env;
        foreach (var s in placer.placed)
        {
            Assert.True(env.IsWaterAtPosition(env.ToVoxelSpace(s.transform.position)));
            // Spawners must hang under the root that moves with the origin, or a shift would leave
            // them away from their water.
            Assert.Same(Vesk.Controller.OriginShiftManager.DynamicRoot, s.transform.parent);
        }
        w.Run(11f);
        Assert.Equal(4, w.registry.activePetInWater.Count);
        Assert.All(w.registry.activePetInWater, p => Assert.True(p.GetComponent<EntityMovementController>()!.canMoveUnderwater));
    }
}
