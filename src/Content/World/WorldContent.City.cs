/*
 * Builds the City generator from its record: block names become voxels, the map file becomes text,
 * and the fence and each building become registered templates. Blocks and models must be loaded
 * before BuildCity runs. An exception that escapes it reaches Build in Load, which puts an empty
 * generator in place of the whole city.
 */
using Engine;
using Vesk.Map;

namespace Vesk.Content.World;

public sealed partial class WorldContent
{
    private CityMapTerrainGenerator BuildCity(CityData d)
    {
        const string where = "World/city";
        var city = new CityMapTerrainGenerator
        {
            maxHeight = d.maxHeight > 0 ? d.maxHeight : 255,
            waterLevel = d.waterLevel,
            waterExtent = Math.Max(0, d.waterExtent),
            isInfiniteMap = d.isInfiniteMap,
            maxHeightPlayerSpawn = d.maxHeightPlayerSpawn,
            maxNpcBuilding = d.maxNpcBuilding,
            roadVoxel = blocks.Find(d.roadVoxel, where),
            roadLineVoxel = blocks.Find(d.roadLineVoxel, where),
            groundVoxel = blocks.Find(d.groundVoxel, where),
            borderVoxel = blocks.Find(d.borderVoxel, where),
            sidewalkVoxel = blocks.Find(d.sidewalkVoxel, where),
            dirtVoxel = blocks.Find(d.dirtVoxel, where),
            waterVoxel = blocks.Find(d.waterVoxel, where),
            cityMapData = ReadText(d.map),
        };
        if (d.fence != null) city.fenceBuilding = PieceTemplate("Fence", d.fence, where);

        for (int n = 0; n < d.buildings.Length; n++)
        {
            var piece = d.buildings[n];
            // Position decides the letter: entry 0 is 'A', entry 2 is 'C'. The letter in the file
            // is only compared with it, so a mismatch is logged and the building keeps its place.
            string expected = ((char)('A' + n)).ToString();
            if (piece.letter != null && piece.letter != expected)
                ContentLog.Problem(where, $"building {n} is listed as '{piece.letter}' but stands for lots lettered '{expected}'.");
            var template = PieceTemplate(expected, piece, where);
            if (template != null) city.buildingModels.Add(template);
            else break; // a gap would shift every later letter
        }
        return city;
    }

    /// <summary>A template whose root carries a <see cref="CityMapGenBuilding"/> with the piece's model.</summary>
    private Template? PieceTemplate(string key, PieceData piece, string where)
    {
        // An unknown model is logged by Model, an empty name gives null silently; either way the
        // caller gets no template.
        var md = Model(piece.model, where);
        if (md == null) return null;
        // Any offset that is not exactly three numbers counts as zero, without a log entry.
        var offset = piece.offset is { Length: 3 } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero;
        int rotate = piece.rotate;
        // The key keeps two pieces with the same model apart: model House at positions 0 and 1
        // gives A_House and B_House.
        string path = "World/City/" + key + "_" + piece.model;
        var template = new Template(path, root =>
        {
            var b = root.AddComponent<CityMapGenBuilding>();
            b.building = md;
            b.offsetBuild = offset;
            b.rotate_build = rotate;
        });
        Templates.Register(path, template);
        return template;
    }

    /// <summary>A text file under the data folder; null (logged) when it cannot be read.</summary>
    private static string? ReadText(string relativePath)
    {
        // Checked before combining, because Path.Combine drops the data folder when the second
        // path is rooted. The test for two dots matches them anywhere, even within a file name.
        if (relativePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(relativePath))
        {
            ContentLog.Problem("World/city", $"map path '{relativePath}' must stay inside the data folder.");
            return null;
        }
        string path = Path.Combine(DataAssets.Root, relativePath);
        // Only read failures are handled here, so a missing map costs the city its map text but
        // not its voxels and templates.
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Problem("World/city", $"cannot read the map '{path}': {e.Message}");
            return null;
        }
    }
}
