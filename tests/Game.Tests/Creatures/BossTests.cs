/*
 * Spawns bosses from the game's templates into a small flat world and checks how they choose
 * attacks, keep their distance, account for damage, drop loot and react to hits. A test builds its
 * own CreatureWorld, spawns a boss and then sets its fields or sends it hits directly, so the
 * result doesn't hang on the boss finding a target itself. Results that follow from a call are
 * read at once, while those that need movement or timers are read after w.Run has stepped game
 * time. Disposing the world resets the engine runtime, so no objects carry over into the next
 * test.
 */
using Engine;
using Vesk.NPC;
using Vesk.NPC.Boss;
using Vesk.NPC.Boss.Giblet;

namespace Vesk.Tests.Creatures;

public class BossTests
{
    /// <summary>
    /// Feet is 31, the top face of ground row 30, so this is the middle of a cell at standing
    /// height.
    /// </summary>
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    private static BossSkillManager.SkillStatus Skill(string name, float range) =>
        new() { skillData = new BotSkillData { skillName = name, range = range, cooldown = 5f, damage = 10 } };

    /// <summary>
    /// At 7 m only Breath (10 m) reaches, since Near ends at 5 m. At 4 m both reach, and Near wins
    /// because it comes first in the list, not because it fits more closely.
    /// </summary>
    [Theory]
    [InlineData(7f, "Breath")]
    [InlineData(4f, "Near")]
    public void The_first_ready_skill_whose_range_covers_the_target_is_used(float distance, string expected)
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(0, 0, distance));
        var boss = w.Spawn<BossController>("BossGround", Origin);
        // The template brings skills of its own, which would compete with the two added here.
        boss.skillManager!.skills.Clear();
        boss.skillManager.skills.Add(Skill("Near", 5f));
        boss.skillManager.skills.Add(Skill("Breath", 10f));
        boss.currentTarget = player.transform;
        boss.TryAttack();
        Assert.True(boss.isUsingSkill);
        // The used skill is recognised by its cooldown having begun. Single throws when no skill
        // or more than one is cooling down, so this also proves that exactly one was spent.
        var used = boss.skillManager.skills.Single(s => !s.isReady).skillData!.skillName;
        Assert.Equal(expected, used);
    }

    /// <summary>
    /// The only skill reaches 1 m and the player stands at 3 m, so it is ready but can't be used.
    /// That alone must hold back the basic attack, and the first TryAttack starts nothing.
    /// </summary>
    [Fact]
    public void The_basic_attack_waits_while_any_skill_is_ready_and_runs_once_all_cool_down()
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(0, 0, 3f));
        var boss = w.Spawn<BossController>("BossGround", Origin);
        boss.skillManager!.skills.Clear();
        boss.skillManager.skills.Add(Skill("Far", 1f));
        boss.currentTarget = player.transform;
        boss.TryAttack();
        Assert.False(boss.isAttack);
        Assert.False(boss.isUsingSkill);
        // Moving the next use 100 s ahead makes the skill not ready without using it, so the same
        // call in the same position now falls through to the basic attack.
        boss.skillManager.skills[0].nextUseTime = Time.time + 100f;
        boss.TryAttack();
        Assert.True(boss.isAttack);
    }

    /// <summary>
    /// At 1.5 m the boss must start neither kind of attack. The later distance is checked as a band
    /// from 2 to 3 m, because the retreat runs in frame steps and doesn't end on an exact point.
    /// </summary>
    [Fact]
    public void A_target_inside_the_minimum_makes_the_boss_back_off_half_a_metre_past_it()
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        var player = w.Player(Origin + new Vector3(0, 0, 1.5f));
        var boss = w.Spawn<BossController>("BossGround", Origin);
        boss.currentTarget = player.transform;
        boss.isPassive = false;
        boss.TryAttack();
        Assert.False(boss.isAttack || boss.isUsingSkill);
        w.Run(1.5f);
        float d = Vector3.Distance(boss.transform.position, player.transform.position);
        Assert.InRange(d, 2.0f, 3.0f);
    }

    /// <summary>
    /// Without a burn the boss drops loot even with both totals at zero. With a burn the player's
    /// total must be strictly greater: 100 against 100 gives nothing, 101 against 100 gives loot.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, true)]
    [InlineData(true, 100f, 100f, false)]
    [InlineData(true, 101f, 100f, true)]
    public void Loot_follows_who_did_the_damage(bool burned, float player, float rest, bool loot)
    {
        using var w = new CreatureWorld();
        var boss = w.Spawn<BossController>("BossGround", Origin);
        boss.addDameBurn = burned;
        boss.totalDamageWithoutBurn = player;
        boss.totalDamageWithBurn = rest;
        Assert.Equal(loot, boss.DropsLoot());
    }

    /// <summary>
    /// The hits of 60 from the hand and 20 from the player add up to 80 on the player's account,
    /// and the senderless 5 goes to the other, giving (80, 5).
    /// </summary>
    [Theory]
    [InlineData("BossGround")]
    [InlineData("BossMelee")]
    [InlineData("BossFlying")]
    public void Damage_from_anything_on_the_players_rig_counts_as_the_players(string template)
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        var player = w.Player(Origin);
        var hand = new GameObject("hand");
        // The hand has no player tag or layer of its own, so only its place under the player can
        // tie the hit to them.
        hand.transform.SetParent(player.transform, false);
        var boss = w.Spawn<ZombieController>(template, Origin + new Vector3(0, 0, 8));
        boss.addDameBurn = true;
        boss.Hit(60, hand);  // a big hit of the player's on a burning boss
        boss.Hit(20, player);
        boss.Hit(5);         // a burn's tick
        // The boss classes keep the same two totals under different names, so they are brought
        // into one pair of player and rest. An unlisted class yields (0, 0) and fails the
        // comparison.
        var accounts = boss switch
        {
            GibletController g => (g.totalNormalDamage, g.totalBurnDamage),
            BossController g => (g.totalDamageWithoutBurn, g.totalDamageWithBurn),
            FlyingBossController f => (f.totalDamageWithoutBurn, f.totalDamageWithBurn),
            _ => (0f, 0f),
        };
        Assert.Equal((80f, 5f), accounts);
    }

    [Fact]
    public void A_boss_leaves_5_to_10_loot_pieces_within_5_m_after_7_5_s()
    {
        // These draws run before CreatureWorld sets the random seed, so 400 are taken to make each
        // of the six counts turn up whatever the generator's state.
        var counts = Enumerable.Range(0, 400).Select(_ => BaseEntity.BossLootCount()).ToHashSet();
        Assert.Equal(new HashSet<int> { 5, 6, 7, 8, 9, 10 }, counts);
        using var w = new CreatureWorld();
        var loot = new GameObject("Loot").AddComponent<Vesk.Controller.HandleKillObject>();
        // Percentages of 100 take the chance out of what drops, which leaves the number of pieces
        // as the thing that varies.
        loot.percent = new() { new(Vesk.Controller.HandleKillObject.TypeDrop.Gold, 100) };
        loot.datacoin = new Vesk.Controller.HandleKillObject.DataOtherItem { percentRandoms = new() { new(10, 100) } };
        loot.itemDropPrefab = new Template("dropper", root =>
        {
            root.AddComponent<BoxCollider>().isTrigger = true;
            root.AddComponent<Vesk.Item.DropperItem>();
        });
        var boss = w.Spawn<BossController>("BossGround", Origin + new Vector3(0, 0, 8));
        boss.DieBoss();
        // Stops a tenth of a second short of the delay, to show that nothing falls early.
        w.Run(7.4f);
        Assert.Empty(EngineObject.FindObjectsOfType<Vesk.Item.DropperItem>());
        // Kept before the loot appears, so the distance check doesn't depend on the dead boss
        // still existing.
        var at = boss.transform.position;
        Assert.True(w.host.RunUntil(() => EngineObject.FindObjectsOfType<Vesk.Item.DropperItem>().Length > 0, 20));
        var drops = EngineObject.FindObjectsOfType<Vesk.Item.DropperItem>();
        Assert.InRange(drops.Length, 5, 10);
        // Only X and Z count, so the height a piece falls from doesn't matter, and 0.2 m of slack
        // is allowed on the 5 m radius.
        Assert.All(drops, d => Assert.True(new Vector2(d.transform.position.X - at.X, d.transform.position.Z - at.Z).Length() <= 5.2f,
            $"{d.transform.position} from {at}"));
    }

    [Fact]
    public void A_survived_hit_halves_the_speed_for_half_a_second()
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        w.Player(Origin);
        var boss = w.Spawn<BossController>("BossGround", Origin + new Vector3(0, 0, 8));
        boss.Hit(10);
        Assert.Equal(3f, boss.moveSpeed);
        // Just past the half second, when the speed must be back from 3 to its full 6.
        w.Run(0.55f);
        Assert.Equal(6f, boss.moveSpeed);
    }

    [Fact]
    public void The_melee_hitbox_deals_30_per_swing_60_per_skill_hurts_zombies_too_and_is_off_after_death()
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        w.Player(Origin + new Vector3(0, 0, -30));
        // Movement is switched off before the first frame, so the hitbox stays where the victim is
        // about to be placed.
        var boss = w.Spawn<GibletController>("BossMelee", Origin, b => b.GetComponent<EntityMovementController>()!.isActive = false);
        var hitbox = boss.GetComponentsInChildren<GibletAttackHitbox>()[0];
        // The victim's capsule is centred 0.9 m above its object, so lowering the object by that
        // much puts the capsule's middle on the hitbox.
        var at = hitbox.transform.position - new Vector3(0, 0.9f, 0);
        var zombieHits = w.Victim(at, Vesk.Utils.LayerItem.LAYER_ZOMBIE);
        boss.gibletAnim!.AnimAttackHitFrame();
        w.Run(0.1f);
        boss.gibletAnim.AnimAttackEnd();
        w.Run(0.1f);
        boss.gibletAnim.AnimSkillHitFrame();
        w.Run(0.1f);
        boss.gibletAnim.AnimSkillEnd();
        // The hitbox stays open for about five frames each time, yet each opening may add only one
        // entry: 30 for the swing, then 60 for the skill.
        Assert.Equal([30, 60], zombieHits);
        // The boss's own health stays at its full 800, so its hitbox doesn't hurt it, and the 900
        // that follows is certain to kill.
        Assert.Equal(800f, boss.health);
        boss.Hit(900);
        boss.gibletAnim.AnimAttackHitFrame();
        w.Run(0.1f);
        Assert.Equal([30, 60], zombieHits);
    }

    /// <summary>
    /// The accepted bands, 38 to 42 and 33 to 37, don't overlap, so the second check passes only if
    /// the boss really came down after it was given a target.
    /// </summary>
    [Fact]
    public void The_flying_boss_cruises_at_40_m_and_keeps_about_35_m_over_a_target_at_30()
    {
        using var w = new CreatureWorld();
        ZombieTests.Night(w);
        w.registry.autoBattle = false;
        var boss = w.Spawn<FlyingBossController>("BossFlying", new Vector3(0.5f, 36f, 0.5f));
        w.Run(4f);
        Assert.InRange(boss.transform.position.Y, 38f, 42f);
        var player = w.Player(new Vector3(0.5f, 30f, 30.5f));
        boss.currentTarget = player.transform;
        boss.isPassive = false;
        w.Run(4f);
        Assert.InRange(boss.transform.position.Y, 33f, 37f);
    }
}
