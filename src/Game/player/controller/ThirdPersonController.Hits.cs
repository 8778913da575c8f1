/*
 * Applies the player's hits to the voxel under the crosshair. Both entry points store that hit in
 * seekTarget and end in a coroutine that waits if an attack animation is set, then calls
 * env.VoxelDamage. DoHit starts its coroutine only when TargetIsReachable agrees; otherwise it
 * sets seeking, and FixedUpdateImpl walks the character and repeats the test until it strikes or
 * gives up.
 */
using System.Collections;
using Engine;
using Pg58.Quest;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Breaking: hits the crosshair's voxel at once, counting the break when it comes down.</summary>
        public void DoHitNoneAnim(int damage)
        {
            if (_crosshairHitInfo.voxelIndex < 0) return;
            lastHitButtonPressed = Time.time;
            seekTarget = _crosshairHitInfo;
            StartRoutine(CompleteHitNoneAnim(damage));
        }

        /// <summary>A hit that first walks the character toward the target when it is out of reach.</summary>
        public void DoHit(int damage)
        {
            if (_crosshairHitInfo.voxelIndex < 0) return;
            lastHitButtonPressed = Time.time;
            seekTarget = _crosshairHitInfo;
            if (TargetIsReachable(false))
            {
                StartRoutine(CompleteHit(damage));
                seeking = false;
            }
            else
            {
                seeking = true;
                seekAction = SeekAction.Hit;
            }
        }

        /// <summary>Within reach (squared distance 3) and facing the target (30 degrees), or giving up after 1 s without progress.</summary>
        public bool TargetIsReachable(bool ignoreAngle)
        {
            var target = SceneSpace(seekTarget.voxelCenter);
            float d2 = Vector3.DistanceSquared(characterCenter, target);
            if (d2 <= 3f)
            {
                if (ignoreAngle) return true;
                // Only the heading counts, so height is dropped; a target straight above or below
                // leaves no heading and passes as faced.
                var to = target - transform.position;
                to.Y = 0f;
                if (to.LengthSquared() < 1e-8f || Vec3.Angle(Flat(transform.forward), Vector3.Normalize(to)) < 30f)
                    return true;
            }
            // Getting nearer stores the new distance at once but restarts the clock only when it
            // is over a second old: progress at 0.5 s leaves it running, progress at 1.2 s resets
            // it. A character near enough but turned away also gets here.
            float t = Time.time - timeSeeking;
            if (d2 >= lastReachDistance && t > 1f) seeking = false;
            else if (d2 < lastReachDistance)
            {
                lastReachDistance = d2;
                if (t > 1f) timeSeeking = Time.time;
            }
            return false;
        }

        private static Vector3 Flat(Vector3 v)
        {
            v.Y = 0f;
            // A vertical vector has no level direction, and normalizing zero would give NaN, so
            // UnitZ stands in.
            return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
        }

        private int HitAmount => env != null && env.buildMode ? 255 : player.GetHitDamage();

        public IEnumerator CompleteHit(int damage)
        {
            seeking = false;
            if (!string.IsNullOrEmpty(attackAnimationState)) yield return WaitSeconds.For(waitABit);
            if (env != null && seekTarget.hasVoxel) env.VoxelDamage(seekTarget, HitAmount, addParticles: true, playSound: true);
        }

        public IEnumerator CompleteHitNoneAnim(int damage)
        {
            seeking = false;
            if (!string.IsNullOrEmpty(attackAnimationState)) yield return WaitSeconds.For(waitABit);
            if (env == null || !seekTarget.hasVoxel) yield break;
            var target = seekTarget;
            // Content is read before and after the damage, so only a change from filled to empty
            // counts as a broken block, not a hit that leaves the voxel standing.
            bool had = target.chunk!.voxels[target.voxelIndex].hasContent;
            env.VoxelDamage(target, HitAmount, addParticles: true, playSound: true);
            bool gone = !target.chunk.voxels[target.voxelIndex].hasContent;
            if (had && gone) QuestManager.Instance?.ProcessGameplayAction(QuestType.DropBlocks, 1);
        }
    }
}
