using Engine;

namespace Vesk.NPC
{
    /// <summary>The creature spawner and registry, as far as the interface calls it. The creatures subsystem owns this class and completes it.</summary>
    public partial class EntityManager : Behaviour
    {
        public static EntityManager? Get;

        public bool stopSpawnEnemy;

        /// <summary>Toggles enemy spawning.</summary>
        public void OnStopSpawnEnemy() => stopSpawnEnemy = !stopSpawnEnemy;
    }
}
