using Engine;
using Engine.UI;
using Quarn.VehicleController;
using Vesk.Content.Core;
using Vesk.Content.Items;
using Vesk.Item;
using Vesk.UI;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The vehicles' content: their templates (the item catalogue checks that every entry's template
/// exists, so the items' module registers these first), their catalogue entries' pictures, the
/// drive popup, and the vehicle sounds.
/// </summary>
public sealed class VehicleContent : IContentModule
{
    /// <summary>Before the items' module (300), which checks the catalogue's templates.</summary>
    public int Order => 290;

    private static bool s_registered;

    public void Register() => RegisterAll();

    public static void RegisterAll()
    {
        if (s_registered) return;
        Vesk.Utils.LayerItem.DefineLayers();
        var vehicles = DataAssets.Load<VehiclesData>(VehiclesData.AssetName);
        var sounds = DataAssets.Load<VehicleSoundsData>(VehicleSoundsData.AssetName);
        foreach (var v in vehicles.vehicles)
            if (!sounds.vehicles.ContainsKey(v.id))
                throw new DataAssetException(VehicleSoundsData.AssetName, "the vehicle '" + v.id + "' has no sounds.");
        var entries = CatalogueEntries();
        VehicleTemplates.Register(vehicles, sounds, entries);
        Templates.Register(PopupTemplates.DriveMode, new Template("PopupDriveMode", DrivePopupTemplate.Build));
        VehicleStage.RegisterIfAsked();
        s_registered = true;
    }

    /// <summary>
    /// The vehicles' entries of the item catalogue, checked (category Vehicle, action Drive) and
    /// given their cell pictures, drawn from the models, and the drive crosshair.
    /// </summary>
    private static Dictionary<string, ItemSO> CatalogueEntries()
    {
        var catalogue = DataAssets.Load<ItemCatalogueData>(ItemCatalogueData.AssetName);
        var found = new Dictionary<string, ItemSO>(StringComparer.Ordinal);
        foreach (var id in VehicleIds.All)
        {
            var so = catalogue.lstItemDefault.FirstOrDefault(e => e.id == id);
            if (so == null)
            {
                DataAssets.ReportProblem(ItemCatalogueData.AssetName, "the vehicle '" + id + "' has no catalogue entry.");
                continue;
            }
            if (so.category != TypeItem.Vehicle || so.actionType != ActionType.Drive)
                DataAssets.ReportProblem(ItemCatalogueData.AssetName, "the vehicle '" + id + "' must be of category Vehicle with the action Drive.");
            so.icon ??= Icon(id);
            so.iconCrosshair ??= Player.PlayerIcons.Scope;
            found[id] = so;
        }
        return found;
    }

    private static readonly Dictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    public static Sprite Icon(string id)
    {
        if (s_icons.TryGetValue(id, out var s)) return s;
        var tex = ItemIcons.Render(VehicleModels.Get(id));
        tex.name = "icon_" + id;
        s = Sprite.Create(tex, new Rect(0, 0, ItemIcons.Size, ItemIcons.Size), new Vector2(0.5f, 0.5f));
        s_icons[id] = s;
        return s;
    }
}
