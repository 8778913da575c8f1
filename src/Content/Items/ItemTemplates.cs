/*
 * Holds the entry point for item templates and the helpers that the other template builders share.
 * Register stores the asset name, burn damage and catalogue entries in static fields, then
 * registers props, charges, guns, throwers, melee weapons, turrets and the coin. ClassOf and
 * ModelOf check a desc at registration and throw a DataAssetException naming the culprit.
 * ItemBody, Effect and BurnApplier serve the building of an object, and they read the static
 * fields at that moment, so a template built later sees the values of the latest Register call.
 */
using Engine;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.Content.Items;

/// <summary>
/// Builds and registers the item templates from the weapons asset: "Items/<id>" for catalogue
/// items, "Projectiles/<id>" for shots (one per gun and projectile, so the body weighs the gun's
/// mass factor), "Charges/<id>" for thrown charges and "Props/<id>" for cartridges and loot.
/// </summary>
internal static partial class ItemTemplates
{
    public const string ItemPrefix = "Items/", ProjectilePrefix = "Projectiles/", ChargePrefix = "Charges/", PropPrefix = "Props/";

    /// <summary>Held items turn their +z along the fingers of the hand.</summary>
    public static readonly Vector3 HandGrip = new(90f, 90f, 0f);

    /// <summary>
    /// Names the asset in the error messages of ClassOf and ModelOf.
    /// </summary>
    private static string s_asset = WeaponsData.AssetName;
    private static Dictionary<string, ItemSO> s_entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds 5 until Register copies the scene's value over it.
    /// </summary>
    private static int s_burnDamage = 5;

    public static void Register(WeaponsData weapons, ItemCatalogueData catalogue, ItemSceneData scene)
    {
        // The static fields are set before anything is registered, because ClassOf, ModelOf and
        // RegisterCoin read them straight away.
        s_asset = WeaponsData.AssetName;
        s_burnDamage = scene.burnDamage;
        // ToDictionary throws on a duplicate id, so two catalogue entries with one id stop
        // registration here. Ids are compared ordinally: "Coin" and "coin" are different items.
        s_entries = catalogue.All.ToDictionary(e => e.id, StringComparer.Ordinal);
        RegisterProps();
        // One lookup serves both guns and turrets; a repeated projectile id throws here.
        var projectiles = weapons.projectiles.ToDictionary(p => p.id, StringComparer.Ordinal);
        foreach (var c in weapons.charges) RegisterCharge(c);
        foreach (var g in weapons.guns) RegisterGun(g, projectiles);
        foreach (var t in weapons.throwers) RegisterThrower(t);
        foreach (var m in weapons.melee) RegisterMelee(m);
        foreach (var t in weapons.turrets) RegisterTurret(t, projectiles);
        RegisterCoin();
    }

    /// <summary>The component class a desc names, which must derive from <paramref name="baseType"/>.</summary>
    private static Type ClassOf(TemplateDesc desc, Type baseType)
    {
        // Without a class in the desc the base type itself is used, which works only if that type
        // is not abstract.
        var name = desc.@class ?? baseType.Name;
        var game = typeof(ItemCtr).Assembly;
        // A short name is tried in Vesk.Item first, then the name is taken as a full type name:
        // "Railgun" is looked up as "Vesk.Item.Railgun", then as "Railgun". Only the assembly that
        // holds ItemCtr is searched.
        var type = game.GetType("Vesk.Item." + name) ?? game.GetType(name);
        if (type == null || !baseType.IsAssignableFrom(type) || type.IsAbstract)
            throw new DataAssetException(s_asset, "'" + desc.id + "' names the class '" + name + "', which is not a " + baseType.Name + ".");
        return type;
    }

    private static ModelKit ModelOf(TemplateDesc desc)
    {
        // The id doubles as the model name when the desc gives none, so such a desc needs a model
        // registered under its own id.
        var model = desc.model ?? desc.id;
        if (!ItemModels.Exists(model))
            throw new DataAssetException(s_asset, "'" + desc.id + "' names the unknown model '" + model + "'.");
        return ItemModels.Get(model);
    }

    /// <summary>
    /// Null means the catalogue has no such id; ItemBody then leaves the item's data null, and
    /// RegisterCoin registers nothing.
    /// </summary>
    private static ItemSO? EntryOf(string id) => s_entries.TryGetValue(id, out var so) ? so : null;

    /// <summary>The common body of an item lying in the world: model, box collider, body, on the Item layer.</summary>
    private static Dictionary<string, Transform> ItemBody(GameObject root, ModelKit kit, ItemCtr item, string id, float mass = 1f)
    {
        root.layer = Layers.NameToLayer(LayerItem.LAYER_ITEM);
        var parts = kit.Build(root.transform);
        // Measured from the kit's boxes and not from the built objects; a model without boxes
        // yields a cube of 0.2.
        var bounds = kit.BoundsOf();
        var col = root.AddComponent<BoxCollider>();
        col.center = bounds.center;
        // Each axis is at least 0.12, so a thin model still has a solid collider: a size of (0.05,
        // 0.3, 0.02) becomes (0.12, 0.3, 0.12) around the same centre.
        col.size = Vector3.Max(bounds.size, new Vector3(0.12f));
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.drag = 0.2f;
        item.data = EntryOf(id);
        item.colliderDetect = col;
        item.rig = body;
        item.attach_slot = Attach_slot.Hand_R;
        item.eulerHandle = HandGrip;
        // A model without a "Grip" point is held by its root.
        item.posHandle = parts.TryGetValue("Grip", out var grip) ? grip : root.transform;
        return parts;
    }

