/*
 * Turns the block list from the data file into voxel definitions that are looked up by name. Build
 * walks the list, skips nameless and repeated entries, and passes the rest to ToDefinition, which
 * converts one block at a time. A wrong value is logged and replaced by a fallback or clamped, so
 * one bad field doesn't cost the whole block. Once built, the catalog only answers lookups: the
 * indexer quietly, Find with a logged problem for an unknown name.
 */
using Engine;
using Voxels;

namespace Vesk.Content.World;

/// <summary>One block as designers write it in Data/World/blocks.json.</summary>
public sealed class BlockData
{
    /// <summary>
    /// The key of the block in the catalog; an entry whose name is blank is skipped.
    /// </summary>
    public string name = "";
    /// <summary>
    /// Falls back to the name when not given.
    /// </summary>
    public string? title;
    /// <summary>Render type name (Opaque, Cutout, Transparent, Water, CutoutCross, Custom, OpaqueHalf).</summary>
    public string render = "Opaque";
    /// <summary>Face textures as [pattern, colour A, colour B, seed?]; "all" serves faces not given.</summary>
    public string[]? all, top, side, bottom;
    /// <summary>
    /// A negative value means "not given" and takes the default of the render type; otherwise 0 to
    /// 15.
    /// </summary>
    public int opacity = -1;
    public int resistance = 10;
    public int light;
    public string? tint;
    /// <summary>
    /// Must be the exact name of an ItemTypeCustom value, or the block is listed as BuildingBlock.
    /// </summary>
    public string group = "BuildingBlock";
    public bool canReplaceBuilding;
    public bool hidden;
    public int height = 15;
    public int order;
    /// <summary>Sound family: footfalls "step_{sound}", impacts "hit_{sound}", breaking "break_{sound}".</summary>
    public string? sound;
    /// <summary>Damage to a player standing on or in the block, at most once every <see cref="playerDamageDelay"/> seconds.</summary>
    public int playerDamage;
    /// <summary>
    /// Zero or less is replaced by one second.
    /// </summary>
    public float playerDamageDelay = 1f;
    /// <summary>Template of the object a Custom block stands for (a decoration).</summary>
    public string? model;
    /// <summary>Collision box in cell units: [min x, y, z, size x, y, z].</summary>
    public float[]? collider;
}

public sealed class BlockFile
{
    public BlockData[] blocks = [];
}

/// <summary>The voxel definitions the world generators and building models paint with, by name.</summary>
public sealed class BlockCatalog
{
    /// <summary>
    /// Compared ordinally, so "Stone" and "stone" are two different blocks. Only Build adds to it.
    /// </summary>
    private readonly Dictionary<string, VoxelDefinition> _byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<VoxelDefinition> all => _byName.Values;

    /// <summary>
    /// The quiet lookup: a null or unknown name gives null and logs nothing, unlike Find.
    /// </summary>
    public VoxelDefinition? this[string? name] => name != null && _byName.TryGetValue(name, out var vd) ? vd : null;

    /// <summary>A block by name; a missing name logs once per asset and returns null (the cell stays empty).</summary>
    public VoxelDefinition? Find(string? name, string where)
    {
        // An empty name means no block is wanted, so it isn't reported.
        if (string.IsNullOrEmpty(name)) return null;
        if (_byName.TryGetValue(name, out var vd)) return vd;
        ContentLog.Problem(where, $"unknown block '{name}'.");
        return null;
    }

    /// <summary>
    /// Doesn't throw on bad entries: problems are logged and the usable blocks are returned, which
    /// may be none.
    /// </summary>
    public static BlockCatalog Build(BlockFile file)
    {
        var catalog = new BlockCatalog();
        // The list can be null despite its initialiser, if the data sets it to null; single
        // entries can be null too, as checked below.
        if (file.blocks == null || file.blocks.Length == 0)
        {
            // Every world is made of these: without them no saved world can be read back.
            ContentLog.Problem("World/blocks", "lists no blocks.");
            return catalog;
        }
        foreach (var b in file.blocks)
        {
            if (b == null || string.IsNullOrWhiteSpace(b.name))
            {
                ContentLog.Problem("World/blocks", "a block without a name was skipped.");
                continue;
            }
            // Checked before adding because Add throws on a key it already holds.
            if (catalog._byName.ContainsKey(b.name))
            {
                ContentLog.Problem("World/blocks", $"block '{b.name}' is defined twice; keeping the first.");
                continue;
            }
            catalog._byName.Add(b.name, ToDefinition(b));
        }
        return catalog;
    }

