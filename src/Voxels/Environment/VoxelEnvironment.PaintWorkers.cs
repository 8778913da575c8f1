using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>
    /// One column painted off the main thread: its chunks are rented from the store's pool and
    /// filled by the generator, and whatever the generator asks of the environment meanwhile
    /// (trees, plants) is kept here until the main thread takes the column in.
    /// </summary>
    private sealed class PaintJob
    {
        public int cx, cz, anchorRow, reach, world;
        public bool nearAnchor;
        /// <summary>The column's highest saved row, read on the main thread as the job is handed out.</summary>
        public int savedTop;
        public readonly List<VoxelChunk> chunks = new(8);
        public readonly List<PlantRequest> requests = new();
        /// <summary>Where each chunk's requests end in <see cref="requests"/>.</summary>
        public readonly List<int> requestsEnd = new(8);
        public int vegetation;
        public volatile bool done;
        public readonly HeightMapInfo[] heights = new HeightMapInfo[256];
    }

    /// <summary>The column a paint worker is filling now, so the generator's requests land in it.</summary>
    [ThreadStatic] private static PaintJob? t_paintJob;

    /// <summary>Columns handed to the paint workers, in the order they were handed out (taken in the same order).</summary>
    private readonly Queue<PaintJob> _paintOrder = new();
    private readonly HashSet<long> _columnsInFlight = new();
    private readonly ConcurrentBag<PaintJob> _paintJobPool = new();
    private BlockingCollection<PaintJob>? _paintQueue;
    private Thread[]? _painters;
    /// <summary>Bumped when the world is reset, so columns painted for the old one are dropped.</summary>
    private int _worldEpoch;

    /// <summary>Columns being painted on the workers now.</summary>
    public int columnsPainting => _paintOrder.Count;

    /// <summary>Whether columns are painted on worker threads: the generator must allow it.</summary>
    private bool PaintsOffMainThread =>
        multiThreadGeneration && applicationIsPlaying && world?.terrainGenerator is { paintsOffMainThread: true };

    /// <summary>
    /// Columns handed out ahead of the main thread. A column paints in a fraction of a
    /// millisecond, so while a world just entered fills the view the workers get enough for
    /// several frames; at a few a worker they would sit idle most of each frame.
    /// </summary>
    private int MaxColumnsInFlight => (_painters?.Length ?? 2) * (isFillingView ? 16 : 3);

    /// <summary>
    /// Takes in the columns the workers finished (in the order they were handed out, within the
    /// frame's budget), then hands out the next ones, nearest first.
    /// </summary>
    private void PaintColumnsOnWorkers(long start, long limit)
    {
        EnsurePainters();
        var gen = world!.terrainGenerator!;
        if (!gen.isInitialized && gen.env == null) gen.Initialize();
        long traced = FrameTrace.Begin();
        while (_paintOrder.Count > 0 && _paintOrder.Peek().done)
        {
            TakeInColumn(_paintOrder.Dequeue());
            if (Stopwatch.GetTimestamp() - start > limit) break;
        }
        traced = Traced(s_traceTakeIn, traced);
        int reach = Math.Max(visibleChunksDistance, forceChunkDistance);
        while (_columnCursor < _columnOrder.Length && _paintOrder.Count < MaxColumnsInFlight)
        {
            var (dx, dz) = _columnOrder[_columnCursor];
            int cx = _anchorChunk.x + dx, cz = _anchorChunk.z + dz;
            long key = ColumnKey(cx, cz);
            _columnCursor++;
            if (!IsColumnInsideWorld(cx, cz) || _paintedColumns.Contains(key) || !_columnsInFlight.Add(key)) continue;
            if (!_paintJobPool.TryTake(out var job)) job = new PaintJob();
            job.cx = cx;
            job.cz = cz;
            job.anchorRow = _anchorChunk.y;
            job.reach = reach;
            job.nearAnchor = IsNearAnchor(cx, cz);
            job.savedTop = SavedTopRow(cx, cz);
            job.world = _worldEpoch;
            job.done = false;
            _paintOrder.Enqueue(job);
            _paintQueue!.Add(job);
        }
        Traced(s_traceHandOut, traced);
    }

    private static readonly int s_traceTakeIn = FrameTrace.Section("voxels: painted columns taken in"),
        s_traceHandOut = FrameTrace.Section("voxels: columns handed to painters");

    /// <summary>Adds a worker's column to the world as the serial painter would have left it.</summary>
    private void TakeInColumn(PaintJob job)
    {
        _columnsInFlight.Remove(ColumnKey(job.cx, job.cz));
        if (job.world == _worldEpoch)
        {
            int from = 0;
            for (int k = 0; k < job.chunks.Count; k++)
            {
                var chunk = job.chunks[k];
                int to = job.requestsEnd[k];
                // A chunk painted meanwhile on demand (an edit, a query, a tree) is already the
                // same terrain, and has asked for its trees and plants then.
                if (!store.Adopt(chunk)) { store.Return(chunk); from = to; continue; }
                NoteChunkRow(chunk.coord);
                FinishPaintedChunk(chunk);
                for (int r = from; r < to; r++) _plantRequests.Enqueue(job.requests[r]);
                from = to;
            }
            vegetationCount += job.vegetation;
            // The anchor came next to a column painted as a far one meanwhile: walked again for its rows up to the anchor.
            if (!job.nearAnchor && IsNearAnchor(job.cx, job.cz)) _columnCursor = 0;
            else _paintedColumns.Add(ColumnKey(job.cx, job.cz));
        }
        else
        {
            foreach (var chunk in job.chunks) store.Return(chunk);
            // The new world skipped this column while it was in flight: walk the order again.
            _columnCursor = 0;
        }
        job.chunks.Clear();
        job.requests.Clear();
        job.requestsEnd.Clear();
        job.vegetation = 0;
        _paintJobPool.Add(job);
    }

    /// <summary>Paints one column's rows into rented chunks (on a worker thread).</summary>
    private void PaintColumnJob(PaintJob job)
    {
        var gen = world?.terrainGenerator;
        if (gen == null) return;
        GetHeightMapInfoFast(job.cx * 16, job.cz * 16, job.heights);
        GetColumnRows(job.heights, job.anchorRow, job.reach, job.nearAnchor, job.savedTop, out int bottom, out int top);
        t_paintJob = job;
        try
        {
            for (int cy = top; cy >= bottom; cy--)
            {
                var chunk = store.Rent(new ChunkCoord(job.cx, cy, job.cz));
                chunk.isPopulated = true;
                try { gen.PaintChunk(chunk); }
                catch (Exception e) { ReportPaintFailure(job, $"Painting {chunk} failed: {e.Message}"); }
                chunk.RecountContent();
                job.chunks.Add(chunk);
                job.requestsEnd.Add(job.requests.Count);
            }
        }
        finally { t_paintJob = null; }
        store.TopUp(SpareChunksForMainThread);
    }

    /// <summary>Spare chunks the paint workers keep in the pool for chunks made on the main thread.</summary>
    private const int SpareChunksForMainThread = 16;

    /// <summary>
    /// Logs a worker's failure on the main thread, unless its world is gone by then (a column of
    /// a world left behind is dropped, and so is what went wrong painting it).
    /// </summary>
    private void ReportPaintFailure(PaintJob job, string message)
    {
        int world = job.world;
        MainThread.Post(() => { if (ReferenceEquals(_instance, this) && world == _worldEpoch) VoxelLog.Error(message); });
    }

    private void EnsurePainters()
    {
        // The start lives apart: its lambda's captures would otherwise be allocated on every call.
        if (_painters == null) StartPainters();
    }

    private void StartPainters()
    {
        _paintQueue = new BlockingCollection<PaintJob>(new ConcurrentQueue<PaintJob>());
        int count = Math.Clamp(System.Environment.ProcessorCount / 2 - 1, 1, 4);
        _painters = new Thread[count];
        var queue = _paintQueue;
        for (int i = 0; i < count; i++)
        {
            var t = new Thread(() => PainterLoop(queue)) { IsBackground = true, Name = "Voxel painter " + i, Priority = ThreadPriority.BelowNormal };
            _painters[i] = t;
            t.Start();
        }
    }

    private void PainterLoop(BlockingCollection<PaintJob> queue)
    {
        try
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                try { PaintColumnJob(job); }
                catch (Exception e) { ReportPaintFailure(job, $"Painting column ({job.cx}, {job.cz}) failed: {e.Message}"); }
                job.done = true;
            }
        }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) { }
    }

    /// <summary>Drops the columns in flight (a new world); their chunks go back to the pool once painted.</summary>
    private void ForgetColumnsInFlight()
    {
        _worldEpoch++;
        while (_paintOrder.Count > 0 && _paintOrder.Peek().done) TakeInColumn(_paintOrder.Dequeue());
        // Columns still on a worker are taken in (and dropped, being of the old world) when they finish.
    }

    private void StopPainters()
    {
        if (_paintQueue == null) return;
        _paintQueue.CompleteAdding();
        if (_painters != null) foreach (var w in _painters) w.Join(500);
        _paintQueue.Dispose();
        _paintQueue = null;
        _painters = null;
        _paintOrder.Clear();
        _columnsInFlight.Clear();
    }
}
