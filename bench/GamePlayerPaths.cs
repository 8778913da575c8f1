using Engine;
using Vesk;
using Voxels;

namespace Bench;

/// <summary>
/// The player's own walk: the character, steered through the input channels (<see cref="WalkInput"/>),
/// walks down the City's longest street and back, or straight across the Village from the spawn;
/// the game's third-person camera follows it as it would a player.
/// </summary>
internal sealed class WalkPath : ICameraPath
{
    private readonly Vector3 _from, _dir;
    private readonly float _length;
    private bool _placed, _back;

    public string Name => "walk";

    private WalkPath(Vector3 from, Vector3 dir, float length)
    {
        _from = from;
        _dir = dir;
        _length = length;
    }

    public static WalkPath Find(VoxelEnvironment env)
    {
        if (StreetPath.Find(env) is { } street)
        {
            var d = street.To - street.From;
            var start = street.From - new Vector3(0, StreetPath.EyeHeight, 0);
            return new WalkPath(start, Vector3.Normalize(d), d.Length());
        }
        var player = ThirdPersonController.instance;
        return new WalkPath(player != null ? player.transform.position : Vector3.Zero, new Vector3(1, 0, 0), float.PositiveInfinity);
    }

    /// <summary>Puts the character at the start of a street (once); the Village walk starts where it stands.</summary>
    public void Place(VoxelEnvironment env)
    {
        if (_placed) return;
        _placed = true;
        if (float.IsFinite(_length) && ThirdPersonController.instance is { } player) player.MoveTo(_from + new Vector3(0, 0.2f, 0));
    }

    /// <summary>Metres the character covered over the ground while measured.</summary>
    public float Walked { get; private set; }
    private Vector3? _lastSeen;

    public void Steer(WalkInput input, bool measuring)
    {
        // A new player's first world opens with the tutorial over the controls: this player
        // presses its Skip button, as one who just wants to walk does.
        if (Vesk.Tutorial.TutorialManager.CoversScreen) Vesk.Tutorial.TutorialManager.Instance?.SkipTutorial();
        input.active = true;
        var player = ThirdPersonController.instance;
        if (player != null)
        {
            var p = player.transform.position;
            if (measuring && _lastSeen is { } last) Walked += new Vector2(p.X - last.X, p.Z - last.Z).Length();
            _lastSeen = p;
        }
        if (player != null && float.IsFinite(_length))
        {
            float along = Vector3.Dot(player.transform.position - _from, _dir);
            if (!_back && along > _length - 3f) _back = true;
            else if (_back && along < 3f) _back = false;
        }
        input.heading = _back ? -_dir : _dir;
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        position = _from;
        lookAt = _from + _dir;
    }
}

/// <summary>
/// A straight flight away from the spawn over new terrain at 8 m/s, 45 m above the water, with
/// the process's resident memory sampled every second, split into what the managed heap has
/// committed and the rest (native: the window library, the GL driver, the C heap).
/// With VESK_BENCH_FLIGHT_CSV=FILE every sample is written there too.
/// </summary>
internal sealed class FlightPath : ICameraPath
{
    public const float Speed = 8f, Height = 45f;

    private readonly record struct MemorySample(float t, double resident, double heap, double committed, double anon, double file, double allocated, int gen2,
        int chunks, int pooled, int slots, int gen0, int gen1, double gen2Size, double largeSize);

    private readonly Vector3 _start;
    private readonly List<MemorySample> _samples = new(1024);
    private float _nextSample;
    private double _peak;
    private int _gpuMeshesStart, _componentsStart, _gen2Start;
    private long _terrainRoomStart;
    private int _gen0Start, _gen1Start;
    private TimeSpan _pauseStart;
    private double _liveHeapStart;
    private int _buffersMadeStart, _buffersDroppedStart;
    private int _weatherBuiltStart;

    public string Name => "flight";
    public float Seconds { get; }

    public FlightPath(VoxelEnvironment env, float seconds)
    {
        Seconds = seconds;
        var p = ThirdPersonController.instance?.transform.position ?? Vector3.Zero;
        _start = new Vector3(p.X, env.ToSceneSpace(new Vector3d(0, env.waterLevel + Height, 0)).Y, p.Z);
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        position = _start + new Vector3(seconds * Speed, 0, seconds * Speed * 0.25f);
        lookAt = position + new Vector3(20f, -6f, 5f);
    }

    private const double MiB = 1024.0 * 1024.0;

