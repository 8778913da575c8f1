/*
 * Builds the Village generator in two stages: first a table of noise textures by name, then the
 * terrain steps that refer to those names. The local function Noise joins the two and also
 * resolves the moisture texture, so the table must be complete before its first call. Block names
 * go through the catalog, which Load fills beforehand, and BuildWorld later reads the water level
 * from the result.
 */
using Engine;
using Vesk.Map;
using Voxels;

namespace Vesk.Content.World;

public sealed partial class WorldContent
{
    private FlatStepTerrainGenerator BuildVillage(VillageData d)
    {
        const string where = "World/village";
        var noises = new Dictionary<string, NoiseTexture>(StringComparer.Ordinal);
        foreach (var (name, n) in d.noises)
        {
            if (!Enum.TryParse<NoiseKind>(n.kind, out var kind))
            {
                ContentLog.Problem(where, $"noise '{name}' has unknown kind '{n.kind}'; using Gradient.");
                kind = NoiseKind.Gradient;
            }
            // Both limits are powers of two, so a size out of range becomes 16 or 1024 and passes
            // the next test: 2000 becomes 1024.
            int size = Math.Clamp(n.size, 16, 1024);
            // A power of two shares no bit with the number below it. 512 & 511 is 0 and stays; 300
            // & 299 is 296, so 300 becomes 256.
            if ((size & (size - 1)) != 0) size = 256;
            noises[name] = new NoiseTexture
            {
                name = name, kind = kind, size = size, cells = Math.Max(1, n.cells),
                octaves = Math.Clamp(n.octaves, 1, 8), persistence = n.persistence, seed = n.seed,
            };
        }
        // A null name means no noise was asked for and is not logged; a name missing from the
        // table is logged and also gives null. Matching is case-sensitive.
        NoiseTexture? Noise(string? name)
        {
            if (name == null) return null;
            if (noises.TryGetValue(name, out var t)) return t;
            ContentLog.Problem(where, $"unknown noise '{name}'.");
            return null;
        }

        // One slot per record, in file order. A step with an unknown operation is kept but
        // disabled, so later steps keep their index.
        var steps = new StepData[d.steps.Length];
        for (int k = 0; k < steps.Length; k++)
        {
            var s = d.steps[k];
            // TryParse also accepts any number as text, such as "999", so IsDefined is needed to
            // reject values that the enum lacks.
            bool known = Enum.TryParse<TerrainStepType>(s.operation, out var op) && Enum.IsDefined(op);
            if (!known)
                ContentLog.Problem(where, $"step {k} has unknown operation '{s.operation}'; it passes the value through.");
            steps[k] = new StepData
            {
                enabled = s.enabled && known,
                operation = op,
                description = s.description,
                noiseTexture = Noise(s.noise),
                frecuency = s.frecuency,
                offset = s.offset is { Length: 2 } o ? new Vector2(o[0], o[1]) : Vector2.Zero,
                noiseRangeMin = s.noiseRangeMin, noiseRangeMax = s.noiseRangeMax,
                octaves = s.octaves, persistence = s.persistence, lacunarity = s.lacunarity,
                inputIndex0 = s.inputIndex0, inputIndex1 = s.inputIndex1,
                threshold = s.threshold, thresholdShift = s.thresholdShift, thresholdParam = s.thresholdParam,
                param = s.param, param2 = s.param2, param3 = s.param3,
                weight0 = s.weight0, weight1 = s.weight1,
                min = s.min, max = s.max,
            };
        }

        return new FlatStepTerrainGenerator
        {
            maxHeight = d.maxHeight > 0 ? d.maxHeight : 255,
            minHeight = d.minHeight,
            waterLevel = d.waterLevel,
            addWater = d.addWater,
            maxHeightPlayerSpawn = d.maxHeightPlayerSpawn,
            maxNpcBuilding = d.maxNpcBuilding,
            seaDepthMultiplier = d.seaDepthMultiplier,
            beachWidth = d.beachWidth,
            seaDepthCount = d.seaDepthCount,
            waterVoxel = blocks.Find(d.waterVoxel, where),
            shoreVoxel = blocks.Find(d.shoreVoxel, where),
            bedrockVoxel = blocks.Find(d.bedrockVoxel, where),
            addOre = d.addOre,
            moisture = Noise(d.moisture),
            moistureScale = d.moistureScale,
            Steps = steps,
        };
    }
}
