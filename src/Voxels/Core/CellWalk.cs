/*
 * Sets up a ray walk over unit cells, so that a loop can repeatedly step the axis with the
 * smallest tMax and add its tDelta.
 */
namespace Voxels;

/// <summary>Start of a cell-by-cell ray walk: the first cell, the step per axis and the ray distances to the next boundaries.</summary>
internal static class CellWalk
{
    public static void Start(Vector3d origin, Vector3 direction, out int x, out int y, out int z, out int stepX, out int stepY, out int stepZ,
        out double tDeltaX, out double tDeltaY, out double tDeltaZ, out double tMaxX, out double tMaxY, out double tMaxZ)
    {
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        // Floor, not a bare cast, keeps negatives right: -0.5 lies in cell -1, not 0.
        x = (int)Math.Floor(origin.x); y = (int)Math.Floor(origin.y); z = (int)Math.Floor(origin.z);
        stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0; stepY = dy > 0 ? 1 : dy < 0 ? -1 : 0; stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // Distances count in lengths of direction, so they are world units only when it is
        // normalized.
        tDeltaX = stepX != 0 ? Math.Abs(1.0 / dx) : double.PositiveInfinity;
        tDeltaY = stepY != 0 ? Math.Abs(1.0 / dy) : double.PositiveInfinity;
        tDeltaZ = stepZ != 0 ? Math.Abs(1.0 / dz) : double.PositiveInfinity;
        // From x 2.25, dx 0.5 gives 0.75 * 2 = 1.5; dx -0.5 gives 0.25 * 2 = 0.5.
        tMaxX = stepX > 0 ? (x + 1 - origin.x) * tDeltaX : stepX < 0 ? (origin.x - x) * tDeltaX : double.PositiveInfinity;
        tMaxY = stepY > 0 ? (y + 1 - origin.y) * tDeltaY : stepY < 0 ? (origin.y - y) * tDeltaY : double.PositiveInfinity;
        tMaxZ = stepZ > 0 ? (z + 1 - origin.z) * tDeltaZ : stepZ < 0 ? (origin.z - z) * tDeltaZ : double.PositiveInfinity;
    }
}
