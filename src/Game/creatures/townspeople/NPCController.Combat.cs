using Engine;
using Vesk.Item;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        public Transform? attackTarget;
        public bool isInCombat;
        public bool isHostile;

        /// <summary>The throw frame of the character's animation: an explosive thrower throws at the target.</summary>
        public void ThrowBom()
        {
            if (currentEquip is ExplosiveCtr thrower && attackTarget != null) thrower.StartThrowBomb(attackTarget);
        }
    }
}
