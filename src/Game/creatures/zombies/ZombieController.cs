using Engine;
using Vesk.Controller;

namespace Vesk.NPC
{
    /// <summary>
    /// The night enemy and the base of every boss: passive until hurt, then it hunts its attacker
    /// (the player within 55 m first), attacks every 1.5 s through its swing hitbox, burns by day,
    /// drowns in water and is knocked by cars.
    /// </summary>
    public partial class ZombieController : BaseEntity
    {
        public float aggroRangePlayer = 55f;
        public float aggroRangeNpc = 15f;
        public int damageAmount = 20;
        public float attackCooldown = 1.5f;
        public float stunDuration = 1f;
        public float targetUpdateInterval = 0.5f;
        public float attackStoppingDistance = 1.5f;
        public float wanderInterval = 5f;
        public AddDameOverTimeForFire? addDameOverTimeForFire;
        public bool addDameBurn;
        public Animator? anim;
        public EntityMovementController? movementController;
        public Transform? currentTarget;
        public bool canAddBurn = true;
        public bool canAttack = true;
        public bool isPassive = true;
    }
}
