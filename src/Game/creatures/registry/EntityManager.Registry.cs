using Engine;
using Vesk.Item;
using Vesk.NPC.Boss;

namespace Vesk.NPC
{
    public partial class EntityManager
    {
        /// <summary>Night for the creatures: the day-night clock's night, unless night spawning is off. No clock reads as day.</summary>
        public bool IsNightTime
        {
            get
            {
                if (!spawnZombiesAndBossAtNight) return false;
                var clock = TimeSystem_Test.Get;
                return clock != null && clock.IsNightTime();
            }
        }

        /// <summary>The nearest living townsperson, zombie or boss strictly within range (-1: any distance), other than the origin's own.</summary>
        public Transform? GetEntityAutoBattle(Transform origin, float attackRange)
        {
            if (!autoBattle) return null;
            float limit = MathF.Abs(attackRange - -1f) < 1e-5f ? float.PositiveInfinity : attackRange;
            BaseEntity? best = null;
            var self = origin.GetComponent<BaseEntity>();
            var from = origin.position;
            Scan(activeNPCs, self, from, ref limit, ref best);
            Scan(activeZombies, self, from, ref limit, ref best);
            Scan(activeBoss, self, from, ref limit, ref best);
            return best != null ? best.transform : null;
        }

        private static void Scan<T>(List<T> list, BaseEntity? self, Vector3 from, ref float limit, ref BaseEntity? best) where T : BaseEntity
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e == null || ReferenceEquals(e, self) || e.isDead) continue;
                float d = Vector3.Distance(from, e.transform.position);
                if (d < limit)
                {
                    limit = d;
                    best = e;
                }
            }
        }

        /// <summary>Every creature's common death step: it leaves its list.</summary>
        public void OnEntityDeath(BaseEntity entity)
        {
            switch (entity)
            {
                case NPCController npc:
                    int b = BuilderIndex(npc.unique_id);
                    if (b >= 0) activeNpcBuilding.RemoveAt(b);
                    else activeNPCs.Remove(npc);
                    break;
                case BossController boss:
                    activeBoss.Remove(boss);
                    break;
                case ZombieController zombie:
                    activeZombies.Remove(zombie);
                    break;
            }
        }

        private int BuilderIndex(string id)
        {
            for (int i = 0; i < activeNpcBuilding.Count; i++)
                if (activeNpcBuilding[i] != null && activeNpcBuilding[i].unique_id == id) return i;
            return -1;
        }

        /// <summary>A creature the player placed: listed, and counted toward the caps.</summary>
        public void AddEntityToManager(BaseEntity? entity)
        {
            switch (entity)
            {
                case null:
                    return;
                case BossController boss:
                    activeBoss.Add(boss);
                    break;
                case ZombieController zombie:
                    activeZombies.Add(zombie);
                    break;
                case NPCController npc:
                    activeNPCs.Add(npc);
                    break;
            }
        }

        /// <summary>A pet died: it leaves the pet lists.</summary>
        public void OnDestroyPet(PetCtr pet)
        {
            if (pet.is_flying) activeFlyingPets.Remove(pet);
            else activePets.Remove(pet);
            // A dead water pet must not hold a place under the water-pet cap.
            activePetInWater.Remove(pet);
        }

        /// <summary>The HUD's stop-monsters button: toggles; turning it on destroys every zombie and boss at once.</summary>
        public void OnStopSpawnEnemy()
        {
            stopSpawnEnemy = !stopSpawnEnemy;
            if (!stopSpawnEnemy) return;
            foreach (var b in activeBoss) if (b != null) Template.Release(b.gameObject);
            foreach (var z in activeZombies) if (z != null) Template.Release(z.gameObject);
        }
    }
}
