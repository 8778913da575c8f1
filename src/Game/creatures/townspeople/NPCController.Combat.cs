using Engine;
using Vesk.Item;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        public float attackCooldown = 1.5f;
        public float combatRange = 10f;
        public float combatDuration = 30f;
        public float attackStopDistance = 1f;
        public float bombThrowCooldown = 3f;
        public float stabbingMinRange = 0f, stabbingMaxRange = 1f;
        public float gunMinRange = 3f, gunMaxRange = 15f;
        public float explosiveMinRange = 5f, explosiveMaxRange = 12f;
        public Transform? attackTarget;
        public bool isInCombat;
        public bool isHostile;
        public float currentMinAttackRange, currentMaxAttackRange = 2f;

        /// <summary>The attack window, attack range and stop distance of the held item's kind.</summary>
        public void UpdateWeaponRanges()
        {
            var kind = currentEquip != null ? currentEquip.Category : TypeItem.All;
            float stop;
            switch (kind)
            {
                case TypeItem.Gun:
                    currentMinAttackRange = gunMinRange;
                    currentMaxAttackRange = gunMaxRange;
                    stop = gunMinRange + 1f;
                    break;
                case TypeItem.Explosive:
                    currentMinAttackRange = explosiveMinRange;
                    currentMaxAttackRange = explosiveMaxRange;
                    stop = explosiveMinRange + 2f;
                    break;
                default:
                    currentMinAttackRange = stabbingMinRange;
                    currentMaxAttackRange = stabbingMaxRange;
                    stop = attackStopDistance;
                    break;
            }
            attackRange = currentMaxAttackRange;
            if (movementController != null) movementController.stopDistance = stop;
        }

        /// <summary>The throw frame of the character's animation: an explosive thrower throws at the target.</summary>
        public void ThrowBom()
        {
            if (currentEquip != null && attackTarget != null) NeighbourLinks.ThrowAt(currentEquip, attackTarget);
        }
    }
}
