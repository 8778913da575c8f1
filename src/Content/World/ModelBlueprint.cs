/*
 * Builds block models out of text-described shapes by painting them into a dense cell grid and
 * then listing the filled cells. BuildAll indexes the blueprints by name and calls Resolve for
 * each, which recurses into the base, paints the parts through Paint and returns a Grid that
 * ToDefinition converts. Paint calls Resolve again for stamped models, so base and stamp
 * references share one set of names being resolved, which stops cycles. Bad content is mostly
 * logged and skipped at the smallest level possible: a part, a stamp or a whole model.
 */
using Engine;
using Voxels;

namespace Vesk.Content.World;

/// <summary>
/// A block model as designers write it in Data/World/models.json: a grid size and a list of
/// shape parts painted in order (later parts overwrite earlier ones unless marked soft).
/// A model may start from another one ("base") with some blocks swapped ("replace").
/// </summary>
public sealed class ModelBlueprint
{
    public string name = "";
    /// <summary>
    /// Required without a base. With a base it is optional and crops or extends the inherited grid;
    /// a malformed value then leaves the base size in place.
    /// </summary>
    public int[]? size;
    /// <summary>
    /// Used only with exactly three entries. Like fitToTerrain and buildDuration, it is read from
    /// the model itself and not inherited from the base.
    /// </summary>
    public int[]? offset;
    public string? @base;
    /// <summary>
    /// Maps old block name to new one; read only when a base is set.
    /// </summary>
    public Dictionary<string, string>? replace;
    public bool fitToTerrain;
    public float buildDuration;
    public BlueprintPart[] parts = [];
}

/// <summary>One shape: box, walls, ball, gable, hip or a stamped model.</summary>
public sealed class BlueprintPart
{
    public string op = "box";
    public int[]? from, to;
    public float[]? center, radius;
    /// <summary>Block name; "Air" empties the cells.</summary>
    public string? block;
    /// <summary>Block of the triangular gable ends (gable roofs).</summary>
    public string? end;
    /// <summary>Ridge direction of a gable roof: "x" or "z".</summary>
    public string axis = "x";
    /// <summary>Only fills empty cells.</summary>
    public bool soft;
    /// <summary>Per-axis repeat [period, cells on, phase] counted from <see cref="from"/>.</summary>
    public int[]? maskX, maskY, maskZ;
    /// <summary>Stamped model name and its corner.</summary>
    public string? model;
    /// <summary>
    /// Corner in the target grid, [0, 0, 0] when omitted; a length other than 3 skips the stamp.
    /// </summary>
    public int[]? at;
}

public sealed class ModelFile
{
    public ModelBlueprint[] models = [];
}

/// <summary>Turns blueprints into model definitions of the voxel layer.</summary>
public static class BlueprintBuilder
{
    /// <summary>
    /// Reserved name, matched case-sensitively and never looked up in the catalog; it stands for a
    /// null cell.
    /// </summary>
    private const string Air = "Air";

    /// <summary>
    /// Returns only the models that could be built, so a caller has to expect a listed name to be
    /// missing from the result.
    /// </summary>
    public static Dictionary<string, ModelDefinition> BuildAll(ModelFile file, BlockCatalog blocks)
    {
        var byName = new Dictionary<string, ModelBlueprint>(StringComparer.Ordinal);
        foreach (var bp in file.models)
        {
            if (string.IsNullOrWhiteSpace(bp.name)) { ContentLog.Problem("World/models", "a model without a name was skipped."); continue; }
            if (!byName.TryAdd(bp.name, bp)) ContentLog.Problem("World/models", $"model '{bp.name}' is defined twice; keeping the first.");
        }
        var result = new Dictionary<string, ModelDefinition>(StringComparer.Ordinal);
        foreach (var bp in byName.Values)
        {
            // A fresh set per model keeps one model's reference path from affecting the next.
            // Bases and stamps are resolved anew on each use.
            var grid = Resolve(bp, byName, blocks, new HashSet<string>(StringComparer.Ordinal));
            if (grid != null) result[bp.name] = grid.ToDefinition(bp);
        }
        return result;
    }

