using Engine;
using Pg58.Quest;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Item.Pet;
using Vesk.NPC;
using Vesk.Utils;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// A rideable pet. It is an item (its durability is its health) walked by the shared ground
    /// mover through <see cref="PetMovement"/> and driven by four state components: it idles,
    /// wanders, runs off when hurt and dies; it never follows the player or fights. Riding is its
    /// one link to the player.
    /// </summary>
    public partial class PetCtr : ItemCtr
    {
        public PetMovement? movement;
        public bool is_flying;
        public float speed_ride_multi = 1f;
        public float deviation_camera;
        public PetAnimation? petAnimation;
        public List<PetState> statePets = new();
        public PetState? curentState;
        public SpawnPetInWater? waterSpawner;
        public float currentsub;
        public float delaySub = 0.5f;
        public int numberSub = 5;

        public bool IsDie => isDie;

        public override void Init()
        {
            base.Init();
            isDie = false;
            statePets.Clear();
            gameObject.GetComponentsInChildren(true, statePets);
            if (damageReceiver == null) damageReceiver = GetComponent<DamageReceiver>();
            if (damageReceiver != null) damageReceiver.SetAction(gameObject, OnAddDamageAction);
            foreach (var s in statePets) s.Init(this);
            if (!isDrop) SetStartState(TypeStatePet.Idle);
        }

        /// <summary>Stops the running state and starts the first state of the given kind (none when the pet has no such state).</summary>
        public void SetStartState(TypeStatePet state)
        {
            if (curentState != null) curentState.StopState();
            curentState = null;
            foreach (var s in statePets)
            {
                if (s == null || s.GetTypeState() != state) continue;
                curentState = s;
                s.StartState();
                return;
            }
        }

        /// <summary>A state ended: the pet dies, or idles or wanders at random.</summary>
        public void DoneState(TypeStatePet state)
        {
            if (state == TypeStatePet.Die || isDie) Die();
            else SetStartState(RandomState());
        }

        public TypeStatePet RandomState() => Rand.value < 0.5f ? TypeStatePet.Idle : TypeStatePet.Move;

        /// <summary>Passes the rider's forward amount to the pet's walk and run.</summary>
        public void SetAnimGround(float forward)
        {
            if (petAnimation == null) petAnimation = GetComponent<PetAnimation>();
            if (petAnimation != null) petAnimation.SetAnimGround(forward);
        }

        /// <summary>The walker's capsule, switched off while ridden or shown as loot.</summary>
        public CapsuleCollider? Capsule => movement != null && movement.entityMove != null ? movement.entityMove.capsule : null;

        // ----- riding -----

        /// <summary>Mounting, right before the rider's own mount step: equipped, no state, no capsule, no damage.</summary>
        public void SetRide(GameObject? user, PlayerCharacterEquipment? equipment)
        {
            EquipItem(user, equipment);
            if (curentState != null) curentState.StopState();
            curentState = null;
            var cap = Capsule;
            if (cap != null) cap.enabled = false;
            if (damageReceiver != null) damageReceiver.canAddDamage = false;
            var quests = QuestManager.Instance;
            if (quests != null) quests.ProcessGameplayAction(QuestType.InteractAnimal, 1);
        }

        /// <summary>Dismounting: back under the world-content root where it stands, idle, hurtable again.</summary>
        public void SetUnride(PlayerCharacterEquipment? equipment)
        {
            transform.SetParent(OriginShiftManager.DynamicRoot, true);
            UnequipItem(equipment);
            SetStartState(TypeStatePet.Idle);
            var cap = Capsule;
            if (cap != null) cap.enabled = true;
            if (damageReceiver != null) damageReceiver.canAddDamage = true;
        }

        // ----- damage, water and death -----

        public override void OnAddDamage(InforDamageRecieve inforDame)
        {
            if (equiped || isDie) return;
            durability -= inforDame.damage;
            if (durability > 0f)
            {
                // A hurt pet runs off; hits while it runs do not prolong the run.
                if (curentState == null || curentState.GetTypeState() != TypeStatePet.Run) SetStartState(TypeStatePet.Run);
                return;
            }
            isDie = true;
            SetStartState(TypeStatePet.Die);
            durability = 0f;
            var items = ItemManager.Instance;
            if (items != null) items.RemoveItem(this);
        }

        protected override void Update()
        {
            base.Update();
            if (equiped || isDie || isDrop) return;
            var mover = movement != null ? movement.entityMove : null;
            if (mover != null && mover.canMoveUnderwater) return;
            var env = VoxelEnvironment.instance;
            if (env == null) return;
            var p = transform.position;
            if (env.IsWaterAtPosition(env.ToVoxelSpace(new Vector3(p.X, p.Y + 0.5f, p.Z)))) SubHp();
        }

        /// <summary>Water damage: <see cref="numberSub"/> every <see cref="delaySub"/> seconds.</summary>
        public void SubHp()
        {
            if (currentsub < delaySub)
            {
                currentsub += Time.deltaTime;
                return;
            }
            currentsub = 0f;
            durability -= numberSub;
            if (durability > 0f) return;
            isDie = true;
            SetStartState(TypeStatePet.Die);
            durability = 0f;
        }

        /// <summary>After the death state: loot at the body, off the registry's lists, out of the world.</summary>
        public void Die()
        {
            var loot = HandleKillObject.Instance;
            if (loot != null) loot.HandleKill(transform.position);
            var registry = EntityManager.Get;
            if (registry != null) registry.OnDestroyPet(this);
            if (waterSpawner != null) waterSpawner.OnPetDestroyed();
            var items = ItemManager.Instance;
            if (items != null) items.RemoveItem(this);
            // Back to its pool when the registry spawned it from one; otherwise destroyed.
            Template.Release(gameObject);
        }
    }
}
