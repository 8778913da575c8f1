using System.Buffers.Binary;
using Engine;

namespace Vesk.RendModel
{
    /// <summary>One voxel of a ".vox" model: its cell (the format counts z upwards) and palette index 1..255.</summary>
    public readonly record struct VoxVoxel(byte x, byte y, byte z, byte colorIndex);

    /// <summary>One model of a ".vox" file: its size, position, voxels and the file's palette.</summary>
    public sealed class VoxModel
    {
        public int sizeX, sizeY, sizeZ;
        public Vector3 position;
        public List<VoxVoxel> voxels = new();
        /// <summary>256 entries; entry i is the colour of palette index i (entry 0 is unused).</summary>
        public Color32[] palette = VoxReader.DefaultPalette;

        public Color32 ColorOf(VoxVoxel v) => palette[v.colorIndex];
    }

    /// <summary>
    /// Reads the published ".vox" format: the "VOX " header, the MAIN chunk, each model's SIZE and
    /// XYZI chunks and the RGBA palette (the format's default palette when it has none). Chunks it
    /// does not use are skipped. No size in the file is trusted: a chunk running past its parent,
    /// a model larger than 256 cells a side or a voxel outside its model gives no model at all.
    /// </summary>
    public static class VoxReader
    {
        public const int MaxModelSide = 256;

        /// <summary>How deep chunks may nest (real files nest two levels); deeper is refused, not followed down the stack.</summary>
        public const int MaxDepth = 64;

        private static Color32[]? s_default;

        /// <summary>The format's default palette (index 0 unused; then the 6-step colour cube without black, and ramps of red, green, blue and grey).</summary>
        public static Color32[] DefaultPalette => s_default ??= BuildDefaultPalette();

        private static Color32[] BuildDefaultPalette()
        {
            var p = new Color32[256];
            int i = 1;
            byte[] steps = { 0xFF, 0xCC, 0x99, 0x66, 0x33, 0x00 };
            foreach (var r in steps)
                foreach (var g in steps)
                    foreach (var b in steps)
                        if (r != 0 || g != 0 || b != 0)
                            p[i++] = new Color32(r, g, b, 255);
            byte[] ramp = { 0xEE, 0xDD, 0xBB, 0xAA, 0x88, 0x77, 0x55, 0x44, 0x22, 0x11 };
            foreach (var v in ramp) p[i++] = new Color32(v, 0, 0, 255);
            foreach (var v in ramp) p[i++] = new Color32(0, v, 0, 255);
            foreach (var v in ramp) p[i++] = new Color32(0, 0, v, 255);
            foreach (var v in ramp) p[i++] = new Color32(v, v, v, 255);
            return p;
        }

        private sealed class BadFile : Exception
        {
            public BadFile(string message) : base(message) { }
        }

        /// <summary>Every model of the file, or an empty list (with a log line naming <paramref name="name"/>) when the file is not a readable ".vox".</summary>
        public static List<VoxModel> Read(ReadOnlySpan<byte> data, string name)
        {
            var models = new List<VoxModel>();
            try
            {
                if (data.Length < 8 || data[0] != (byte)'V' || data[1] != (byte)'O' || data[2] != (byte)'X' || data[3] != (byte)' ')
                    throw new BadFile("not a .vox file");
                Color32[]? palette = null;
                int at = 8;
                if (at + 12 > data.Length)
                    throw new BadFile("truncated before its MAIN chunk");
                if (!IsId(data, at, "MAIN"))
                    throw new BadFile("its first chunk is not MAIN");
                ReadChunks(data, at, data.Length, 0, models, ref palette);
                if (palette != null)
                    foreach (var m in models) m.palette = palette;
            }
            catch (BadFile e)
            {
                Log.Warning("Model file '" + name + "': " + e.Message + "; no model read.");
                models.Clear();
            }
            return models;
        }

