/*
 * Steers a flying pet's height by writing its transform directly, while the shared mover handles
 * the horizontal walk. Start runs Init once, which marks the pet as flying, draws a first target
 * height and turns the mover's gravity off so it does not pull against the climb. Update then
 * adjusts the height, advances the redraw timer and turns the body, but only while the pet is
 * loose, alive and moving. PetStateDie turns gravity back on, and the Die check here keeps this
 * code from lifting the falling body.
 */
using Engine;
using Voxels;

namespace Vesk.Item.Pet
{
    /// <summary>Keeps a flying pet in the air: it climbs or sinks toward a flight height above the spawn height, drawn again every 20 s.</summary>
    public class FlyingPetController : Behaviour
    {
        public float minFlyHeight = 5f, maxFlyHeight = 15f;
        public float ascendSpeed = 3f;
        public float flyHeightChangeInterval = 20f;
        public PetCtr? petCtr;
        public PetMovement? petMovement;
        public float targetHeight;
        public float currentHeightChangeTime;
        public bool isInitialized;
        public bool isPetInWater;
        public VoxelEnvironment? env;

        protected override void Start() => Init();

        public void Init()
        {
            // A repeated call must not redraw the height or switch gravity off again.
            if (isInitialized) return;
            petCtr = GetComponent<PetCtr>();
            petMovement = GetComponent<PetMovement>();
            env = VoxelEnvironment.instance;
            if (petCtr != null) petCtr.is_flying = true;
            targetHeight = Rand.Range(minFlyHeight, maxFlyHeight);
            currentHeightChangeTime = 0f;
            var mover = Mover;
            if (mover != null) mover.gravityMultiplier = 0f;
            isInitialized = true;
        }

        private NPC.EntityMovementController? Mover => petMovement != null ? petMovement.entityMove : null;

        protected override void Update()
        {
            if (!isInitialized || petCtr == null) return;
            if (petCtr.equiped || petCtr.isDrop) return;
            if (petCtr.curentState != null && petCtr.curentState.GetTypeState() == TypeStatePet.Die) return;
            var mover = Mover;
            // Standing still also freezes the redraw timer, so the interval counts moving time
            // only.
            if (mover == null || !mover.isMoving) return;
            if (isPetInWater) ManageSwimingHeight();
            else ManageFlyingHeight();
            UpdateTargetHeight();
            mover.RotateTowardsMovementDirection();
        }

        public void ManageFlyingHeight()
        {
            if (env == null) return;
            // Heights are measured from the terrain generator's spawn height, or from 0 when no
            // world or generator is there.
            float spawnHeight = env.world?.terrainGenerator?.maxHeightPlayerSpawn ?? 0f;
            var p = transform.position;
            float h = p.Y - spawnHeight;
            if (MathF.Abs(h - targetHeight) <= 0.1f) return;
            if (h < targetHeight) p.Y += ascendSpeed * Time.deltaTime;
            else if (h > targetHeight + 0.5f) p.Y -= 0.7f * ascendSpeed * Time.deltaTime;
            else return;
            transform.position = p;
        }

        public void ManageSwimingHeight()
        {
            if (env == null) return;
            var p = transform.position;
            if (MathF.Abs(p.Y - targetHeight) <= 0.1f) return;
            p.Y = Mathx.MoveTowards(p.Y, targetHeight, 0.7f * ascendSpeed * Time.deltaTime);
            transform.position = p;
        }

        public void UpdateTargetHeight()
        {
            currentHeightChangeTime += Time.deltaTime;
            if (currentHeightChangeTime <= flyHeightChangeInterval) return;
            targetHeight = Rand.Range(minFlyHeight, maxFlyHeight);
            currentHeightChangeTime = 0f;
        }

        public void SetEmergencyFlight(bool emergency)
        {
            // Passing false changes nothing; the raised target simply lasts until the timer's next
            // redraw.
            if (!emergency) return;
            targetHeight = maxFlyHeight;
            // Restarting the timer gives the maximum height a full interval before it can be
            // replaced.
            currentHeightChangeTime = 0f;
        }
    }
}
