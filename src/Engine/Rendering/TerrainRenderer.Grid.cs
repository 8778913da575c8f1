namespace Engine;

/// <summary>
/// The chunks' places on a grid, for the walk that leaves out chunks hidden behind others
/// (<see cref="TerrainOcclusion"/>).
/// </summary>
public sealed partial class TerrainRenderer
{
    private int _cellSize;
    private bool _backend;
    private readonly Dictionary<long, int> _grid = new();
    private int _gridMinY = int.MaxValue, _gridMaxY = int.MinValue;

    /// <summary>
    /// Edge of the cube every chunk fills, its origin on a multiple of it (0: chunks are not on
    /// a grid and none is left out for lying behind others). Set before the first chunk.
    /// </summary>
    public int cellSize
    {
        get => _cellSize;
        set
        {
            if (chunkCount > 0 && value != _cellSize) throw new InvalidOperationException("the grid is set before the first chunk");
            _cellSize = Math.Max(0, value);
        }
    }

    /// <summary>
    /// Whether a point of this object's space lies inside a cell nothing is seen through. From
    /// inside one the view shows what lies past it, so nothing is then left out.
    /// </summary>
    public Func<Vector3, bool>? isOpaqueAt;

    /// <summary>Lowest and highest grid row any chunk has held.</summary>
    internal int gridMinY => _gridMinY;
    internal int gridMaxY => _gridMaxY;

    internal static long GridKey(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    /// <summary>The slot of the chunk at a grid place, or -1.</summary>
    internal int SlotAt(int x, int y, int z) => _grid.TryGetValue(GridKey(x, y, z), out int s) ? s : -1;

    /// <summary>Chunks in use that have no place of their own on the grid: while there are any,
    /// the walk is not used (it would never reach them).</summary>
    internal int offGridCount { get; private set; }

    private void PlaceOnGrid(int slot, Chunk c)
    {
        c.onGrid = false;
        if (_cellSize <= 0) return;
        int x = (int)MathF.Floor(c.origin.X / _cellSize), y = (int)MathF.Floor(c.origin.Y / _cellSize), z = (int)MathF.Floor(c.origin.Z / _cellSize);
        bool aligned = new Vector3(x, y, z) * _cellSize == c.origin;
        if (!aligned || !_grid.TryAdd(GridKey(x, y, z), slot)) { offGridCount++; return; }
        c.cellX = x; c.cellY = y; c.cellZ = z;
        c.onGrid = true;
        if (y < _gridMinY) _gridMinY = y;
        if (y > _gridMaxY) _gridMaxY = y;
    }

    private void TakeOffGrid(int slot, Chunk c)
    {
        if (_cellSize > 0 && !c.onGrid) { offGridCount--; return; }
        if (!c.onGrid) return;
        c.onGrid = false;
        long key = GridKey(c.cellX, c.cellY, c.cellZ);
        if (_grid.TryGetValue(key, out int s) && s == slot) _grid.Remove(key);
    }
}
