/*
 * Registers freshly spawned creatures and keeps a separate capped list for bosses, zombies and
 * NPCs. InittializeOtherItem initializes the entity, subscribes the death handler, passes it to
 * the EntityManager and files it by type. AddOtherItem then makes room if the list is over its
 * cap, and RemoveBaseEntity takes a creature off its list when it dies.
 */
using Engine;
using Vesk.NPC;
using Vesk.NPC.Boss;

namespace Vesk.Item
{
    /// <summary>Creatures the player places: handed to the creature manager and capped by its spawn numbers.</summary>
    public sealed partial class ItemManager
    {
        public List<BaseEntity?> listBoss = new();
        public List<BaseEntity?> listZombie = new();
        public List<BaseEntity?> listNpc = new();

        public void InittializeOtherItem(GameObject itemObj)
        {
            var entity = itemObj.GetComponent<BaseEntity>() ?? itemObj.GetComponentInChildren<BaseEntity>();
            // An object without a BaseEntity on itself or a child stays in the scene but is
            // neither listed nor capped.
            if (entity == null)
                return;
            entity.Init();
            entity.eventDie += RemoveBaseEntity;
            var manager = EntityManager.Get;
            manager?.AddEntityToManager(entity);
            switch (entity)
            {
                case BossController:
                    AddOtherItem(entity, ref listBoss, Cap(manager?.settingSpawnBoss));
                    break;
                case ZombieController:
                    AddOtherItem(entity, ref listZombie, Cap(manager?.settingSpawnZombie));
                    break;
                case NPCController:
                    AddOtherItem(entity, ref listNpc, Cap(manager?.settingSpawnNpc));
                    break;
            }
        }

        /// <summary>
        /// Fractions round down, so 2.7 allows two creatures; a missing manager or setting gives 0.
        /// </summary>
        private static int Cap(float? spawnNumber) => (int)MathF.Floor(spawnNumber ?? 0f);

        /// <summary>Appends; past the cap the first listed creature that still exists and is active is destroyed.</summary>
        public void AddOtherItem(BaseEntity entity, ref List<BaseEntity?> list, int maxNumber)
        {
            list ??= new List<BaseEntity?>();
            list.Add(entity);
            if (list.Count <= maxNumber)
                return;
            // The newcomer is already at the end, so older ones go first: with a cap of 2, adding
            // C to A and B destroys A. One call destroys at most one creature.
            for (int i = 0; i < list.Count; i++)
            {
                var old = list[i];
                if (old == null || !old.gameObject.activeInHierarchy)
                    continue;
                list.RemoveAt(i);
                Destroy(old.gameObject);
                return;
            }
        }

        /// <summary>The death handler of placed creatures.</summary>
        public void RemoveBaseEntity(BaseEntity? entity)
        {
            // Tests the bare reference, so a creature whose engine object is already destroyed can
            // still be taken off its list.
            if (entity is null)
                return;
            switch (entity)
            {
                case BossController:
                    listBoss.Remove(entity);
                    break;
                case ZombieController:
                    listZombie.Remove(entity);
                    break;
                case NPCController:
                    listNpc.Remove(entity);
                    break;
            }
        }
    }
}
