/*
 * Runs a creature's timed freeze: ApplyFreeze sets the flag and starts one timer routine, which
 * ends in UnFreeze unless the creature has died. Subclasses hook in through the virtual methods.
 */
using System.Collections;
using Engine;

namespace Vesk.NPC
{
    public abstract partial class BaseEntity
    {
        /// <summary>Freezes for a time (the creature's own <see cref="freezeDuration"/> when not positive); a second call restarts the timer.</summary>
        public virtual void ApplyFreeze(float seconds)
        {
            if (isDead) return;
            if (seconds <= 0f) seconds = freezeDuration;
            // Runs before the flag is set, and again when an already frozen creature is refrozen.
            StorePrefreezeState();
            isFrozen = true;
            OnFreezeStart();
            StopRoutine(freezeRoutine);
            freezeRoutine = StartRoutine(FreezeRoutine(seconds));
        }

        public virtual void StorePrefreezeState() { }

        public virtual void OnFreezeStart()
        {
            StopRoutine(waterRoutine);
            waterRoutine = null;
        }

        public virtual IEnumerator FreezeRoutine(float seconds)
        {
            yield return WaitSeconds.For(seconds);
            // Cleared first so that UnFreeze does not stop the routine it is being called from.
            freezeRoutine = null;
            if (!isDead) UnFreeze();
        }

        public virtual void UnFreeze()
        {
            if (!isFrozen) return;
            isFrozen = false;
            OnFreezeEnd();
            StopRoutine(freezeRoutine);
            freezeRoutine = null;
            // Resumes the water damage that OnFreezeStart stopped, if the creature is still in
            // water that can kill it.
            if (isInWater && canDieInWater && waterRoutine == null) waterRoutine = StartRoutine(WaterDamageRoutine());
        }

        public virtual void OnFreezeEnd() { }
    }
}
