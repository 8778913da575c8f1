using Engine;
using Engine.UI;
using Vesk.Building;
using Vesk.Content.Core;
using Vesk.Data;
using Vesk.RendModel;
using Vesk.UI;
using Vesk.UI.Building;
using Voxels;

namespace Vesk.Content.World.Building;

/// <summary>
/// The ready-made model catalogue of the default data: each entry gets its voxel model (a model of
/// the world content, or one of our ".vox" files with its colours matched to the inventory's
/// blocks, so it can be built block by block from the player's stock), its picture drawn from the
/// model, and the catalogue's preview. Entries naming an unknown model are reported and left out.
/// </summary>
public static class ModelCatalogue
{
    public const int IconSize = 160, PreviewSize = 384;

    /// <summary>Resolves the catalogue of the cached default data (again after a cache clear: entries already resolved are kept).</summary>
    public static void Register(WorldContent content, IReadOnlyList<VoxelDefinition> palette)
    {
        ShopModelBuild.PreviewBuilder = BuildPreview;
        DataDefaultSO defaults;
        try { defaults = CoreData.DefaultData; }
        catch (DataAssetException) { return; }
        Resolve(defaults, content, palette);
    }

    public static void Resolve(DataDefaultSO defaults, WorldContent content, IReadOnlyList<VoxelDefinition> palette)
    {
        var kept = new List<ModelBuildSO>(defaults.listModelBuildSO.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in defaults.listModelBuildSO)
        {
            if (entry == null)
                continue;
            string where = CoreData.DefaultDataAsset + " 'listModelBuildSO." + entry.name + "'";
            if (string.IsNullOrEmpty(entry.name) || !names.Add(entry.name))
            {
                ContentLog.Problem(where, "a catalogue entry needs a name of its own.");
                continue;
            }
            entry.modelDefinition ??= Load(entry, content, palette, where);
            if (entry.modelDefinition == null)
                continue;
            if (entry.price < 0)
                ContentLog.Problem(where, "a price below 0.");
            if (string.IsNullOrEmpty(entry.icon))
                entry.icon = "model_" + entry.name;
            var md = entry.modelDefinition;
            UISpriteLibrary.Register(entry.icon!, () => Sprite(ModelIcon.Render(md, IconSize)));
            kept.Add(entry);
        }
        defaults.listModelBuildSO = kept;
    }

    private static ModelDefinition? Load(ModelBuildSO entry, WorldContent content, IReadOnlyList<VoxelDefinition> palette, string where)
    {
        var name = entry.model;
        ModelDefinition? source = null;
        if (string.IsNullOrEmpty(name))
            ContentLog.Problem(where, "names no model.");
        else if (name.EndsWith(".vox", StringComparison.OrdinalIgnoreCase))
            source = FromVox(name, palette, where);
        else if (content.models.TryGetValue(name, out var md))
            source = md;
        else
            ContentLog.Problem(where, "unknown model '" + name + "'.");
        if (source == null)
            return null;
        // The world's models are shared with the terrain: the entry's timing goes on its own copy.
        return new ModelDefinition(source.name, source.sizeX, source.sizeY, source.sizeZ, source.bits)
        {
            offsetX = source.offsetX, offsetY = source.offsetY, offsetZ = source.offsetZ,
            fitToTerrain = true, buildDuration = MathF.Max(0f, entry.buildTime),
        };
    }

    /// <summary>A ".vox" model whose cells take the inventory block nearest to their colour.</summary>
    private static ModelDefinition? FromVox(string path, IReadOnlyList<VoxelDefinition> palette, string where)
    {
        var models = ConvertVoxToModelDefinition.GetListIModel(path);
        if (models.Count == 0)
        {
            ContentLog.Problem(where, "the model file '" + path + "' gives no model.");
            return null;
        }
        var md = ConvertVoxToModelDefinition.ToDefinition(models[0], null);
        md.name = ConvertVoxToModelDefinition.NameOf(path);
        var bits = md.bits;
        for (int i = 0; i < bits.Length; i++)
        {
            bits[i].voxelDefinition = Nearest(bits[i].color, palette);
            bits[i].color = default;
        }
        return md;
    }

    public static VoxelDefinition? Nearest(Color32 c, IReadOnlyList<VoxelDefinition> palette)
    {
        VoxelDefinition? best = null;
        int bestD = int.MaxValue;
        foreach (var vd in palette)
        {
            if (vd == null || !vd.isSolid) continue;
            var b = ModelIcon.ColorOf(vd, default);
            int dr = c.r - b.r, dg = c.g - b.g, db = c.b - b.b;
            // Weighted for the eye: green counts most, blue least.
            int d = 3 * dr * dr + 4 * dg * dg + 2 * db * db;
            if (d < bestD) { bestD = d; best = vd; }
        }
        return best;
    }

    private static Sprite Sprite(Texture2D t) => Engine.Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f));

    /// <summary>The catalogue's preview of the picked model: its picture, drawn larger, filling the preview area.</summary>
    private static GameObject? BuildPreview(ModelBuildSO entry, Transform container)
    {
        var md = entry.modelDefinition;
        if (md == null)
            return null;
        var image = UIFactory.CreateImage(container, "Preview " + entry.name, Sprite(ModelIcon.Render(md, PreviewSize)), Color.white);
        image.preserveAspect = true;
        image.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(image), 12f);
        return image.gameObject;
    }
}
