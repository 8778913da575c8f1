using System.Collections;
using Engine;
using Voxels;
using Vesk.Controller;

namespace Vesk.NPC
{
    public abstract partial class BaseEntity
    {
        /// <summary>The one-second wait of repeating routines, shared: a wait is only read, so a step allocates nothing.</summary>
        protected static readonly WaitSeconds OneSecond = new(1f);

        /// <summary>Water is tested only this near the player; farther creatures cost nothing here.</summary>
        public const float WaterTestRange = 45f;

        /// <summary>True while the damage being taken is the water's own: nobody dealt it, so nobody is to blame for it.</summary>
        protected bool hurtByWater;

        /// <summary>Half a metre above the feet stands in water.</summary>
        public virtual bool IsInWater()
        {
            var env = VoxelEnvironment.instance;
            if (env == null || !IsPlayerWithinRange(WaterTestRange)) return false;
            var p = transform.position;
            return env.IsWaterAtPosition(env.ToVoxelSpace(new Vector3(p.X, p.Y + 0.5f, p.Z)));
        }

        public virtual void CheckWaterStatus()
        {
            if (!canDieInWater) return;
            bool wet = IsInWater();
            if (wet && !isInWater) EnterWater();
            else if (!wet && isInWater) ExitWater();
        }

        public virtual void EnterWater()
        {
            isInWater = true;
            waterRoutine ??= StartRoutine(WaterDamageRoutine());
        }

        public virtual void ExitWater()
        {
            isInWater = false;
            StopRoutine(waterRoutine);
            waterRoutine = null;
        }

        /// <summary>After the delay, water damage every second, straight into the damage entry (no hit effect, no receiver switch).</summary>
        public virtual IEnumerator WaterDamageRoutine()
        {
            yield return WaitSeconds.For(waterDeathDelay);
            while (true)
            {
                if (!isInWater || health <= 0f)
                {
                    waterRoutine = null;
                    yield break;
                }
                hurtByWater = true;
                try
                {
                    TakeDamage(new InforDamageRecieve(null, (int)waterDamagePerSecond, transform.position, Vector3.Zero, 0f, VfxControl.TypeEffect.Blood));
                }
                finally
                {
                    hurtByWater = false;
                }
                yield return OneSecond;
            }
        }
    }
}
