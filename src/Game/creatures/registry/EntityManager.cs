using Engine;
using Vesk.Building;
using Vesk.Item;
using Vesk.NPC.Boss;
using Voxels;

namespace Vesk.NPC
{
    /// <summary>
    /// The creature spawner and registry of the game scene (<see cref="Get"/>). Once the world
    /// session starts it, it keeps the world populated around the player: townspeople, pets and
    /// flying pets by day, zombies and one boss a night, builders right after the start, each kind
    /// under its cap (the designers' maximum times the quality share). Far creatures are moved to a
    /// fresh spawn point; creatures that fell out of the world are destroyed. Spawned creatures are
    /// children of this object, which moves with origin shifts.
    /// </summary>
    public partial class EntityManager : Behaviour
    {
        public static EntityManager? Get => s_get != null ? s_get : null;
        private static EntityManager? s_get;

        // Templates and content (designers' data).
        public List<Template> npcTemplates = new();
        public Template? zombieTemplate;
        public List<Template> bossTemplates = new();
        public List<Template> petTemplates = new();
        public List<Template> petInWaterTemplates = new();
        public List<Template> flyingPetTemplates = new();
        public List<ModelBuildSO> listDataModel = new();
        public List<Template> lstItems = new();

        // Settings.
        public float spawnRadius = 200f;
        public float minSpawnDistance = 50f;
        public float entitySpawnInterval = 1f;
        public bool spawnZombiesAndBossAtNight = true;
        public int maxNPCs = 10;
        public int maxZombies = 15;
        public int MaxPets = 15;
        public int MaxPetInWater = 15;
        public int maxNpcBuilding = 3;
        public int maxFlyingPets = 5;
        /// <summary>Bosses placed by the player are capped by this times the share; the night spawns at most one regardless.</summary>
        public int MaxBoss = 1;
        public bool autoBattle = true;
        public bool skipAttackPlayer;
        public float maxDistancePlayer = 128f;
        public float distanceCheckInterval = 10f;
        public float minFlyingPetHeight = 10f, maxFlyingPetHeight = 20f;
        public float minDistanceBetweenBuilders = 30f;

        // State.
        public Transform? playerTransform;
        public bool init;
        public float entitySpawnCheckTime;
        public float distanceNextCheckTime;
        public readonly List<NPCController> activeNPCs = new();
        public readonly List<NPCController> activeNpcBuilding = new();
        public readonly List<ZombieController> activeZombies = new();
        public readonly List<BossController> activeBoss = new();
        public readonly List<PetCtr> activePets = new();
        public readonly List<PetCtr> activeFlyingPets = new();
        public readonly List<PetCtr> activePetInWater = new();
        public readonly List<SpawnPetInWater> waterSpawners = new();
        /// <summary>Voxel-space spots where builders were placed, kept apart by <see cref="minDistanceBetweenBuilders"/>.</summary>
        public readonly List<Vector3d> builderPositions = new();
        public float settingSpawnNpc, settingSpawnZombie, settingSpawnPet, settingSpawnNpcBuilding,
            settingSpawnFlyingPet, settingSpawnBoss, settingSpawnPetInWater;
        public bool hasBossThisNight;
        public bool customCenter;
        public Vector3 customCenterPosition;
        public bool stopSpawnEnemy;

        private Routine? _builderRoutine;

        protected override void Awake()
        {
            s_get = this;
            distanceNextCheckTime = Time.time + distanceCheckInterval;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(s_get, this)) s_get = null;
        }

        // ----- set-up by the world session -----

        /// <summary>Starts spawning around the player with the given share of the caps.</summary>
        public static void InitSpawn(float share)
        {
            var reg = Get;
            if (reg == null) return;
            reg.playerTransform = PlayerRig.PlayerTransform();
            reg.SetSpawnNumber(share);
            reg.WarmAhead();
            reg.init = true;
            reg.StartBuilderRoutine();
        }

        /// <summary>
        /// The townspeople, ground and flying pets a full population holds and the townspeople's costume pieces and weapons, built over the world's
        /// first frames (a whole population may come from one template), so those who walk in as
        /// the player moves or replace the dead are shown again rather than built mid-walk.
        /// </summary>
        private void WarmAhead()
        {
            var under = Controller.OriginShiftManager.DynamicRoot;
            // The fallen lie a while before they go back, and the living are replaced meanwhile.
            foreach (var t in npcTemplates) if (t.restartOnReuse) t.FillOverFrames(Armed, under);
            foreach (var t in flyingPetTemplates) if (t.restartOnReuse) t.FillOverFrames((int)MathF.Ceiling(settingSpawnFlyingPet), under);
            foreach (var t in petTemplates) if (t.restartOnReuse) t.FillOverFrames((int)MathF.Ceiling(settingSpawnPet), under);
            // Each wears one piece of every kind, drawn at random, until it goes back to its pool: a piece
            // is worn at most by every townsperson and builder at once, and by those lying dead.
            NPCFashion.WarmPieces(under, Wearers);
            // And one weapon, drawn at random too, held at most by every townsperson at once and the fallen.
            foreach (var t in lstItems)
            {
                if (!t.restartOnReuse) continue;
                t.FillNow(1, under);
                t.FillOverFrames(Armed, under);
            }
            // The guns' shots and shells and the throwers' charges too, read off the weapons just built: a gun kind first shown mid-fight would build its stock then.
            foreach (var gun in under.GetComponentsInChildren<GunCtr>(true)) gun.WarmShots();
            foreach (var thrower in under.GetComponentsInChildren<ExplosiveCtr>(true)) thrower.WarmCharges();
            // The route search of chasers stuck behind a wall, with its room for a whole search.
            VoxelNavigator.For(VoxelEnvironment.instance)?.Reserve();
            // A list's first removal of a kind (the first townsperson, pet or burn to go) and an event's
            // first unsubscription make the runtime's comparer for it: made now.
            _ = EqualityComparer<NPCController>.Default;
            _ = EqualityComparer<ZombieController>.Default;
            _ = EqualityComparer<BossController>.Default;
            _ = EqualityComparer<PetCtr>.Default;
            _ = EqualityComparer<BurnVoxel>.Default;
            _ = EqualityComparer<Action<Vector3>>.Default;
        }

