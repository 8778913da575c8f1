/*
 * Keeps the registered water spawners and water pets free of duplicates, and tells whether the cap
 * leaves room for another pet.
 */
using Vesk.Item;

namespace Vesk.NPC
{
    public partial class EntityManager
    {
        public void RegisterWaterSpawner(SpawnPetInWater spawner)
        {
            if (!waterSpawners.Contains(spawner)) waterSpawners.Add(spawner);
        }

        public void UnregisterWaterSpawner(SpawnPetInWater spawner)
        {
            if (!IsLive) return;
            waterSpawners.Remove(spawner);
        }

        /// <summary>Drops water pets whose objects are gone.</summary>
        public void OnResetWaterSpawner()
        {
            if (!IsLive) return;
            activePetInWater.RemoveAll(p => p == null);
        }

        /// <summary>Under the water-pet cap; only living pets count.</summary>
        public bool CanSpawnMoreWaterPets()
        {
            int alive = 0;
            for (int i = 0; i < activePetInWater.Count; i++)
            {
                var p = activePetInWater[i];
                // A dead pet can stay listed until OnDestroyPet or a reset removes it, so the
                // list's count alone would overstate the living.
                if (p != null && !p.isDie) alive++;
            }
            return settingSpawnPetInWater > alive;
        }

        public void RegisterWaterPet(PetCtr pet)
        {
            if (!activePetInWater.Contains(pet)) activePetInWater.Add(pet);
        }

        /// <summary>
        /// False once this manager is destroyed, inactive, disabled or no longer the current
        /// instance; unregistering and resetting then leave the lists untouched.
        /// </summary>
        private bool IsLive => this != null && gameObject.activeInHierarchy && enabled && ReferenceEquals(s_get, this);
    }
}
