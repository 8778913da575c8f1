/*
 * Moves records from calling threads into JSON-lines files, one per ServiceFile value, through a
 * fixed ring and one background thread. Enqueue copies a record into the ring and wakes the
 * thread; Drain takes records out oldest first, Write turns each into a UTF-8 line, and Append
 * puts it into the open stream, rotating first when the line would not fit. The ring fields are
 * guarded by _lock, while the buffer and the streams are used by the writer thread until Dispose
 * closes the streams. _signal says there may be work; _idle says the queue is empty and the
 * streams were flushed.
 */
using System.Text;
using System.Text.Json;
using System.Buffers;

namespace Services.Analytics;

/// <summary>
/// Appends the services' JSON lines. The frame only enqueues into a bounded queue (a full queue
/// drops the line and counts it, the frame never waits); one writer thread formats and appends,
/// rotating a file at <see cref="RotateBytes"/> and keeping <see cref="KeptFiles"/> files of each
/// (the current one and two older: name.1.jsonl, name.2.jsonl). <see cref="Flush"/> waits for
/// everything queued, as at quit.
/// </summary>
public sealed class JsonLinesSink : IDisposable
{
    public const long RotateBytes = 2 * 1024 * 1024;
    public const int KeptFiles = 3;
    public const int Capacity = 32 * 1024;

    /// <summary>
    /// Indexed by the ServiceFile value, so the order must match the enum; a new value needs a name
    /// here and a slot in _streams.
    /// </summary>
    private static readonly string[] s_names = { "analytics", "revenue", "crash" };

    private readonly ServiceRecord[] _ring;
    private readonly object _lock = new();
    /// <summary>
    /// _head is the slot of the oldest record, _count the number waiting. The next free slot wraps
    /// around: with 16 slots, head 14 and count 3 it is 17 % 16 = 1.
    /// </summary>
    private int _head, _count;
    private long _dropped;
    private readonly ManualResetEventSlim _signal = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private readonly FileStream?[] _streams = new FileStream?[3];
    private readonly long _rotateBytes;
    private volatile bool _stop;
    private int _writing;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private bool _warnedDrop;

    public JsonLinesSink(string folder, long rotateBytes = RotateBytes, int capacity = Capacity)
    {
        Folder = folder;
        // The lower bounds, 1024 bytes here and 16 slots below, also cover zero and negative
        // arguments, so the ring's modulo never divides by zero.
        _rotateBytes = Math.Max(1024, rotateBytes);
        _ring = new ServiceRecord[Math.Max(16, capacity)];
        _thread = new Thread(Loop) { IsBackground = true, Name = "Services writer" };
        _thread.Start();
    }

    public string Folder { get; }

    /// <summary>Lines dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public int Queued { get { lock (_lock) return _count; } }

    public static string FileName(ServiceFile file, int generation = 0) =>
        generation == 0 ? s_names[(int)file] + ".jsonl" : $"{s_names[(int)file]}.{generation}.jsonl";

    public string PathOf(ServiceFile file, int generation = 0) => Path.Combine(Folder, FileName(file, generation));

    /// <summary>
    /// Returns false when the ring is full; the new record is the one lost, the waiting ones stay.
    /// </summary>
    internal bool Enqueue(in ServiceRecord record)
    {
        lock (_lock)
        {
            if (_count == _ring.Length)
            {
                _dropped++;
                if (!_warnedDrop) { _warnedDrop = true; Console.Error.WriteLine("[Services] The analytics queue is full; lines are dropped."); }
                return false;
            }
            _ring[(_head + _count) % _ring.Length] = record;
            _count++;
            // Reset under the same lock as the Set in Drain, so _idle cannot read as set while
            // this record still waits.
            _idle.Reset();
        }
        // A signal that is already set is enough: the writer resets it before draining and so
        // still finds this record.
        if (!_signal.IsSet) _signal.Set();
        return true;
    }

    /// <summary>Waits (at most the timeout) until every queued line is on disk.</summary>
    public bool Flush(TimeSpan timeout)
    {
        _signal.Set();
        // False means the timeout passed first. Lines queued during the wait can prolong it.
        var ok = _idle.Wait(timeout);
        return ok;
    }

    private void Loop()
    {
        while (!_stop)
        {
            _signal.Wait(250);
            // Reset comes before Drain. The other way round, a record queued between the two would
            // lose its wake-up and lie until the 250 ms wait runs out.
            _signal.Reset();
            Drain();
        }
        // Picks up what was queued after the last pass and before the stop was seen.
        Drain();
    }

