using Engine;
using Vesk.Controller;
using Vesk.Creative;

namespace Vesk.Content.World.GameScene;

/// <summary>The world session's designers' data: the default blocks of the inventory, in order, with their stocks.</summary>
public sealed class CreativeDefaultsFile
{
    public CreativeDefaultEntry[] blocks = [];
}

public sealed class CreativeDefaultEntry
{
    public string? block;
    public int quantity;
}

/// <summary>The session part of the game scene and the data it reads.</summary>
public static class SessionContent
{
    public const string DefaultsAsset = "World/creative_defaults";

    public static void Register()
    {
        VoxelEnvironmentHooks.Install();
        var content = WorldContent.Register();
        var defaults = LoadDefaults(content, report: true);
        Building.ModelCatalogue.Register(content, defaults.Select(d => d.data!).ToList());
        GameSceneParts.Add(GameSceneParts.SessionPart, GameSceneParts.Order.Session, BuildSession);
    }

    private static void BuildSession(GameSceneBuild build)
    {
        var go = new GameObject("CreativeModeController");
        var session = go.AddComponent<CreativeModeController>();
        session.env = build.environment;
        var content = WorldContent.Register();
        session.lstVoxelDefault = LoadDefaults(content);
        // After a cache clear the default data is a fresh copy whose entries have no models yet.
        if (GameData.api?.dataDefaultSO is { } defaults)
            Building.ModelCatalogue.Resolve(defaults, content, session.lstVoxelDefault.Select(d => d.data!).ToList());
        build.Publish(GameSceneParts.SessionPart, go);
        WorldStage.AddIfAsked();
    }

    /// <summary>
    /// The default blocks, in order. An unknown block, a stock below 1 or a block listed twice is left
    /// out; with <paramref name="report"/> (the check at start) it also marks the asset damaged.
    /// </summary>
    public static List<DataCreativeDefault> LoadDefaults(WorldContent content, bool report = false)
    {
        var list = new List<DataCreativeDefault>();
        CreativeDefaultsFile? file;
        try { file = DataAssets.Load<CreativeDefaultsFile>(DefaultsAsset); }
        catch (DataAssetException e)
        {
            Log.Error("[Content] " + e.Message);
            return list;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in file?.blocks ?? [])
        {
            var vd = content.blocks[entry?.block];
            if (entry == null || vd == null)
                Problem(report, "unknown block '" + entry?.block + "'; left out of the inventory.");
            else if (entry.quantity < 1)
                Problem(report, "block '" + entry.block + "' has a stock of " + entry.quantity + "; left out.");
            else if (!seen.Add(vd.name))
                Problem(report, "block '" + entry.block + "' is listed twice; the first is kept.");
            else
                list.Add(new DataCreativeDefault { data = vd, quantity = entry.quantity });
        }
        return list;
    }

    private static void Problem(bool report, string problem)
    {
        if (report) ContentLog.Problem(DefaultsAsset, problem);
    }
}
