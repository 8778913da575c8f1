/*
 * Drives ZombieController through scenarios in a simulated creature world: when it starts and
 * stops hunting, how often its swings land, whether daylight kills it and when its death counts
 * for a quest. Each test builds a CreatureWorld, adds a player and a zombie, advances time with
 * Run or strikes with Hit, then reads the zombie's state and the recorded hits. The clock and the
 * quest manager are reached through static members, so they are set up before the zombie is
 * spawned.
 */
using Engine;
using Pg58.Quest;
using Vesk.NPC;

namespace Vesk.Tests.Creatures;

public class ZombieTests
{
    private static readonly Vector3 Origin = new(0.5f, FlatCreatureGenerator.Feet, 0.5f);

    internal static TimeSystem_Test Night(CreatureWorld w)
    {
        var clock = new GameObject("clock").AddComponent<TimeSystem_Test>();
        // The new clock gets one step before the static switch; the assertion then stops a test
        // whose world did not turn to night.
        w.host.Step();
        TimeSystem_Test.SetDayOrNight(false);
        Assert.True(w.registry.IsNightTime);
        return clock;
    }

    /// <summary>The effect registry with every kind a plain object (the fire a burn rides on).</summary>
    internal static void Effects()
    {
        var fx = new GameObject("VfxControl").AddComponent<Vesk.Controller.VfxControl>();
        foreach (var kind in Enum.GetValues<Vesk.Controller.VfxControl.TypeEffect>())
            if (kind != Vesk.Controller.VfxControl.TypeEffect.None)
                fx.effectDatas.Add(new Vesk.Controller.VfxControl.EffectData(kind, new Template("fx_" + kind, _ => { })));
    }

    [Fact]
    public void A_zombie_never_hurt_never_chases_even_beside_the_player()
    {
        using var w = new CreatureWorld();
        Night(w);
        w.Player(Origin);
        // At 1.8 units the player is far closer than the 40 from which the next test provokes a
        // chase, so only the missing hit keeps this zombie passive.
        var z = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(1.8f, 0, 0));
        w.Run(3f);
        Assert.True(z.isPassive);
        Assert.Null(z.currentTarget);
        Assert.Empty(w.playerHits);
    }

    [Fact]
    public void Hit_by_the_player_from_40_m_it_hunts_the_player_and_drops_it_beyond_55_m()
    {
        using var w = new CreatureWorld(visible: 4);
        Night(w);
        var player = w.Player(Origin);
        var z = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(40f, 0, 0));
        z.Hit(10, player);
        Assert.Equal(player.transform, z.currentTarget);
        Assert.False(z.isPassive);
        w.Run(2f);
        Assert.True(z.transform.position.X < Origin.X + 39f, $"did not chase: {z.transform.position}");
        // Even a zombie that had already reached the player's old place is now 60 units away, past
        // the limit of 55.
        player.transform.position = Origin + new Vector3(-60f, 0, 0);
        w.Run(0.6f);
        Assert.Null(z.currentTarget);
        Assert.True(z.isPassive);
    }

    [Fact]
    public void One_swing_hurts_one_victim_once_and_attacks_are_1_5_s_apart()
    {
        using var w = new CreatureWorld();
        Night(w);
        var player = w.Player(Origin);
        var z = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(0, 0, 1.6f));
        var other = w.Victim(Origin + new Vector3(0.4f, 0, 0.2f));
        z.transform.rotation = Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        z.Hit(1, player);
        w.Run(1.05f);
        // Player and bystander are both near the swing, so the two lists are added up: one swing
        // may appear in only one of them.
        Assert.Equal(1, w.playerHits.Count + other.Count);
        Assert.Equal(20, w.playerHits.Concat(other).Single());
        w.Run(1.0f);
        Assert.True(w.playerHits.Count + other.Count <= 2);
        // With 1.5 s between attacks and the first landed by 1.05 s, the second is due by 2.55 s;
        // at 3.65 s a third is possible only after an early start.
        w.Run(1.6f);
        Assert.InRange(w.playerHits.Count + other.Count, 2, 3);
    }

    [Fact]
    public void At_daybreak_a_spawned_zombie_burns_to_death_counting_nothing_and_a_placed_one_never_burns()
    {
        using var w = new CreatureWorld();
        w.Player(Origin);
        QuestManager.Instance = null;
        var quests = new GameObject("quests").AddComponent<QuestManager>();
        var counted = new List<QuestType>();
        quests.OnGameplayAction += a => counted.Add(a.Type);
        Effects();
        var spawned = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(6, 0, 0));
        // The Init callback is what makes this zombie the placed one; its distance from the player
        // is the same.
        var placed = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(-6, 0, 0), z => z.Init());
        w.Run(6.5f);
        Assert.True(spawned.isDead, $"health {spawned.health}");
        Assert.False(placed.isDead);
        Assert.Equal(100f, placed.health);
        Assert.DoesNotContain(QuestType.KillZombie, counted);
    }

    [Fact]
    public void A_zombie_killed_while_not_burning_counts_one_kill()
    {
        using var w = new CreatureWorld();
        Night(w);
        w.Player(Origin);
        QuestManager.Instance = null;
        var quests = new GameObject("quests").AddComponent<QuestManager>();
        var counted = new List<QuestType>();
        quests.OnGameplayAction += a => counted.Add(a.Type);
        var z = w.Spawn<ZombieController>("Zombie", Origin + new Vector3(6, 0, 0));
        z.Hit(100);
        // The first hit already takes the full health of 100, so this one strikes a dead zombie
        // and must not count again.
        z.Hit(100);
        Assert.True(z.isDead && !z.addDameBurn && QuestManager.Instance == quests, $"health {z.health} burn {z.addDameBurn} night {w.registry.IsNightTime} q {QuestManager.Instance == quests}");
        Assert.Equal([QuestType.KillZombie], counted);
    }
}
