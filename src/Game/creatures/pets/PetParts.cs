/*
 * Two thin components that sit between a pet's logic and the engine: one feeds animator
 * parameters, the other finds and commands the mover. Both look up what they need on the pet
 * itself and quietly do nothing when it is missing, so callers need not check for an animator or
 * mover first.
 */
using Engine;
using Vesk.NPC;

namespace Vesk.Item.Pet
{
    /// <summary>The pet's animator wrapper: walk and run by "Forward", death by the "Die" trigger.</summary>
    public class PetAnimation : Behaviour
    {
        public Animator? animatorModel;

        protected override void Start() => Find();

        /// <summary>
        /// Looks the animator up on demand and keeps it, so a state may animate the pet before
        /// Start has run; a failed lookup is tried again on the next call.
        /// </summary>
        private Animator? Find()
        {
            if (animatorModel == null) animatorModel = GetComponentInChildren<Animator>();
            return animatorModel;
        }

        public void SetAnimGround(float forwardAmount)
        {
            var a = Find();
            if (a == null) return;
            a.SetFloat("Forward", forwardAmount);
            a.SetFloat("Turn", 0f);
        }

        public void SetAnimDie()
        {
            var a = Find();
            if (a != null) a.SetTrigger("Die");
        }
    }

    /// <summary>The pet's link to its mover.</summary>
    public class PetMovement : Behaviour
    {
        public PetCtr? ctr;
        public EntityMovementController? entityMove;

        protected override void Awake()
        {
            if (ctr == null) ctr = GetComponent<PetCtr>();
            if (entityMove == null) entityMove = GetComponent<EntityMovementController>();
        }

        /// <summary>
        /// Takes no destination: it sets the speed and then lets the mover wander. False means
        /// there is no mover, not that a walk failed.
        /// </summary>
        public bool MoveToTargetPoint(float speed)
        {
            if (entityMove == null) return false;
            entityMove.moveSpeed = speed;
            entityMove.Wander();
            return true;
        }

        public void StopMove()
        {
            if (entityMove != null) entityMove.StopMovement();
        }

        public bool IsMoving => entityMove != null && entityMove.isMoving;
    }
}
