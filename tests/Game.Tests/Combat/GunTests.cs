/*
 * Checks how guns turn a trigger into shots: single presses, held delays, magazines and reloading,
 * volleys on a 60 Hz cadence, and the reuse of spent bullets. Gun builds a gun of the wanted type
 * and steps once; the tests then press it with SetIsUse, run the host, and count shots through
 * OnShooting or read countBullet. The reuse test calls SpawnBulletNotSFX itself, past the trigger.
 * All guns share the static Shot template, while each scene belongs to one test.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Combat;

public sealed class GunTests
{
    private static readonly Template Shot = new("test_shot", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 0.1f;
        root.AddComponent<SphereCollider>().isTrigger = true;
        root.layer = 2;
        root.AddComponent<BulletCtr>().rb = body;
    });

    /// <summary>
    /// Setup runs after the defaults, so it can override them, and before the first step, so the
    /// gun starts up with its final values.
    /// </summary>
    private static T Gun<T>(CombatWorld w, Action<T>? setup = null) where T : GunCtr, new()
    {
        var go = new GameObject("gun");
        var gun = go.AddComponent<T>();
        gun.bulletPrefab = Shot;
        gun.dame = 5;
        gun.speed = 10;
        gun.maxDis = 20;
        gun.massBullet = 0.1f;
        setup?.Invoke(gun);
        w.host.Step();
        return gun;
    }

    /// <summary>
    /// Counts visible bullets only: one that went back to its template is hidden and drops out of
    /// the count.
    /// </summary>
    private static int Shots => EngineObject.FindObjectsOfType<BulletCtr>().Length;

    [Fact]
    public void With_auto_attack_off_one_press_fires_one_shot()
    {
        using var w = new CombatWorld(voxels: false);
        var gun = Gun<GunCtr>(w, g => { g.autoAttack = false; g.delayFire = 0.2f; });
        int fired = 0;
        gun.OnShooting = () => fired++;
        gun.SetIsUse(true);
        // One second is five times the 0.2 s delay, so a gun that kept firing while pressed would
        // be caught. It ends the press itself, which is why SetIsUse is called again below.
        w.host.RunFor(1f);
        Assert.Equal(1, fired);
        Assert.False(gun.isUse);
        gun.SetIsUse(true);
        w.host.Step();
        Assert.Equal(2, fired); // cooled down: fires on the frame of the press
    }

    [Fact]
    public void A_spent_shot_goes_back_to_its_template_and_the_next_shot_reuses_it_from_the_muzzle()
    {
        using var w = new CombatWorld(voxels: false);
        var gun = Gun<GunCtr>(w, g => { g.autoAttack = false; g.maxDis = 0.5f; });
        var first = gun.SpawnBulletNotSFX(Vector3.Zero)!;
        var bullet = first.GetComponent<BulletCtr>()!;
        w.host.Step();
        // Read one step after the spawn. The second flight is measured at the same age, so the two
        // velocities can be compared exactly.
        var launched = bullet.rb!.velocity;
        Assert.True(launched.Z > 0f);
        // Gone at eight times its range (4 m at 10 m/s): hidden, not destroyed.
        Assert.True(w.host.RunUntil(() => !first.activeSelf, 200));
        // The engine treats a destroyed object as equal to null, so this tells a hidden bullet
        // from a destroyed one.
        Assert.True(first != null);
        Assert.Equal(0, Shots);

        // Moving the muzzle makes a start position kept from the first flight visible.
        gun.transform.position = new Vector3(0, 0, -3);
        var second = gun.SpawnBulletNotSFX(Vector3.Zero)!;
        Assert.Same(first, second);
        Assert.True(bullet.canMove);
        Assert.Equal(new Vector3(0, 0, -3), bullet.startPos);
        w.host.Step();
        // It flies again from the new muzzle as a new shot does: nothing of its last flight is left.
        Assert.Equal(launched, bullet.rb.velocity);
        var p = second.transform.position;
        // One step on, the bullet must be ahead of the muzzle at -3 and not off to the side.
        Assert.True(p.Z > -3f && MathF.Abs(p.X) < 1e-3f && MathF.Abs(p.Y) < 1e-3f, $"at {p}");
    }

    [Fact]
    public void A_held_delay_gun_counts_held_time_across_presses_and_the_timer_is_never_reset()
    {
        using var w = new CombatWorld(voxels: false);
        var gun = Gun<GunCtr>(w, g => { g.delay_when_use = true; g.delayFire = 0.5f; });
        int fired = 0, pre = 0;
        gun.OnShooting = () => fired++;
        gun.OnPreShooting = () => pre++;
        gun.SetIsUse(true);
        w.host.RunFor(0.3f);
        gun.SetIsUse(false);
        w.host.RunFor(2f); // released: the timer stands still
        Assert.Equal(0, fired);
        Assert.Equal(1, pre);
        gun.SetIsUse(true);
        // 0.3 s from the first press and 0.25 s from this one make 0.55 s, past the 0.5 s delay.
        // Neither press would be long enough alone.
        w.host.RunFor(0.25f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_unlimited_magazine_never_runs_dry_or_reloads_and_a_reloading_gun_refills()
    {
        using var w = new CombatWorld(voxels: false);
        var endless = Gun<GunCtr>(w, g => { g.maxBullet = -1; g.delayFire = 0.05f; g.canReloadBullet = true; });
        endless.SetIsUse(true);
        // At 0.05 s a shot, two seconds leave time for about forty, yet the count must stay at -1,
        // the mark for no limit.
        w.host.RunFor(2f);
        Assert.Equal(-1, endless.countBullet);
        Assert.False(endless.reloadingBullets);

        var magazine = Gun<GunCtr>(w, g => { g.maxBullet = 3; g.delayFire = 0.05f; g.canReloadBullet = true; g.timeReloadingBullets = 1f; });
        magazine.SetIsUse(true);
        // Three rounds at 0.05 s are gone well within 0.3 s, while the 1 s reload cannot have
        // finished yet.
        w.host.RunFor(0.3f);
        Assert.Equal(0, magazine.countBullet);
        Assert.True(magazine.reloadingBullets);
        // Released before the refill, so that no new round is fired before the count is read.
        magazine.SetIsUse(false);
        w.host.RunFor(1.1f);
        Assert.Equal(3, magazine.countBullet);
    }

    /// <summary>
    /// 0.3 / 0.25 gives 1.2 and 0.3 / 0.1 gives 3, while 0.3 / 0.5 gives 0.6 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.1f, 3f)]
    public void Attack_speed_is_03_over_the_fire_delay_at_least_1(float delay, float expected) =>
        Assert.Equal(expected, GunCtr.AttackSpeedFor(delay), 4);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_volley_rifle_uses_its_magazine_on_the_60_hz_cadence_whatever_the_frame_rate(int fps)
    {
        using var w = new CombatWorld(voxels: false);
        // Ten rounds at five a turn make two turns, and OnShooting is expected once per turn, not
        // once per round.
        var ak = Gun<Ak>(w, g => { g.maxBullet = 10; g.numberInTurn = 5; g.timeBetweenFire = 0.1f; g.delayFire = 1f; });
        int fired = 0;
        ak.OnShooting = () => fired++;
        ak.SetIsUse(true);
        float dt = 1f / fps;
        float t = 0f;
        // The one-second limit ends the loop if the magazine never empties; the range check below
        // then fails.
        while (ak.countBullet > 0 && t < 1f)
        {
            w.host.Step(dt);
            t += dt;
        }
        // Ten 60 Hz ticks: a sixth of a second, two shots, at any frame rate.
        Assert.InRange(t, 10f / 60f - dt, 10f / 60f + dt);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void The_cadence_counts_one_tick_per_frame_at_60_two_at_30()
    {
        // One counter serves the whole test, since it has to carry parts of a tick from frame to
        // frame. A frame of 1/144 s is less than half a tick, yet 144 of them make one second and
        // so 60 ticks, give or take one for rounding.
        var c = new Cadence60();
        Assert.Equal(1, c.Advance(1f / 60f));
        Assert.Equal(2, c.Advance(1f / 30f));
        int ticks = 0;
        for (int i = 0; i < 144; i++) ticks += c.Advance(1f / 144f);
        Assert.InRange(ticks, 59, 61);
    }
}
