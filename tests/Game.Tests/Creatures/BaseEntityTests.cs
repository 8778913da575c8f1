/*
 * Checks the life cycle shared by creatures: damage, death, the health bar, freezing and drowning.
 * Spawn builds a creature in a flat test world with 100 health and steps once so that it starts;
 * the tests then deal damage or let simulated time run. Time limits are bracketed by one check
 * just before and one just after. Water damage also depends on the player's position, so those
 * tests place a player and dig a pool.
 */
using Engine;
using Vesk.Controller;
using Vesk.NPC;

namespace Vesk.Tests.Creatures;

/// <summary>
/// Adds nothing, so what the tests see is the base class's own behaviour.
/// </summary>
internal sealed class TestCreature : BaseEntity { }

public class BaseEntityTests
{
    private static TestCreature Spawn(CreatureWorld w, Vector3 at, bool hpBar = false, Action<TestCreature>? setup = null)
    {
        var go = new GameObject("creature");
        go.transform.position = at;
        go.AddComponent<DamageReceiver>();
        var c = go.AddComponent<TestCreature>();
        c.damageReceiver = go.GetComponent<DamageReceiver>();
        if (hpBar)
        {
            c.FillHp = new GameObject("hp");
            c.FillHp.transform.SetParent(go.transform, false);
        }
        // Runs before the first step, so changed settings are in place before the creature's first
        // update.
        setup?.Invoke(c);
        w.host.Step();
        return c;
    }

    /// <summary>
    /// Only the damage matters; the zero vectors and force keep a hit from pushing the creature.
    /// </summary>
    private static InforDamageRecieve Hit(int damage, GameObject? sender = null) =>
        new(sender, damage, Vector3.Zero, Vector3.Zero, 0f);

    [Fact]
    public void Death_at_exactly_zero_raises_the_death_event_once_and_later_hits_change_nothing()
    {
        using var w = new CreatureWorld();
        var c = Spawn(w, new Vector3(0, FlatCreatureGenerator.Feet, 0), hpBar: true);
        var heard = new List<BaseEntity>();
        c.eventDie += heard.Add;
        // 60 + 40 brings 100 health to exactly 0, the boundary case. The third hit and the direct
        // Die call then show that death is not repeated.
        c.damageReceiver!.AddDamage(Hit(60), false);
        Assert.False(c.isDead);
        c.damageReceiver.AddDamage(Hit(40), false);
        Assert.True(c.isDead);
        Assert.Equal(0f, c.health);
        c.damageReceiver.AddDamage(Hit(40), false);
        c.Die();
        Assert.Equal([c], heard);
        Assert.Equal(0f, c.health);
        Assert.False(c.FillHp!.activeSelf);
    }

    [Fact]
    public void The_hp_bar_hides_three_seconds_after_the_last_hit()
    {
        using var w = new CreatureWorld();
        var c = Spawn(w, new Vector3(0, FlatCreatureGenerator.Feet, 0), hpBar: true);
        c.TakeDamage(Hit(10));
        Assert.True(c.FillHp!.activeSelf);
        // The second hit at 2 seconds restarts the countdown: at 4.5 only 2.5 have passed since it
        // and the bar is still up, at 5.1 it is 3.1 and the bar is gone.
        w.Run(2f);
        c.TakeDamage(Hit(10));
        w.Run(2.5f);
        Assert.True(c.FillHp.activeSelf);
        w.Run(0.6f);
        Assert.False(c.FillHp.activeSelf);
    }

    [Fact]
    public void A_freeze_without_time_lasts_the_creatures_own_five_seconds()
    {
        using var w = new CreatureWorld();
        var c = Spawn(w, new Vector3(0, FlatCreatureGenerator.Feet, 0));
        // A duration of 0 selects the creature's own freeze time instead of ending at once; it
        // holds at 4.9 seconds and is over at 5.1.
        c.ApplyFreeze(0f);
        w.Run(4.9f);
        Assert.True(c.isFrozen);
        w.Run(0.2f);
        Assert.False(c.isFrozen);
    }

    [Fact]
    public void The_dead_body_stays_seven_and_a_half_seconds()
    {
        using var w = new CreatureWorld();
        var c = Spawn(w, new Vector3(0, FlatCreatureGenerator.Feet, 0));
        c.TakeDamage(Hit(100));
        w.Run(7.4f);
        Assert.True(c != null);
        w.Run(0.2f);
        Assert.True(c == null);
    }

    /// <summary>
    /// With a delay of 3 and 20 per second, nothing is lost at 2.9, the first 20 falls by 3.1 and
    /// the second by 4.1, making 40. The other rows show that both settings are read from the
    /// creature.
    /// </summary>
    [Theory]
    [InlineData(3f, 20f, 2.9f, 0f)]
    [InlineData(3f, 20f, 3.1f, 20f)]
    [InlineData(3f, 20f, 4.1f, 40f)]
    [InlineData(5f, 15f, 5.1f, 15f)]
    [InlineData(2f, 30f, 2.1f, 30f)]
    public void Water_hurts_after_its_delay_then_every_second(float delay, float perSecond, float after, float lost)
    {
        using var w = new CreatureWorld(g => { g.poolMinX = 4; g.poolMaxX = 12; });
        // The player has to be near, here 8.5 m away along x, or the water would not be tested.
        w.Player(new Vector3(0, FlatCreatureGenerator.Feet, 0));
        var c = Spawn(w, new Vector3(8.5f, 28f, 0.5f), setup: c =>
        {
            c.waterDeathDelay = delay;
            c.waterDamagePerSecond = perSecond;
        });
        w.Run(after);
        Assert.Equal(100f - lost, c.health);
    }

    [Fact]
    public void Water_is_not_tested_beyond_45_m_from_the_player()
    {
        using var w = new CreatureWorld(g => { g.poolMinX = 4; g.poolMaxX = 12; });
        // The player is 60 - 8.5 = 51.5 m away along x, past the 45 m limit, so the creature in
        // the pool is neither marked as in water nor hurt.
        w.Player(new Vector3(60, FlatCreatureGenerator.Feet, 0));
        var c = Spawn(w, new Vector3(8.5f, 28f, 0.5f));
        w.Run(5f);
        Assert.Equal(100f, c.health);
        Assert.False(c.isInWater);
    }
}
