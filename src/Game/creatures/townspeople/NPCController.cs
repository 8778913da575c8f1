using Engine;
using Vesk.Character;
using Vesk.Item;

namespace Vesk.NPC
{
    /// <summary>
    /// A townsperson: wanders, runs from danger when unarmed, fights with a held weapon, builds
    /// ready-made models when spawned as a builder, picks up weapons, drowns, freezes and is
    /// knocked over by cars. Every death counts one townsperson kill for the quests.
    /// </summary>
    public partial class NPCController : BaseEntity
    {
        public Animator? animatorModel;
        public EntityMovementController? movementController;
        public PlayerCharacterEquipment? equipment;
        public Transform? _crossHair;
        public Rigidbody? rb;

        public bool equipItem;
        public ItemCtr? currentEquip;

        public NPCController()
        {
            moveSpeed = 2f;
            detectionRange = 10f;
            attackRange = 1f;
            health = 100f;
            hpBarDisplayTime = 3f;
            canDieInWater = true;
            waterDeathDelay = 3f;
            waterDamagePerSecond = 20f;
            freezeDuration = 5f;
        }

        /// <summary>Set-up of a spawned wanderer or a placed townsperson: alive, and handed a random item.</summary>
        public override void Init()
        {
            isDead = false;
            var reg = EntityManager.Get;
            if (reg != null) reg.SpawnRandomItemWithNpc(transform.position, this);
        }

        /// <summary>Fills the component references, adding a mover and a body when missing.</summary>
        public void LoadComponent()
        {
            if (animatorModel == null) animatorModel = GetComponentInChildren<Animator>();
            if (movementController == null) movementController = GetComponent<EntityMovementController>() ?? gameObject.AddComponent<EntityMovementController>();
            if (equipment == null) equipment = GetComponentInChildren<PlayerCharacterEquipment>();
            if (equipment == null && transform.parent != null) equipment = transform.parent.GetComponentInChildren<PlayerCharacterEquipment>();
            if (rb == null)
            {
                rb = GetComponent<Rigidbody>();
                if (rb == null)
                {
                    rb = gameObject.AddComponent<Rigidbody>();
                    rb.constraints = RigidbodyConstraints.FreezeRotation;
                }
            }
        }
    }
}
