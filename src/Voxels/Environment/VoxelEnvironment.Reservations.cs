namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>
    /// Reserves a cell for a model under construction (ordinary placement refuses it). A cell whose
    /// chunk does not exist yet keeps its reservation for the chunk, which takes it when created.
    /// </summary>
    public void ReserveCell(int x, int y, int z)
    {
        CellToChunk(x, y, z, out var coord, out int index);
        if (store.TryGet(coord, out var chunk)) chunk.AddIndex(index);
        else store.ParkReservation(coord, index);
    }

    /// <summary>Releases one reservation of a cell, in its chunk or waiting for it.</summary>
    public void ReleaseCell(int x, int y, int z)
    {
        CellToChunk(x, y, z, out var coord, out int index);
        if (store.TryGet(coord, out var chunk)) chunk.RemoveIndex(index);
        else store.UnparkReservation(coord, index);
    }

    /// <summary>Whether a model under construction reserves the cell (also before its chunk exists).</summary>
    public bool IsCellReserved(int x, int y, int z)
    {
        CellToChunk(x, y, z, out var coord, out int index);
        return store.TryGet(coord, out var chunk) ? chunk.CheckIndexHaveBuildModel(index) : store.IsReservationParked(coord, index);
    }

    public void ReserveCell(Vector3d position) { GetCell(position, out int x, out int y, out int z); ReserveCell(x, y, z); }
    public void ReleaseCell(Vector3d position) { GetCell(position, out int x, out int y, out int z); ReleaseCell(x, y, z); }
    public bool IsCellReserved(Vector3d position) { GetCell(position, out int x, out int y, out int z); return IsCellReserved(x, y, z); }
}
