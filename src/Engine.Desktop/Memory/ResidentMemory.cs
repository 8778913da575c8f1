namespace Engine.Desktop;

/// <summary>
/// The process's resident memory, read from /proc/self/statm through a kept file and buffer, so
/// reading it leaves no garbage (the runtime's working-set figure reads the process's files into
/// new strings each time). Elsewhere it falls back to that figure.
/// </summary>
public sealed class ResidentMemory : IDisposable
{
    private readonly byte[] _buffer = new byte[128];
    private FileStream? _statm;
    private bool _unavailable;

    /// <summary>Resident bytes now.</summary>
    public long Read()
    {
        if (!_unavailable)
        {
            try
            {
                _statm ??= new FileStream("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
                _statm.Position = 0;
                int n = 0, read;
                while (n < _buffer.Length && (read = _statm.Read(_buffer, n, _buffer.Length - n)) > 0) n += read;
                // "size resident shared ...", in pages.
                long pages = Field(_buffer.AsSpan(0, n), 1);
                if (pages > 0) return pages * Environment.SystemPageSize;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
            _unavailable = true;
            _statm?.Dispose();
            _statm = null;
        }
        return Environment.WorkingSet;
    }

    private static long Field(ReadOnlySpan<byte> text, int index)
    {
        int field = 0;
        long v = 0;
        bool inNumber = false;
        foreach (byte b in text)
        {
            if (b >= (byte)'0' && b <= (byte)'9')
            {
                if (field == index) v = v * 10 + (b - '0');
                inNumber = true;
            }
            else if (inNumber)
            {
                if (field == index) return v;
                field++;
                inNumber = false;
            }
        }
        return field == index ? v : 0;
    }

    public void Dispose()
    {
        _statm?.Dispose();
        _statm = null;
    }
}
