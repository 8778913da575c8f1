using Engine;

namespace Vesk.Controller
{
    /// <summary>The burn applier of flame and acid weapons, burning blocks and creatures.</summary>
    public sealed class AddDameOverTimeForFire : Behaviour
    {
        public const float GenericBurnTime = 5f;
        public const float TickTime = 0.25f;
        public const float ZombieBurnTime = 30f;
        public const float BossBurnTime = 65f;

        /// <summary>Damage of every tick of the burns this applier attaches.</summary>
        public int damage = 5;

        /// <summary>Refreshes a running burn of the same kind, or attaches a new generic one.</summary>
        public void AddDamageOverTime(GameObject? sender, DamageReceiver? dr, VfxControl.TypeEffect typeEffect)
        {
            if (dr == null)
                return;
            var running = dr.GetComponentInChildren<DamageOverTime>();
            if (running == null || running.typeEffect != typeEffect)
            {
                AddEffect(sender, dr, typeEffect);
                return;
            }
            running.ResetTimeBurn();
        }

        public void AddEffect(GameObject? sender, DamageReceiver? dr, VfxControl.TypeEffect typeEffect) =>
            Attach(sender, dr, typeEffect, GenericBurnTime, new Vector3(0f, 0.25f, 0f), 0.75f);

        /// <summary>Daylight on a zombie: a 30 s fire.</summary>
        public void AddDamageZombie(GameObject? sender, DamageReceiver? dr) =>
            Attach(sender, dr, VfxControl.TypeEffect.Fire, ZombieBurnTime, new Vector3(0f, 0.25f, 0f), 0.75f);

        /// <summary>Daylight on a boss: a 65 s fire, drawn larger.</summary>
        public void AddDamageBoss(GameObject? sender, DamageReceiver? dr) =>
            Attach(sender, dr, VfxControl.TypeEffect.Fire, BossBurnTime, new Vector3(0.1f, 0.3f, 0.15f), 2f);

        private DamageOverTime? Attach(GameObject? sender, DamageReceiver? dr, VfxControl.TypeEffect kind, float time, Vector3 localPos, float scale)
        {
            if (dr == null || VfxControl.api == null)
                return null;
            var t = dr.transform;
            // The burn lives on its effect object, so the effect must exist whatever the settings say;
            // from its pool, as creature after creature catches fire.
            var fx = VfxControl.api.SpawnBurnVfx(kind, t.position, t.rotation);
            if (fx == null)
                return null;
            var burn = fx.GetComponent<DamageOverTime>() ?? fx.AddComponent<DamageOverTime>();
            burn.home = fx.transform.parent;
            fx.transform.SetParent(t, true);
            fx.transform.localPosition = localPos;
            burn.Init(sender, dr, damage, kind, time, TickTime);
            fx.transform.localScale = new Vector3(scale, scale, scale);
            return burn;
        }
    }
}
