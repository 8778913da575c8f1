using Engine;
using Vesk.Content.Figures;
using Vesk.Content.Items;
using Vesk.Content.Vehicles;
using Vesk.Content.World;
using Vesk.Content.World.GameScene;

namespace Vesk.Content;

/// <summary>
/// The data files the content modules read while they register, started on worker threads
/// before the first module runs, largest first (reading them one after another on the main
/// thread was most of the time before the window opened). A file left off this list is still
/// read, only later and on the main thread. Most types here have compile-time reading metadata
/// (<see cref="ContentJsonContext"/>).
/// </summary>
public static class ContentReadAhead
{
    internal static readonly (string name, Type type)[] Files =
    [
        ("Core/DefaultData", typeof(Data.DataDefaultSO)),
        ("World/blocks", typeof(BlockFile)),
        ("Vehicles/Sounds", typeof(VehicleSoundsData)),
        ("Animation/BossGround", typeof(FigureAnimationFile)),
        ("Items/Scene", typeof(ItemSceneData)),
        ("Vehicles/Vehicles", typeof(VehiclesData)),
        ("World/models", typeof(ModelFile)),
        ("Creatures/Creatures", typeof(NPC.CreatureTuning)),
        ("World/biomes", typeof(BiomeFile)),
        ("Items/Weapons", typeof(WeaponsData)),
        ("World/village", typeof(VillageData)),
        ("Items/Catalogue", typeof(ItemCatalogueData)),
        ("World/city", typeof(CityData)),
        ("Items/Effects", typeof(EffectsData)),
        ("Animation/Humanoid", typeof(FigureAnimationFile)),
        ("Vehicles/Settings/Car", typeof(Quarn.VehicleController.VehicleBehaviourSettings)),
        ("World/creative_defaults", typeof(CreativeDefaultsFile)),
        ("World/world", typeof(WorldData)),
        ("Items/Sounds", typeof(ItemSoundsData)),
    ];

    public static void Start()
    {
        foreach (var (name, type) in Files) DataAssets.ReadAhead(name, type);
    }
}
