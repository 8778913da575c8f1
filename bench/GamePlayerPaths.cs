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
/// the process's resident memory sampled every second.
/// </summary>
internal sealed class FlightPath : ICameraPath
{
    public const float Speed = 8f, Height = 45f;

    private readonly Vector3 _start;
    private readonly List<(float t, double mib)> _samples = new(1024);
    /// <summary>The managed heap at the same times: growth there is the game's own objects, the rest native.</summary>
    private readonly List<(float t, double mib)> _heap = new(1024);
    private float _nextSample;
    private double _peak;
    private int _gpuMeshesStart, _componentsStart;
    private double _liveHeapStart;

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

    public void Sample(float t)
    {
        if (t < _nextSample) return;
        if (_samples.Count == 0)
        {
            _gpuMeshesStart = Engine.Desktop.GpuResources.MeshCount;
            _componentsStart = EngineRuntime.LiveComponentCount;
            _liveHeapStart = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        }
        _nextSample = t + 1f;
        double mib = Environment.WorkingSet / (1024.0 * 1024.0);
        _peak = Math.Max(_peak, mib);
        _samples.Add((t, mib));
        _heap.Add((t, GC.GetTotalMemory(false) / (1024.0 * 1024.0)));
    }

    /// <summary>Least-squares slope per minute of the samples from <paramref name="from"/> seconds on.</summary>
    private static double Slope(List<(float t, double mib)> samples, float from)
    {
        double n = 0, st = 0, sm = 0, stt = 0, stm = 0;
        foreach (var (t, m) in samples)
        {
            if (t < from) continue;
            double minutes = t / 60.0;
            n++; st += minutes; sm += m; stt += minutes * minutes; stm += minutes * m;
        }
        return n > 1 ? (n * stm - st * sm) / Math.Max(1e-9, n * stt - st * st) : 0;
    }

    public void Report(BenchReport report, string prefix)
    {
        if (_samples.Count < 2) return;
        float end = _samples[^1].t;
        // The slope of the last five minutes (or of the second half of a shorter flight).
        float from = Math.Max(end - 300f, end * 0.5f);
        double slope = Slope(_samples, from);
        report.Figure($"{prefix}_seconds", end, "s");
        report.Figure($"{prefix}_distance_m", end * Speed * 1.03, "m");
        report.Figure($"{prefix}_resident_start", _samples[0].mib, "MiB");
        report.Figure($"{prefix}_resident_end", _samples[^1].mib, "MiB");
        report.Figure($"{prefix}_resident_peak", _peak, "MiB");
        report.Figure($"{prefix}_resident_slope_last_5_min", slope, "MiB/min");
        var env = VoxelEnvironment.instance;
        if (env != null)
        {
            report.Figure($"{prefix}_chunks_loaded_end", env.chunkCount, "chunks");
            report.Figure($"{prefix}_chunks_pooled_end", env.store.pooledCount, "chunks");
            report.Figure($"{prefix}_height_columns_end", env.cachedHeightColumns, "columns");
        }
        report.Figure($"{prefix}_managed_heap_end", GC.GetTotalMemory(false) / (1024.0 * 1024.0), "MiB");
        report.Figure($"{prefix}_managed_heap_slope_last_5_min", Slope(_heap, from), "MiB/min");
        // What stays alive after a full collection: flat here and rising above means native memory.
        report.Figure($"{prefix}_managed_live_start", _liveHeapStart, "MiB");
        report.Figure($"{prefix}_managed_live_end", GC.GetTotalMemory(true) / (1024.0 * 1024.0), "MiB");
        var gc = GC.GetGCMemoryInfo();
        report.Figure($"{prefix}_gc_heap_size_end", gc.HeapSizeBytes / (1024.0 * 1024.0), "MiB");
        report.Figure($"{prefix}_gc_fragmented_end", gc.FragmentedBytes / (1024.0 * 1024.0), "MiB");
        report.Figure($"{prefix}_gpu_meshes_start", _gpuMeshesStart, "meshes");
        report.Figure($"{prefix}_gpu_meshes_end", Engine.Desktop.GpuResources.MeshCount, "meshes");
        report.Figure($"{prefix}_live_components_start", _componentsStart, "components");
        report.Figure($"{prefix}_live_components_end", EngineRuntime.LiveComponentCount, "components");
        if (env != null) report.Figure($"{prefix}_saved_chunks_end", env.savedChunkCount, "chunks");
    }
}
