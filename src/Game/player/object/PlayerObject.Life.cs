using Engine;
using Engine.Tweening;
using Vesk.Controller;
using Voxels;

namespace Vesk
{
    public sealed partial class PlayerObject
    {
        /// <summary>A hit: the handlers may change the amount (by reference); raised only for damage of 1 or more.</summary>
        public event OnPlayerGetDamageEvent? OnPlayerGetDamage;
        /// <summary>Life reached 0 or less; raised once per death.</summary>
        public event OnPlayerIsKilledEvent? OnPlayerIsKilled;

        private Tween _respawnProtection;

        /// <summary>
        /// The damage entry: nothing at all while immortal or dead (life at 0 or less until a
        /// respawn or a heal), so a dead player neither loses more life nor dies again.
        /// </summary>
        public void DamageToPlayer(int damagePoints)
        {
            if (imortalStatus || _life <= 0) return;
            long traced = FrameTrace.Begin();
            if (damagePoints >= 1 && OnPlayerGetDamage != null)
            {
                GameAudio.PlayerGetHitSound();
                OnPlayerGetDamage(ref damagePoints, _life - damagePoints);
            }
            FrameTrace.End(s_traceHurt, traced);
            _life -= damagePoints;
            traced = FrameTrace.Begin();
            CheckBtnHealAds();
            FrameTrace.End(s_traceHealAds, traced);
            traced = FrameTrace.Begin();
            if (_life <= 0) OnPlayerIsKilled?.Invoke();
            FrameTrace.End(s_traceKilled, traced);
        }

        private static readonly int s_traceHurt = FrameTrace.Section("player: hurt"), s_traceHealAds = FrameTrace.Section("player: heal offer"),
            s_traceKilled = FrameTrace.Section("player: killed");

        /// <summary>The heal-by-ad button shows at half life or less.</summary>
        public void CheckBtnHealAds()
        {
            var hud = GameView.api;
            if (hud == null) return;
            hud.SetShowBtnHealAds(_totalLife > 0 && (float)_life / _totalLife <= 0.5f);
        }

        /// <summary>Heals, capped at the default maximum.</summary>
        public void OnUpdateHpCharacter(int hp)
        {
            _life = Math.Min(_life + hp, DefaultMaxHp);
            PlayerData.player_data?.UpdateUserHp(_life);
            CheckBtnHealAds();
        }

        /// <summary>Full life, the shield and 5 s of immortality (real time).</summary>
        public void OnRespawnCharacter()
        {
            ShowShield(true);
            _life = _totalLife;
            CheckBtnHealAds();
            imortalStatus = true;
            _respawnProtection.Kill();
            _respawnProtection = Tweens.DelayedCall(ImmortalSeconds, () =>
            {
                imortalStatus = false;
                ShowShield(false);
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>5 s of immortality from now (a second call restarts them); false changes nothing.</summary>
        public void SetImortalStatus(bool enable)
        {
            if (!enable) return;
            imortalStatus = true;
            imortal_check = true;
            time_delay_imortal = ImmortalSeconds;
            ShowShield(true);
        }

        protected override void Update()
        {
            if (!imortal_check) return;
            time_delay_imortal -= Time.unscaledDeltaTime;
            if (time_delay_imortal > 0f) return;
            time_delay_imortal = 0f;
            imortal_check = false;
            imortalStatus = false;
            ShowShield(false);
        }

        private void ShowShield(bool show)
        {
            if (show && shieldVfx == null && VfxControl.api != null)
                shieldVfx = VfxControl.api.SpawnVfx(VfxControl.TypeEffect.Shield, transform);
            if (shieldVfx != null) shieldVfx.SetActive(show);
        }
    }
}
