namespace Engine.Desktop;

/// <summary>
/// The order a chunk's axis faces are uploaded in: each direction's quads by their plane, the
/// plane nearest any camera that can see the face first (for +x the highest x, for -x the
/// lowest), so a chunk's near faces fill the depth buffer before those behind them and the
/// planes a camera inside the chunk's span has behind it form one run at the group's start
/// that a draw leaves out, and a plane whose box lies outside the view is left out whole.
/// </summary>
public static class TerrainPlaneOrder
{
    /// <summary>Planes a direction's faces lie on in a chunk (0..16).</summary>
    public const int Planes = VoxelSize + 1;
    /// <summary>Places in a direction's order: one a plane.</summary>
    public const int Places = Planes;
    /// <summary>Entries per direction in an offsets table: where each place's run starts, and the end.</summary>
    public const int Stride = Places + 1;
    /// <summary>Entries of a pass's offsets table (six directions).</summary>
    public const int TableLength = 6 * Stride;
    /// <summary>Entries of a pass's boxes table: per direction and place, the least and greatest
    /// cell of its quads on the two other axes (in axis order), in whole cells.</summary>
    public const int BoxesLength = 6 * Places * 4;
    private const int VoxelSize = 16;

    /// <summary>
    /// Copies a pass's quads from <paramref name="source"/> to <paramref name="target"/>: group 0
    /// as it is, each axis group (1 + direction, ends in <paramref name="groupEnd"/>, 7 entries)
    /// by plane as above, its order within a plane kept. <paramref name="offsets"/> gets, per
    /// direction, the quad index within its group where each place in that order starts, and
    /// <paramref name="boxes"/> each place's box (see <see cref="BoxesLength"/>).
    /// </summary>
    public static void Sort(ReadOnlySpan<TerrainVertex> source, ReadOnlySpan<int> groupEnd, Span<TerrainVertex> target, Span<ushort> offsets, Span<byte> boxes)
    {
        boxes.Clear();
        int start = groupEnd[0];
        source[..(start * 4)].CopyTo(target);
        Span<int> next = stackalloc int[Places];
        for (int f = 0; f < 6; f++)
        {
            int end = groupEnd[1 + f];
            var table = offsets.Slice(f * Stride, Stride);
            next.Clear();
            for (int q = start; q < end; q++) next[Place(f, source.Slice(q * 4, 4))]++;
            int at = 0;
            for (int j = 0; j < Places; j++)
            {
                table[j] = (ushort)at;
                int n = next[j];
                next[j] = at;
                at += n;
            }
            table[Places] = (ushort)at;
            var box = boxes.Slice(f * Places * 4, Places * 4);
            for (int j = 0; j < Places; j++) { box[j * 4] = box[j * 4 + 1] = byte.MaxValue; }
            for (int q = start; q < end; q++)
            {
                int place = Place(f, source.Slice(q * 4, 4));
                int to = (start + next[place]++) * 4;
                source.Slice(q * 4, 4).CopyTo(target.Slice(to, 4));
                Widen(f >> 1, source.Slice(q * 4, 4), box.Slice(place * 4, 4));
            }
            start = end;
        }
    }

    private static void Widen(int axis, ReadOnlySpan<TerrainVertex> corners, Span<byte> box)
    {
        const int Scale = (int)TerrainVertex.PositionScale;
        foreach (var v in corners)
        {
            int a = axis == 0 ? v.y : v.x, b = axis == 2 ? v.y : v.z;
            // Whole cells around the corner: merged quads end on cell lines, so this is exact for them.
            int a0 = a / Scale, b0 = b / Scale, a1 = (a + Scale - 1) / Scale, b1 = (b + Scale - 1) / Scale;
            box[0] = (byte)Math.Min(box[0], a0); box[1] = (byte)Math.Min(box[1], b0);
            box[2] = (byte)Math.Max(box[2], a1); box[3] = (byte)Math.Max(box[3], b1);
        }
    }

    /// <summary>The box, in the chunk's space, of the quads at a place of a direction's order.</summary>
    public static (Vector3 min, Vector3 max) PlaneBox(int direction, int place, ReadOnlySpan<byte> boxes)
    {
        var box = boxes.Slice((direction * Places + place) * 4, 4);
        float plane = (direction & 1) == 0 ? VoxelSize - place : place;
        return (direction >> 1) switch
        {
            0 => (new Vector3(plane, box[0], box[1]), new Vector3(plane, box[2], box[3])),
            1 => (new Vector3(box[0], plane, box[1]), new Vector3(box[2], plane, box[3])),
            _ => (new Vector3(box[0], box[1], plane), new Vector3(box[2], box[3], plane)),
        };
    }

    /// <summary>The place in a direction's order where the faces a camera at <paramref name="eye"/> sees begin.</summary>
    public static int FirstFacing(int direction, float eye)
    {
        // A face of +x on plane p shows to a camera at x > p; of -x, at x < p.
        float s = (direction & 1) == 0 ? VoxelSize - eye : eye;
        return s < 0f ? 0 : s >= Planes ? Planes : (int)MathF.Floor(s) + 1;
    }

    /// <summary>A quad's place in its direction's order: planes toward the side the face looks at first.</summary>
    private static int Place(int direction, ReadOnlySpan<TerrainVertex> corners)
    {
        const int Scale = (int)TerrainVertex.PositionScale;
        int axis = direction >> 1;
        var v = corners[0];
        int c = axis == 0 ? v.x : axis == 1 ? v.y : v.z;
        // A face between whole planes (a slab's top at 8.5) goes to the plane behind it, so every
        // camera that sees it is counted as facing it: for +x the plane below, for -x the one above.
        int plane = Math.Clamp((direction & 1) == 0 ? c / Scale : (c + Scale - 1) / Scale, 0, VoxelSize);
        return (direction & 1) == 0 ? VoxelSize - plane : plane;
    }

    /// <summary>
    /// How many quads at the start of a direction's group face away from (or edge-on to) a
    /// camera at <paramref name="eye"/> along the direction's axis, in the chunk's own space.
    /// </summary>
    public static int TurnedAway(int direction, float eye, ReadOnlySpan<ushort> offsets) =>
        offsets[direction * Stride + FirstFacing(direction, eye)];
}
