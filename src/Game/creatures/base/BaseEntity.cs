using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.NPC
{
    /// <summary>
    /// Base of townspeople, zombies and bosses: health and the damage entry the damage receiver
    /// calls, the floating HP bar, drowning, freezing, the three deaths with their loot timing and
    /// the death event. Pets are items, not creatures.
    /// </summary>
    public abstract partial class BaseEntity : Behaviour
    {
        public EntityManager? entityManager;
        public DamageReceiver? damageReceiver;
        public float moveSpeed = 2f;
        public float detectionRange = 10f;
        public float attackRange = 1f;
        public float health = 100f;
        public bool isDead;
        [KeepOnReuse] public string unique_id = "";
        // The damage entry handed to the receiver and the bar's fade, made with the instance (a pooled
        // one is built while the world loads) rather than at its first start or hit mid-game.
        private readonly Action<InforDamageRecieve> _takeDamage;
        public GameObject? FillHp;
        public float hpBarDisplayTime = 3f;
        public bool canDieInWater = true;
        public float waterDeathDelay = 3f;
        public float waterDamagePerSecond = 20f;
        public bool isInWater;
        public bool isFrozen;
        public float freezeDuration = 5f;
        public PreFreezeState preFreezeState;

        /// <summary>Raised once when the creature dies, with the creature; its listeners are then removed.</summary>
        public event Action<BaseEntity>? eventDie;

        /// <summary>Health when the creature started, the full mark of its HP bar when the template gives none.</summary>
        public float startHealth { get; private set; }

        protected Routine? hideHpBarRoutine, waterRoutine, freezeRoutine;

        /// <summary>What the creature was doing when it froze; filled and read by subclasses.</summary>
        public struct PreFreezeState
        {
            public bool wasMoving;
            public bool wasInCombat;
            public bool wasChasing;
            public Vector3 moveDirection;
            public Transform? currentTarget;
            public float moveSpeed;
        }

        protected BaseEntity()
        {
            _takeDamage = TakeDamage;
            _hideHpBar = HideHpBar;
            // Made with the creature: its first death mid-fight makes none.
            _dropLoot = DropLootAndGo;
            _remove = RemoveBody;
        }

        protected override void Start()
        {
            entityManager = EntityManager.Get;
            startHealth = health;
            if (damageReceiver != null) damageReceiver.SetAction(gameObject, _takeDamage);
            // A pooled creature keeps its id from life to life (ids stay apart between those alive).
            if (unique_id.Length == 0) unique_id = GameUtils.GenerateUniqueID(7, 11);
            if (FillHp != null) FillHp.SetActive(false);
            // Its bar's wait and a death's shared from its first life on, not made at its first hit or death mid-fight.
            WaitSeconds.For(hpBarDisplayTime);
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(BaseEntity).TypeHandle);
        }

        /// <summary>Set-up of a creature spawned by the registry or placed by the player.</summary>
        public virtual void Init() => isDead = false;

        protected override void Update()
        {
            if (!isDead && !isFrozen) CheckWaterStatus();
        }

        /// <summary>The damage entry: health goes down, the bar shows, and at zero or less the creature dies.</summary>
        public virtual void TakeDamage(InforDamageRecieve info)
        {
            if (isDead) return;
            health -= info.damage;
            ShowHpBar();
            if (health <= 0f) Die();
        }

        public bool IsPlayerWithinRange(float range)
        {
            var reg = EntityManager.Get;
            if (reg == null || reg.playerTransform == null) return false;
            return Vector3.Distance(transform.position, reg.playerTransform.position) <= range;
        }

        public bool IsFrozen() => isFrozen;

        /// <summary>The nearest living creature within range that auto battle may fight, or none.</summary>
        public Transform? FindAutoBattleTarget(float attackRange)
        {
            var reg = EntityManager.Get;
            return reg == null ? null : reg.GetEntityAutoBattle(transform, attackRange);
        }

        /// <summary>Raises the death event once and forgets its listeners.</summary>
        private void RaiseDeath()
        {
            var handlers = eventDie;
            eventDie = null;
            handlers?.Invoke(this);
        }
    }
}
