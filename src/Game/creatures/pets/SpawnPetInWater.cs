/*
 * A timed spawner that registers with the EntityManager and, once per interval, asks ShouldSpawn
 * before creating a random water pet nearby. Each pet gets a link back to its spawner, through
 * which PetCtr.Die calls OnPetDestroyed and frees a place under the cap. Disabling the spawner
 * destroys the pets it still lists and notifies the registry; destroying it removes the
 * registration.
 */
using Engine;
using Vesk.Item;
using Vesk.NPC;

/// <summary>A water-pet spawner placed on open water: one swimmer near it every few seconds by day, under its own and the registry's caps.</summary>
public class SpawnPetInWater : Behaviour
{
    public float spawnRadius = 1f;
    public float spawnInterval = 5f;
    public int maxPetsPerSpawner = 1;
    public EntityManager? entityManager;
    public int currentPetCount;
    public float nextSpawnTime;
    public readonly List<GameObject> lstObj = new();

    protected override void Start()
    {
        entityManager = EntityManager.Get;
        // With no registry the field stays null, and Update then does nothing for good.
        if (entityManager == null) return;
        entityManager.RegisterWaterSpawner(this);
        nextSpawnTime = Time.time + spawnInterval;
    }

    protected override void Update()
    {
        if (entityManager == null || Time.time < nextSpawnTime) return;
        if (ShouldSpawn()) SpawnPetAtThisLocation();
        // Rearmed even when nothing was spawned, so a refused attempt waits a full interval before
        // the next.
        nextSpawnTime = Time.time + spawnInterval;
    }

    public bool ShouldSpawn() =>
        entityManager != null && currentPetCount < maxPetsPerSpawner && entityManager.CanSpawnMoreWaterPets() && !entityManager.IsNightTime;

    public void SpawnPetAtThisLocation()
    {
        var reg = entityManager;
        // An empty template list would leave no valid index for the random pick below.
        if (reg == null || reg.petInWaterTemplates.Count == 0) return;
        var template = reg.petInWaterTemplates[Rand.Range(0, reg.petInWaterTemplates.Count)];
        var go = Instantiate(template, GetRandomSpawnPosition(), Quaternion.Identity, reg.transform);
        lstObj.Add(go);
        var pet = go.GetComponent<PetCtr>();
        // A template without PetCtr could never report its death, so the object is removed before
        // it is counted or registered.
        if (pet == null)
        {
            Log.Warning($"[SpawnPetInWater] Water-pet template '{go.name}' has no pet component; dropped.");
            lstObj.Remove(go);
            Destroy(go);
            return;
        }
        var mover = go.GetComponent<EntityMovementController>();
        if (mover != null)
        {
            mover.avoidWater = false;
            // Also exempts the swimmer from the water damage in PetCtr.Update, which would
            // otherwise kill it in its own habitat.
            mover.canMoveUnderwater = true;
        }
        pet.waterSpawner = this;
        reg.RegisterWaterPet(pet);
        currentPetCount++;
    }

    public Vector3 GetRandomSpawnPosition()
    {
        // The circle's second axis becomes Z and the height stays the spawner's own: at (10, 5,
        // 20) with radius 1, a sample of (0.3, -0.4) gives (10.3, 5, 19.6).
        var u = Rand.insideUnitCircle * spawnRadius;
        var p = transform.position;
        return new Vector3(p.X + u.X, p.Y, p.Z + u.Y);
    }

    /// <summary>
    /// Floored at 0, so a surplus report cannot push the count negative and let the spawner exceed
    /// its cap.
    /// </summary>
    public void OnPetDestroyed() => currentPetCount = Math.Max(0, currentPetCount - 1);

    public Vector3 GetSpawnerPosition() => transform.position;

    protected override void OnDisable()
    {
        foreach (var go in lstObj) if (go != null) Destroy(go);
        lstObj.Clear();
        if (entityManager != null) entityManager.OnResetWaterSpawner();
    }

    protected override void OnDestroy()
    {
        if (entityManager != null) entityManager.UnregisterWaterSpawner(this);
    }
}
