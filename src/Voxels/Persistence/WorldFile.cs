using System.IO.Compression;
using System.Text;

namespace Voxels;

/// <summary>Raised when a world file cannot be read; the message says what is wrong.</summary>
public sealed class WorldFileException : Exception
{
    public WorldFileException(string message) : base(message) { }
}

/// <summary>The content of a world file: the modified chunks and where the player was.</summary>
public sealed class WorldSnapshot
{
    public string worldName = "";
    public int seed;
    public Vector3d characterPosition;
    public float characterYaw;
    public bool hasCharacterPosition;
    /// <summary>Cells of each saved chunk; type indices refer to <see cref="definitionNames"/>.</summary>
    public readonly List<(ChunkCoord coord, Voxel[] cells)> chunks = new();
    public readonly List<string> definitionNames = new();
    /// <summary>Bytes found after the last chunk (in the payload or after the compressed data) and ignored; 0 for a sound file.</summary>
    public long trailingBytes;
}

/// <summary>
/// World file format, version 1 (little endian):
/// "VXWF", u16 version, u32 payload length, u32 CRC-32 of the payload, then the payload
/// compressed with Deflate. Payload: world name, seed, character position (3 doubles, yaw,
/// flag), definition names, then each chunk as its coordinates and run-length encoded cells
/// (run length, saved type, opacity, flags, red, green, blue). Light is not stored: it is
/// rebuilt from the cells.
/// </summary>
public static class WorldFile
{
    public const int Version = 1;
    private static readonly byte[] Magic = "VXWF"u8.ToArray();

    /// <summary>
    /// The most saved chunks a world holds: only chunks the player (or a builder) changed are
    /// saved, and this is thousands of times a well-built world. Their cells are held in memory
    /// (32 KB each), so a file declaring more is damaged, not trusted.
    /// </summary>
    public const int MaxChunks = 16_384;

    /// <summary>The largest payload a file may unpack to, whatever its header says: the cells of <see cref="MaxChunks"/> chunks written one by one.</summary>
    public const int MaxPayloadBytes = 256 << 20;

    /// <summary>A chunk's smallest form: its coordinates and one run of empty cells.</summary>
    private const int MinChunkBytes = 12 + 1 + 2;

