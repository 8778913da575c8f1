/*
 * Holds the shapes of the items' data assets: catalogue, weapons, sounds, effects and scene
 * settings. All but the sounds have a Validate that throws a DataAssetException naming the asset
 * at the first broken rule, so that the code building templates and scene objects can use the
 * values without checking again. References inside one asset are checked there, while the
 * catalogue's template paths wait for CheckTemplates, which must run after the templates are
 * registered. Initial values on the fields stand in for keys the data leaves out.
 */
using System.Text.Json;
using Engine;
using Vesk.Item;

namespace Vesk.Content.Items;

/// <summary>The item catalogue asset: the popup's items and the placeable creatures after them.</summary>
internal sealed class ItemCatalogueData : IValidatedAsset
{
    public const string AssetName = "Items/Catalogue";

    public List<ItemSO> lstItemDefault = new();
    public List<ItemSO> lstItemBotDefault = new();
    /// <summary>The forced-ad offer's coin reward.</summary>
    public ItemSO? itemSOCoin;

    /// <summary>
    /// Includes the coin reward, so it goes through the same id and template checks although it is
    /// in neither list. The sequence is lazy: each use walks the lists as they are then.
    /// </summary>
    public IEnumerable<ItemSO> All => itemSOCoin != null ? lstItemDefault.Concat(lstItemBotDefault).Append(itemSOCoin) : lstItemDefault.Concat(lstItemBotDefault);

    public void Validate(string assetName)
    {
        // The coin is stricter than the other entries, which may have a price of 0.
        if (itemSOCoin == null || itemSOCoin.category != TypeItem.Coin || itemSOCoin.price <= 0)
            throw new DataAssetException(assetName, "itemSOCoin must be a Coin entry with a price above 0.");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var so in All)
        {
            // Comes first in the loop because the later messages quote the id, and a null entry
            // could not be read at all.
            if (so == null || string.IsNullOrWhiteSpace(so.id))
                throw new DataAssetException(assetName, "an entry has no id.");
            // The set compares ordinally, so ids that differ only in case count as different.
            if (!ids.Add(so.id))
                throw new DataAssetException(assetName, "the id '" + so.id + "' is listed twice.");
            if (string.IsNullOrWhiteSpace(so.prefabPath))
                throw new DataAssetException(assetName, "entry '" + so.id + "' names no template.");
            if (so.price < 0)
                throw new DataAssetException(assetName, "entry '" + so.id + "' has a negative price.");
        }
    }

    /// <summary>Every entry's template must be registered (checked once the templates are in).</summary>
    public void CheckTemplates(string assetName)
    {
        // Relies on Validate having refused entries with a blank prefabPath.
        foreach (var so in All)
            if (!Templates.Exists(so.prefabPath!))
                throw new DataAssetException(assetName, "entry '" + so.id + "' names the unknown template '" + so.prefabPath + "'.");
    }
}

/// <summary>One template of the weapons asset: its class, model, what it fires and its field values.</summary>
internal sealed class TemplateDesc
{
    public string id = string.Empty;
    /// <summary>The component class (a name in Vesk.Item or without namespace).</summary>
    public string? @class;
    public string? model;
    /// <summary>
    /// Id of an entry in WeaponsData.projectiles. Guns and turrets may leave it null.
    /// </summary>
    public string? projectile;
    /// <summary>
    /// Id of an entry in WeaponsData.charges; a thrower must have one.
    /// </summary>
    public string? charge;
    /// <summary>Radius of a trigger sphere; no value means the model's box collider.</summary>
    public float? trigger;
    /// <summary>Walks on the creatures' ground mover (walking bombs).</summary>
    public bool walker;
    /// <summary>
    /// Values for the component's public fields, keyed by field name and bound by FieldBinder. When
    /// the data has no such key this stays a default element of kind Undefined, which counts as no
    /// values.
    /// </summary>
    public JsonElement fields;
}

/// <summary>
/// Groups the weapon templates by role, because the role decides which references and numbers
/// Validate demands. A gun's or turret's projectile is optional but must exist if named, while a
/// thrower's charge is required.
/// </summary>
internal sealed class WeaponsData : IValidatedAsset
{
    public const string AssetName = "Items/Weapons";

    public List<TemplateDesc> guns = new();
    public List<TemplateDesc> throwers = new();
    public List<TemplateDesc> melee = new();
    public List<TemplateDesc> turrets = new();
    public List<TemplateDesc> projectiles = new();
    public List<TemplateDesc> charges = new();

    public IEnumerable<TemplateDesc> All => guns.Concat(throwers).Concat(melee).Concat(turrets).Concat(projectiles).Concat(charges);

