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
        GameSceneParts.Add(GameSceneParts.SessionPart, GameSceneParts.Order.Session, BuildSession);
    }

    private static void BuildSession(GameSceneBuild build)
    {
        var go = new GameObject("CreativeModeController");
        var session = go.AddComponent<CreativeModeController>();
        session.env = build.environment;
        session.lstVoxelDefault = LoadDefaults(WorldContent.Register());
        build.Publish(GameSceneParts.SessionPart, go);
    }

    /// <summary>The default blocks; an unknown block or a stock below 1 is logged with the asset's name and left out.</summary>
    public static List<DataCreativeDefault> LoadDefaults(WorldContent content)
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
            {
                Log.Error("[Content] Data asset '" + DefaultsAsset + "': unknown block '" + entry?.block + "'; left out of the inventory.");
                continue;
            }
            if (entry.quantity < 1)
            {
                Log.Error("[Content] Data asset '" + DefaultsAsset + "': block '" + entry.block + "' has a stock of " + entry.quantity + "; left out.");
                continue;
            }
            if (!seen.Add(vd.name))
            {
                Log.Warning("[Content] Data asset '" + DefaultsAsset + "': block '" + entry.block + "' is listed twice; keeping the first.");
                continue;
            }
            list.Add(new DataCreativeDefault { data = vd, quantity = entry.quantity });
        }
        return list;
    }
}
