/*
 * Runs the flight of an unarmed townsperson from a fixed danger point. StartFleeing sets the
 * state, speed and end time and picks a first leg; PriorityLadder then calls FleeStep once per
 * frame, which ends the flight or now and then picks a new leg. Entering water starts a flight
 * too, and leaving it ends one.
 */
using Engine;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        public float fleeDistance = 20f;
        public float fleeSpeed = 3f;
        public float fleeDuration = 8f;
        public float safetyCheckRadius = 15f;

        public bool isFleeing;
        public Vector3 dangerSource;
        public float fleeEndTime;

        /// <summary>Chance per frame of a new flight leg.</summary>
        private const float NewLegChance = 0.05f;
        private static readonly float[] LegTurns = { 0f, 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f };

        /// <summary>Runs from a threat for <see cref="fleeDuration"/>; an armed townsperson never flees.</summary>
        public void StartFleeing(Vector3 threat)
        {
            if (isDead || currentEquip != null) return;
            if (isActionBuild) OffActionBuild();
            isInCombat = false;
            isHostile = false;
            isFleeing = true;
            // The threat's position is copied once; if it moves afterwards, legs are still
            // measured from this point.
            dangerSource = threat;
            fleeEndTime = Time.time + fleeDuration;
            if (movementController != null) movementController.SetMovementSpeed(moveSpeed * fleeSpeed);
            ChooseFleeLeg();
        }

        public void StopFleeing()
        {
            isFleeing = false;
            if (movementController != null)
            {
                movementController.SetMovementSpeed(moveSpeed);
                movementController.StopMovement();
            }
            nextAttackTime = Time.time;
        }

        private void FleeStep()
        {
            if (Time.time >= fleeEndTime || isDead)
            {
                StopFleeing();
                return;
            }
            if (Rand.value < NewLegChance) ChooseFleeLeg();
        }

        /// <summary>The first safe leg away from the danger: straight away, then turned by 45 degree steps; straight away when none is safe.</summary>
        internal void ChooseFleeLeg()
        {
            var dir = FleeLegDirection();
            if (movementController != null) movementController.MoveTowards(transform.position + dir * fleeDistance, -1f);
        }

        /// <summary>
        /// Takes the first turn that passes IsSafeLeg. With the danger 10 to the east and legs of
        /// 20, due west ends 30 away and passes; if a wall blocks it, the turned directions follow,
        /// while running due east would end 10 away, inside the radius of 15, and be refused.
        /// </summary>
        internal Vector3 FleeLegDirection()
        {
            var pos = transform.position;
            var away = pos - dangerSource;
            away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
            away.Y = 0f;
            foreach (float turn in LegTurns)
            {
                var c = Vector3.Transform(away, Quat.AngleAxis(turn, Vector3.UnitY));
                if (IsSafeLeg(pos, c)) return c;
            }
            return away;
        }

        private bool IsSafeLeg(Vector3 pos, Vector3 dir)
        {
            if (dir.LengthSquared() < 1e-10f) return false;
            var end = pos + dir * fleeDistance;
            if (Vector3.Distance(end, dangerSource) < safetyCheckRadius) return false;
            // The ray starts one unit up so that it does not catch the ground at the feet.
            var origin = pos + Vector3.UnitY;
            return !Physics.Raycast(origin, Vector3.Normalize(dir), fleeDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        }

        public override void EnterWater()
        {
            base.EnterWater();
            // The danger is the spot where it entered, so there is no direction to run in until it
            // has moved off that point.
            if (!isFleeing && !isInCombat) StartFleeing(transform.position);
        }

        public override void ExitWater()
        {
            base.ExitWater();
            if (isFleeing && !isInCombat) StopFleeing();
        }
    }
}
