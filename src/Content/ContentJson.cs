using System.Text.Json.Serialization;
using Vesk.Content.Figures;
using Vesk.Content.Items;
using Vesk.Content.Vehicles;
using Vesk.Content.World;
using Vesk.Content.World.GameScene;

namespace Vesk.Content;

/// <summary>
/// Reading metadata of the data files the start reads, made at compile time: building it by
/// reflection on first use was most of the time spent before the window opened. The options
/// (strict members, enums by name, colours and vectors) are the data assets' own at run time;
/// a type missing here is still read, by reflection. The sound files stay with reflection: their
/// synthesiser patches have init-only members with defaults, which compiled reading would zero
/// when a file leaves them out.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BlockFile))]
[JsonSerializable(typeof(ModelFile))]
[JsonSerializable(typeof(BiomeFile))]
[JsonSerializable(typeof(VillageData))]
[JsonSerializable(typeof(CityData))]
[JsonSerializable(typeof(WorldData))]
[JsonSerializable(typeof(CreativeDefaultsFile))]
[JsonSerializable(typeof(Data.DataDefaultSO))]
[JsonSerializable(typeof(NPC.CreatureTuning))]
[JsonSerializable(typeof(FigureAnimationFile))]
[JsonSerializable(typeof(VehiclesData))]
[JsonSerializable(typeof(ItemCatalogueData))]
[JsonSerializable(typeof(Quarn.VehicleController.VehicleBehaviourSettings))]
[JsonSerializable(typeof(WeaponsData))]
[JsonSerializable(typeof(EffectsData))]
[JsonSerializable(typeof(ItemSceneData))]
[JsonSerializable(typeof(Controller.InputHandle.KeyBindingTable))]
// Two enums share this name; each gets its own metadata name.
[JsonSerializable(typeof(Vesk.Item.LockType), TypeInfoPropertyName = "ItemLockType")]
[JsonSerializable(typeof(Vesk.UI.LockType), TypeInfoPropertyName = "CostumeLockType")]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
