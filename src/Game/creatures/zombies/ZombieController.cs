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
        public float nextAttackTime, nextTargetUpdateTime, nextWanderTime;
        public float stunEndTime;
        public bool isStunned;
        public bool isBeingRelocated;
        public float carImpactForce = 500f;
        public float stunDurationCar = 1f;
        public Rigidbody? rb;
        public bool canAddBurn = true;
        public bool canAttack = true;
        public bool isPassive = true;

        /// <summary>Raised at the start of every attack; the swing hitbox opens on it.</summary>
        public event Action? ActionAttack;
        /// <summary>Raised by <see cref="OnAttackAnimationEnd"/>.</summary>
        public event Action? DoneAnimAttack;

        private const string ParamMove = "isMove", ParamAttack = "isAttack", ParamAttackSpeed = "AttackSpeed",
            ParamDamage = "isDamage", ParamDead = "isDead";

        public void RegisterAttackCallback(Action callback) => ActionAttack += callback;

        public void RegisterDoneAnimAttackCallback(Action callback) => DoneAnimAttack += callback;

        public void OnAttackAnimationEnd() => DoneAnimAttack?.Invoke();

        protected void RaiseAttack() => ActionAttack?.Invoke();

        // ----- animation (each skipped without an animator) -----

        public void UpdateAnimation()
        {
            if (anim != null && movementController != null) PlayAnimMove(movementController.isMoving);
        }

        public virtual void PlayAnimMove(bool isMove)
        {
            if (anim != null) anim.SetBool(ParamMove, isMove);
        }

        public virtual void PlayAnimAttack(float speedAttack)
        {
            if (anim == null) return;
            anim.SetTrigger(ParamAttack);
            anim.SetFloat(ParamAttackSpeed, speedAttack);
        }

        public void PlayAnimDamage()
        {
            if (anim != null) anim.SetTrigger(ParamDamage);
        }

        public void PlayAnimDie()
        {
            if (anim != null) anim.SetBool(ParamDead, true);
        }
    }
}