    private void Drain()
    {
        while (true)
        {
            ServiceRecord r;
            lock (_lock)
            {
                if (_count == 0)
                {
                    // The empty queue is seen only after the last Write has returned, so flushing
                    // here and then setting _idle releases waiters after their lines left the
                    // stream buffers.
                    FlushStreams();
                    _idle.Set();
                    return;
                }
                r = _ring[_head];
                // Clears the slot so the ring does not keep the record's strings alive.
                _ring[_head] = default;
                _head = (_head + 1) % _ring.Length;
                _count--;
            }
            Write(r);
        }
    }

    private void FlushStreams()
    {
        foreach (var s in _streams)
        {
            // Caught per stream, so one failing file neither skips the others nor ends the writer
            // thread.
            try { s?.Flush(); }
            catch (IOException) { }
        }
    }

    private void Write(in ServiceRecord r)
    {
        Interlocked.Exchange(ref _writing, 1);
        try
        {
            _buffer.Clear();
            // Disposing the JSON writer pushes its pending bytes into _buffer, so the block must
            // close before the newline is added.
            using (var w = new Utf8JsonWriter(_buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", new DateTime(r.utcTicks, DateTimeKind.Utc));
                w.WriteString("kind", r.kind);
                switch (r.file)
                {
                    case ServiceFile.Analytics:
                        w.WriteString("event", r.name);
                        w.WriteStartObject("params");
                        // A key without a value at the end is skipped: five entries give two
                        // pairs.
                        if (r.pairs is { } p)
                            for (var i = 0; i + 1 < p.Length; i += 2) w.WriteString(p[i] ?? "", p[i + 1] ?? "");
                        w.WriteEndObject();
                        break;
                    case ServiceFile.Revenue:
                        w.WriteString("network", r.name);
                        // Utf8JsonWriter throws on NaN and infinity, which would lose the whole
                        // line, so these become 0.
                        w.WriteNumber("amount", double.IsFinite(r.amount) ? r.amount : 0);
                        w.WriteString("currency", r.text ?? "");
                        w.WriteStartObject("params");
                        if (r.pairs is { } rp)
                            for (var i = 0; i + 1 < rp.Length; i += 2) w.WriteString(rp[i] ?? "", rp[i + 1] ?? "");
                        w.WriteEndObject();
                        break;
                    default:
                        w.WriteString("type", r.name);
                        w.WriteString("message", r.text ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            Append(r.file, _buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Logging an error here would come back as a crash line; the console is enough.
            Console.Error.WriteLine("[Services] Could not write a line: " + e.Message);
        }
        finally { Interlocked.Exchange(ref _writing, 0); }
    }

    private void Append(ServiceFile file, ReadOnlySpan<byte> line)
    {
        var i = (int)file;
        var s = _streams[i];
        // With a limit of 2048, a file of 2000 bytes and a line of 60 rotate, while a line of 48
        // still fits. An empty file takes a line of any length, since rotating would gain nothing.
        if (s is not null && s.Length + line.Length > _rotateBytes && s.Length > 0)
        {
            s.Dispose();
            // Cleared before Rotate, so that if it throws the next line reopens the file instead
            // of using a closed stream.
            _streams[i] = s = null;
            Rotate(file);
        }
        if (s is null)
        {
            Directory.CreateDirectory(Folder);
            s = new FileStream(PathOf(file), FileMode.Append, FileAccess.Write, FileShare.Read, 16 * 1024);
            _streams[i] = s;
            // A file left by an earlier run may already be nearly full, which shows only once it
            // is open.
            if (s.Length + line.Length > _rotateBytes && s.Length > 0)
            {
                s.Dispose();
                Rotate(file);
                s = _streams[i] = new FileStream(PathOf(file), FileMode.Append, FileAccess.Write, FileShare.Read, 16 * 1024);
            }
        }
        s.Write(line);
    }

    private void Rotate(ServiceFile file)
    {
        var oldest = PathOf(file, KeptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        // Goes from old to new so each target name is free: .1 moves to .2, then the current file
        // to .1.
        for (var g = KeptFiles - 2; g >= 0; g--)
        {
            var from = PathOf(file, g);
            if (File.Exists(from)) File.Move(from, PathOf(file, g + 1));
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        _stop = true;
        // Wakes the thread at once instead of after its 250 ms wait.
        _signal.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        foreach (var s in _streams) s?.Dispose();
    }

    internal static long Now() => DateTime.UtcNow.Ticks;
}