    public void Validate(string assetName)
    {
        // Guns, throwers, melee and turrets share one set of ids; projectiles and charges each
        // have their own. An item and a charge may therefore both be called "bomb", but a gun and
        // a turret may not.
        CheckIds(assetName, guns.Concat(throwers).Concat(melee).Concat(turrets), "item");
        CheckIds(assetName, projectiles, "projectile");
        CheckIds(assetName, charges, "charge");
        var projectileIds = projectiles.Select(p => p.id).ToHashSet(StringComparer.Ordinal);
        var chargeIds = charges.Select(p => p.id).ToHashSet(StringComparer.Ordinal);
        foreach (var g in guns.Concat(turrets))
        {
            if (g.projectile != null && !projectileIds.Contains(g.projectile))
                throw new DataAssetException(assetName, "'" + g.id + "' fires the unknown projectile '" + g.projectile + "'.");
            // A missing or non-numeric maxDis gives null, fails the pattern and passes, so only a
            // number that is present is judged. 0 and -1 are refused; writing !(d > 0f) rather
            // than d <= 0f refuses NaN too.
            if (Number(g, "maxDis") is float d && !(d > 0f))
                throw new DataAssetException(assetName, "'" + g.id + "' has maxDis " + d + "; a range must be above 0.");
            // JSON property names are case-sensitive, so this is a separate field from maxDis and
            // needs its own check.
            if (Number(g, "maxdis") is float d2 && !(d2 > 0f))
                throw new DataAssetException(assetName, "'" + g.id + "' has maxdis " + d2 + "; a range must be above 0.");
        }
        // Here the negation is around the whole pattern, so a missing forceY is refused as well as
        // one of 0 or below, unlike the ranges above.
        foreach (var t in turrets.Where(t => t.@class == nameof(Trebuchet)))
            if (!(Number(t, "forceY") is float f && f > 0f))
                throw new DataAssetException(assetName, "trebuchet '" + t.id + "' needs a forceY above 0 (it sets the arc's height).");
        foreach (var t in throwers)
            if (t.charge == null || !chargeIds.Contains(t.charge))
                throw new DataAssetException(assetName, "thrower '" + t.id + "' throws the unknown charge '" + t.charge + "'.");
        // An absent or null value means no fields. Other kinds must be refused here because
        // FieldBinder.Compile treats anything but an object as empty, and a list or string would
        // be dropped without a word.
        foreach (var s in All)
            if (s.fields.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.Object))
                throw new DataAssetException(assetName, "'" + s.id + "': fields must be an object.");
    }

    /// <summary>
    /// Checks one group of ids for blanks and ordinal duplicates; what only names the group in the
    /// message. Uniqueness holds within a single call, so the caller decides which lists share a
    /// set.
    /// </summary>
    private static void CheckIds(string assetName, IEnumerable<TemplateDesc> descs, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in descs)
        {
            if (string.IsNullOrWhiteSpace(s.id))
                throw new DataAssetException(assetName, "a " + what + " has no id.");
            if (!seen.Add(s.id))
                throw new DataAssetException(assetName, "the " + what + " id '" + s.id + "' is listed twice.");
        }
    }

    /// <summary>
    /// Reads a number without binding the component. The kind test must come first, as
    /// TryGetProperty throws on an element that is not an object. The result is null if the field
    /// is absent or is not a JSON number: {"forceY": "5"} gives null because the value is a string.
    /// </summary>
    public static float? Number(TemplateDesc s, string field) =>
        s.fields.ValueKind == JsonValueKind.Object && s.fields.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle() : null;
}

internal sealed class ItemSoundsData
{
    public const string AssetName = "Items/Sounds";

    public Dictionary<string, SynthPatch> effects = new();
    public List<string> loops = new();
}

internal sealed class EffectDesc
{
    public string name = string.Empty;
    public string? kind;
    public int burst;
    public float rate;
    public bool loop;
    public float duration = 0.2f;
    /// <summary>
    /// This pair, like life and size, must hold exactly two numbers, and the from and to colours
    /// four; Validate checks the lengths.
    /// </summary>
    public float[] speed = { 1f, 2f };
    public float[] life = { 0.3f, 0.6f };
    public float[] size = { 0.1f, 0.2f };
    public float gravity;
    public float[] from = { 1, 1, 1, 1 };
    public float[] to = { 1, 1, 1, 0 };
    public float[]? fromMax;
    public string shape = "Sphere";
    public float radius = 0.1f;
    public float angle = 25f;
    public bool additive;
    /// <summary>Follows its parent (muzzle flashes, flames): not removed when it stops.</summary>
    public bool attached;
    /// <summary>Particles stay where they were emitted.</summary>
    public bool world;
    /// <summary>Seconds before the effect object goes, for looping ones that need an end.</summary>
    public float lifetime;
    /// <summary>Room for live particles; 0 sizes it from the burst and the rate.</summary>
    public int maxParticles;
}