    /// <summary>Cells of a blueprint (its base first), or null when it cannot be built.</summary>
    private static Grid? Resolve(ModelBlueprint bp, Dictionary<string, ModelBlueprint> all, BlockCatalog blocks, HashSet<string> visiting)
    {
        string where = "World/models '" + bp.name + "'";
        // The name is already on the current path, so going on would recurse forever. If A has
        // base B and B has base A, the inner A yields null and both fail; if A merely stamps
        // itself, only that stamp is dropped. This return sits before the try, so the outer call's
        // entry stays in the set.
        if (!visiting.Add(bp.name))
        {
            ContentLog.Problem(where, $"refers to itself through its base or a stamp; skipped.");
            return null;
        }
        try
        {
            Grid grid;
            if (bp.@base != null)
            {
                if (!all.TryGetValue(bp.@base, out var baseBp)) { ContentLog.Problem(where, $"unknown base '{bp.@base}'."); return null; }
                var baseGrid = Resolve(baseBp, all, blocks, visiting);
                if (baseGrid == null) return null;
                grid = baseGrid.Copy();
                // Resizing and swapping come before the parts are painted, so replace touches
                // inherited blocks only and the parts can use the enlarged space.
                if (bp.size != null) grid = grid.Resized(bp.size);
                if (bp.replace != null) grid.Replace(bp.replace, blocks, where);
            }
            else
            {
                if (bp.size == null || bp.size.Length != 3 || bp.size[0] <= 0 || bp.size[1] <= 0 || bp.size[2] <= 0)
                {
                    ContentLog.Problem(where, $"needs a size [x, y, z] of positive numbers.");
                    return null;
                }
                grid = new Grid(bp.size[0], bp.size[1], bp.size[2]);
            }
            foreach (var part in bp.parts) Paint(grid, part, all, blocks, visiting, where);
            return grid;
        }
        finally
        {
            // The set holds just the active path. Without the removal, stamping the same model
            // twice in a row would be reported as a cycle.
            visiting.Remove(bp.name);
        }
    }