        private static void ReadChunks(ReadOnlySpan<byte> data, int at, int end, int depth, List<VoxModel> models, ref Color32[]? palette)
        {
            if (depth > MaxDepth)
                throw new BadFile("its chunks nest more than " + MaxDepth + " deep");
            VoxModel? pendingSize = null;
            while (at < end)
            {
                if (end - at < 12)
                    throw new BadFile("truncated chunk header at byte " + at);
                int content = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4));
                int children = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 8));
                long bodyEnd = (long)at + 12 + content;
                long chunkEnd = bodyEnd + children;
                if (content < 0 || children < 0 || chunkEnd > end)
                    throw new BadFile("a chunk runs past the end of the file at byte " + at);
                var body = data.Slice(at + 12, content);
                if (IsId(data, at, "SIZE"))
                {
                    if (content < 12) throw new BadFile("short SIZE chunk");
                    int sx = BinaryPrimitives.ReadInt32LittleEndian(body);
                    int sy = BinaryPrimitives.ReadInt32LittleEndian(body.Slice(4));
                    int sz = BinaryPrimitives.ReadInt32LittleEndian(body.Slice(8));
                    if (sx < 1 || sy < 1 || sz < 1 || sx > MaxModelSide || sy > MaxModelSide || sz > MaxModelSide)
                        throw new BadFile($"model size {sx} x {sy} x {sz} is outside 1..{MaxModelSide}");
                    pendingSize = new VoxModel { sizeX = sx, sizeY = sy, sizeZ = sz };
                }
                else if (IsId(data, at, "XYZI"))
                {
                    if (pendingSize == null) throw new BadFile("voxels without a size");
                    if (content < 4) throw new BadFile("short XYZI chunk");
                    int n = BinaryPrimitives.ReadInt32LittleEndian(body);
                    if (n < 0 || n > (content - 4) / 4 || n > pendingSize.sizeX * pendingSize.sizeY * pendingSize.sizeZ)
                        throw new BadFile("a voxel count of " + n + " does not fit its chunk or model");
                    var m = pendingSize;
                    m.voxels.Capacity = n;
                    for (int i = 0; i < n; i++)
                    {
                        var v = body.Slice(4 + i * 4, 4);
                        if (v[0] >= m.sizeX || v[1] >= m.sizeY || v[2] >= m.sizeZ)
                            throw new BadFile($"a voxel at ({v[0]}, {v[1]}, {v[2]}) lies outside its {m.sizeX} x {m.sizeY} x {m.sizeZ} model");
                        m.voxels.Add(new VoxVoxel(v[0], v[1], v[2], v[3]));
                    }
                    models.Add(m);
                    pendingSize = null;
                }
                else if (IsId(data, at, "RGBA"))
                {
                    if (content < 256 * 4) throw new BadFile("short RGBA chunk");
                    var p = new Color32[256];
                    // File entry i is the colour of palette index i + 1; the last entry has no index.
                    for (int i = 0; i < 255; i++)
                        p[i + 1] = new Color32(body[i * 4], body[i * 4 + 1], body[i * 4 + 2], body[i * 4 + 3]);
                    palette = p;
                }
                if (children > 0)
                    ReadChunks(data, (int)bodyEnd, (int)chunkEnd, depth + 1, models, ref palette);
                at = (int)chunkEnd;
            }
        }

        private static bool IsId(ReadOnlySpan<byte> data, int at, string id) =>
            data[at] == id[0] && data[at + 1] == id[1] && data[at + 2] == id[2] && data[at + 3] == id[3];

        /// <summary>Writes models in the format (one shared palette): for our own model files and tests.</summary>
        public static byte[] Write(IReadOnlyList<VoxModel> models, Color32[]? palette = null)
        {
            using var body = new MemoryStream();
            using (var w = new BinaryWriter(body, System.Text.Encoding.ASCII, leaveOpen: true))
            {
                foreach (var m in models)
                {
                    Chunk(w, "SIZE", c => { c.Write(m.sizeX); c.Write(m.sizeY); c.Write(m.sizeZ); });
                    Chunk(w, "XYZI", c =>
                    {
                        c.Write(m.voxels.Count);
                        foreach (var v in m.voxels) { c.Write(v.x); c.Write(v.y); c.Write(v.z); c.Write(v.colorIndex); }
                    });
                }
                if (palette != null)
                    Chunk(w, "RGBA", c =>
                    {
                        for (int i = 1; i <= 256; i++)
                        {
                            var col = i < 256 ? palette[i] : default;
                            c.Write(col.r); c.Write(col.g); c.Write(col.b); c.Write(col.a);
                        }
                    });
            }
            using var file = new MemoryStream();
            using (var w = new BinaryWriter(file))
            {
                w.Write("VOX "u8.ToArray());
                w.Write(150);
                w.Write("MAIN"u8.ToArray());
                w.Write(0);
                w.Write((int)body.Length);
                w.Write(body.ToArray());
            }
            return file.ToArray();
        }

        private static void Chunk(BinaryWriter w, string id, Action<BinaryWriter> content)
        {
            using var ms = new MemoryStream();
            using (var c = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
                content(c);
            w.Write(System.Text.Encoding.ASCII.GetBytes(id));
            w.Write((int)ms.Length);
            w.Write(0);
            w.Write(ms.ToArray());
        }
    }
}
