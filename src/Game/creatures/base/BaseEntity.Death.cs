using System.Collections;
using Engine;
using Vesk.Controller;

namespace Vesk.NPC
{
    public abstract partial class BaseEntity
    {
        /// <summary>Seconds a dead creature stays before its loot and its removal.</summary>
        public const float DeathDelay = 7.5f;
        /// <summary>Radius of the disc a boss's loot is scattered over.</summary>
        public const float BossLootRadius = 5f;

        /// <summary>The wait before a body goes, shared: a wait is only read. Made with the first creature, not at the first death.</summary>
        private static readonly WaitSeconds s_deathWait = WaitSeconds.For(DeathDelay);

        /// <summary>Common death step, then one loot item at the body 7.5 s later.</summary>
        public virtual void Die()
        {
            OnCommonDead();
            StartRoutine(WaitThenCall.After(s_deathWait, _dropLoot ??= DropLootAndGo));
        }

        // Made once per creature (kept from life to life): a death leaves no delegate behind.
        [KeepOnReuse] private Action? _dropLoot, _remove;

        /// <summary>Common death step, then 5 to 10 loot items scattered within 5 m 7.5 s later.</summary>
        public virtual void DieBoss()
        {
            OnCommonDead();
            StartRoutine(DelayDropItemBoss());
        }

        /// <summary>Common death step; the body goes 7.5 s later and drops nothing.</summary>
        public virtual void DieZombie()
        {
            OnCommonDead();
            StartRoutine(WaitThenCall.After(s_deathWait, _remove ??= RemoveBody));
        }

        /// <summary>The body goes: back to its pool when it came from one, otherwise destroyed.</summary>
        private void RemoveBody() => Template.Release(gameObject);

        public void OnCommonDead()
        {
            isDead = true;
            RaiseDeath();
            var registry = EntityManager.Get;
            if (registry != null) registry.OnEntityDeath(this);
            if (FillHp != null) FillHp.SetActive(false);
            StopRoutine(hideHpBarRoutine);
            hideHpBarRoutine = null;
        }

        /// <summary>One loot at the body, and the body goes.</summary>
        private void DropLootAndGo()
        {
            var loot = HandleKillObject.Instance;
            if (loot != null) loot.HandleKill(transform.position);
            Template.Release(gameObject);
        }

        /// <summary>How many loot pieces a boss leaves: 5 to 10, both included.</summary>
        public static int BossLootCount() => Rand.Range(5, 11);

        public IEnumerator DelayDropItemBoss()
        {
            yield return s_deathWait;
            int count = BossLootCount();
            var centre = transform.position;
            for (int i = 0; i < count; i++)
            {
                var u = Rand.insideUnitCircle * BossLootRadius;
                var loot = HandleKillObject.Instance;
                if (loot != null) loot.HandleKill(new Vector3(centre.X + u.X, centre.Y, centre.Z + u.Y));
            }
            Template.Release(gameObject);
        }
    }
}
