/*
 * Writes voxel models into the world, either in one call or spread over time. Both ways send each
 * cell through PlaceBit, which turns it into a world cell, picks its colour and sets the voxel.
 * The optional terrain fit comes after the model's cells, then RefreshTouched, then the callback.
 * Timed builds wait in _timedBuilds and only advance when UpdateTimedBuilds runs.
 */
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private sealed class TimedBuild
    {
        public ModelDefinition model = null!;
        public Vector3d position;
        public int rotation;
        public bool fitToTerrain;
        public float start, duration;
        /// <summary>
        /// Position in order of the next cell to place, not an index into model.bits; it only moves
        /// forward.
        /// </summary>
        public int next;
        public int[] order = [];
        public Action? callback;
    }

    private readonly List<TimedBuild> _timedBuilds = new();

    /// <summary>
    /// Places a whole model at once at a voxel-space position, turned by a multiple of 90 degrees,
    /// with the shared cell rule of <see cref="ModelPlacement"/>. Chunks not painted yet are
    /// painted first; the touched chunks are remeshed in this frame.
    /// </summary>
    public void ModelPlace(Vector3d position, ModelDefinition? model, int rotationDegrees = 0, float colorBrightness = 1f, bool fitTerrain = false, Action? callback = null)
    {
        // A null model ends the call here, so the callback does not run either.
        if (model == null) return;
        AddModelDefinition(model);
        PlaceModelCells(model, position, rotationDegrees, fitTerrain, onlyEmptyCells: false, markModified: true, colorBrightness);
        callback?.Invoke();
    }

    /// <summary>Places a model cell by cell (bottom layer first) over <paramref name="buildDuration"/> seconds, then calls back.</summary>
    public void ModelPlace(Vector3d position, ModelDefinition? model, float buildDuration, int rotationDegrees = 0, float colorBrightness = 1f, bool fitTerrain = false, Action? callback = null)
    {
        if (model == null) return;
        // Zero or negative durations take the instant path, which also keeps UpdateTimedBuilds
        // from dividing by zero.
        if (buildDuration <= 0) { ModelPlace(position, model, rotationDegrees, colorBrightness, fitTerrain, callback); return; }
        AddModelDefinition(model);
        // Holds indexes into model.bits, without the empty cells, so they use up no build time.
        // Dividing by the layer size gives the height: in a 4 by 3 footprint, voxelIndex 25 is in
        // layer 2.
        var order = Enumerable.Range(0, model.bits.Length).Where(i => model.bits[i].voxelDefinition != null)
            .OrderBy(i => model.bits[i].voxelIndex / (model.sizeX * model.sizeZ)).ThenBy(i => i).ToArray();
        _timedBuilds.Add(new TimedBuild
        {
            model = model, position = position, rotation = rotationDegrees, fitToTerrain = fitTerrain,
            start = Time.time, duration = buildDuration, order = order, callback = callback,
        });
    }

    /// <summary>Timed builds still running.</summary>
    public int modelBuildsInProgress => _timedBuilds.Count;

    private void UpdateTimedBuilds()
    {
        // Runs backwards because finished builds are removed inside the loop.
        for (int b = _timedBuilds.Count - 1; b >= 0; b--)
        {
            var tb = _timedBuilds[b];
            float f = Math.Clamp((Time.time - tb.start) / tb.duration, 0f, 1f);
            // Rounds up, so with 10 cells over 4 seconds, 3 are due after 1 second. At full time
            // the target equals the length, so no cell is left out.
            int target = (int)Math.Ceiling(f * tb.order.Length);
            while (tb.next < target)
            {
                ref var bit = ref tb.model.bits[tb.order[tb.next++]];
                PlaceBit(tb.model, bit, tb.position, tb.rotation, 1f, onlyEmpty: false, markModified: true);
            }
            if (tb.next >= tb.order.Length)
            {
                if (tb.fitToTerrain) FitModelToTerrain(tb.model, tb.position, tb.rotation);
                // Removed before the callback, so modelBuildsInProgress no longer counts this
                // build when the callback reads it.
                _timedBuilds.RemoveAt(b);
                RefreshTouched();
                tb.callback?.Invoke();
            }
        }
        if (_timedBuilds.Count > 0) RefreshTouched();
    }

    internal void PlaceModelCells(ModelDefinition model, Vector3d position, int rotationDegrees, bool fitToTerrain, bool onlyEmptyCells, bool markModified, float colorBrightness = 1f)
    {
        foreach (var bit in model.bits) PlaceBit(model, bit, position, rotationDegrees, colorBrightness, onlyEmptyCells, markModified);
        if (fitToTerrain) FitModelToTerrain(model, position, rotationDegrees);
        RefreshTouched();
    }

    private void PlaceBit(ModelDefinition model, in ModelBit bit, Vector3d position, int rotationDegrees, float brightness, bool onlyEmpty, bool markModified)
    {
        var vd = bit.voxelDefinition;
        if (vd == null) return;
        // A negative index marks a definition that is not registered yet; this must happen before
        // SetVoxel uses it.
        if (vd.index < 0) AddVoxelDefinition(vd);
        var (x, y, z) = ModelPlacement.GetCell(model, position, rotationDegrees, bit.voxelIndex);
        if (!IsInsideWorld(new Vector3d(x + 0.5, y, z + 0.5))) return;
        if (!GetVoxelIndex(x, y, z, out var chunk, out int index, createChunkIfNotExists: true)) return;
        if (onlyEmpty && chunk!.voxels[index].hasContent) return;
        var c = bit.color;
        // Zero alpha means the cell has no colour of its own and takes the definition's tint.
        if (c.a == 0) c = vd.tintColor;
        // Clamped before the byte cast: 200 at brightness 1.5 gives 300, stored as 255. Alpha is
        // left alone.
        if (brightness != 1f) c = new Color32((byte)Math.Clamp(c.r * brightness, 0, 255), (byte)Math.Clamp(c.g * brightness, 0, 255), (byte)Math.Clamp(c.b * brightness, 0, 255), c.a);
        // Kept so that a placement with markModified off can put the chunk's flag back as it was.
        bool wasModified = chunk!.modified;
        // Adds the model's quarter turns to the cell's own and wraps to 0..3: 270 degrees plus 2
        // gives 5, so 1; -90 degrees alone gives 3.
        int turns = ((int)Math.Round(rotationDegrees / 90.0) + bit.rotation) & 3;
        SetVoxel(chunk, index, vd, c, 1f, turns);
        if (!markModified) chunk.modified = wasModified;
    }

    /// <summary>Fills the columns under a model's lowest cells down to the ground with the cell's own voxel.</summary>
    private void FitModelToTerrain(ModelDefinition model, Vector3d position, int rotationDegrees)
    {
        foreach (var bit in model.bits)
        {
            if (bit.voxelDefinition == null) continue;
            model.GetCell(bit.voxelIndex, out int bx, out int by, out int bz);
            if (by != 0) continue;
            var (x, y, z) = ModelPlacement.GetCell(position, rotationDegrees, bx, 0, bz, model.sizeX, model.sizeZ);
            // Goes down at most 31 cells, so a column over a deeper drop ends in the air.
            for (int k = 1; k < 32; k++)
            {
                if (!GetVoxelIndex(x, y - k, z, out var ch, out int i, true)) break;
                var cell = ch!.voxels[i];
                // Water and cross voxels do not count as ground and are overwritten; other content
                // ends the column.
                if (cell.hasContent && !voxelDefinitions[cell.typeIndex].isWater && !voxelDefinitions[cell.typeIndex].isCross) break;
                SetVoxel(ch, i, bit.voxelDefinition, bit.color.a == 0 ? bit.voxelDefinition.tintColor : bit.color, 1f, 0);
            }
        }
    }

    /// <summary>Voxel-space cells a model would fill at a position and turn, in bit order.</summary>
    public List<(int x, int y, int z)> GetModelCells(ModelDefinition model, Vector3d position, int rotationDegrees)
    {
        var list = new List<(int, int, int)>();
        // Empty cells are skipped, so list positions may not match model.bits. World bounds and
        // existing content are not checked here, unlike in PlaceBit.
        foreach (var bit in model.bits)
            if (bit.voxelDefinition != null) list.Add(ModelPlacement.GetCell(model, position, rotationDegrees, bit.voxelIndex));
        return list;
    }
}
