/*
 * Creates the creatures the frame step and the builder routine ask for, at most one per call. The
 * spawn methods share a path: pick a template, ask a search for a point, make the object under
 * this transform, then add its component to a list whose count is held against a cap. A zero
 * vector from the search means no point was found, so the call gives up and a later one tries
 * again. SpawnTick checks the caps of pets and townspeople before calling, while SpawnZombie
 * checks its own.
 */
using System.Collections;
using Engine;
using Vesk.Item;
using Vesk.Item.Pet;
using Vesk.NPC.Boss;
using Voxels;

namespace Vesk.NPC
{
    public partial class EntityManager
    {
        /// <summary>
        /// A creature of the template at the position under this object: one that died or was
        /// removed earlier is shown again, starting over as new, when the template restarts on reuse.
        /// </summary>
        private GameObject Make(Template template, Vector3 position) =>
            template.restartOnReuse ? template.Spawn(position, Quaternion.Identity, transform) : Instantiate(template, position, Quaternion.Identity, transform);

        private static Template? Pick(List<Template> list) => list.Count == 0 ? null : list[Rand.Range(0, list.Count)];

        internal void SpawnNpc()
        {
            var t = Pick(npcTemplates);
            if (t == null) return;
            var pos = GetValidSpawnPosition();
            if (pos == Vector3.Zero) return;
            var npc = Make(t, pos).GetComponent<NPCController>();
            if (npc == null) return;
            activeNPCs.Add(npc);
            npc.Init();
        }

        internal void SpawnPet()
        {
            var t = Pick(petTemplates);
            if (t == null) return;
            var pos = GetValidSpawnPosition();
            if (pos == Vector3.Zero) return;
            var pet = Make(t, pos).GetComponent<PetCtr>();
            if (pet == null) return;
            pet.canSelect = false;
            activePets.Add(pet);
        }

        internal void SpawnFlyingPet()
        {
            var t = Pick(flyingPetTemplates);
            if (t == null) return;
            var pos = GetValidFlyingSpawnPosition();
            if (pos == Vector3.Zero) return;
            var go = Make(t, pos);
            var pet = go.GetComponent<PetCtr>();
            if (pet == null) return;
            // OnDestroyPet reads this flag to choose the list; without it a dead flyer would stay
            // in activeFlyingPets and go on filling the cap.
            pet.is_flying = true;
            pet.canSelect = false;
            // A reused object may still carry the controller from its earlier life, and a second
            // one must not be stacked on it.
            if (go.GetComponent<FlyingPetController>() == null) go.AddComponent<FlyingPetController>();
            activeFlyingPets.Add(pet);
        }

        internal void SpawnZombie()
        {
            if (zombieTemplate == null) return;
            // Destroyed zombies leave the list first, or they would count against the cap. The cap
            // can be fractional: 15 at a share of 0.5 gives 7.5, which still admits an eighth
            // zombie because 7.5 > 7.
            activeZombies.RemoveAll(z => z == null);
            if (!(settingSpawnZombie > activeZombies.Count)) return;
            var pos = GetValidSpawnPosition();
            if (pos == Vector3.Zero) return;
            var zombie = Make(zombieTemplate, pos).GetComponent<ZombieController>();
            if (zombie != null) activeZombies.Add(zombie);
        }

        internal void SpawnBoss()
        {
            if (bossTemplates.Count == 0 || hasBossThisNight) return;
            activeBoss.RemoveAll(b => b == null);
            var pos = GetValidSpawnPosition();
            if (pos == Vector3.Zero) return;
            var go = Make(Pick(bossTemplates)!, pos);
            // Set only once a boss has been made, so a failed search leaves the night open for the
            // next tick. A daytime SpawnTick clears it.
            hasBossThisNight = true;
            var boss = go.GetComponent<BossController>();
            if (boss != null) activeBoss.Add(boss);
            // A flying boss is a zombie, not a ground boss: it is listed with the zombies, as a placed one is.
            else if (go.GetComponent<ZombieController>() is { } flying) activeZombies.Add(flying);
        }

        internal void SpawnBuilder()
        {
            var t = Pick(npcTemplates);
            if (t == null) return;
            var pos = GetValidBuilderSpawnPosition();
            if (pos == Vector3.Zero) return;
            // Builders are made once and never replaced: each is its own.
            var npc = Instantiate(t, pos, Quaternion.Identity, transform).GetComponent<NPCController>();
            if (npc == null) return;
            npc.isActionBuild = true;
            npc.modelAutoBuild?.PrepareBuild();
            activeNpcBuilding.Add(npc);
            var env = VoxelEnvironment.instance;
            // Kept in voxel space because TooCloseToBuilder measures there. OnEntityDeath leaves
            // the spot listed, so later builders keep away from it too.
            if (env != null) builderPositions.Add(env.ToVoxelSpace(pos));
        }

        /// <summary>Builders one every 2 s while under their cap and by day; builders that die are not replaced.</summary>
        private IEnumerator SpawnBuildersRoutine()
        {
            // Both conditions are tested again before each builder, and nightfall ends the routine
            // rather than pausing it. A failed search adds nothing to the list, so the next try
            // comes 2 s later.
            while (settingSpawnNpcBuilding > activeNpcBuilding.Count && !IsNightTime)
            {
                SpawnBuilder();
                yield return WaitSeconds.For(2f);
            }
            _builderRoutine = null;
        }

        /// <summary>Hands a new wanderer a random item from the item list.</summary>
        public void SpawnRandomItemWithNpc(Vector3 position, NPCController? npc)
        {
            if (lstItems.Count == 0 || npc == null) return;
            var template = lstItems[Rand.Range(0, lstItems.Count)];
            var go = template.restartOnReuse ? template.Spawn(position, Quaternion.Identity) : Instantiate(template, position, Quaternion.Identity);
            var item = go.GetComponent<ItemCtr>();
            if (item == null)
            {
                Log.Warning($"[EntityManager] Item template '{go.name}' has no item component; the townsperson stays unarmed.");
                // The item is already in the world here, so it is released rather than left lying
                // at the position.
                Template.Release(go);
                return;
            }
            npc.OnEquipItem(item);
        }
    }
}