    /// <summary>
    /// Builds the definition in steps: enum names, range reports, the clamped values, then the
    /// optional model, collider and sounds.
    /// </summary>
    private static VoxelDefinition ToDefinition(BlockData b)
    {
        string where = "World/blocks '" + b.name + "'";
        // TryParse also accepts numbers, so a text like "999" would parse to a value that doesn't
        // exist; IsDefined turns that away. Case matters: "opaque" isn't recognised.
        if (!Enum.TryParse<RenderType>(b.render, out var renderType) || !Enum.IsDefined(renderType))
        {
            ContentLog.Problem(where, $"unknown render type '{b.render}'; drawn as Opaque.");
            renderType = RenderType.Opaque;
        }
        if (!Enum.TryParse<ItemTypeCustom>(b.group, out var group) || !Enum.IsDefined(group))
        {
            ContentLog.Problem(where, $"unknown group '{b.group}'; listed as BuildingBlock.");
            group = ItemTypeCustom.BuildingBlock;
        }
        // These calls only report; the clamping is done in the initialiser below, so a changed
        // range must be changed in both places. Opacity 20 is logged here and stored as 15.
        CheckRange(where, "opacity", b.opacity, -1, 15);
        CheckRange(where, "resistance", b.resistance, 0, 255);
        CheckRange(where, "light", b.light, 0, 15);
        CheckRange(where, "height", b.height, 1, 15);

        var all = Texture(b.all, where);
        // Numbers are clamped before the cast to byte, since the bare cast would wrap: 300 would
        // become 44 instead of 255. A face without a texture of its own takes the one from "all".
        var vd = new VoxelDefinition
        {
            name = b.name,
            title = b.title ?? b.name,
            renderType = renderType,
            textureTop = Texture(b.top, where) ?? all,
            textureSide = Texture(b.side, where) ?? all,
            textureBottom = Texture(b.bottom, where) ?? all,
            opacity = (byte)Math.Clamp(b.opacity >= 0 ? b.opacity : DefaultOpacity(renderType), 0, 15),
            resistancePoints = (byte)Math.Clamp(b.resistance, 0, 255),
            lightIntensity = (byte)Math.Clamp(b.light, 0, 15),
            tintColor = ContentColor.Parse(b.tint, new Color32(255, 255, 255, 255), where),
            canReplaceBuilding = b.canReplaceBuilding,
            hidden = b.hidden,
            height = (byte)Math.Clamp(b.height, 1, 15),
            itemTypeCustom = group,
            orderItem = b.order,
            playerDamage = Math.Max(0, b.playerDamage),
            playerDamageDelay = b.playerDamageDelay > 0f ? b.playerDamageDelay : 1f,
        };
        if (!string.IsNullOrEmpty(b.model))
        {
            // Only reported: the template is stored whatever the render type.
            if (renderType != RenderType.Custom)
                ContentLog.Problem(where, "a model template needs the render type Custom.");
            vd.modelTemplate = b.model;
        }
        if (b.collider != null)
        {
            // Needs exactly six numbers, each from 0 to 1, else the definition keeps its default
            // box. [0.25, 0, 0.25, 0.5, 1, 0.5] is a centred post, half a cell wide and full
            // height.
            if (b.collider.Length == 6 && b.collider.All(v => v >= 0f && v <= 1f))
            {
                vd.colliderMin = new Vector3(b.collider[0], b.collider[1], b.collider[2]);
                vd.colliderSize = new Vector3(b.collider[3], b.collider[4], b.collider[5]);
            }
            else
                ContentLog.Problem(where, "collider needs [min x, y, z, size x, y, z] within the cell.");
        }
        if (vd.textureTop == null && vd.textureSide == null)
            ContentLog.Problem(where, $"no texture; drawn with the default look.");
        // The family becomes sound names: "stone" gives "step_stone" for walking, landing and
        // jumping. The prefixes must match those BlockSounds makes its clips under. Without a
        // family the names stay unset and BlockSounds doesn't check the block.
        if (!string.IsNullOrEmpty(b.sound))
        {
            vd.footfalls = ["step_" + b.sound];
            vd.impactSound = "hit_" + b.sound;
            vd.destructionSound = "break_" + b.sound;
            vd.buildSound = "place_" + b.sound;
            vd.landingSound = "step_" + b.sound;
            vd.jumpSound = "step_" + b.sound;
        }
        return vd;
    }

    private static void CheckRange(string where, string field, int value, int min, int max)
    {
        if (value < min || value > max)
            ContentLog.Problem(where, $"{field} {value} is outside {min}..{max}; clamped.");
    }

    /// <summary>
    /// Used only when the data gives no opacity. Types not listed, such as Opaque and OpaqueHalf,
    /// get the full 15.
    /// </summary>
    private static int DefaultOpacity(RenderType t) => t switch
    {
        RenderType.Water => 2,
        RenderType.Transparent => 1,
        RenderType.Cutout => 3,
        RenderType.CutoutCross => 0,
        RenderType.Custom => 0,
        _ => 15,
    };

    /// <summary>
    /// Returns null for a texture that isn't given, which lets the caller fall back to "all".
    /// Missing trailing parts have defaults: grey for the first colour, the first colour for the
    /// second, seed 0.
    /// </summary>
    private static VoxelTexture? Texture(string[]? parts, string where)
    {
        if (parts == null || parts.Length == 0) return null;
        if (!Enum.TryParse<TexturePattern>(parts[0], out var pattern) || !Enum.IsDefined(pattern))
        {
            ContentLog.Problem(where, $"unknown texture pattern '{parts[0]}'; using Noise.");
            pattern = TexturePattern.Noise;
        }
        var a = ContentColor.Parse(parts.Length > 1 ? parts[1] : null, new Color32(128, 128, 128, 255), where);
        var b = ContentColor.Parse(parts.Length > 2 ? parts[2] : null, a, where);
        // Parsed with the invariant culture, so the machine's language settings don't matter; text
        // that isn't a whole number gives 0 without a report.
        int seed = parts.Length > 3 && int.TryParse(parts[3], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s) ? s : 0;
        return new VoxelTexture(pattern, a, b, seed);
    }
}
