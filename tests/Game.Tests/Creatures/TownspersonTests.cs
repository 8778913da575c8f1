/*
 * Checks how a townsperson fights, flees, dies and builds, by spawning one into a small flat world
 * and running time forward. TownspersonTests covers weapon ranges, the choice of an attacker,
 * flight and knocks; Held arms a townsperson, and an unarmed one runs from a hit instead of
 * fighting. BuilderTests first tries ModelBuildData on its own, then lets a builder place blocks
 * through ModelAutoBuild. Several tests also hold a path to zero allocated bytes: they do the
 * first-time work beforehand so that it is not measured, and read the counter before they assert.
 */
using Engine;
using Vesk.Building;
using Vesk.Item;
using Vesk.NPC;
using Voxels;

namespace Vesk.Tests.Creatures;

public class TownspersonTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    /// <summary>
    /// Makes a bare weapon and hands it over through OnEquipItem. A gun gets a GunCtr and other
    /// kinds a plain ItemCtr; the category is set before equipping, because the attack ranges
    /// follow from it.
    /// </summary>
    private static ItemCtr Held(CreatureWorld w, NPCController npc, TypeItem kind)
    {
        var go = new GameObject("weapon");
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        var item = kind == TypeItem.Gun ? go.AddComponent<GunCtr>() : go.AddComponent<ItemCtr>();
        item.data = new ItemSO { id = "w", category = kind };
        npc.OnEquipItem(item);
        return item;
    }

    /// <summary>
    /// TypeItem.All stands for empty hands here and gets the same window of 0 to 1 m as a stabbing
    /// weapon. The tuple holds max twice because attackRange has to equal the far end of the
    /// window, while the stop distance lies within it: 4 m for a gun that shoots from 3 to 15 m.
    /// </summary>
    [Theory]
    [InlineData(TypeItem.Gun, 3f, 15f, 4f)]
    [InlineData(TypeItem.Explosive, 5f, 12f, 7f)]
    [InlineData(TypeItem.Stabbing, 0f, 1f, 1f)]
    [InlineData(TypeItem.All, 0f, 1f, 1f)]
    public void The_held_item_sets_the_attack_window_and_the_stop_distance(TypeItem kind, float min, float max, float stop)
    {
        using var w = new CreatureWorld();
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        if (kind != TypeItem.All) Held(w, npc, kind);
        npc.UpdateWeaponRanges();
        Assert.Equal((min, max, max, stop), (npc.currentMinAttackRange, npc.currentMaxAttackRange, npc.attackRange, npc.movementController!.stopDistance));
    }

    [Fact]
    public void An_armed_townsperson_burnt_among_walls_finds_who_attacks_it_without_asking_for_the_blocks()
    {
        using var w = new CreatureWorld();
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        Held(w, npc, TypeItem.Gun);
        var foe = w.Spawn<NPCController>("Townsperson_Male", Origin + new Vector3(4, 0, 0));
        Held(w, foe, TypeItem.Gun);
        // The burns below name no sender, so the townsperson has to search round itself; it can
        // blame foe because foe is in combat with it.
        foe.StartCombat(npc.transform);
        void Burn() => npc.TakeDamage(new Vesk.Controller.InforDamageRecieve(null, 1, npc.transform.position, Vector3.UnitZ, 0f));
        for (int i = 0; i < 2; i++)
        {
            // Two rounds get the first-time allocations out of the way. StopCombat ends each one,
            // so the next burn has to find the foe again instead of keeping it.
            Burn();
            Assert.Same(foe.transform, npc.attackTarget);
            npc.StopCombat();
        }
        // A street of walls within its combat range: a fire's tick, with no sender, looks round for
        // who fights it, and the blocks are no part of that.
        for (int x = -8; x <= 8; x++)
        for (int z = -8; z <= 8; z++)
        for (int y = 0; y < 4; y++)
            if (Math.Abs(x) > 1 || Math.Abs(z) > 1) w.Block(x, (int)FlatCreatureGenerator.Feet + y, z);
        // By now 17 × 17 columns less the open 3 × 3 in the middle stand round it: 280 columns of
        // 4, or 1120 blocks. A search that gathered them could outgrow its buffers and show up in
        // the byte count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burn();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(foe.transform, npc.attackTarget);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_health_bar_first_shown_mid_fight_allocates_nothing()
    {
        using var w = new CreatureWorld();
        // A crowd's bars already up: the canvas lists hold them all without growing.
        var crowd = new List<NPCController>();
        for (int i = 0; i < 12; i++) crowd.Add(w.Spawn<NPCController>("Townsperson_Male", Origin + new Vector3(2 * i, 0, 4)));
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        w.host.Step();
        foreach (var c in crowd) c.ShowHpBar();
        // Lets the canvas system take in the crowd's twelve bars before the counter is read, so
        // that the thirteenth is measured alone.
        Engine.UI.UISystem.PrepareCanvases();
        long before = GC.GetAllocatedBytesForCurrentThread();
        npc.ShowHpBar();
        Engine.UI.UISystem.PrepareCanvases();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(npc.FillHp!.activeSelf);
    }

    /// <summary>
    /// The target starts at 2 m, inside the gun's minimum of 3 m, and its mover is switched off so
    /// that it does not close the gap again. After 4 s the distance has to be within 1 m of 9, and
    /// isInCombat staying true shows that backing off does not end the fight.
    /// </summary>
    [Fact]
    public void With_a_gun_it_backs_off_to_9_m_from_a_target_nearer_than_3_m()
    {
        using var w = new CreatureWorld(visible: 3);
        w.Player(Origin + new Vector3(0, 0, -40));
        w.registry.autoBattle = false;
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        Held(w, npc, TypeItem.Gun);
        var target = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(0, 0, 2f), z => z.GetComponent<EntityMovementController>()!.isActive = false);
        npc.StartCombat(target.transform);
        w.Run(4f);
        float d = Vector3.Distance(npc.transform.position, target.transform.position);
        Assert.InRange(d, 8f, 10f);
        Assert.True(npc.isInCombat);
    }

    /// <summary>
    /// An object on the player's rig counts as the player. No sender at all, or a townsperson 30 m
    /// off that is fighting nobody, gives null. Once a zombie stands 5 m away it is chosen even for
    /// a hit sent by the player, who is 20 m away.
    /// </summary>
    [Fact]
    public void The_attacker_is_the_remembered_one_then_the_nearest_boss_zombie_or_the_player_only_for_the_players_hit()
    {
        using var w = new CreatureWorld();
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(20, 0, 0));
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        var other = w.Spawn<NPCController>("Townsperson_Male", Origin + new Vector3(0, 0, 30));
        Held(w, npc, TypeItem.Gun);
        var held = new GameObject("held gun");
        held.transform.SetParent(player.transform, false);
        Assert.Equal(player.transform, npc.DetermineAttacker(player));
        Assert.Equal(player.transform, npc.DetermineAttacker(held));
        Assert.Null(npc.DetermineAttacker(null));
        Assert.Null(npc.DetermineAttacker(other.gameObject));
        var zombie = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(5, 0, 0), z => z.GetComponent<EntityMovementController>()!.isActive = false);
        // Brings the physics world up to date with the zombie just spawned, so that a search of
        // the surroundings can find it.
        Physics.SyncTransforms();
        w.host.Step();
        Assert.Equal(zombie.transform, npc.DetermineAttacker(player));
        // Memory is looked at before the search: nothing else changes here, yet with the player
        // freshly remembered the answer is null and no longer the zombie.
        npc.lastAttacker = player.transform;
        npc.lastAttackTime = Time.time;
        Assert.Null(npc.DetermineAttacker(player));
    }

    [Fact]
    public void A_hit_from_an_object_on_the_players_rig_turns_it_on_the_player_and_a_stray_one_from_afar_on_nobody()
    {
        using var w = new CreatureWorld();
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(6, 0, 0));
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        var far = w.Spawn<NPCController>("Townsperson_Male", Origin + new Vector3(0, 0, 12));
        Held(w, npc, TypeItem.Gun);
        // A stray hit from a peaceful townsperson 12 m away starts no fight, so the combat checked
        // below comes from the held object alone.
        npc.Hit(5, far.gameObject);
        Assert.False(npc.isInCombat);
        var held = new GameObject("held gun");
        held.transform.SetParent(player.transform, false);
        npc.Hit(5, held);
        Assert.Equal(player.transform, npc.attackTarget);
    }

    [Fact]
    public void Damage_without_a_sender_does_not_turn_an_armed_townsperson_on_the_player()
    {
        using var w = new CreatureWorld();
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(6, 0, 0));
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        Held(w, npc, TypeItem.Gun);
        npc.Hit(5);                                    // a burning block's ticks
        Assert.False(npc.isInCombat);
        var zombie = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(0, 0, 5), z => z.GetComponent<EntityMovementController>()!.isActive = false);
        Physics.SyncTransforms();
        w.host.Step();
        npc.Hit(5);                                    // a zombie's swing sends no sender either
        Assert.Equal(zombie.transform, npc.attackTarget);
        // Ends the fight with the zombie so that the next hit picks its target anew. With the
        // player as sender the player becomes the target, although the zombie at 5 m is nearer
        // than the player at 6 m.
        npc.StopCombat();
        npc.Hit(5, player);
        Assert.Equal(player.transform, npc.attackTarget);
    }

    /// <summary>
    /// The player's life is the measure throughout: it must stay at 1000 while the townspeople
    /// fight each other, and fall once one of them fights the player. The second half is needed to
    /// show that these pellets and this fire can hurt the player at all.
    /// </summary>
    [Fact]
    public void Two_townspeople_fighting_beside_an_idle_player_neither_hurt_it_nor_turn_on_it()
    {
        using var w = new Vesk.Tests.Player.PlayerWorld();
        var reg = new GameObject("EntityManager").AddComponent<EntityManager>();
        reg.autoBattle = true;
        var player = w.player.transform;
        reg.playerTransform = player;
        w.playerObject.life = w.playerObject.totalLife = 1000;
        NPCController Townsperson(float z, string weapon, float x = 0f)
        {
            Vesk.Content.ContentModules.RegisterAll();
            var content = Vesk.Content.Creatures.CreatureContent.Register();
            var at = new Vector3(player.position.X + x, FlatCreatureGenerator.Feet, player.position.Z + z);
            var npc = Templates.Load(content.paths["Townsperson_Male"])!.Instantiate(at, Quaternion.Identity, reg.transform).GetComponent<NPCController>()!;
            w.Frames(1);
            Vesk.Content.Items.ItemContentModule.RegisterAll();
            npc.OnEquipItem(Templates.Load("Items/" + weapon)!.Instantiate(at, Quaternion.Identity).GetComponent<ItemCtr>()!);
            return npc;
        }
        // Both stand 3 m to the player's side and 4 m from each other, which is within a gun's
        // window of 3 to 15 m, so the line of fire passes beside the player.
        var shooter = Townsperson(-5f, "shotgun", 3f);
        var target = Townsperson(-1f, "shotgun", 3f);
        var gun = (GunCtr)shooter.currentEquip!;
        // A pellet of a fight that misses and flies on at the player, as the spread's outer ones do.
        void StrayPellet(NPCController from)
        {
            // Starts 3 m behind the player and 1 m up, and flies along +Z straight at it, with
            // from given as the shooter. The shotgun's prefab and numbers serve for foe as well,
            // which is why the later check compares with gun.dame although foe holds a pistol.
            var at = player.position + new Vector3(0f, 1f, -3f);
            var pellet = gun.bulletPrefab!.Instantiate(at, Quat.LookRotation(Vector3.UnitZ)).GetComponent<BulletCtr>()!;
            pellet.Init(gun.dame, gun.speed, gun.maxDis, gun.massBullet, 0f, at, from.gameObject);
            w.Run(0.5f);
        }
        shooter.StartCombat(target.transform);
        StrayPellet(shooter);
        Assert.Equal(1000, w.playerObject.life);
        bool turned = false;
        // The flag gathers over 300 frames, so a switch of target that lasts a single frame still
        // counts.
        for (int i = 0; i < 300; i++)
        {
            w.Frames(1);
            turned |= shooter.attackTarget == player || target.attackTarget == player;
        }
        // If no shot of the fight had landed, the player's untouched life would say nothing.
        Assert.True(target.health < 100f, "the shooter never hit its target");
        Assert.False(turned);
        Assert.Equal(1000, w.playerObject.life);
        // The fight's fire at the player's feet spares it too.
        var fire = new GameObject("fire").AddComponent<Vesk.Item.BurnVoxel>();
        fire.transform.position = player.position;
        fire.damage = 5;
        // What the fire spares depends on who lit it: the shooter is fighting somebody else, so
        // the player standing in the flames is passed over.
        fire.lighter = shooter.gameObject;
        Physics.SyncTransforms();
        fire.DamageObject();
        Assert.Equal(1000, w.playerObject.life);
        var foe = Townsperson(6f, "pistol", -3f);
        foe.StartCombat(player);
        StrayPellet(foe);
        Assert.True(w.playerObject.life <= 1000 - gun.dame, "a townsperson fighting the player never hurt it");
        // A fire lit by the townsperson fighting the player, or by nobody, burns it.
        foreach (var lighter in new[] { foe.gameObject, null })
        {
            // Read again in each round, since the round before has already lowered the life.
            int before = w.playerObject.life;
            fire.lighter = lighter;
            fire.DamageObject();
            Assert.True(w.playerObject.life < before, "the fire of " + (lighter?.name ?? "nobody") + " did not burn the player");
        }
    }

    /// <summary>
    /// The pool covers x from 4 to 12 and the townsperson starts at 8.5, so in 6.2 s drowning costs
    /// it health. The player's hit at the end does provoke it, which shows that it stayed calm
    /// because of the kind of damage and not because it could not fight.
    /// </summary>
    [Fact]
    public void Drowning_does_not_turn_an_armed_townsperson_on_the_player()
    {
        using var w = new CreatureWorld(g => { g.poolMinX = 4; g.poolMaxX = 12; });
        w.registry.autoBattle = false;
        var player = w.Player(new Vector3(0, FlatCreatureGenerator.Feet, 0));
        var armed = w.Spawn<NPCController>("Townsperson_Male", new Vector3(8.5f, 28f, 0.5f));
        Held(w, armed, TypeItem.Gun);
        w.Run(6.2f);
        Assert.True(armed.health < 100f);
        Assert.False(armed.isInCombat);
        armed.Hit(10, player);
        Assert.True(armed.isInCombat);
        Assert.Equal(player.transform, armed.attackTarget);
    }

    [Fact]
    public void Flight_candidates_go_straight_away_first_then_turn_by_45_degrees()
    {
        using var w = new CreatureWorld();
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        npc.transform.position = Origin;
        // Danger 5 m away on the -X side makes +X the straight way out.
        npc.dangerSource = Origin + new Vector3(-5, 0, 0);
        Assert.True(Vector3.Distance(npc.FleeLegDirection(), Vector3.UnitX) < 1e-4f);
        // A wall 4 deep, 5 wide and 3 high closes +X and both turns of 45 degrees: from 0.5, 0.5 a
        // diagonal reaches x = 1 at z = 1 or z = 0, still within the wall's width. That leaves 90
        // degrees to either side, and the positive turn is the one expected.
        for (int x = 1; x <= 4; x++)
        for (int y = 0; y < 3; y++)
        for (int z = -2; z <= 2; z++) w.Block(x, FlatCreatureGenerator.Ground + 1 + y, z);
        Physics.SyncTransforms();
        npc.transform.position = Origin;
        var turned = npc.FleeLegDirection();
        var expected = Vector3.Transform(Vector3.UnitX, Quat.AngleAxis(90f, Vector3.UnitY));
        Assert.True(Vector3.Distance(turned, expected) < 1e-3f, $"took {turned}");
    }

    /// <summary>
    /// It holds no weapon, so the hit leads to flight and not to combat. The run of 8.1 s goes just
    /// past the 8 s of flight, after which the speed is back from 6 to 2.
    /// </summary>
    [Fact]
    public void An_unarmed_townsperson_hit_by_the_player_runs_for_8_s_at_6_m_s_then_wanders()
    {
        using var w = new CreatureWorld(visible: 3);
        var player = w.Player(Origin);
        var npc = w.Spawn<NPCController>("Townsperson_Female", Origin + new Vector3(3, 0, 0));
        npc.Hit(10, player);
        Assert.True(npc.isFleeing);
        Assert.Equal(6f, npc.movementController!.moveSpeed);
        w.Run(8.1f);
        Assert.False(npc.isFleeing);
        Assert.Equal(2f, npc.movementController.moveSpeed);
    }

    /// <summary>
    /// Of three hits of 60 against a health of 100, the second kills and the third lands on a body,
    /// which must not count again.
    /// </summary>
    [Fact]
    public void Every_death_counts_one_townsperson_kill()
    {
        using var w = new CreatureWorld();
        // Instance is static and can outlive a test, so it is emptied before the new manager is
        // created.
        Pg58.Quest.QuestManager.Instance = null;
        var quests = new GameObject("quests").AddComponent<Pg58.Quest.QuestManager>();
        int kills = 0;
        quests.OnGameplayAction += a => { if (a.Type == Pg58.Quest.QuestType.KillNPC) kills++; };
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        npc.Hit(60);
        npc.Hit(60);
        npc.Hit(60);
        Assert.Equal(1, kills);
        Assert.True(npc.isDead);
    }

    /// <summary>
    /// The blow comes from 3 m away on the -X side, so away means +X. The velocity is read after
    /// one step, and 0.4 s more outlasts the stun of 0.3 s.
    /// </summary>
    [Fact]
    public void A_car_knock_throws_it_up_and_away_and_stuns_it_for_0_3_s()
    {
        using var w = new CreatureWorld();
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin);
        npc.HandleCarImpact(npc.transform.position - new Vector3(3, 0, 0), 5f);
        Assert.True(npc.isStunned);
        w.host.Step();
        var v = npc.rb!.velocity;
        Assert.True(v.X > 0f && v.Y > 0f, $"velocity {v}");
        w.Run(0.4f);
        Assert.False(npc.isStunned);
    }
}

