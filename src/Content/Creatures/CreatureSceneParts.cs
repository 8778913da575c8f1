using Engine;
using Vesk.Content.World.GameScene;
using Vesk.Item.Pet;
using Vesk.NPC;

namespace Vesk.Content.Creatures;

/// <summary>The creature manager's part of the game scene: the registry with its templates, models and items, and the water-pet spawner placer.</summary>
public static class CreatureSceneParts
{
    public const string ManagerPart = "creatures.manager";

    public static void Register()
    {
        GameSceneParts.Add(ManagerPart, GameSceneParts.Order.Creatures, Build);
        CreatureStage.PinFirstWorld();
    }

    private static void Build(GameSceneBuild build)
    {
        var go = new GameObject("EntityManager");
        var registry = go.AddComponent<EntityManager>();
        var content = CreatureContent.Register();
        Fill(registry, content);
        CreatureCatalogue.AddTo(Controller.GameData.api?.dataDefaultSO, content);
        go.AddComponent<WaterPetSpawnerPlacer>();
        CreatureStage.AddIfAsked(go);
        build.Publish(ManagerPart, go);
    }

    /// <summary>Gives a registry the content's templates, builder models, item list and maxima.</summary>
    public static void Fill(EntityManager registry, CreatureContent content)
    {
        registry.npcTemplates = content.TemplatesOf(CreatureRole.Townsperson);
        var zombies = content.TemplatesOf(CreatureRole.Zombie);
        registry.zombieTemplate = zombies.Count > 0 ? zombies[0] : null;
        registry.bossTemplates = content.TemplatesOf(CreatureRole.GroundBoss, CreatureRole.MeleeBoss, CreatureRole.ClownBoss, CreatureRole.FlyingBoss);
        registry.petTemplates = content.TemplatesOf(CreatureRole.GroundPet);
        registry.petInWaterTemplates = content.TemplatesOf(CreatureRole.WaterPet);
        registry.flyingPetTemplates = content.TemplatesOf(CreatureRole.FlyingPet);
        registry.listDataModel = new(content.builderModels);
        registry.lstItems = new();
        foreach (var id in content.tuning.npcItems)
            if (Templates.TryLoad("Items/" + id, out var t))
            {
                // Handed to each new townsperson and back to the pool with it: a reused one starts over as new.
                t.restartOnReuse = true;
                registry.lstItems.Add(t);
            }
        var max = content.tuning.registry;
        registry.maxNPCs = max.maxNPCs;
        registry.maxZombies = max.maxZombies;
        registry.MaxPets = max.MaxPets;
        registry.MaxPetInWater = max.MaxPetInWater;
        registry.maxNpcBuilding = max.maxNpcBuilding;
        registry.maxFlyingPets = max.maxFlyingPets;
        registry.MaxBoss = max.MaxBoss;
    }
}