    public static void Write(Stream output, WorldSnapshot s)
    {
        // A file the reader would refuse is never written: the old one stays instead.
        if (s.chunks.Count > MaxChunks) throw new WorldFileException($"{s.chunks.Count} changed chunks are more than a world file holds ({MaxChunks})");
        using var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s.worldName);
            w.Write(s.seed);
            w.Write(s.characterPosition.x); w.Write(s.characterPosition.y); w.Write(s.characterPosition.z);
            w.Write(s.characterYaw);
            w.Write(s.hasCharacterPosition);
            w.Write(s.definitionNames.Count);
            foreach (var n in s.definitionNames) w.Write(n);
            w.Write(s.chunks.Count);
            foreach (var (coord, cells) in s.chunks)
            {
                w.Write(coord.x); w.Write(coord.y); w.Write(coord.z);
                WriteCells(w, cells);
            }
        }
        if (raw.Length > MaxPayloadBytes) throw new WorldFileException("the world is too large for a world file");
        var payload = raw.GetBuffer().AsSpan(0, (int)raw.Length);
        using var compressed = new MemoryStream();
        using (var z = new DeflateStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(payload);
        using var h = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        h.Write(Magic);
        h.Write((ushort)Version);
        h.Write((uint)payload.Length);
        h.Write(Crc32(payload));
        h.Write(compressed.GetBuffer(), 0, (int)compressed.Length);
    }

    private static void WriteCells(BinaryWriter w, Voxel[] cells)
    {
        int i = 0;
        while (i < cells.Length)
        {
            var c = cells[i];
            if (!c.hasContent) c = default;
            int run = 1;
            while (i + run < cells.Length && Same(cells[i + run], c)) run++;
            Write7Bit(w, run);
            w.Write(c.typeIndex);
            if (c.typeIndex != 0)
            {
                w.Write(c.opacity); w.Write(c.flags); w.Write(c.red); w.Write(c.green); w.Write(c.blue);
            }
            i += run;
        }
    }

    private static bool Same(in Voxel a, in Voxel b)
    {
        if (!a.hasContent) return b.typeIndex == 0;
        return a.typeIndex == b.typeIndex && a.opacity == b.opacity && a.flags == b.flags && a.red == b.red && a.green == b.green && a.blue == b.blue;
    }

    public static WorldSnapshot Read(Stream input)
    {
        using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        byte[] magic;
        try { magic = r.ReadBytes(4); }
        catch (Exception e) { throw new WorldFileException("unreadable header: " + e.Message); }
        if (magic.Length < 4 || !magic.AsSpan().SequenceEqual(Magic)) throw new WorldFileException("not a world file");
        ushort version; uint length, crc;
        try { version = r.ReadUInt16(); length = r.ReadUInt32(); crc = r.ReadUInt32(); }
        catch (EndOfStreamException) { throw new WorldFileException("truncated header"); }
        if (version != Version) throw new WorldFileException($"unsupported version {version}");
        if (length > MaxPayloadBytes) throw new WorldFileException("payload too large");
        byte[] payload = Unpack(input, (int)length, out long afterData);
        if (Crc32(payload) != crc) throw new WorldFileException("checksum mismatch");
        try
        {
            var s = ReadPayload(payload);
            s.trailingBytes += afterData;
            return s;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            throw new WorldFileException("damaged content: " + e.Message);
        }
    }

    /// <summary>
    /// The payload, grown as the compressed data actually yields bytes: memory follows what the
    /// file holds, never the length its header claims.
    /// </summary>
    private static byte[] Unpack(Stream input, int length, out long afterData)
    {
        var buffer = new byte[Math.Min(length, 1 << 20)];
        int read = 0;
        afterData = 0;
        try
        {
            // On a file the inflater is fed its last bytes one at a time, so where the compressed
            // data ends is known and anything after it can be reported.
            var source = input.CanSeek ? new TailFedStream(input) : input;
            using var z = new DeflateStream(source, CompressionMode.Decompress, leaveOpen: true);
            while (read < length)
            {
                if (read == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, length));
                int n = z.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read != length) throw new WorldFileException("truncated data");
            Span<byte> probe = stackalloc byte[1];
            if (z.Read(probe) != 0) throw new WorldFileException("more data than the header says");
            if (input.CanSeek) afterData = input.Length - input.Position;
        }
        catch (InvalidDataException e) { throw new WorldFileException("damaged data: " + e.Message); }
        return buffer;
    }

    private static WorldSnapshot ReadPayload(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
        var s = new WorldSnapshot
        {
            worldName = r.ReadString(),
            seed = r.ReadInt32(),
            characterPosition = new Vector3d(r.ReadDouble(), r.ReadDouble(), r.ReadDouble()),
            characterYaw = r.ReadSingle(),
            hasCharacterPosition = r.ReadBoolean(),
        };
        int names = r.ReadInt32();
        // Every name takes at least one byte, every chunk at least MinChunkBytes.
        if (names < 0 || names > ushort.MaxValue || names > payload.Length - r.BaseStream.Position) throw new WorldFileException("bad definition table");
        for (int i = 0; i < names; i++) s.definitionNames.Add(r.ReadString());
        int chunks = r.ReadInt32();
        if (chunks < 0 || chunks > MaxChunks || chunks > (payload.Length - r.BaseStream.Position) / MinChunkBytes) throw new WorldFileException("bad chunk count");
        for (int k = 0; k < chunks; k++)
        {
            var coord = new ChunkCoord(r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            var cells = new Voxel[VoxelChunk.VoxelCount];
            int i = 0;
            while (i < cells.Length)
            {
                int run = Read7Bit(r);
                if (run <= 0 || i + run > cells.Length) throw new WorldFileException("bad cell run");
                var c = new Voxel { typeIndex = r.ReadUInt16() };
                if (c.typeIndex >= names && c.typeIndex != 0) throw new WorldFileException("unknown cell type");
                if (c.typeIndex != 0)
                {
                    c.opacity = r.ReadByte(); c.flags = r.ReadByte(); c.red = r.ReadByte(); c.green = r.ReadByte(); c.blue = r.ReadByte();
                }
                cells.AsSpan(i, run).Fill(c);
                i += run;
            }
            s.chunks.Add((coord, cells));
        }
        s.trailingBytes = payload.Length - r.BaseStream.Position;
        return s;
    }

    private static void Write7Bit(BinaryWriter w, int v)
    {
        uint u = (uint)v;
        while (u >= 0x80) { w.Write((byte)(u | 0x80)); u >>= 7; }
        w.Write((byte)u);
    }

    private static int Read7Bit(BinaryReader r)
    {
        int v = 0, shift = 0;
        while (true)
        {
            byte b = r.ReadByte();
            v |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
            shift += 7;
            if (shift > 28) throw new WorldFileException("bad number");
        }
    }

    /// <summary>The standard CRC-32 (the checksum every world file carries).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}

/// <summary>
/// Hands a seekable stream to a reader in large reads, except its last <see cref="TailBytes"/>
/// bytes, one per read: a decompressor then stops exactly where its data ends.
/// </summary>
internal sealed class TailFedStream(Stream inner) : Stream
{
    public const int TailBytes = 4096;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        long left = inner.Length - inner.Position;
        int n = left > TailBytes ? (int)Math.Min(buffer.Length, left - TailBytes) : Math.Min(buffer.Length, 1);
        return inner.Read(buffer[..n]);
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
