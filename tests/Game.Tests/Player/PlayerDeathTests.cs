/*
 * Exercises the way a player dies and comes back: damage, kill report, the delayed step after
 * death, respawn, and the fall below the world. A hit enters through TakeDamage, lowers the life
 * on playerObject, and its killed event returns to the controller only through the subscription
 * made in World. The delays are checked by running the host for just under or just over their
 * length, partly with Time.timeScale at 0, a static value that is set back to 1 at the end.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Tests.Player;

public class PlayerDeathTests
{
    private static PlayerWorld World()
    {
        var w = new PlayerWorld();
        // The world session's part: the player object's killed report reaches the controller.
        w.playerObject.OnPlayerIsKilled += w.player.OnPlayerIsKilled;
        return w;
    }

    /// <summary>
    /// The shake defaults to 0, so a test asks for camera shake only when it checks it.
    /// </summary>
    private static InforDamageRecieve Hit(int damage, float shake = 0f) => new(null, damage, Vector3.Zero, Vector3.Zero, shake);

    [Fact]
    public void No_damage_reaches_a_driving_or_dead_player()
    {
        using var w = World();
        int life = w.playerObject.life;
        w.player.is_drive = true;
        // The shake of 5 shows that a refused hit is dropped whole: neither the life nor the
        // camera offset may change.
        w.player.TakeDamage(Hit(50, 5f));
        Assert.Equal(life, w.playerObject.life);
        Assert.Equal(Vector3.Zero, w.rigCamera.camShakeOffset);
        w.player.is_drive = false;
        // This hit must land; it shows that the refusal above came from is_drive and sets the
        // level for the next check.
        w.player.TakeDamage(Hit(5));
        Assert.Equal(life - 5, w.playerObject.life);
        // Only the flag changes while life stays above zero, so is_alive alone must stop the hit.
        w.player.is_alive = false;
        w.player.TakeDamage(Hit(5));
        Assert.Equal(life - 5, w.playerObject.life);
        w.player.is_alive = true;
    }

    [Fact]
    public void Death_at_time_scale_zero_still_opens_on_real_time_and_a_heal_within_three_seconds_revives()
    {
        using var w = World();
        w.player.TakeDamage(Hit(1000));
        Assert.False(w.player.is_alive);
        Assert.True(w.player.GetAnimatorModel!.GetBool("Dead"));
        Time.timeScale = 0f;
        // The delay runs from the death: 1 s here and 2.2 s after the heal make 3.2 s, just past
        // the 3 s call.
        w.Run(1f);
        // The rewarded heal: life back, alive again.
        w.playerObject.OnUpdateHpCharacter(100);
        w.player.OnHealReward();
        w.Run(2.2f);
        // The 3 s call found the player alive: idle pose and the respawn protection.
        Assert.False(w.player.GetAnimatorModel!.GetBool("Dead"));
        Assert.True(w.playerObject.imortalStatus);
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_second_kill_report_while_dead_is_ignored()
    {
        using var w = World();
        // A death is counted by its "forced release" log line, as a difference from the count
        // before it, so earlier lines do not matter.
        int Deaths() => w.lines.Count(l => l.message.Contains("forced release", StringComparison.Ordinal));
        int before = Deaths();
        w.player.OnPlayerIsKilled();
        Assert.Equal(before + 1, Deaths());
        // A second report would run the whole death again: the pads' release, the sound, a second popup.
        w.player.OnPlayerIsKilled();
        Assert.Equal(before + 1, Deaths());
        Assert.False(w.player.is_alive);
    }

    [Fact]
    public void Respawn_brings_the_player_back_alive_two_seconds_later_with_full_life_and_protection()
    {
        using var w = World();
        w.player.TakeDamage(Hit(1000));
        Time.timeScale = 0f;
        w.player.OnRespawnCharacter(true);
        // 1.9 s is still short of the two-second delay and the next 0.2 s passes it, with game
        // time stopped throughout.
        w.Run(1.9f);
        Assert.False(w.player.is_alive);
        w.Run(0.2f);
        Assert.True(w.player.is_alive);
        Assert.Equal(w.playerObject.totalLife, w.playerObject.life);
        Assert.True(w.playerObject.imortalStatus);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_fall_limit_kills_once_and_the_respawn_lands_far_away_on_ground()
    {
        using var w = World();
        var start = w.player.transform.position;
        w.player.transform.position = new Vector3(start.X, -25f, start.Z);
        w.Frames(3);
        Assert.True(w.player.needRandomPos);
        Assert.False(w.player.is_alive);
        // Read after the death. The body is still below the limit for ten more frames, so a
        // repeated fall kill would show as a lower life.
        int life = w.playerObject.life;
        w.Frames(10);
        Assert.Equal(life, w.playerObject.life);

        // The respawn clears needRandomPos and moves the character at once, 150 to 250 m along
        // both X and Z, so the position can be read without running a frame.
        w.player.OnRespawnCharacter(false);
        Assert.False(w.player.needRandomPos);
        var p = w.player.transform.position;
        Assert.InRange(p.X - start.X, 150f, 250f);
        Assert.InRange(p.Z - start.Z, 150f, 250f);
        Assert.InRange(p.Y, 30f, 35f);
        // The new place is held until its ground is drawn, then the character stands on it.
        Assert.False(w.player.enabled);
        Assert.True(w.host.RunUntil(() => w.player.enabled, 900));
        w.Run(2f);
        Assert.False(w.player.isFlying);
        Assert.Equal(PlayerWorld.Feet, w.player.transform.position.Y, 1);
    }

    [Fact]
    public void The_fall_limit_tries_again_while_the_player_is_immortal()
    {
        using var w = World();
        w.playerObject.SetImortalStatus(true);
        var start = w.player.transform.position;
        w.player.transform.position = new Vector3(start.X, -25f, start.Z);
        w.Frames(3);
        // A kill refused by the protection must leave the flag unset, or the fall would not be
        // tried again later.
        Assert.False(w.player.needRandomPos);
        Assert.True(w.player.is_alive);
        // Held below the limit until the protection ends; then the fall counts.
        w.player.rb!.isKinematic = true;
        // 5.2 s outlasts the 5 s protection; the kinematic body does not fall farther meanwhile.
        w.Run(5.2f);
        Assert.True(w.player.needRandomPos);
        Assert.False(w.player.is_alive);
    }
}