    private static void Paint(Grid grid, BlueprintPart part, Dictionary<string, ModelBlueprint> all, BlockCatalog blocks, HashSet<string> visiting, string where)
    {
        if (part.op == "model")
        {
            if (part.model == null || !all.TryGetValue(part.model, out var stampBp)) { ContentLog.Problem(where, $"unknown stamped model '{part.model}'."); return; }
            var stamp = Resolve(stampBp, all, blocks, visiting);
            var at = part.at ?? [0, 0, 0];
            if (stamp != null && at.Length == 3) grid.Stamp(stamp, at[0], at[1], at[2], part.soft);
            return;
        }

        VoxelDefinition? vd = null;
        // Leaves vd null, which makes Set empty the cells. Combined with soft it changes nothing,
        // as soft skips filled cells.
        bool clear = part.block == Air;
        if (!clear)
        {
            vd = blocks.Find(part.block, where);
            // Must stop here, because a null vd further down would erase cells.
            if (vd == null) return;
        }

        switch (part.op)
        {
            case "box":
            case "walls":
            {
                if (!Corners(part, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, where)) return;
                bool wallsOnly = part.op == "walls";
                for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // Only x and z are tested, so walls have no floor or ceiling. From [0,0,0] to
                    // [4,2,4] gives 16 cells on each of 3 layers.
                    if (wallsOnly && x != x0 && x != x1 && z != z0 && z != z1) continue;
                    // Offsets count from the lower corner after sorting, even if from holds the
                    // larger value. The masks apply to boxes and walls only.
                    if (!InMask(part.maskX, x - x0) || !InMask(part.maskY, y - y0) || !InMask(part.maskZ, z - z0)) continue;
                    grid.Set(x, y, z, vd, part.soft);
                }
                break;
            }
            case "ball":
            {
                if (part.center == null || part.center.Length != 3 || part.radius == null || part.radius.Length == 0)
                {
                    ContentLog.Problem(where, $"a ball needs a centre [x, y, z] and a radius.");
                    return;
                }
                // Missing radii fall back to the first, so a single number gives a sphere.
                float rx = part.radius[0], ry = part.radius.Length > 1 ? part.radius[1] : rx, rz = part.radius.Length > 2 ? part.radius[2] : rx;
                float cx = part.center[0], cy = part.center[1], cz = part.center[2];
                for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
                for (int z = (int)MathF.Floor(cz - rz); z <= (int)MathF.Ceiling(cz + rz); z++)
                for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
                {
                    float dx = (x - cx) / rx, dy = (y - cy) / ry, dz = (z - cz) / rz;
                    // Ellipsoid test on cell indices, edge included: centre 2.5 with radius 1.5
                    // reaches cells 1 to 4 along that axis.
                    if (dx * dx + dy * dy + dz * dz <= 1f) grid.Set(x, y, z, vd, part.soft);
                }
                break;
            }
            case "gable":
            {
                // The upper y is ignored, since the height follows from the width across the
                // ridge.
                if (!Corners(part, out int x0, out int y0, out int z0, out int x1, out _, out int z1, where)) return;
                var endVd = part.end != null ? blocks.Find(part.end, where) : null;
                bool alongX = part.axis != "z";
                int a0 = alongX ? z0 : x0, a1 = alongX ? z1 : x1;
                // Each layer moves both slopes in by one cell. A span of 0 to 4 gives 0-4, 1-3 and
                // 2-2, so three layers; 0 to 3 ends in a ridge two cells wide.
                for (int k = 0; a0 + k <= a1 - k; k++)
                {
                    int y = y0 + k, lo = a0 + k, hi = a1 - k;
                    for (int r = alongX ? x0 : z0; r <= (alongX ? x1 : z1); r++)
                    {
                        bool endCell = r == (alongX ? x0 : z0) || r == (alongX ? x1 : z1);
                        for (int a = lo; a <= hi; a++)
                        {
                            bool slope = a == lo || a == hi || lo + 1 >= hi;
                            int x = alongX ? r : a, z = alongX ? a : r;
                            // Cells under the slopes are left as they were, not emptied; the two
                            // end faces are filled only if an end block was found.
                            if (slope) grid.Set(x, y, z, vd, part.soft);
                            else if (endCell && endVd != null) grid.Set(x, y, z, endVd, part.soft);
                        }
                    }
                }
                break;
            }
            case "hip":
            {
                if (!Corners(part, out int x0, out int y0, out int z0, out int x1, out _, out int z1, where)) return;
                // Shrinks on all four sides until the shorter one runs out: a 5 by 3 footprint
                // gives a 5 by 3 ring, then a 3 by 1 ridge.
                for (int k = 0; x0 + k <= x1 - k && z0 + k <= z1 - k; k++)
                {
                    int y = y0 + k;
                    for (int z = z0 + k; z <= z1 - k; z++)
                    for (int x = x0 + k; x <= x1 - k; x++)
                    {
                        bool rim = x == x0 + k || x == x1 - k || z == z0 + k || z == z1 - k;
                        bool lastLayer = x0 + k + 1 > x1 - k - 1 || z0 + k + 1 > z1 - k - 1;
                        if (rim || lastLayer) grid.Set(x, y, z, vd, part.soft);
                    }
                }
                break;
            }
            default:
                ContentLog.Problem(where, $"unknown part '{part.op}'.");
                break;
        }
    }

    /// <summary>
    /// Sorts the corners so they may be given in either order. Both ends are inclusive, so 0 to 4
    /// spans five cells, and they may lie outside the grid because Set clips.
    /// </summary>
    private static bool Corners(BlueprintPart part, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, string where)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        if (part.from == null || part.to == null || part.from.Length != 3 || part.to.Length != 3)
        {
            ContentLog.Problem(where, $"a '{part.op}' part needs from and to as [x, y, z].");
            return false;
        }
        x0 = Math.Min(part.from[0], part.to[0]); x1 = Math.Max(part.from[0], part.to[0]);
        y0 = Math.Min(part.from[1], part.to[1]); y1 = Math.Max(part.from[1], part.to[1]);
        z0 = Math.Min(part.from[2], part.to[2]); z1 = Math.Max(part.from[2], part.to[2]);
        return true;
    }

    /// <summary>Whether offset d is "on" for a [period, on, phase] mask; no mask is always on.</summary>
    internal static bool InMask(int[]? mask, int d)
    {
        // An incomplete mask or a period of zero or less counts as no mask, which also keeps the
        // modulo below from dividing by zero.
        if (mask == null || mask.Length < 2 || mask[0] <= 0) return true;
        int phase = mask.Length > 2 ? mask[2] : 0;
        // With [4, 2, 1], offsets 0 to 4 give 1, 2, 3, 0, 1, so 0, 3 and 4 are on.
        int m = (d + phase) % mask[0];
        // The remainder keeps the sign of the dividend, so a negative phase needs wrapping: -1
        // with period 4 becomes 3.
        if (m < 0) m += mask[0];
        return m < mask[1];
    }

    /// <summary>Dense cells of a model while it is built.</summary>
    private sealed class Grid
    {
        public readonly int sx, sy, sz;
        /// <summary>
        /// Null means empty. Cells run along x first, then z, then y.
        /// </summary>
        private readonly VoxelDefinition?[] _cells;

        public Grid(int sx, int sy, int sz)
        {
            this.sx = sx; this.sy = sy; this.sz = sz;
            _cells = new VoxelDefinition?[sx * sy * sz];
        }

        public Grid Copy()
        {
            var g = new Grid(sx, sy, sz);
            Array.Copy(_cells, g._cells, _cells.Length);
            return g;
        }

        /// <summary>
        /// Keeps the content at corner 0 and cuts off what no longer fits. An invalid size returns
        /// this same instance, not a copy.
        /// </summary>
        public Grid Resized(int[] size)
        {
            if (size.Length != 3 || size[0] <= 0 || size[1] <= 0 || size[2] <= 0) return this;
            var g = new Grid(size[0], size[1], size[2]);
            g.Stamp(this, 0, 0, 0, false);
            return g;
        }

        public void Set(int x, int y, int z, VoxelDefinition? vd, bool soft)
        {
            // The cast turns negative coordinates into huge values, so one comparison checks both
            // bounds. Shapes may therefore overhang the grid and are clipped.
            if ((uint)x >= (uint)sx || (uint)y >= (uint)sy || (uint)z >= (uint)sz) return;
            // In a grid with sx 4 and sz 5, cell (1, 2, 3) is 2 * 20 + 3 * 4 + 1 = 53. Stamp
            // computes the same layout, so change both together.
            int i = y * sx * sz + z * sx + x;
            if (soft && _cells[i] != null) return;
            _cells[i] = vd;
        }

        public void Stamp(Grid other, int ox, int oy, int oz, bool soft)
        {
            for (int y = 0; y < other.sy; y++)
            for (int z = 0; z < other.sz; z++)
            for (int x = 0; x < other.sx; x++)
            {
                var vd = other._cells[y * other.sx * other.sz + z * other.sx + x];
                // Empty cells of the stamp are skipped, so stamping never erases what lies
                // beneath.
                if (vd != null) Set(ox + x, oy + y, oz + z, vd, soft);
            }
        }

        public void Replace(Dictionary<string, string> swaps, BlockCatalog blocks, string where)
        {
            // All swaps are collected first and applied in one pass, so A to B together with B to
            // A exchanges the two instead of chaining.
            var map = new Dictionary<VoxelDefinition, VoxelDefinition?>();
            foreach (var (from, to) in swaps)
            {
                var a = blocks.Find(from, where);
                if (a == null) continue;
                // Air maps to null and empties the cell; an unknown replacement keeps the old
                // block.
                map[a] = to == Air ? null : blocks.Find(to, where) ?? a;
            }
            for (int i = 0; i < _cells.Length; i++)
                if (_cells[i] is { } vd && map.TryGetValue(vd, out var swapped)) _cells[i] = swapped;
        }

        public ModelDefinition ToDefinition(ModelBlueprint bp)
        {
            var bits = new List<ModelBit>();
            // Only filled cells are passed on, each with its flat index, which has meaning only
            // together with the grid sizes given below.
            for (int i = 0; i < _cells.Length; i++)
                if (_cells[i] is { } vd) bits.Add(new ModelBit(i, vd, vd.tintColor));
            var md = new ModelDefinition(bp.name, sx, sy, sz, bits.ToArray())
            {
                fitToTerrain = bp.fitToTerrain,
                buildDuration = bp.buildDuration,
            };
            if (bp.offset is { Length: 3 } o) { md.offsetX = o[0]; md.offsetY = o[1]; md.offsetZ = o[2]; }
            return md;
        }
    }
}
