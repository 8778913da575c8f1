using Engine;
using Vesk.Content.Core;
using Vesk.Content.World.GameScene;
using Vesk.Controller;
using Vesk.Item;

namespace Vesk.Content.Items;

/// <summary>
/// The items' content: sounds, effects, the item templates, the catalogue (into the default
/// data), the whole-run effect registry and loot service ("SingletonScene"), and the game
/// scene's item manager and burning-block service.
/// </summary>
public sealed class ItemContentModule : IContentModule
{
    public const string CombatPart = "combat.items";

    /// <summary>After the world's registry exists, before the core's late scenes.</summary>
    public int Order => 300;

    private static bool s_registered;

    public void Register() => RegisterAll();

    /// <summary>Registers the templates and scene parts once per process; a bad asset stops the start with its name.</summary>
    public static void RegisterAll()
    {
        if (s_registered)
            return;
        var catalogue = DataAssets.Load<ItemCatalogueData>(ItemCatalogueData.AssetName);
        var weapons = DataAssets.Load<WeaponsData>(WeaponsData.AssetName);
        var effects = DataAssets.Load<EffectsData>(EffectsData.AssetName);
        var scene = DataAssets.Load<ItemSceneData>(ItemSceneData.AssetName);
        Vesk.Utils.LayerItem.DefineLayers();
        s_effectEntries = ItemEffects.Register(effects);
        ItemTemplates.Register(weapons, catalogue, scene);
        ItemExtras.Register();
        // The vehicles' templates back catalogue entries too.
        Vehicles.VehicleContent.RegisterAll();
        catalogue.CheckTemplates(ItemCatalogueData.AssetName);
        ItemSoundBank.RenderAllInBackground();
        s_catalogue = catalogue;
        s_scene = scene;
        FillDefaultData(CoreData.DefaultData);
        SingletonSceneBuilder.AddPart("combat.vfx", BuildEffectRegistry);
        SingletonSceneBuilder.AddPart("combat.loot", BuildLoot);
        GameSceneParts.Add(CombatPart, GameSceneParts.Order.Combat, BuildGameScenePart);
        s_registered = true;
    }

    private static List<VfxControl.EffectData> s_effectEntries = new();
    private static ItemCatalogueData? s_catalogue;

    /// <summary>The catalogue the templates were built from.</summary>
    internal static ItemCatalogueData? Catalogue => s_catalogue;

    /// <summary>The forced-ad offer's coin reward (its popup's <c>itemSOCoin</c>).</summary>
    public static ItemSO? CoinReward => s_catalogue?.itemSOCoin;
    private static ItemSceneData? s_scene;

    /// <summary>Fills the default data's item lists from the catalogue (the popup, loot and offers read them).</summary>
    public static void FillDefaultData(Vesk.Data.DataDefaultSO data)
    {
        if (s_catalogue == null)
            return;
        data.lstItemDefault = new List<ItemSO>(s_catalogue.lstItemDefault);
        data.lstItemBotDefault = new List<ItemSO>(s_catalogue.lstItemBotDefault);
        ItemIcons.Assign(data.lstItemDefault);
        if (s_catalogue.itemSOCoin != null)
            ItemIcons.Assign(new List<ItemSO> { s_catalogue.itemSOCoin });
    }

    private static void BuildEffectRegistry(Scene scene)
    {
        var go = new GameObject("VfxControl");
        var vfx = go.AddComponent<VfxControl>();
        vfx.effectDatas = new List<VfxControl.EffectData>(s_effectEntries);
        // The global data takes the default data in this same build; make sure it lists the items.
        FillDefaultData(CoreData.DefaultData);
    }

    private static void BuildLoot(Scene scene)
    {
        var loot = s_scene!.loot;
        var go = new GameObject("HandleKillObject");
        var kill = go.AddComponent<HandleKillObject>();
        kill.percent = new List<HandleKillObject.PercentTypeDrop>(loot.percent);
        kill.maxItem = loot.maxItem;
        kill.itemDropPrefab = Templates.Load(ItemTemplates.PropPrefix + "dropper");
        // A dropper is reused for the next kill's loot and starts over as new.
        if (kill.itemDropPrefab != null) kill.itemDropPrefab.restartOnReuse = true;
        kill.datacoin = new HandleKillObject.DataOtherItem
        {
            prefab = Templates.Load(ItemTemplates.PropPrefix + "coin_model"),
            audioClaim = ItemSoundBank.Get("claim_gold"),
            percentRandoms = new List<HandleKillObject.PercentRandom>(loot.coins),
        };
        kill.datahp = new HandleKillObject.DataOtherItem
        {
            prefab = Templates.Load(ItemTemplates.PropPrefix + "heart_model"),
            audioClaim = ItemSoundBank.Get("claim_heal"),
            percentRandoms = new List<HandleKillObject.PercentRandom>(loot.hp),
        };
    }

    private static void BuildGameScenePart(GameSceneBuild build)
    {
        var s = s_scene!;
        var go = new GameObject("ItemManager");
        var items = go.AddComponent<ItemManager>();
        items.minDistance = s.spawner.minDistance;
        items.maxDistance = s.spawner.maxDistance;
        items.z = s.spawner.z;
        items.pivotSpawn = new Vector2(s.spawner.pivotSpawn[0], s.spawner.pivotSpawn[1]);
        items.maxItem = s.spawner.maxItem;
        items.layerUncreatedItem = LayerMask.GetMask(s.spawner.layerUncreatedItem.ToArray());
        items.vfxPrefab = Templates.Load(ItemTemplates.PropPrefix + "spawn_puff");

        var burnGo = new GameObject("HolderObjectBurnCtr");
        var burns = burnGo.AddComponent<HolderObjectBurnCtr>();
        foreach (var b in s.inforBurns)
        {
            var burnTemplate = Templates.Load(ItemExtras.BurnPathOf(Enum.Parse<VfxControl.TypeEffect>(b.kind)));
            // A burn that went out is reused for the next block alight and starts over as new.
            if (burnTemplate != null) burnTemplate.restartOnReuse = true;
            burns.inforBurns.Add(new InforBurn
            {
                audio = b.sound != null ? ItemSoundBank.Get(b.sound) : null,
                burnPerfab = burnTemplate,
                damage = b.damage,
                timeBurn = b.timeBurn,
                timeDelayDame = b.timeDelayDame,
            });
        }
        build.Publish(CombatPart, go);
    }
}