internal sealed class EffectsData : IValidatedAsset
{
    public const string AssetName = "Items/Effects";

    public List<EffectDesc> effects = new();

    public void Validate(string assetName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in effects)
        {
            // Add runs only for a name that is not blank, so one condition covers both missing and
            // repeated names.
            if (string.IsNullOrWhiteSpace(e.name) || !seen.Add(e.name))
                throw new DataAssetException(assetName, "effect names must be present and unique ('" + e.name + "').");
            // An effect without a kind is allowed. A given kind must match a TypeEffect name
            // including its case.
            if (e.kind != null && !Enum.TryParse<Vesk.Controller.VfxControl.TypeEffect>(e.kind, out _))
                throw new DataAssetException(assetName, "effect '" + e.name + "' serves the unknown kind '" + e.kind + "'.");
            if (e.speed.Length != 2 || e.life.Length != 2 || e.size.Length != 2 || e.from.Length != 4 || e.to.Length != 4)
                throw new DataAssetException(assetName, "effect '" + e.name + "': speed, life and size take two numbers, colours four.");
        }
    }
}

/// <summary>
/// One row becomes one InforBurn of the game scene's burning-block service, with kind choosing the
/// burn template. A null sound leaves the burn without audio.
/// </summary>
internal sealed class BurnKindDesc
{
    public string kind = "Fire";
    public string? sound;
    public int damage;
    public float timeBurn;
    public float timeDelayDame;
}

internal sealed class SpawnerDesc
{
    public float minDistance = 5f, maxDistance = 7f, z = 7f;
    /// <summary>
    /// Lowest then highest height; the scene builder copies them into the x and y of a Vector2.
    /// </summary>
    public float[] pivotSpawn = { 0f, 0f };
    public int maxItem = 10;
    public List<string> layerUncreatedItem = new();
}

/// <summary>
/// The drop rows and amounts for the loot service. ItemContentModule.BuildLoot copies these lists
/// into new ones, so replacing a row there leaves this asset's lists as loaded.
/// </summary>
internal sealed class LootDesc
{
    public List<Vesk.Controller.HandleKillObject.PercentTypeDrop> percent = new();
    public List<Vesk.Controller.HandleKillObject.PercentRandom> coins = new();
    public List<Vesk.Controller.HandleKillObject.PercentRandom> hp = new();
    public int maxItem = 10;
}

internal sealed class ItemSceneData : IValidatedAsset
{
    public const string AssetName = "Items/Scene";

    public SpawnerDesc spawner = new();
    public List<BurnKindDesc> inforBurns = new();
    public int burnDamage = 5;
    public LootDesc loot = new();

    public void Validate(string assetName)
    {
        // Must precede the next check, which reads the first row.
        if (loot.percent.Count == 0)
            throw new DataAssetException(assetName, "the loot table is empty.");
        if (loot.percent[0].type == Vesk.Controller.HandleKillObject.TypeDrop.Item)
            throw new DataAssetException(assetName, "the loot table's first row is the fallback for an Item roll and must not be of kind Item.");
        // The numbers are weights and need not add up to 100. Rows of 3, 0 and 1 pass with a sum
        // of 4; a table of zeros fails, as nothing could be drawn from it.
        if (loot.percent.Any(r => r.number < 0) || loot.percent.Sum(r => r.number) <= 0)
            throw new DataAssetException(assetName, "loot weights must not be negative and must add up to more than 0.");
        if (loot.coins.Count == 0 || loot.hp.Count == 0)
            throw new DataAssetException(assetName, "the coin and health amount tables need at least one row each.");
        // The length is tested before the two elements are read. Equal heights pass, as the
        // default of 0 and 0 does.
        if (spawner.pivotSpawn.Length != 2 || spawner.pivotSpawn[0] > spawner.pivotSpawn[1])
            throw new DataAssetException(assetName, "spawner.pivotSpawn takes the lowest then the highest height.");
        if (spawner.layerUncreatedItem.Contains(Vesk.Utils.LayerItem.LAYER_VOXEL))
            throw new DataAssetException(assetName, "spawner.layerUncreatedItem must not hold \"Voxel\": every tap on the ground would be refused.");
        // The scene builder later runs Enum.Parse on kind, which throws on an unknown name, so a
        // bad one is caught here with the asset's name. The negated comparisons refuse 0, negative
        // and NaN times.
        foreach (var b in inforBurns)
            if (!Enum.TryParse<Vesk.Controller.VfxControl.TypeEffect>(b.kind, out _) || !(b.timeBurn > 0f) || !(b.timeDelayDame > 0f))
                throw new DataAssetException(assetName, "burn kind '" + b.kind + "' needs a known kind and positive times.");
    }
}