    public void Sample(float t)
    {
        if (t < _nextSample) return;
        if (_samples.Count == 0)
        {
            _gpuMeshesStart = Engine.Desktop.GpuResources.MeshCount;
            _componentsStart = EngineRuntime.LiveComponentCount;
            _liveHeapStart = GC.GetTotalMemory(true) / MiB;
            _gen2Start = GC.CollectionCount(2);
            _gen0Start = GC.CollectionCount(0);
            _gen1Start = GC.CollectionCount(1);
            _pauseStart = GC.GetTotalPauseDuration();
            _terrainRoomStart = Engine.Desktop.GpuResources.TerrainQuads.capacity;
            _buffersMadeStart = VoxelEnvironment.instance?.meshBuffersMade ?? 0;
            _buffersDroppedStart = VoxelEnvironment.instance?.meshBuffersDropped ?? 0;
            _weatherBuiltStart = WeatherSystem.api?.builtCount ?? 0;
        }
        _nextSample = t + 1f;
        ReadResident(out double mib, out double anon, out double file);
        _peak = Math.Max(_peak, mib);
        var gc = GC.GetGCMemoryInfo();
        var generations = gc.GenerationInfo;
        _samples.Add(new MemorySample(t, mib, GC.GetTotalMemory(false) / MiB, gc.TotalCommittedBytes / MiB,
            anon, file, GC.GetTotalAllocatedBytes(false) / MiB, GC.CollectionCount(2) - _gen2Start,
            VoxelEnvironment.instance?.chunkCount ?? 0, VoxelEnvironment.instance?.store.pooledCount ?? 0,
            VoxelEnvironment.instance?.terrainSlots ?? 0, GC.CollectionCount(0) - _gen0Start, GC.CollectionCount(1) - _gen1Start,
            generations.Length > 2 ? generations[2].SizeAfterBytes / MiB : 0, generations.Length > 3 ? generations[3].SizeAfterBytes / MiB : 0));
    }

    private readonly byte[] _status = new byte[8192];
    private FileStream? _statusFile;