    /// <summary>An effect from the effects asset made as a child (muzzle flashes, flames, smoke).</summary>
    private static ParticleSystem? Effect(string name, Transform parent, Vector3 localPos = default)
    {
        // A missing template gives null and makes nothing, so callers have to allow for an absent
        // effect.
        var template = Templates.Load(ItemEffects.PathOf(name));
        if (template == null)
            return null;
        var go = template.Instantiate();
        // Parented without keeping the world position, then placed, so localPos is measured in the
        // parent's own space.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go.GetComponent<ParticleSystem>();
    }

    /// <summary>
    /// The cast throws if the type does not derive from T. Types that come from ClassOf with T as
    /// the base type have already passed that test.
    /// </summary>
    private static T Add<T>(GameObject root, Type type) where T : Component => (T)root.AddComponent(type);

    /// <summary>
    /// Copies the burn damage at the time of the call; a later Register does not change components
    /// that already exist.
    /// </summary>
    private static AddDameOverTimeForFire BurnApplier(GameObject root)
    {
        var a = root.AddComponent<AddDameOverTimeForFire>();
        a.damage = s_burnDamage;
        return a;
    }

    // ------------------------------------------------------------------ props

    private static void RegisterProps()
    {
        // Built without ItemBody: a shell has its own small collider and light body, but no
        // ItemCtr and no item layer, so it is not an item.
        Templates.Register(PropPrefix + "cartridge", root =>
        {
            ItemModels.Get("cartridge").Build(root.transform);
            var col = root.AddComponent<BoxCollider>();
            col.size = new Vector3(0.03f, 0.03f, 0.06f);
            root.AddComponent<Rigidbody>().mass = 0.01f;
            root.AddComponent<DestroyByTime>().duration = 3f;
            // Every gun's shells share it and lie 3 s: a crowd's rifles and a minigun keep more than 64 down at once.
        }).maxPooled = GunCtr.ShellsKeptReady;
        Templates.Register(PropPrefix + "coin_model", root =>
        {
            ItemModels.Get("coin").Build(root.transform);
            root.AddComponent<RotateModelInDropperItem>();
        });
        Templates.Register(PropPrefix + "heart_model", root =>
        {
            ItemModels.Get("heart").Build(root.transform);
            root.AddComponent<RotateModelInDropperItem>();
        });
        Templates.Register(PropPrefix + "dropper", root =>
        {
            // "Holder" and "Ads" are required parts of the dropper model; without either the
            // indexer throws during the build.
            var parts = ItemModels.Get("dropper").Build(root.transform);
            var trigger = root.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // Centred at half its height, so the trigger reaches from the root's level up to 1.6.
            trigger.center = new Vector3(0f, 0.8f, 0f);
            trigger.size = new Vector3(1.2f, 1.6f, 1.2f);
            var body = root.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so the dropper stays where it is put instead of
            // falling; its only collider here is a trigger and would not hold it up.
            body.isKinematic = true;
            body.useGravity = false;
            var d = root.AddComponent<DropperItem>();
            d.holderModel = parts["Holder"];
            d.ads = parts["Ads"];
            Effect("spawn_item", root.transform, new Vector3(0f, 0.1f, 0f));
        });
        // The spawner's puff at every spawn point.
        Templates.Register(PropPrefix + "spawn_puff", root => ItemEffects.Build(root, SpawnPuff));
    }

    private static readonly EffectDesc SpawnPuff = new()
    {
        name = "spawn_puff", burst = 20, speed = new[] { 1f, 2.5f }, life = new[] { 0.3f, 0.6f }, size = new[] { 0.15f, 0.3f },
        gravity = -0.3f, from = new[] { 1f, 1f, 1f, 0.9f }, to = new[] { 0.8f, 0.9f, 1f, 0f }, shape = "Circle", radius = 0.5f,
    };

    /// <summary>
    /// Must run after s_entries is filled. Without a "coin" entry in the catalogue there is no
    /// "Items/coin", though the "Props/coin_model" template still exists.
    /// </summary>
    private static void RegisterCoin()
    {
        var so = EntryOf("coin");
        if (so == null)
            return;
        Templates.Register(ItemPrefix + "coin", root =>
        {
            var item = root.AddComponent<ItemCtr>();
            ItemBody(root, ItemModels.Get("coin"), item, "coin", 0.2f);
            root.AddComponent<OtherItem>();
        });
    }
}
