namespace Voxels;

/// <summary>
/// The one rule that places a model's cells around its position: cell (x, y, z) of the grid sits
/// at position + R * (x - (sizeX - 1) / 2, y + 0.5, z - (sizeZ - 1) / 2), R the model's turn about
/// the vertical axis, and occupies the cell holding that point. Placement, the highlight mesh and
/// the game's check markers all use it.
/// </summary>
public static class ModelPlacement
{
    // Points on a cell border go to the cell above it; the epsilon keeps rounding of turned points from flipping that.
    private const double Epsilon = 1e-4;

    /// <summary>Offset of a grid cell from the model's position before the turn.</summary>
    public static Vector3d LocalOffset(int x, int y, int z, int sizeX, int sizeZ) =>
        new(x - (sizeX - 1) * 0.5, y + 0.5, z - (sizeZ - 1) * 0.5);

    /// <summary>Turns an offset by a multiple of 90 degrees about the vertical axis (positive turns +z toward +x).</summary>
    public static Vector3d Rotate(Vector3d v, int rotationDegrees)
    {
        int q = ((int)Math.Round(rotationDegrees / 90.0) % 4 + 4) % 4;
        return q switch
        {
            0 => v,
            1 => new Vector3d(v.z, v.y, -v.x),
            2 => new Vector3d(-v.x, v.y, -v.z),
            _ => new Vector3d(-v.z, v.y, v.x),
        };
    }

    /// <summary>Integer cell (voxel space) of grid cell (x, y, z) of a model placed at <paramref name="position"/>.</summary>
    public static (int x, int y, int z) GetCell(Vector3d position, int rotationDegrees, int x, int y, int z, int sizeX, int sizeZ)
    {
        var p = position + Rotate(LocalOffset(x, y, z, sizeX, sizeZ), rotationDegrees);
        return ((int)Math.Floor(p.x + Epsilon), (int)Math.Floor(p.y + Epsilon), (int)Math.Floor(p.z + Epsilon));
    }

    public static (int x, int y, int z) GetCell(ModelDefinition md, Vector3d position, int rotationDegrees, int bitIndex)
    {
        md.GetCell(bitIndex, out int x, out int y, out int z);
        return GetCell(position, rotationDegrees, x, y, z, md.sizeX, md.sizeZ);
    }

    /// <summary>
    /// Shift from the turned offset point to the centre of the cell it lands in; the same for
    /// every cell of a model at one position and turn.
    /// </summary>
    public static Vector3d CellCenterShift(Vector3d position, int rotationDegrees, int sizeX, int sizeZ)
    {
        var p = position + Rotate(LocalOffset(0, 0, 0, sizeX, sizeZ), rotationDegrees);
        var (cx, cy, cz) = GetCell(position, rotationDegrees, 0, 0, 0, sizeX, sizeZ);
        return new Vector3d(cx + 0.5 - p.x, cy + 0.5 - p.y, cz + 0.5 - p.z);
    }
}
