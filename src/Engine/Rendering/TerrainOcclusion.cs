namespace Engine;

/// <summary>
/// Leaves out the chunks of a terrain the camera cannot see past others: a breadth-first walk
/// over the grid of chunks from the camera's own, entering a neighbour only through a face the
/// chunk's open cells join to the face it was entered by (<see cref="TerrainRenderer.Chunk.links"/>),
/// only away from the camera on every axis (a line of sight never turns back), and only where
/// the neighbour's cube is in view and within the draw distance. Places without a chunk are open.
/// Every line of sight from the camera passes its chunks in such a walk, so no chunk that shows
/// is left out. Scratch is kept between frames: the walk allocates only when the view grows.
/// </summary>
public sealed class TerrainOcclusion
{
    private const int Tested = 1 << 6, InView = 1 << 7, AllEntries = 63;
    // The farthest the walk reaches, in cells either way: past it every chunk is considered.
    private const int MaxRadius = 48;

    private int _ox, _oy, _oz, _sx, _sy, _sz;
    private int _frame;
    private int[] _stamp = [], _slot = [], _queue = [];
    private byte[] _state = [];

    /// <summary>Grid places the last walk reached (for figures).</summary>
    public int cellsReached { get; private set; }

    /// <summary>
    /// Writes the slots of the chunks the walk reaches into <paramref name="slots"/> (grown when
    /// short) and returns how many, or -1 when the walk does not apply and every chunk must be
    /// considered: the terrain has no grid or chunks off it, the view reaches past the walk's
    /// extent, or the space around the eye (<paramref name="nearRadius"/>, enough to hold the
    /// near plane) touches a cell nothing is seen through.
    /// </summary>
    public int Walk(TerrainRenderer t, in Matrix4x4 model, Vector3 eye, in Frustum frustum, Vector3 eyeWorld, float reach, float nearRadius, ref int[] slots)
    {
        cellsReached = 0;
        int cs = t.cellSize;
        if (cs <= 0 || t.offGridCount > 0 || !(reach > 0f) || float.IsInfinity(reach)) return -1;
        if (t.gridMinY > t.gridMaxY) return 0;
        int radius = (int)MathF.Ceiling(reach / cs) + 1;
        if (radius > MaxRadius) return -1;
        float r = MathF.Max(nearRadius, 1e-3f);
        if (t.isOpaqueAt is { } opaque)
            for (int k = 0; k < 8; k++)
                if (opaque(Corner(eye, r, k))) return -1;

        int ex = Cell(eye.X, cs), ey = Cell(eye.Y, cs), ez = Cell(eye.Z, cs);
        int lo = Math.Max(Math.Min(t.gridMinY, ey - 1), ey - radius), hi = Math.Min(Math.Max(t.gridMaxY, ey + 1), ey + radius);
        _ox = ex - radius; _oz = ez - radius; _oy = lo;
        _sx = _sz = radius * 2 + 1; _sy = hi - lo + 1;
        int cells = _sx * _sy * _sz;
        if (_stamp.Length < cells)
        {
            _stamp = new int[cells];
            _slot = new int[cells];
            _state = new byte[cells];
            _queue = new int[cells * 4 + 16];
            _frame = 0;
        }
        if (++_frame == int.MaxValue) { Array.Clear(_stamp); _frame = 1; }

        int n = 0, head = 0, tail = 0;
        // The eye's cell and those the space around it touches are walked from with every face open.
        for (int k = 0; k < 8; k++)
        {
            var p = Corner(eye, r, k);
            int i = Index(Cell(p.X, cs), Cell(p.Y, cs), Cell(p.Z, cs));
            if (i < 0) continue;
            if (_stamp[i] != _frame) Reach(t, i, ref slots, ref n);
            if ((_state[i] & AllEntries) == AllEntries) continue;
            _state[i] |= AllEntries | Tested | InView;
            _queue[tail++] = i << 3 | 6;
        }

        while (head < tail)
        {
            int item = _queue[head++];
            int i = item >> 3, entry = item & 7;
            int x = i % _sx, rest = i / _sx, z = rest % _sz, y = rest / _sz;
            x += _ox; y += _oy; z += _oz;
            ushort links = TerrainLinks.All;
            int slot = _slot[i];
            if (slot >= 0)
            {
                var c = t.GetChunk(slot);
                if (c.used && c.visible) links = c.links;
            }
            for (int f = 0; f < 6; f++)
            {
                if (entry != 6 && (f == entry || !TerrainLinks.Joins(links, entry, f))) continue;
                int axis = f >> 1;
                bool up = (f & 1) == 0;
                int at = axis == 0 ? x : axis == 1 ? y : z, from = axis == 0 ? ex : axis == 1 ? ey : ez;
                // A line of sight moves away from the eye's cell along every axis it crosses.
                if (up ? at < from : at > from) continue;
                int step = up ? 1 : -1;
                int nx = x, ny = y, nz = z;
                if (axis == 0) nx += step; else if (axis == 1) ny += step; else nz += step;
                int j = Index(nx, ny, nz);
                if (j < 0) continue;
                if (_stamp[j] != _frame) Reach(t, j, ref slots, ref n, false);
                int s = _state[j];
                if ((s & Tested) == 0)
                {
                    s |= Tested;
                    var min = new Vector3(nx, ny, nz) * cs;
                    var (wmin, wmax) = CameraView.TransformBox(min, min + new Vector3(cs), model);
                    var nearest = Vector3.Clamp(eyeWorld, wmin, wmax) - eyeWorld;
                    if (nearest.LengthSquared() <= reach * reach && frustum.Intersects(wmin, wmax)) s |= InView;
                    _state[j] = (byte)s;
                }
                if ((s & InView) == 0) continue;
                int into = TerrainLinks.Opposite(f);
                if ((s & (1 << into)) != 0) continue;
                if ((s & AllEntries) == 0 && _slot[j] >= 0) Emit(_slot[j], ref slots, ref n);
                _state[j] = (byte)(s | (1 << into));
                _queue[tail++] = j << 3 | into;
            }
        }
        return n;
    }

    /// <summary>First touch of a grid place this walk: its chunk looked up once, and with
    /// <paramref name="emit"/> (the walk's start) listed at once.</summary>
    private void Reach(TerrainRenderer t, int i, ref int[] slots, ref int n, bool emit = true)
    {
        _stamp[i] = _frame;
        _state[i] = 0;
        int x = i % _sx, rest = i / _sx, z = rest % _sz, y = rest / _sz;
        int slot = t.SlotAt(x + _ox, y + _oy, z + _oz);
        _slot[i] = slot;
        cellsReached++;
        if (emit && slot >= 0) Emit(slot, ref slots, ref n);
    }

    private static void Emit(int slot, ref int[] slots, ref int n)
    {
        if (n == slots.Length) Array.Resize(ref slots, Math.Max(16, n * 2));
        slots[n++] = slot;
    }

    private int Index(int x, int y, int z)
    {
        x -= _ox; y -= _oy; z -= _oz;
        if ((uint)x >= (uint)_sx || (uint)y >= (uint)_sy || (uint)z >= (uint)_sz) return -1;
        return (y * _sz + z) * _sx + x;
    }

    private static int Cell(float v, int size) => (int)MathF.Floor(v / size);

    private static Vector3 Corner(Vector3 c, float r, int k) =>
        new(c.X + ((k & 1) != 0 ? r : -r), c.Y + ((k & 2) != 0 ? r : -r), c.Z + ((k & 4) != 0 ? r : -r));
}
