/*
 * Checks which hits a DamageReceiver accepts, how burns tick, refresh, stack and return to their
 * pool, and which effect VfxControl hands out. The tests that need a scene build their own
 * CombatWorld without voxels, put receivers on cubes and step the host by hand. Burns are looked
 * up as DamageOverTime components below the burnt object, and their damage is read from the
 * target's recorded hits. Stepping by Time.fixedDeltaTime makes hit counts and step numbers
 * repeatable.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Tests.Combat;

public sealed class DamageTests
{
    /// <summary>
    /// Destroyed is a reference still held after its object has gone. The rows expect it to be
    /// treated as None, although the reference itself is not null.
    /// </summary>
    public enum Sender { None, Owner, Other, Destroyed }

    [Theory]
    // bound receiver
    [InlineData(true, true, Sender.Other, true)]
    [InlineData(true, true, Sender.Owner, false)]
    [InlineData(true, true, Sender.None, true)]
    [InlineData(true, true, Sender.Destroyed, true)]
    // never bound: senderless damage (burns, daylight) counts as its own
    [InlineData(false, true, Sender.None, false)]
    [InlineData(false, true, Sender.Destroyed, false)]
    [InlineData(false, true, Sender.Other, true)]
    // switched off: nothing, whoever sends it
    [InlineData(true, false, Sender.Other, false)]
    public void Receiver_filters_hits(bool bound, bool canAddDamage, Sender sender, bool delivered)
    {
        using var w = new CombatWorld(voxels: false);
        var t = w.Cube(Vector3.Zero, bind: false);
        var calls = 0;
        // SetAction names an owner along with the callback. The other branch sets the callback
        // alone, so the receiver can be called but has no owner to compare the sender with.
        if (bound) t.dr.SetAction(t.go, _ => calls++);
        else t.dr.ActionReceiverDamage = _ => calls++;
        t.dr.canAddDamage = canAddDamage;
        var other = new GameObject("shooter");
        var gone = new GameObject("gone");
        GameObject? s = sender switch { Sender.Owner => t.go, Sender.Other => other, Sender.Destroyed => gone, _ => null };
        // Destroy takes effect at the end of a frame, so a step must pass before the sender really
        // counts as destroyed.
        if (sender == Sender.Destroyed) { EngineObject.Destroy(gone); w.host.Step(); }
        // Only the difference is checked later, so effect objects already in the scene do not
        // matter.
        int effectsBefore = CountEffects();
        t.dr.AddDamage(new InforDamageRecieve(s, 7, Vector3.Zero, Vector3.UnitY, 0f), true);
        Assert.Equal(delivered ? 1 : 0, calls);
        // The hit effect shows exactly when the hit is accepted.
        Assert.Equal(delivered ? 1 : 0, CountEffects() - effectsBefore);
    }

    /// <summary>
    /// Relies on the "fx_" prefix that CombatWorld gives its effect templates. Hidden objects are
    /// not searched, so a pooled effect does not count.
    /// </summary>
    private static int CountEffects() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.gameObject.name.StartsWith("fx_", StringComparison.Ordinal));

    [Fact]
    public void Record_constructor_takes_shake_before_effect_kind()
    {
        var r = new InforDamageRecieve(null, 3, Vector3.One, Vector3.UnitX, 0.5f, VfxControl.TypeEffect.Fire);
        Assert.Equal(0.5f, r.forceShakeCam);
        Assert.Equal(VfxControl.TypeEffect.Fire, r.typeEffect);
    }

    [Fact]
    public void Generic_burn_ticks_every_14th_step_17_times_in_5_s_then_goes()
    {
        using var w = new CombatWorld(voxels: false);
        var t = w.Cube(Vector3.Zero);
        var applier = new GameObject("applier").AddComponent<AddDameOverTimeForFire>();
        applier.AddDamageOverTime(new GameObject("thrower"), t.dr, VfxControl.TypeEffect.Fire);
        var steps = new List<int>();
        for (int i = 1; i <= 300; i++)
        {
            // Comparing the count around each single step ties every tick to the step it fell on.
            // Two hits in one step would add one entry here but two to the hits, and the checks
            // below would disagree.
            int before = t.hits.Count;
            w.host.Step(Time.fixedDeltaTime);
            if (t.hits.Count > before) steps.Add(i);
        }
        Assert.Equal(17, t.hits.Count);
        Assert.All(t.hits, h => Assert.Equal(5, h.damage));
        // The last tick falls on step 17 * 14 = 238 and the next would be on 252. The loop runs on
        // to 300, so a burn that outlived its time would show up as extra hits.
        Assert.Equal(Enumerable.Range(1, 17).Select(k => k * 14), steps);
        Assert.Null(t.go.GetComponentInChildren<DamageOverTime>());
    }

    [Fact]
    public void Same_kind_refreshes_other_kinds_stack()
    {
        using var w = new CombatWorld(voxels: false);
        var t = w.Cube(Vector3.Zero);
        var applier = new GameObject("applier").AddComponent<AddDameOverTimeForFire>();
        applier.AddDamageOverTime(null, t.dr, VfxControl.TypeEffect.Fire);
        w.host.Steps(50, Time.fixedDeltaTime);
        var burn = t.go.GetComponentInChildren<DamageOverTime>()!;
        // Makes sure time has run off the burn; otherwise the check for a full 5 s after the
        // second call would prove nothing.
        Assert.True(burn.currentTimeBurn < 5f);
        applier.AddDamageOverTime(null, t.dr, VfxControl.TypeEffect.Fire);
        Assert.Equal(5f, burn.currentTimeBurn);
        // The second fire renewed the component already there. The acid burn that follows is
        // another kind, so it gets a component of its own beside the fire.
        Assert.Single(t.go.GetComponentsInChildren<DamageOverTime>());
        applier.AddDamageOverTime(null, t.dr, VfxControl.TypeEffect.AcidBurn);
        Assert.Equal(2, t.go.GetComponentsInChildren<DamageOverTime>().Length);
    }

    [Fact]
    public void A_creatures_flames_go_back_to_their_pool_when_its_burn_ends_and_serve_the_next_creature_alight()
    {
        using var w = new CombatWorld(voxels: false);
        var fire = w.vfx.GetEffect(VfxControl.TypeEffect.Fire, true)!;
        // Made ahead under the world's holder, as the game does: they wait there between burns, not at the scene's root.
        var holder = new GameObject("holder").transform;
        // Fills the pool with two flames whose resting parent is the holder. The later checks on
        // the parent depend on this.
        fire.FillNow(2, holder);
        var applier = new GameObject("applier").AddComponent<AddDameOverTimeForFire>();
        var a = w.Cube(Vector3.Zero, "a");
        var b = w.Cube(new Vector3(5, 0, 0), "b");
        var c = w.Cube(new Vector3(10, 0, 0), "c");
        // As a creature's body, with room for its flames.
        b.go.transform.ReserveChildren(1);
        // Burnt out on its own time, then let go with the creature mid-burn (as its pool takes it).
        applier.AddEffect(null, a.dr, VfxControl.TypeEffect.Fire);
        var flames = a.go.GetComponentInChildren<DamageOverTime>()!.gameObject;
        // Half a second past the burn time, so the burn ends by itself and nothing in the test
        // releases it.
        w.host.RunFor(AddDameOverTimeForFire.GenericBurnTime + 0.5f, Time.fixedDeltaTime);
        Assert.Null(a.go.GetComponentInChildren<DamageOverTime>());
        Assert.False(flames.activeSelf);
        Assert.Same(holder, flames.transform.parent);

        // The allocation counter is read right around the call and compared further down, because
        // the lookups and checks in between may allocate themselves. Zero bytes means that the
        // flames and what they need were ready beforehand.
        long before = GC.GetAllocatedBytesForCurrentThread();
        applier.AddDamageZombie(null, b.dr);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var burn = b.go.GetComponentInChildren<DamageOverTime>()!;
        Assert.Same(flames, burn.gameObject);
        // The flames last served a generic burn, so a time left over from that life would show
        // here.
        Assert.Equal((true, AddDameOverTimeForFire.ZombieBurnTime), (burn.isBurn, burn.currentTimeBurn));
        Assert.Same(b.go.transform, flames.transform.parent);
        Assert.Equal(0, bytes);
        int hits = b.hits.Count;
        w.host.Steps(30, Time.fixedDeltaTime);
        Assert.True(b.hits.Count > hits);

        // Calls the pool's hook directly while the burn still has time left: 30 fixed steps are
        // far fewer than the zombie burn lasts. The flames must leave the creature and return to
        // the holder all the same.
        burn.OnReleasedToPool();
        Assert.False(flames.activeSelf);
        Assert.Same(holder, flames.transform.parent);
        Assert.Null(b.go.GetComponentInChildren<DamageOverTime>());
        applier.AddEffect(null, c.dr, VfxControl.TypeEffect.Fire);
        Assert.Same(flames, c.go.GetComponentInChildren<DamageOverTime>()!.gameObject);
        // The one it burnt before is hurt no more.
        hits = b.hits.Count;
        // The flames are burning on c now. A link to b left from the earlier burn would add hits
        // to b during these steps.
        w.host.Steps(30, Time.fixedDeltaTime);
        Assert.Equal(hits, b.hits.Count);
    }

    [Fact]
    public void Burns_show_their_effect_even_with_effects_off()
    {
        using var w = new CombatWorld(voxels: false);
        // The player data is static, so it is cleared in the finally block even when a check
        // fails; otherwise later tests would run with effects off.
        PlayerData.player_data = new PlayerData { vfx_enable = -1 };
        try
        {
            var t = w.Cube(Vector3.Zero);
            // Shows that the switch works for an ordinary effect, which gives the burn below its
            // meaning.
            Assert.Null(w.vfx.SpawnVfx(VfxControl.TypeEffect.BulletContact, Vector3.Zero, Quaternion.Identity));
            new GameObject("a").AddComponent<AddDameOverTimeForFire>().AddDamageZombie(null, t.dr);
            var burn = t.go.GetComponentInChildren<DamageOverTime>();
            Assert.NotNull(burn);
            Assert.Equal(30f, burn!.timeBurn);
        }
        finally { PlayerData.player_data = null; }
    }

    [Fact]
    public void Test_build_turns_blood_green()
    {
        using var w = new CombatWorld(voxels: false);
        var data = new GameObject("GameData").AddComponent<GameData>();
        data.creative_mode = true;
        // The mode is read at each call: flipping creative_mode changes the answer without
        // building the registry again.
        Assert.Equal("fx_Blood_green", w.vfx.GetEffect(VfxControl.TypeEffect.Blood, false)!.name);
        data.creative_mode = false;
        Assert.Equal("fx_Blood", w.vfx.GetEffect(VfxControl.TypeEffect.Blood, false)!.name);
        // CombatWorld registers no entry for None, so the lookup must give null even for this
        // kind.
        Assert.Null(w.vfx.GetEffect(VfxControl.TypeEffect.None, true));
    }
}