        // Townspeople fallen in a fight keep their pieces on until they go, while the living are replaced.
        private const int DeadWearing = 3;

        private int Armed => (int)MathF.Ceiling(settingSpawnNpc) + DeadWearing;
        private int Wearers => Armed + (int)MathF.Ceiling(settingSpawnNpcBuilding);

        /// <summary>A finite world spawns around a fixed centre, nearer than an endless one.</summary>
        public static void SetCustomCenter(bool value, Vector3 position)
        {
            var reg = Get;
            if (reg == null) return;
            reg.customCenter = value;
            if (value)
            {
                reg.spawnRadius = 15f;
                reg.minSpawnDistance = 8f;
            }
            reg.customCenterPosition = position;
        }

        /// <summary>Caps of every kind: its maximum times the share; builders also within the terrain's own maximum.</summary>
        public void SetSpawnNumber(float share)
        {
            settingSpawnNpc = maxNPCs * share;
            settingSpawnZombie = maxZombies * share;
            settingSpawnPet = MaxPets * share;
            settingSpawnNpcBuilding = maxNpcBuilding * share;
            settingSpawnFlyingPet = maxFlyingPets * share;
            settingSpawnBoss = MaxBoss * share;
            settingSpawnPetInWater = MaxPetInWater * share;
            var gen = VoxelEnvironment.instance?.world?.terrainGenerator;
            if (gen != null && settingSpawnNpcBuilding > gen.maxNpcBuilding) settingSpawnNpcBuilding = gen.maxNpcBuilding;
        }

        /// <summary>Starts the builder routine again (the world session starts it once).</summary>
        public void SpawnInitialNpcBuilding() => StartBuilderRoutine();

        private void StartBuilderRoutine()
        {
            StopRoutine(_builderRoutine);
            _builderRoutine = StartRoutine(SpawnBuildersRoutine());
        }

        // ----- frame step -----

        protected override void Update()
        {
            if (!init) return;
            if (Time.time >= distanceNextCheckTime)
            {
                long traced = FrameTrace.Begin();
                RecyclePass();
                FrameTrace.End(s_traceRecycle, traced);
                distanceNextCheckTime = Time.time + distanceCheckInterval;
            }
            entitySpawnCheckTime += Time.deltaTime;
            if (entitySpawnCheckTime >= entitySpawnInterval)
            {
                entitySpawnCheckTime = 0f;
                SpawnTick();
            }
        }

        /// <summary>At most one creature of each kind per tick, in this order.</summary>
        internal void SpawnTick()
        {
            bool night = IsNightTime;
            if (!night)
            {
                long traced = FrameTrace.Begin();
                if (settingSpawnPet > activePets.Count) SpawnPet();
                traced = Traced(s_traceSpawnPet, traced);
                if (settingSpawnNpc > activeNPCs.Count) SpawnNpc();
                traced = Traced(s_traceSpawnNpc, traced);
                if (settingSpawnFlyingPet > activeFlyingPets.Count) SpawnFlyingPet();
                Traced(s_traceSpawnFlying, traced);
                hasBossThisNight = false;
            }
            else if (!stopSpawnEnemy)
            {
                long traced = FrameTrace.Begin();
                SpawnZombie();
                SpawnBoss();
                FrameTrace.End(s_traceSpawnNight, traced);
            }
        }

        private static long Traced(int section, long start)
        {
            if (start == 0) return 0;
            FrameTrace.End(section, start);
            return FrameTrace.Begin();
        }

        private static readonly int s_traceRecycle = FrameTrace.Section("creatures: recycle far and fallen"),
            s_traceSpawnPet = FrameTrace.Section("creatures: spawn pet"), s_traceSpawnNpc = FrameTrace.Section("creatures: spawn townsperson"),
            s_traceSpawnFlying = FrameTrace.Section("creatures: spawn flying pet"), s_traceSpawnNight = FrameTrace.Section("creatures: spawn zombie and boss");
    }
}
