/*
 * Checks how the entity registry keeps a creature population around the player: how large it may
 * grow, where newcomers appear, and what happens to those that die or stray. RegistryTests reads
 * caps and spawn positions from a bare CreatureWorld. RegistryLifeTests drives SpawnTick,
 * RecyclePass and the other calls by hand and steps the host between an action and its asserts;
 * where real creature templates are needed it starts from ContentWorld. The pool tests depend on
 * order: time of day, then InitSpawn, then half a second of frames, so that the pools are full
 * before anything is counted.
 */
using Engine;
using Vesk.NPC;

namespace Vesk.Tests.Creatures;

public class RegistryTests
{
    /// <summary>
    /// The row for share 1 shows the maxima: 10, 15, 15, 15, 3 and 5. A share of 0.2 gives the
    /// builders a cap of 3 × 0.2 = 0.6, which is above a count of 0 but not of 1, so one spawns; at
    /// 0.6 the cap is 1.8 and two spawn.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2, 3, 3, 3, 1, 1)]
    [InlineData(0.6f, 6, 9, 9, 9, 2, 3)]
    [InlineData(1.0f, 10, 15, 15, 15, 3, 5)]
    public void Caps_are_the_maximum_times_the_share_and_a_kind_spawns_while_its_cap_is_above_its_count(
        float share, int npcs, int zombies, int pets, int waterPets, int builders, int flyingPets)
    {
        using var w = new CreatureWorld();
        var r = w.registry;
        r.SetSpawnNumber(share);
        Assert.Equal(npcs, CountUnder(r.settingSpawnNpc));
        Assert.Equal(zombies, CountUnder(r.settingSpawnZombie));
        Assert.Equal(pets, CountUnder(r.settingSpawnPet));
        Assert.Equal(waterPets, CountUnder(r.settingSpawnPetInWater));
        Assert.Equal(builders, CountUnder(r.settingSpawnNpcBuilding));
        Assert.Equal(flyingPets, CountUnder(r.settingSpawnFlyingPet));
        // Dividing by the share undoes the scaling, so the boss's maximum has to come out from 1
        // up to just under 2 for every row.
        Assert.Equal(1, (int)MathF.Floor(r.settingSpawnBoss / share * 1f));
    }

    /// <summary>How many of a kind spawn: one more while the cap is still greater than the count.</summary>
    private static int CountUnder(float cap)
    {
        // Rounds a fractional cap up: 1.8 is above 0 and 1 but not 2, so the answer is 2. A whole
        // cap of 3 gives 3, and zero or less gives 0.
        int n = 0;
        while (cap > n) n++;
        return n;
    }

    [Fact]
    public void The_terrain_lowers_the_builder_cap()
    {
        using var w = new CreatureWorld(g => g.maxNpcBuilding = 2);
        w.registry.SetSpawnNumber(1f);
        Assert.Equal(2f, w.registry.settingSpawnNpcBuilding);
    }

    /// <summary>
    /// The player stands about 4.2 m from the custom centre, so measuring h from zero shows that
    /// the ring lies round the centre and not round the player. Forty positions in a row have to
    /// stay inside it.
    /// </summary>
    [Fact]
    public void Ground_spawns_around_a_custom_centre_lie_8_to_15_m_away_on_painted_ground()
    {
        using var w = new CreatureWorld();
        w.Player(new Vector3(3, FlatCreatureGenerator.Feet, 3));
        EntityManager.SetCustomCenter(true, Vector3.Zero);
        for (int i = 0; i < 40; i++)
        {
            var p = w.registry.GetValidSpawnPosition();
            float h = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Assert.InRange(h, 8f - 1e-3f, 15f + 1e-3f);
            Assert.Equal(FlatCreatureGenerator.Feet + 1f, p.Y);
        }
    }

    /// <summary>
    /// Vector3.Zero is the answer when no place was found, so a caller has to read it as a refusal
    /// and not as a position.
    /// </summary>
    [Fact]
    public void Unpainted_columns_are_never_spawn_points()
    {
        using var w = new CreatureWorld(visible: 1);
        w.Player(new Vector3(0, FlatCreatureGenerator.Feet, 0));
        // Only a few chunks round the origin are painted; nothing from 100 to 200 m away is.
        w.registry.minSpawnDistance = 100f;
        for (int i = 0; i < 20; i++) Assert.Equal(Vector3.Zero, w.registry.GetValidSpawnPosition());
    }
}

