/*
 * Tests the life rules of PlayerObject without a voxel world or a controller. Life builds the
 * object, a HUD with a heal button and two event counters; the tests then call damage, healing and
 * protection directly and read life, counters and button. Timed protection is tested by running
 * the host past its 5 s.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.Tests.Player;

public class PlayerLifeTests
{
    /// <summary>A player object with a life to test, the HUD's heal button and a damage recorder.</summary>
    private sealed class Life : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly PlayerObject po;
        public readonly GameObject healButton;
        public int hits, kills;

        public Life(int total = 100)
        {
            po = new GameObject("Player").AddComponent<PlayerObject>();
            po.totalLife = total;
            po.life = total;
            var hud = new GameObject("Hud").AddComponent<GameView>();
            var button = UIFactory.CreateButton(hud.transform, "Heal", "heal");
            hud.btnHealAds = button;
            healButton = button.gameObject;
            // The damage is passed by ref, so a handler may change it before it is taken from
            // life; this one only counts the calls.
            po.OnPlayerGetDamage += (ref int d, int remaining) => hits++;
            po.OnPlayerIsKilled += () => kills++;
        }

        public void Dispose() => EngineRuntime.Reset();
    }

    [Fact]
    public void Damage_while_immortal_does_nothing_at_all()
    {
        using var l = new Life();
        l.po.SetImortalStatus(true);
        l.po.DamageToPlayer(30);
        Assert.Equal(100, l.po.life);
        // No hit counted means the protection stops the damage before the event, not merely before
        // the subtraction.
        Assert.Equal(0, l.hits);
    }

    [Fact]
    public void A_handler_can_cancel_a_hit_and_the_kill_check_still_runs()
    {
        using var l = new Life();
        // Added after the counter, so the hit is still counted. With the damage set to 0, life
        // stays at 1 and no kill is reported.
        l.po.OnPlayerGetDamage += (ref int d, int remaining) => d = 0;
        l.po.life = 1;
        l.po.DamageToPlayer(10);
        Assert.Equal(1, l.po.life);
        Assert.Equal(1, l.hits);
        Assert.Equal(0, l.kills);
    }

    [Fact]
    public void A_dead_player_takes_no_more_damage_and_dies_once_until_healed()
    {
        using var l = new Life();
        l.po.life = 1;
        // 1 - 5 leaves -4, as life is not clamped at zero. The second hit is refused before the
        // event, so both counters stay at 1.
        l.po.DamageToPlayer(5);
        l.po.DamageToPlayer(5);
        Assert.Equal(1, l.kills);
        Assert.Equal(1, l.hits);
        Assert.Equal(-4, l.po.life);
        // -4 + 10 = 6, and the next hit of 6 brings life to exactly 0, which already counts as a
        // kill.
        l.po.OnUpdateHpCharacter(10);
        l.po.DamageToPlayer(6);
        Assert.Equal(2, l.kills);
    }

    [Theory]
    // life, shown
    [InlineData(50, true)]
    [InlineData(51, false)]
    [InlineData(0, true)]
    public void The_heal_button_shows_at_half_life_or_less(int life, bool shown)
    {
        using var l = new Life();
        // One point too many and a hit of 1 reach the wanted life through DamageToPlayer, which
        // updates the button. Of 100, 50 is the last value that shows it.
        l.po.life = life + 1;
        l.po.DamageToPlayer(1);
        Assert.Equal(shown, l.healButton.activeSelf);
    }

    [Fact]
    public void Healing_is_capped_at_the_default_maximum()
    {
        using var l = new Life();
        // The cap comes from the default data, or is 20 without it, and not from this object's
        // totalLife of 100.
        int max = Vesk.Controller.GameData.api?.dataDefaultSO?.player.maxHp ?? 20;
        l.po.life = max - 10;
        l.po.OnUpdateHpCharacter(30);
        Assert.Equal(max, l.po.life);
        l.po.OnUpdateHpCharacter(-5);
        Assert.Equal(max - 5, l.po.life);
    }

    [Fact]
    public void Respawn_protection_and_the_timed_immortality_end_whichever_comes_first()
    {
        using var l = new Life();
        l.po.OnRespawnCharacter();
        Assert.True(l.po.imortalStatus);
        Assert.Equal(l.po.totalLife, l.po.life);
        // The respawn protection ends at 5 s. The call at 4 s would last until 9 s, yet at 5.1 s
        // the protection is already gone.
        l.host.RunFor(4f);
        l.po.SetImortalStatus(true);
        l.host.RunFor(1.1f);
        // The respawn's 5 s ran out first: the popup's call no longer protects.
        Assert.False(l.po.imortalStatus);
        l.po.SetImortalStatus(true);
        // This runs from 5.1 s to 10.0 s, past the 9 s end of the earlier call, so that old timer
        // must not cut the new protection short.
        l.host.RunFor(4.9f);
        Assert.True(l.po.imortalStatus);
        l.host.RunFor(0.2f);
        Assert.False(l.po.imortalStatus);
    }

    [Fact]
    public void The_timed_immortality_counts_real_time_while_the_game_is_paused()
    {
        using var l = new Life();
        l.po.SetImortalStatus(true);
        Time.timeScale = 0f;
        l.host.RunFor(5.2f);
        Assert.False(l.po.imortalStatus);
    }
}
