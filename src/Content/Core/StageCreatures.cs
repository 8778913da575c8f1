using Engine;
using Vesk.NPC;

namespace Vesk.Content.Core;

/// <summary>
/// For a test-build stage about the player or the world, not about creatures: nothing spawns, and
/// whatever lives goes. In the City townspeople at war blew holes in a stage's levelled ground,
/// builders built on it and passers-by stood in its way.
/// </summary>
public static class StageCreatures
{
    public static void Clear()
    {
        if (EntityManager.Get is not { } reg) return;
        reg.autoBattle = false;
        reg.skipAttackPlayer = true;
        reg.maxNPCs = reg.maxZombies = reg.MaxPets = reg.MaxPetInWater = reg.maxNpcBuilding = reg.maxFlyingPets = reg.MaxBoss = 0;
        reg.SetSpawnNumber(0f);
        if (!reg.stopSpawnEnemy) reg.OnStopSpawnEnemy();
        foreach (var e in reg.activeNPCs.Cast<Component>().Concat(reg.activeNpcBuilding).Concat(reg.activeZombies).Concat(reg.activeBoss)
                     .Concat(reg.activePets).Concat(reg.activeFlyingPets).Concat(reg.activePetInWater).ToList())
            if (e != null) EngineObject.Destroy(e.gameObject);
    }
}