    /// <summary>
    /// Resident memory in all and its anonymous and file-backed parts (MiB) from /proc/self/status,
    /// kept open and read into a kept buffer so the sampling adds no garbage of its own (asking the
    /// runtime for the working set reads the process's files into new strings every time).
    /// Falls back to the runtime's figure, with no split, where the file cannot be read.
    /// </summary>
    private void ReadResident(out double resident, out double anon, out double file)
    {
        anon = file = 0;
        int n = 0;
        try
        {
            _statusFile ??= new FileStream("/proc/self/status", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            _statusFile.Position = 0;
            int read;
            while (n < _status.Length && (read = _statusFile.Read(_status, n, _status.Length - n)) > 0) n += read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { n = 0; }
        var text = _status.AsSpan(0, n);
        long rss = Kib(text, "VmRSS:"u8);
        resident = rss > 0 ? rss / 1024.0 : Environment.WorkingSet / MiB;
        anon = Kib(text, "RssAnon:"u8) / 1024.0;
        file = Kib(text, "RssFile:"u8) / 1024.0;

        static long Kib(ReadOnlySpan<byte> text, ReadOnlySpan<byte> key)
        {
            int at = text.IndexOf(key);
            if (at < 0) return 0;
            long v = 0;
            for (int i = at + key.Length; i < text.Length && text[i] != (byte)'\n'; i++)
                if (text[i] >= (byte)'0' && text[i] <= (byte)'9') v = v * 10 + (text[i] - '0');
            return v;
        }
    }

    /// <summary>Least-squares slope per minute of one figure of the samples from <paramref name="from"/> seconds on.</summary>
    private double Slope(Func<MemorySample, double> figure, float from)
    {
        double n = 0, st = 0, sm = 0, stt = 0, stm = 0;
        foreach (var s in _samples)
        {
            if (s.t < from) continue;
            double minutes = s.t / 60.0, m = figure(s);
            n++; st += minutes; sm += m; stt += minutes * minutes; stm += minutes * m;
        }
        return n > 1 ? (n * stm - st * sm) / Math.Max(1e-9, n * stt - st * st) : 0;
    }

    public void Report(BenchReport report, string prefix)
    {
        if (_samples.Count < 2) return;
        var first = _samples[0];
        var last = _samples[^1];
        float end = last.t;
        // The slope of the last five minutes (or of the second half of a shorter flight).
        float from = Math.Max(end - 300f, end * 0.5f);
        report.Figure($"{prefix}_seconds", end, "s");
        report.Figure($"{prefix}_distance_m", end * Speed * 1.03, "m");
        report.Figure($"{prefix}_resident_start", first.resident, "MiB");
        report.Figure($"{prefix}_resident_end", last.resident, "MiB");
        report.Figure($"{prefix}_resident_peak", _peak, "MiB");
        report.Figure($"{prefix}_resident_slope_last_5_min", Slope(s => s.resident, from), "MiB/min");
        // Resident memory the managed heap has not committed: the native side's growth.
        report.Figure($"{prefix}_native_start", first.resident - first.committed, "MiB");
        report.Figure($"{prefix}_native_end", last.resident - last.committed, "MiB");
        report.Figure($"{prefix}_native_slope_last_5_min", Slope(s => s.resident - s.committed, from), "MiB/min");
        report.Figure($"{prefix}_resident_anon_slope_last_5_min", Slope(s => s.anon, from), "MiB/min");
        report.Figure($"{prefix}_resident_file_slope_last_5_min", Slope(s => s.file, from), "MiB/min");
        report.Figure($"{prefix}_gc_committed_end", last.committed, "MiB");
        report.Figure($"{prefix}_gc_committed_slope_last_5_min", Slope(s => s.committed, from), "MiB/min");
        // Garbage made on every thread (the paint and light workers too), and how often it was swept fully.
        report.Figure($"{prefix}_allocated_all_threads", (last.allocated - first.allocated) / Math.Max(1f, end - first.t), "MiB/s");
        report.Figure($"{prefix}_gen2_collections", last.gen2, "gen2");
        report.Figure($"{prefix}_gen0_collections", GC.CollectionCount(0) - _gen0Start, "gen0");
        report.Figure($"{prefix}_gen1_collections", GC.CollectionCount(1) - _gen1Start, "gen1");
        // Where the heap's growth sits after the last collection: promoted to the oldest
        // generation (alive, or garbage only a full collection finds) or in the large objects'.
        report.Figure($"{prefix}_gen2_start", first.gen2Size, "MiB");
        report.Figure($"{prefix}_gen2_end", last.gen2Size, "MiB");
        report.Figure($"{prefix}_large_objects_start", first.largeSize, "MiB");
        report.Figure($"{prefix}_large_objects_end", last.largeSize, "MiB");
        report.Figure($"{prefix}_gc_pause_total", (GC.GetTotalPauseDuration() - _pauseStart).TotalMilliseconds, "ms");
        var env = VoxelEnvironment.instance;
        if (env != null)
        {
            report.Figure($"{prefix}_chunks_loaded_start", first.chunks, "chunks");
            report.Figure($"{prefix}_chunks_pooled_start", first.pooled, "chunks");
            report.Figure($"{prefix}_chunks_loaded_end", env.chunkCount, "chunks");
            report.Figure($"{prefix}_chunks_pooled_end", env.store.pooledCount, "chunks");
            report.Figure($"{prefix}_height_columns_end", env.cachedHeightColumns, "columns");
            // Mesh buffers the workers made on the way and those let go again: streaming's churn.
            report.Figure($"{prefix}_mesh_buffers_made", env.meshBuffersMade - _buffersMadeStart, "buffers");
            report.Figure($"{prefix}_mesh_buffers_dropped", env.meshBuffersDropped - _buffersDroppedStart, "buffers");
        }
        report.Figure($"{prefix}_managed_heap_end", GC.GetTotalMemory(false) / MiB, "MiB");
        report.Figure($"{prefix}_managed_heap_slope_last_5_min", Slope(s => s.heap, from), "MiB/min");
        var gc = GC.GetGCMemoryInfo();
        report.Figure($"{prefix}_gc_heap_size_end", gc.HeapSizeBytes / MiB, "MiB");
        report.Figure($"{prefix}_gc_fragmented_end", gc.FragmentedBytes / MiB, "MiB");
        // What stays alive after a full collection: flat here and rising above means native memory.
        report.Figure($"{prefix}_managed_live_start", _liveHeapStart, "MiB");
        report.Figure($"{prefix}_managed_live_end", GC.GetTotalMemory(true) / MiB, "MiB");
        report.Figure($"{prefix}_gpu_meshes_start", _gpuMeshesStart, "meshes");
        report.Figure($"{prefix}_gpu_meshes_end", Engine.Desktop.GpuResources.MeshCount, "meshes");
        // Terrain vertex pages are only ever added: growth here is room lost between chunks.
        var (quads, room) = Engine.Desktop.GpuResources.TerrainQuads;
        report.Figure($"{prefix}_terrain_page_quads_start", _terrainRoomStart, "quads");
        report.Figure($"{prefix}_terrain_page_quads_end", room, "quads");
        report.Figure($"{prefix}_terrain_quads_end", quads, "quads");
        report.Figure($"{prefix}_live_components_start", _componentsStart, "components");
        report.Figure($"{prefix}_live_components_end", EngineRuntime.LiveComponentCount, "components");
        if (env != null) report.Figure($"{prefix}_saved_chunks_end", env.savedChunkCount, "chunks");
        // Weather effects are built while the world loads: none should be built on the way.
        report.Figure($"{prefix}_weather_effects_built_start", _weatherBuiltStart, "effects");
        report.Figure($"{prefix}_weather_effects_built_end", WeatherSystem.api?.builtCount ?? 0, "effects");
        WriteCsv();
        _statusFile?.Dispose();
        _statusFile = null;
    }

    private void WriteCsv()
    {
        string? path = Environment.GetEnvironmentVariable("VESK_BENCH_FLIGHT_CSV");
        if (string.IsNullOrEmpty(path)) return;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder("t,resident,heap,committed,anon,file,allocated,gen2,chunks,pooled,slots,gen0,gen1,gen2_mib,loh_mib\n");
        foreach (var s in _samples)
            sb.Append(ci, $"{s.t:0.0},{s.resident:0.00},{s.heap:0.00},{s.committed:0.00},{s.anon:0.00},{s.file:0.00},{s.allocated:0.0},{s.gen2},{s.chunks},{s.pooled},{s.slots},{s.gen0},{s.gen1},{s.gen2Size:0.00},{s.largeSize:0.00}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