public class RegistryLifeTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    /// <summary>A player at the origin and the game's own creature content, spawning 5 to 12 m away.</summary>
    private static CreatureWorld ContentWorld()
    {
        var w = new CreatureWorld();
        w.Player(Origin);
        w.registry.minSpawnDistance = 5f;
        w.registry.spawnRadius = 12f;
        Vesk.Content.ContentModules.RegisterAll();
        Vesk.Content.Creatures.CreatureSceneParts.Fill(w.registry, Vesk.Content.Creatures.CreatureContent.Register());
        return w;
    }

    /// <summary>
    /// The limit goes by the night and not by the boss being alive: it dies at once, yet five more
    /// ticks bring no other. A tick taken by day leaves hasBossThisNight false, and the next tick
    /// at night sets it again.
    /// </summary>
    [Fact]
    public void One_boss_a_night_even_when_it_dies_early_and_the_next_after_a_day_tick()
    {
        using var w = ContentWorld();
        var r = w.registry;
        r.SetSpawnNumber(1f);
        ZombieTests.Night(w);
        r.SpawnTick();
        // A flying boss is listed among the zombies and the others in activeBoss, so both lists
        // are joined to count one boss of either sort.
        Assert.Single(r.activeBoss.Concat<BaseEntity>(r.activeZombies.Where(z => z is Vesk.NPC.Boss.FlyingBossController)));
        var boss = (BaseEntity?)r.activeBoss.FirstOrDefault() ?? r.activeZombies.First(z => z is Vesk.NPC.Boss.FlyingBossController);
        boss.Hit(100000);
        w.host.Step();
        for (int i = 0; i < 5; i++) r.SpawnTick();
        Assert.Empty(r.activeBoss);
        TimeSystem_Test.SetDayOrNight(true);
        r.SpawnTick();
        Assert.False(r.hasBossThisNight);
        TimeSystem_Test.SetDayOrNight(false);
        r.SpawnTick();
        Assert.True(r.hasBossThisNight);
    }

    [Fact]
    public void A_population_warmed_with_the_world_walks_in_from_the_pool_awake_and_whole()
    {
        using var w = ContentWorld();
        var r = w.registry;
        TimeSystem_Test.SetDayOrNight(true);
        EntityManager.InitSpawn(0.2f);
        // One of each weapon at once (its gun's shots are read off it), the rest over the frames.
        Assert.NotEmpty(r.lstItems);
        Assert.All(r.lstItems, t => Assert.Equal(1, t.pooledCount));
        w.host.RunFor(0.5f);
        // Passing true also finds inactive objects, so pooled, walking and fallen townspeople are
        // counted together, without the builders. While this total stays the same, a spawn has
        // taken an existing object instead of making one.
        int Townspeople() => EngineObject.FindObjectsOfType<NPCController>(true).Count(n => !n.isActionBuild);
        // The cap (two) and the fallen who lie a while (three) of each townsperson template,
        // however many walked in meanwhile.
        int made = Townspeople();
        Assert.Equal(5 * r.npcTemplates.Count, made);
        // Four ticks for a cap of two: the surplus ones must add nobody.
        for (int i = 0; i < 4; i++) r.SpawnTick();
        w.host.Step();
        Assert.Equal(2, r.activeNPCs.Count);
        Assert.Equal(made, Townspeople());
        foreach (var npc in r.activeNPCs)
        {
            Assert.True(npc.gameObject.activeInHierarchy);
            Assert.Same(r.transform, npc.transform.parent);
            Assert.False(npc.isDead);
        }
        // Both fall; those who replace them while the bodies lie come from the pool too.
        foreach (var npc in r.activeNPCs.ToList()) npc.Hit(100000);
        w.host.Step();
        for (int i = 0; i < 4; i++) r.SpawnTick();
        w.host.Step();
        Assert.Equal(2, r.activeNPCs.Count(n => !n.isDead));
        Assert.Equal(made, Townspeople());
    }

    [Fact]
    public void Ground_pets_costume_pieces_and_thrown_charges_are_made_with_the_world_for_a_whole_crowd()
    {
        using var w = ContentWorld();
        var r = w.registry;
        // GameData carries the costume list, so it has to exist before InitSpawn stocks the pieces
        // a crowd may wear.
        new GameObject("GameData").AddComponent<Vesk.Controller.GameData>().dataDefaultSO = Vesk.Content.Core.CoreData.DefaultData;
        TimeSystem_Test.SetDayOrNight(true);
        EntityManager.InitSpawn(0.2f);
        w.host.RunFor(0.5f);
        // 2 townspeople, 1 builder and the fallen (3) may all wear one piece at once; 3 pets.
        var pieces = Vesk.Controller.GameData.api!.dataDefaultSO!.fashionDataSOs
            .SelectMany(p => new[] { p.prefabFashion1, p.prefabFashion2 }).Where(p => !string.IsNullOrEmpty(p))
            .Select(p => Templates.TryLoad(p!, out var t) ? t : null).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, t => Assert.Equal(6, t!.pooledCount));
        Assert.All(r.petTemplates, t => Assert.Equal(3, t.pooledCount));
        var charges = EngineObject.FindObjectsOfType<Vesk.Item.ExplosiveCtr>(true).Select(e => e.boomPrefab).Where(t => t is { restartOnReuse: true }).Distinct().ToList();
        Assert.NotEmpty(charges);
        Assert.All(charges, t => Assert.Equal(Vesk.Item.ExplosiveCtr.ChargesKeptReady, t!.pooledCount));
        var blasts = EngineObject.FindObjectsOfType<Vesk.Item.ExplosiveCtr>(true).Select(e => e.vfx).Where(t => t != null).Distinct().ToList();
        Assert.NotEmpty(blasts);
        // Plain pools count what they made in earlier worlds too (the templates are the game's own): some wait ready.
        Assert.All(blasts, t => Assert.InRange(t!.pooledCount, 1, Vesk.Item.ExplosiveCtr.ChargesKeptReady));

        // Pets walk in from the pool; one that died comes back from it as new.
        for (int i = 0; i < 3; i++) r.SpawnTick();
        w.host.Step();
        Assert.Equal(3, r.activePets.Count);
        // With no pet left waiting, the one that comes back below has to be the one that died.
        Assert.All(r.petTemplates, t => Assert.Equal(0, t.pooledCount));
        var dead = r.activePets[0];
        float fresh = r.activePets[1].durability;
        dead.durability = 0f;
        dead.transform.position += new Vector3(1f, 0f, 0f);
        dead.Die();
        w.host.Step();
        Assert.Equal(2, r.activePets.Count);
        r.SpawnTick();
        w.host.Step();
        Assert.Equal(3, r.activePets.Count);
        var back = r.activePets[2];
        Assert.Same(dead, back);
        Assert.True(back.gameObject.activeInHierarchy);
        Assert.False(back.IsDie);
        Assert.Equal(fresh, back.durability);
        Assert.Equal(Vesk.Item.Pet.TypeStatePet.Idle, back.curentState?.GetTypeState());
    }

    [Fact]
    public void The_recycling_pass_over_a_moving_crowd_allocates_nothing()
    {
        using var w = ContentWorld();
        var r = w.registry;
        TimeSystem_Test.SetDayOrNight(true);
        EntityManager.InitSpawn(0.2f);
        w.host.RunFor(0.5f);
        for (int i = 0; i < 3; i++) r.SpawnTick();
        w.host.Step();
        // Its first pass too: a kind's first pass made a predicate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Five passes have to leave this thread's allocation counter unchanged, so a list or
        // closure made anew per pass would fail here.
        for (int i = 0; i < 5; i++) r.RecyclePass();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With nobody to look at, zero bytes would prove nothing.
        Assert.NotEmpty(r.activePets);
    }

    /// <summary>
    /// One zombie is 200 m straight up, the other 129 m away along the ground. The first has a
    /// horizontal distance of 0 and stays where it is, while the second is set down again in the
    /// ring of 5 to 20 m round the player.
    /// </summary>
    [Fact]
    public void Only_the_horizontal_distance_counts_for_recycling()
    {
        using var w = new CreatureWorld(visible: 3);
        w.Player(Origin);
        var r = w.registry;
        r.minSpawnDistance = 5f;
        r.spawnRadius = 20f;
        var above = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(0, 200, 0));
        var far = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(129, 0, 0));
        // A kinematic body does not fall, so a change of place comes from the recycling and not
        // from gravity.
        above.GetComponent<Rigidbody>()!.isKinematic = true;
        far.GetComponent<Rigidbody>()!.isKinematic = true;
        r.activeZombies.Add(above);
        r.activeZombies.Add(far);
        r.RecyclePass();
        Assert.InRange(above.transform.position.Y, Origin.Y + 199, Origin.Y + 201);
        float h = new Vector2(far.transform.position.X - Origin.X, far.transform.position.Z - Origin.Z).Length();
        Assert.InRange(h, 4.9f, 20.1f);
    }

    [Fact]
    public void The_stop_monsters_button_destroys_zombies_and_bosses_and_stops_their_spawning()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var r = w.registry;
        var z = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(4, 0, 0));
        r.AddEntityToManager(z);
        r.OnStopSpawnEnemy();
        w.host.Step();
        // The variable is not reassigned, so it equals null only through the engine type's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the
        // reference itself.
        Assert.True(z == null);
        Assert.True(r.stopSpawnEnemy);
        r.OnStopSpawnEnemy();
        Assert.False(r.stopSpawnEnemy);
    }

    /// <summary>
    /// A range of -1 means no limit: once the near zombie is dead the one 30 m off is found, while
    /// a limit of 10 leaves nothing. With autoBattle off the answer is null even though a living
    /// target remains.
    /// </summary>
    [Fact]
    public void Auto_battle_answers_the_nearest_living_creature_and_nothing_when_off()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        var r = w.registry;
        var a = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(4, 0, 0));
        var b = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(30, 0, 0));
        r.AddEntityToManager(a);
        r.AddEntityToManager(b);
        var origin = new GameObject("o").transform;
        Assert.Equal(a.transform, r.GetEntityAutoBattle(origin, -1f));
        a.Hit(1000);
        Assert.Equal(b.transform, r.GetEntityAutoBattle(origin, -1f));
        Assert.Null(r.GetEntityAutoBattle(origin, 10f));
        r.autoBattle = false;
        Assert.Null(r.GetEntityAutoBattle(origin, -1f));
    }
}
