/*
 * Turns the records of the biome file into BiomeDefinition objects and picks the default among
 * them. Names are looked up in blocks and models, so Load must fill both first; BuildWorld later
 * hands the finished array to the world definition. A malformed zone or pair, or an unknown ore
 * set, is logged and left out while the rest of its biome is still built.
 */
using System.Text.Json;
using Engine;
using Voxels;

namespace Vesk.Content.World;

public sealed partial class WorldContent
{
    private void BuildBiomes(BiomeFile file)
    {
        var list = new List<BiomeDefinition>();
        foreach (var b in file.biomes)
        {
            string where = "World/biomes '" + b.name + "'";
            var biome = new BiomeDefinition
            {
                name = b.name,
                voxelTop = blocks.Find(b.top, where),
                voxelDirt = blocks.Find(b.dirt, where),
                treeDensity = b.treeDensity,
                vegetationDensity = b.vegetationDensity,
                underwaterVegetationDensity = b.underwaterVegetationDensity,
            };
            // Surface blocks are the only names here with a substitute: a null from Find becomes
            // the catalog's Grass or Dirt entry.
            biome.voxelTop ??= blocks["Grass"];
            biome.voxelDirt ??= blocks["Dirt"];

            var zones = new List<BiomeZone>();
            foreach (var z in b.zones)
            {
                if (z.Length == 4) zones.Add(new BiomeZone(z[0], z[1], z[2], z[3]));
                else ContentLog.Problem(where, $"a zone needs [altitude min, altitude max, moisture min, moisture max].");
            }
            biome.zones = zones.ToArray();

            biome.trees = Pairs(b.trees, where).Select(p => (Model(p.name, where), p.share))
                .Where(p => p.Item1 != null).Select(p => new BiomeTree { tree = p.Item1, probability = p.share }).ToArray();
            biome.vegetation = Plants(b.vegetation, where);
            biome.underwaterVegetation = Plants(b.underwaterVegetation, where);

            if (b.ores != null)
            {
                // Biomes can name the same set; each gets its own BiomeOre objects. An unknown
                // name leaves biome.ores as the constructor set it.
                if (file.oreSets.TryGetValue(b.ores, out var ores))
                {
                    biome.ores = ores.Select(o => new BiomeOre
                    {
                        ore = blocks.Find(o.ore, where),
                        probabilityMin = o.probabilityMin, probabilityMax = o.probabilityMax,
                        depthMin = o.depthMin, depthMax = o.depthMax,
                        veinMinSize = o.veinMinSize, veinMaxSize = o.veinMaxSize,
                        veinsCountMin = o.veinsCountMin, veinsCountMax = o.veinsCountMax,
                    }).ToArray();
                }
                else ContentLog.Problem(where, $"unknown ore set '{b.ores}'.");
            }
            list.Add(biome);
        }
        // Assigned only once the whole list is built, so an exception partway leaves the initial
        // empty array, and Build logs it.
        biomes = list.ToArray();
        // The name must match exactly, case included; otherwise the first biome is taken, or null
        // when there are none.
        defaultBiome = biomes.FirstOrDefault(x => x.name == file.defaultBiome) ?? biomes.FirstOrDefault();
    }

    private BiomeVegetation[] Plants(JsonElement[][] pairs, string where) =>
        Pairs(pairs, where).Select(p => (blocks.Find(p.name, where), p.share))
            .Where(p => p.Item1 != null).Select(p => new BiomeVegetation { vegetation = p.Item1, probability = p.share }).ToArray();

    /// <summary>[name, share] pairs; shares are scaled to add up to 1 so the last entry is reachable.</summary>
    private static List<(string name, float share)> Pairs(JsonElement[][] pairs, string where)
    {
        var list = new List<(string, float)>();
        foreach (var p in pairs)
        {
            // Kinds are checked first because GetString and GetSingle throw on other kinds, which
            // would abandon the whole biome file.
            if (p.Length == 2 && p[0].ValueKind == JsonValueKind.String && p[1].ValueKind == JsonValueKind.Number)
                list.Add((p[0].GetString()!, p[1].GetSingle()));
            else
                ContentLog.Problem(where, $"an entry needs [name, share].");
        }
        // Negative shares count as 0: shares 3, -2 and 1 total 4 and become 0.75, 0 and 0.25. A
        // total of 0 skips the scaling, which avoids dividing by zero.
        float total = list.Sum(x => Math.Max(0, x.Item2));
        if (total > 0) list = list.Select(x => (x.Item1, Math.Max(0, x.Item2) / total)).ToList();
        return list;
    }
}