public class BuilderTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    /// <summary>
    /// A stack one block wide and one deep. In such a model the bit index is the height, so block i
    /// sits i above the base.
    /// </summary>
    private static ModelBuildSO Column(int blocks)
    {
        var bits = new ModelBit[blocks];
        for (int i = 0; i < blocks; i++) bits[i] = new ModelBit(i, FlatCreatureGenerator.Stone, default);
        return new ModelBuildSO { name = "column", modelDefinition = new ModelDefinition("column", 1, blocks, 1, bits) };
    }

    [Fact]
    public void A_build_with_room_reserved_for_the_largest_model_takes_any_model_without_allocating()
    {
        var big = Column(12).modelDefinition!;
        var small = Column(3).modelDefinition!;
        Assert.Equal((12, 3), (ModelBuildData.BlocksOf(big), ModelBuildData.BlocksOf(small)));
        var data = new ModelBuildData();
        data.Reserve(12);
        data.Init(small, new Vector3(1, 2, 3), 0f);
        // Gives the later Init calls something to clear: a reused block that kept this mark would
        // pass for already built.
        data.buildBlocks[0].buildDone = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Goes from 3 blocks to 12, back to 3 and up to 12 again. For that to cost no bytes, the
        // nine blocks the small model has no use for must be kept for the next big one.
        data.Init(big, new Vector3(5, 6, 7), 0f);
        data.Init(small, new Vector3(1, 2, 3), 0f);
        data.Init(big, new Vector3(5, 6, 7), 0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each block is the model's own, none left done from the build before.
        Assert.Equal(12, data.buildBlocks.Count);
        Assert.Equal(12, data.buildBlocks.Distinct().Count());
        Assert.All(data.buildBlocks, b => Assert.False(b.buildDone));
        Assert.Equal(Enumerable.Range(0, 12).Select(y => new Vector3d(5, 6 + y, 7)), data.buildBlocks.Select(b => b.position));
    }

    /// <summary>
    /// A block one step along +Z from 10, 30, 10 lands at x = 11 and z = 10 after a turn of 90
    /// degrees; a turn the other way would give x = 9.
    /// </summary>
    [Fact]
    public void A_positive_angle_turns_plus_z_toward_plus_x()
    {
        var data = new ModelBuildData();
        var record = new Vesk.PreviewModel.DataModelBuildGO { pos = new(10, 30, 10), angle = 90f };
        record.dataBlockGOs!.Add(new Vesk.PreviewModel.DataBlockGO("A", new(0, 0, 1), 0, false));
        data.Init(record);
        var p = data.buildBlocks[0].position;
        Assert.Equal(11.0, p.x, 3);
        Assert.Equal(10.0, p.z, 3);
    }

    /// <summary>
    /// The wait of 30 s and the attempt of 2 s make 32 s, so nothing is placed at 31.9 s and the
    /// first block is there at 32.2 s. From then on 40 blocks at 1.5 s each take 60 s.
    /// </summary>
    [Fact]
    public void A_40_block_model_takes_60_s_after_the_30_s_wait_and_the_2_s_attempt()
    {
        using var w = new CreatureWorld();
        w.Player(Origin + new Vector3(-20, 0, 0));
        w.registry.listDataModel = [Column(40)];
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin, n =>
        {
            n.isActionBuild = true;
            n.GetComponent<ModelAutoBuild>()!.buildRotationDegrees = 0;
        });
        w.Run(31.9f);
        // Missing build data counts as no block done, since the build may not have been set up
        // yet.
        Assert.False(npc.modelAutoBuild!.buildData?.buildBlocks.Any(b => b.buildDone) ?? false);
        w.Run(0.3f);
        Assert.True(npc.modelAutoBuild.buildData?.buildBlocks[0].buildDone ?? false, $"data {npc.modelAutoBuild.buildData != null} build {npc.isActionBuild} can {npc.canStartBuilding} moving {npc.movementController!.isMoving} wait {npc.isWaitingToBuild} log {string.Join(";", w.lines.Select(l => l.message).TakeLast(3))}");
        float first = Time.time;
        // One block every 1.5 s; each wait ends on a frame, so the whole build runs a frame or so long per block at most.
        Assert.True(w.host.RunUntil(() => npc.modelAutoBuild.buildData!.buildDone, 4000));
        // The range leaves out 39 × 1.5 = 58.5 s, the time between the first block and the last:
        // the build counts as done one wait after its last block.
        Assert.InRange(Time.time - first, 59.5f, 60.9f);
        Assert.All(npc.modelAutoBuild.buildData!.buildBlocks, b => Assert.True(w.env.IsWallAtPosition(b.position)));
        Assert.False(npc.isActionBuild);
    }

    [Fact]
    public void A_builder_skips_an_occupied_or_reserved_cell_and_stops_at_its_death()
    {
        using var w = new CreatureWorld();
        var env = w.env;
        var brick = new VoxelDefinition { name = "PlayerBrick" };
        env.AddVoxelDefinition(brick);
        var at = new Vector3d(5.5, 31.5, 5.5);
        env.VoxelPlace(at, brick);
        Assert.False(ModelBuildData.CanPlaceInto(env, at));
        // The same empty cell goes from allowed to refused through ReserveCell alone, so a
        // reservation blocks a cell just as a voxel does.
        var free = new Vector3d(6.5, 31.5, 5.5);
        Assert.True(ModelBuildData.CanPlaceInto(env, free));
        env.ReserveCell(free);
        Assert.False(ModelBuildData.CanPlaceInto(env, free));

        w.Player(Origin + new Vector3(-20, 0, 0));
        w.registry.listDataModel = [Column(10)];
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin, n => { n.isActionBuild = true; n.buildDelayTime = 0.5f; });
        w.Run(5.5f);
        int placed = npc.modelAutoBuild!.buildData!.buildBlocks.Count(b => b.buildDone);
        // With a wait of 0.5 s and an attempt of 2 s, the first block is due at about 2.5 s, the
        // next at 4 s and a third around 5.5 s. The column of 10 is then still unfinished, which
        // the check after the death relies on.
        Assert.InRange(placed, 2, 4);
        npc.Hit(100);
        // Four seconds would be enough for two more blocks if the builder were still at work.
        w.Run(4f);
        Assert.Equal(placed, npc.modelAutoBuild.buildData.buildBlocks.Count(b => b.buildDone));
    }

    [Fact]
    public void A_builder_raises_model_after_model_on_its_kept_steps_without_allocating()
    {
        using var w = new CreatureWorld();
        w.Player(Origin + new Vector3(-20, 0, 0));
        w.registry.listDataModel = [Column(3)];
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin, n => { n.isActionBuild = true; n.buildDelayTime = 0.5f; });
        var auto = npc.modelAutoBuild!;
        Assert.True(w.host.RunUntil(() => auto.buildData?.buildDone ?? false, 2000), "the first model was never finished");
        long bytes = 0;
        var at = npc.transform.position;
        // Made once, outside the measured stretch, because creating a delegate allocates.
        Func<bool> done = () => auto.buildData!.buildDone;
        for (int round = 1; round <= 4; round++)
        {
            // The same spot cleared again: the ground's own chunks stay as they were meshed.
            foreach (var b in auto.buildData!.buildBlocks) w.env.VoxelDestroy(b.position);
            w.host.Step();
            // A finished build leaves isActionBuild false, so the builder has to be set to
            // building again before it is given the next model.
            npc.ResumeBuildAction();
            long before = GC.GetAllocatedBytesForCurrentThread();
            auto.ModelBuildPreviewUpdate(w.registry.listDataModel[0], at, npc);
            bool finished = w.host.RunUntil(done, 2000);
            // Round 1 is a warm-up and its bytes are dropped; rounds 2 to 4 have to add up to 0.
            // The counter is read ahead of the asserts, which may allocate themselves.
            if (round > 1) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(finished, "a model was never finished");
            Assert.All(auto.buildData!.buildBlocks, b => Assert.True(w.env.IsWallAtPosition(b.position)));
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_builder_whose_model_cannot_be_built_tries_again_and_again_without_allocating()
    {
        using var w = new CreatureWorld();
        w.Player(Origin + new Vector3(-20, 0, 0));
        // A model with no blocks to place: every attempt sends the builder wandering, then back to try again.
        w.registry.listDataModel = [new ModelBuildSO { name = "empty" }];
        var npc = w.Spawn<NPCController>("Townsperson_Male", Origin, n =>
        {
            n.isActionBuild = true;
            n.buildDelayTime = 0.5f;
            n.buildRetryDelay = 0.5f;
        });
        int tries = 0;
        bool waiting = false;
        void Watch()
        {
            // Counts the moments when waiting begins and not the frames spent in it: false, true,
            // true, false, true gives 2 tries.
            if (npc.isWaitingToBuild && !waiting) tries++;
            waiting = npc.isWaitingToBuild;
        }
        for (int i = 0; i < 600; i++) { w.host.Step(); Watch(); }
        Assert.True(tries >= 3, $"tries {tries}");
        // The first 600 steps are the warm-up; the tries made so far are set aside so that the
        // measured steps can be judged on their own.
        int before = tries;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { w.host.Step(); Watch(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The measured steps need three tries of their own, otherwise zero bytes could come from a
        // builder that had given up.
        Assert.True(tries >= before + 3, $"tries {tries - before}");
        Assert.Equal(0, allocated);
    }
}
