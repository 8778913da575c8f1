using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Vesk;
using Vesk.Content;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Utils;
using Vesk.SceneManage;
using Voxels;

namespace Bench;

/// <summary>
/// One world of the game bench, inside the real window host: boots the whole-run objects,
/// creates a world record the way the home screen's first launch does, enters "CreativeMode"
/// through the scene loader, waits until every chunk within the distance is drawn, then drives
/// the main camera along the paths and reports.
/// </summary>
internal sealed class GameBenchRun
{
    private const int WorldSeed = 1;
    private const float WarmSeconds = 3f, TimeoutSeconds = 120f;

    private readonly GameBenchOptions _o;
    /// <summary>The figure prefix: village, city, village_player, city_player, flight or first_launch.</summary>
    private readonly string _world;
    /// <summary>The world type entered.</summary>
    private readonly string _map;
    /// <summary>A new player's own settings (distance and preset from the new record), no forcing.</summary>
    private readonly bool _defaults;
    private readonly bool _player, _flight, _firstLaunch;
    private readonly WalkInput _walk = new();
    private readonly AllocationTicks? _allocs = AllocationTicks.StartIfAsked();
    private readonly FrameTraceLog? _trace = FrameTraceLog.StartIfAsked();
    private readonly bool _quadsAsked = TerrainQuadsReport.StartIfAsked();
    private long _controllableTicks;
    private bool _controllableThisFrame;
    private double _windowMs;
    private readonly BenchReport _report;
    private DesktopHost _host = null!;
    private RenderModule? _render;

    private enum Stage { Boot, Loading, Paths, Done }
    private Stage _stage;
    private int _bootFrames;
    private long _enterTicks, _worldLoadedTicks, _loaderEndTicks, _lastPresent;
    private bool _readyThisFrame;
    private long _heapBefore, _rssBefore, _uploadedBefore;
    private readonly List<ICameraPath> _paths = new();
    private int _pathIndex;
    private float _pathTime;
    // Per frame: its time, the rasteriser's share (present and the time inside draw calls), the
    // rest (the game's own work), the terrain's triangles and the time choosing its chunks.
    private readonly FrameSamples _frames = new(1 << 15);
    // With --alternate-planes: the held view's frames with planes left out and with whole groups, taking turns.
    private readonly FrameSamples _framesCut = new(1 << 13), _framesWhole = new(1 << 13);
    private int _alternateFrames;
    private const int AlternateEvery = 20;
    private double _driverMs, _presentMs, _tris, _draws, _terrainDraws, _terrainTris, _terrainRanges, _objectShaded, _transparentShaded;
    private int _shadedFrames;
    private long _pathUploadStart, _pathStartTicks, _pathAllocStart, _pathAllocated;
    private TimeSpan _pathCpuStart;
    private TimeSpan? _pathMainCpuStart;
    private int _pathGcStart;
    private bool _failed;
    // The path's first pose waits for the world around it before its time starts.
    private bool _settled;
    private const float CreatureQuietSeconds = 5f, CreatureSettleCapSeconds = 45f;
    private readonly HashSet<Transform> _creaturesSeen = new();
    private float _creatureQuiet, _creatureSettleTime;
    private bool _creaturesSettled;
    private readonly HashSet<int> _shotsTaken = new();
    // With --shots-whole: the shot to take again next frame with whole face groups, then the frame to go back.
    private string? _wholeShot;
    private bool _wholeShotTaken;
    private readonly HashSet<int> _quadsWritten = new();

    public GameBenchRun(GameBenchOptions o, string world, BenchReport report)
    {
        _o = o;
        _report = report;
        _player = world.EndsWith("-player", StringComparison.Ordinal);
        _flight = world == "flight";
        _firstLaunch = world == "first-launch";
        _defaults = _player || _flight || _firstLaunch;
        _map = world.StartsWith("city", StringComparison.Ordinal) ? "city" : "village";
        _world = world.Replace('-', '_');
    }

    public int Run()
    {
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), $"vesk-game-bench-{Environment.ProcessId}");
        Application.SetDataPathOverride(dir);
        // As the game starts: the first launch registers once the window is open, the files read meanwhile.
        if (_firstLaunch) ContentModules.PrepareReading();
        else ContentModules.RegisterAll();
        if (!_defaults)
            VoxelEnvironment.OnEnvironmentEnabled += env =>
            {
                env.visibleChunksDistance = env.forceChunkDistance = _o.Distance;
            };
        _host = new DesktopHost(new DesktopHostOptions
        {
            Width = 1280,
            Height = 720,
            VSync = false,
            BeforeRender = BeforeRender,
            AfterPresent = AfterPresent,
        });
        _host.AddDiscoveredModules();
        _host.AddModule(_walk);
        int code;
        // The first launch starts where the game does, on the boot screen; the other runs from the whole-run objects.
        string first = _firstLaunch ? SceneName.LoadingScene : SceneName.SingletonScene;
        try
        {
            code = _host.Run(() =>
            {
                ContentModules.RegisterAll();
                SceneManager.LoadScene(first);
            });
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        return _failed ? 1 : code;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
    private static double MsSince(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private void BeforeRender()
    {
        _render ??= _host.GetModule<RenderModule>();
        switch (_stage)
        {
            case Stage.Boot:
                if (_windowMs == 0) _windowMs = SinceProcessStartMs();
                if (_firstLaunch)
                {
                    // The game's own first launch: boot screen, its fixed wait, then a first world.
                    _enterTicks = Stopwatch.GetTimestamp();
                    _heapBefore = GC.GetTotalMemory(false);
                    _rssBefore = Environment.WorkingSet;
                    _uploadedBefore = GpuResources.UploadedVertexBytes;
                    _stage = Stage.Loading;
                }
                else if (++_bootFrames >= 5) EnterWorld();
                break;
            case Stage.Loading:
                StepLoading();
                break;
            case Stage.Paths:
                StepPath();
                break;
        }
    }

    private void EnterWorld()
    {
        if (_o.Msaa >= 0) QualitySettings.antiAliasing = _o.Msaa;
        RenderModule.LeaveOutHiddenChunks = !_o.AllChunks;
        RenderModule.LeaveOutPlanes = !_o.WholeGroups;
        RenderModule.CountTerrainSamples = _o.CountShaded;
        _heapBefore = GC.GetTotalMemory(true);
        _rssBefore = Environment.WorkingSet;
        _uploadedBefore = GpuResources.UploadedVertexBytes;
        var mapType = _map == "city" ? MapType.City : MapType.Village;
        var player = PlayerData.LoadLast();
        if (player.IsFirstTimeOpenApp()) player.CreateUserData("VavaroD", true);
        var id = player.CreateWorldMapCreativeMode(mapType + "_bench", mapType);
        player.current_creative_world_id = id;
        player.SetCurrentMapType(mapType);
        player.firstTimeOpenApp = 1;
        var data = GameData.api ?? throw new InvalidOperationException("no global data after the whole-run scene");
        data.SetCreativeMapTerrain(mapType);
        if (data.worldDefinitionCreative != null) data.worldDefinitionCreative.seed = WorldSeed;
        GameSave.api?.SetCurrentWorldID(id, Play_Mode.Creative);
        // The scene's own chances (time of day, weather, spawns) from a fixed seed as well.
        Rand.InitState(WorldSeed);
        _enterTicks = Stopwatch.GetTimestamp();
        SceneController.LoadScene(SceneName.CreativeMode, LoadSceneMode.Single, SceneController.MinimumSeconds);
        _stage = Stage.Loading;
    }

    private void StepLoading()
    {
        long now = Stopwatch.GetTimestamp();
        if (Seconds(now - _enterTicks) > TimeoutSeconds)
        {
            var e = VoxelEnvironment.instance;
            Console.Error.WriteLine($"game: the {_world} world was not ready within {TimeoutSeconds} s (scene \"{SceneManager.GetActiveScene().name}\", "
                + $"world {(e == null ? "none" : e.initialized ? "initialised" : "initialising")}, loader {(SceneController.IsLoadRunning ? "running" : "done")}, "
                + $"player {(ThirdPersonController.instance == null ? "none" : "present")}, controllable {_controllableTicks != 0})");
            _failed = true;
            Finish();
            return;
        }
        var env = VoxelEnvironment.instance;
        if (env == null || !env.initialized) return;
        if (_o.WholeMeshes) env.coarseDistantMeshes = false;
        if (_worldLoadedTicks == 0) _worldLoadedTicks = now;
        if (_loaderEndTicks == 0 && !SceneController.IsLoadRunning) _loaderEndTicks = now;
        if (_loaderEndTicks != 0 && _controllableTicks == 0 && IsControllable(env)) _controllableThisFrame = true;
        // Drawn means with the City's buildings standing: they go in over a few frames.
        if (_loaderEndTicks != 0 && _controllableTicks != 0 && env.AreChunksReadyWithin(Distance(env)) && Vesk.Map.CityMapGenBuilding.armedCount == 0) _readyThisFrame = true;
    }

    private int Distance(VoxelEnvironment env) => _defaults ? env.visibleChunksDistance : _o.Distance;

    private static double SinceProcessStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The player can move: the loading screen is gone and the chunk they stand in is drawn.</summary>
    private static bool IsControllable(VoxelEnvironment env)
    {
        // A first world is loaded beside the boot screen, so the world's scene need not be the active one.
        if (SceneController.IsLoadRunning || !SceneManager.IsLoaded(SceneName.CreativeMode)) return false;
        var player = ThirdPersonController.instance;
        if (player == null) return false;
        var p = env.ToVoxelSpace(player.transform.position);
        return env.ChunkIsRendered(p) || env.ChunkIsRendered(p - new Vector3d(0, 1.5, 0));
    }

    private void AfterPresent()
    {
        long now = Stopwatch.GetTimestamp();
        long last = _lastPresent;
        _lastPresent = now;
        _allocs?.Frame();
        if (_controllableThisFrame)
        {
            _controllableThisFrame = false;
            _controllableTicks = now;
            if (_o.ShotsDir is { } shots) ScreenCapture.CaptureScreenshot(Path.Combine(shots, $"{_world}_controllable.png"));
        }
        // From the click on: the frames before the world's environment exists are the scene's own load.
        if (_trace != null && _stage == Stage.Loading && last != 0)
        {
            var loading = VoxelEnvironment.instance;
            string world = loading == null ? "no world yet" : $"painted {loading.chunksPainted,5} meshed {loading.chunksMeshed,5} "
                + $"painting {loading.columnsPainting,3} mesh pending {loading.pendingMeshCount,4}";
            _trace.TimelineFrame(now, MsSince(last, now), $"{MsSince(_enterTicks, now),7:0.0} ms in loader {(SceneController.IsLoadRunning ? "on " : "off")} bar {SceneController.api?.ProgressValue ?? 0,4:0.00} x{SceneController.api?.multi_speed_load ?? 0,-2} dt {Time.deltaTime * 1000,3:0} {world} controllable {(_controllableTicks != 0 ? 1 : 0)}");
        }
        if (_readyThisFrame)
        {
            _readyThisFrame = false;
            _trace?.WriteTimeline($"{_world}_loading");
            WorldReady(now);
            return;
        }
        if (_stage != Stage.Paths || _pathTime < WarmSeconds || last == 0)
        {
            _trace?.Frame(0);
            return;
        }
        double frame = MsSince(last, now);
        _trace?.Frame(frame);
        double raster = _host.LastPresentMs + (_render?.LastFrame.DriverMs ?? 0);
        if (_render != null)
        {
            var s = _render.LastFrame;
            _driverMs += s.DriverMs;
            _tris += s.Triangles;
            _draws += s.DrawCalls;
            _terrainDraws += s.TerrainDraws;
            _terrainTris += s.TerrainTriangles;
            _terrainRanges += s.TerrainRanges;
            // Shaded pixels per screen pixel (a frame late: the count is read once the device is done).
            double shaded = s.TerrainOpaqueSamples >= 0 ? s.TerrainOpaqueSamples / (double)Math.Max(1, Screen.width * Screen.height) : -1;
            _frames.Add(frame, raster, true, s.TerrainTriangles, s.TerrainCullMs, shaded);
            if (s.ObjectSamples >= 0)
            {
                double px = Math.Max(1, Screen.width * Screen.height);
                _objectShaded += s.ObjectSamples / px;
                _transparentShaded += s.TransparentSamples / px;
                _shadedFrames++;
            }
            if (_o.AlternatePlanes && _paths[_pathIndex] is HeldView)
                (RenderModule.LeaveOutPlanes ? _framesCut : _framesWhole).Add(frame, raster, true, s.TerrainTriangles, s.TerrainCullMs);
        }
        else _frames.Add(frame, raster, false, 0, 0);
        _presentMs += _host.LastPresentMs;
    }

    private void WorldReady(long now)
    {
        var env = VoxelEnvironment.instance!;
        string w = _world;
        _report.Figure($"{w}_distance", Distance(env), "chunks");
        _report.Figure($"{w}_preset", env.currentPreset?.name == "Middle" ? 1 : env.currentPreset?.name == "High" ? 2 : 0, "(0 low, 1 middle, 2 high)");
        if (_firstLaunch)
        {
            double total = SinceProcessStartMs() - MsSince(_controllableTicks, now);
            _report.Figure("first_launch_window_ms", _windowMs, "ms");
            _report.Figure("first_launch_to_controllable_ms", total, "ms");
            _report.Figure("first_launch_fixed_wait_ms", LoadingScene.FirstWait * 1000.0, "ms");
            _report.Figure("first_launch_beyond_fixed_wait_ms", total - LoadingScene.FirstWait * 1000.0, "ms");
            _report.Figure("first_launch_all_drawn_after_loader_ms", MsSince(_loaderEndTicks, now), "ms");
            double sinceStart = SinceProcessStartMs();
            _report.Figure("first_launch_first_frame_ms", sinceStart - MsSince(_enterTicks, now), "ms");
            _report.Figure("first_launch_world_initialised_ms", sinceStart - MsSince(_worldLoadedTicks, now), "ms");
            _report.Figure("first_launch_loader_end_ms", sinceStart - MsSince(_loaderEndTicks, now), "ms");
            // The loader's own minimum (20 s, hurried twentyfold once the world has loaded) is a wait too.
            double loaderWait = MsSince(_worldLoadedTicks, _loaderEndTicks);
            _report.Figure("first_launch_loader_minimum_after_world_ms", loaderWait, "ms");
            _report.Figure("first_launch_beyond_fixed_waits_ms", total - LoadingScene.FirstWait * 1000.0 - loaderWait, "ms");
            Finish();
            return;
        }
        _report.Figure($"{w}_enter_to_controllable_ms", MsSince(_enterTicks, _controllableTicks), "ms");
        _report.Figure($"{w}_enter_to_ready_ms", MsSince(_enterTicks, now), "ms");
        _report.Figure($"{w}_loader_wait_ms", MsSince(_enterTicks, _loaderEndTicks), "ms");
        _report.Figure($"{w}_ready_after_loader_ms", MsSince(_loaderEndTicks, now), "ms");
        _report.Figure($"{w}_world_initialised_ms", MsSince(_enterTicks, _worldLoadedTicks), "ms");

        int meshed = 0;
        foreach (var ch in env.store.chunks) if (ch.isRendered && !ch.isEmpty) meshed++;
        meshed = Math.Max(1, meshed);
        long heap = GC.GetTotalMemory(true);
        long rss = Environment.WorkingSet;
        long cells = (env.store.count + (long)env.store.pooledCount) * VoxelChunk.VoxelCount * System.Runtime.CompilerServices.Unsafe.SizeOf<Voxel>();
        _report.Figure($"{w}_meshed_chunks", meshed, "chunks");
        _report.Figure($"{w}_heap_per_meshed_chunk", (heap - _heapBefore) / 1024.0 / meshed, "KiB");
        _report.Figure($"{w}_heap_beyond_cells_per_meshed_chunk", (heap - _heapBefore - cells) / 1024.0 / meshed, "KiB");
        _report.Figure($"{w}_resident_per_meshed_chunk", (rss - _rssBefore) / 1024.0 / meshed, "KiB");
        _report.Figure($"{w}_vertex_bytes_per_meshed_chunk", (GpuResources.UploadedVertexBytes - _uploadedBefore) / 1024.0 / meshed, "KiB");

        if (env.terrain is { } terrain)
        {
            _report.Figure($"{w}_opaque_quads", terrain.QuadsInPass(TerrainMeshData.Opaque), "quads");
            _report.Figure($"{w}_cutout_quads", terrain.QuadsInPass(TerrainMeshData.Cutout), "quads");
            _report.Figure($"{w}_transparent_quads", terrain.QuadsInPass(TerrainMeshData.Transparent), "quads");
        }
        if (_flight) _paths.Add(new FlightPath(env, _o.FlightSeconds));
        else if (_player) _paths.Add(WalkPath.Find(env));
        else
        {
            _paths.Add(new CirclePath(env));
            if (StreetPath.Find(env) is { } street) _paths.Add(street);
            if (_o.Held) _paths.Add(new HeldView(_paths[^1], _o.HeldAt));
            // A still view of a shore for the screenshots (nothing measured there).
            if (_o.ShotsDir != null && BeachView.Find(env) is { } beach) _paths.Add(beach);
        }
        _stage = Stage.Paths;
        StartPath();
    }

    private void StartPath()
    {
        _pathTime = 0f;
        _settled = false;
        _frames.Clear();
        _driverMs = _presentMs = _tris = _draws = _terrainDraws = _terrainTris = _terrainRanges = _objectShaded = _transparentShaded = 0;
        _shadedFrames = 0;
        _pathUploadStart = GpuResources.UploadedVertexBytes;
        _pathStartTicks = 0;
    }

    /// <summary>
    /// Steady state for the creatures too: the world has made no new creature object for
    /// <see cref="CreatureQuietSeconds"/> (its population filled, the dead replaced by ones made
    /// before), waited for at most <see cref="CreatureSettleCapSeconds"/> in a process.
    /// </summary>
    private bool CreaturesSettled()
    {
        if (_creaturesSettled) return true;
        float dt = Time.unscaledDeltaTime;
        _creatureSettleTime += dt;
        var reg = Vesk.NPC.EntityManager.Get;
        if (reg != null && reg.init)
        {
            var root = reg.transform;
            bool fresh = false;
            for (int i = 0; i < root.childCount; i++) fresh |= _creaturesSeen.Add(root.GetChild(i));
            _creatureQuiet = fresh ? 0f : _creatureQuiet + dt;
        }
        if (_creatureQuiet < CreatureQuietSeconds && _creatureSettleTime < CreatureSettleCapSeconds) return false;
        _creaturesSettled = true;
        _report.Figure($"{_world}_creatures_settle", _creatureSettleTime, "s");
        return true;
    }

    private void StepPath()
    {
        var env = VoxelEnvironment.instance;
        var cam = Camera.main;
        if (env == null || cam == null)
        {
            // The scene let go of its world or camera mid-path (a scene change, a death camera).
            Console.Error.WriteLine($"game: the {_world} {_paths[_pathIndex].Name} path lost its {(env == null ? "voxel world" : "main camera")} after {_pathTime:0.0} s (scene \"{SceneManager.GetActiveScene().name}\")");
            _failed = true;
            Finish();
            return;
        }
        var path = _paths[_pathIndex];
        if (_o.Fov > 0f) cam.fieldOfView = _o.Fov;
        var walk = path as WalkPath;
        if (!_settled)
        {
            if (walk != null) walk.Place(env);
            else
            {
                HoldPlayerStill();
                env.distanceAnchor = cam.transform;
                path.Pose(0f, out var p0, out var l0);
                cam.transform.position = p0;
                cam.transform.LookAt(l0);
            }
            _settled = env.AreChunksReadyWithin(Distance(env)) && CreaturesSettled();
            return;
        }
        _pathTime += Time.unscaledDeltaTime;
        if (_pathTime >= WarmSeconds && _pathStartTicks == 0)
        {
            _pathStartTicks = Stopwatch.GetTimestamp();
            _pathUploadStart = GpuResources.UploadedVertexBytes;
            _pathCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _pathMainCpuStart = Timing.ThreadProcessorTime();
            _pathGcStart = GC.CollectionCount(0);
            BenchMarks.Log.Mark("start " + _paths[_pathIndex].Name);
            _trace?.Begin();
            // Last: reading the processor time and marking the start allocate too.
            _pathAllocStart = FrameTrace.AllocatedBytesOfThread();
            _allocs?.StartCounting();
        }
        bool still = path is BeachView;
        float seconds = path is FlightPath flight ? flight.Seconds : walk != null ? _o.WalkSeconds : _o.Seconds;
        if (_pathTime >= (still ? WarmSeconds : WarmSeconds + seconds))
        {
            // Read before anything else: the figures' own sorting and the listing allocate too.
            _pathAllocated = FrameTrace.AllocatedBytesOfThread() - _pathAllocStart;
            _walk.Release();
            BenchMarks.Log.Mark("stop " + path.Name);
            if (_allocs != null) _allocs.counting = false;
            // The path's figures first: the listing's own garbage is not the path's.
            if (!still) ReportPath(path);
            if (_allocs != null)
            {
                _allocs.Print($"{_world} {path.Name}", _frames.count);
                // What streaming keeps at the path's end: records and pools grown past these allocate.
                var e = VoxelEnvironment.instance;
                if (e != null)
                    Console.Error.WriteLine($"  streaming at the end: {e.chunkCount} chunks, {e.store.pooledCount} pooled, {e.terrainSlots} terrain slots, {e.cachedHeightColumns} height columns, {GpuResources.MeshCount} GPU meshes, {GpuResources.TextureCount} GPU textures");
                // The engine's lists grown past their first room allocate as a crowd shows.
                Console.Error.WriteLine($"  engine lists: {EngineRuntime.Updates.Count}/{EngineRuntime.Updates.Capacity} updates, {EngineRuntime.FixedUpdates.Count}/{EngineRuntime.FixedUpdates.Capacity} fixed, "
                    + $"{EngineRuntime.LateUpdates.Count}/{EngineRuntime.LateUpdates.Capacity} late, {EngineRuntime.Live.Count}/{EngineRuntime.Live.Capacity} live, {MeshRenderer.All.Count} mesh renderers");
            }
            _trace?.Write($"{_world}_{path.Name}");
            if (path is FlightPath f) f.Report(_report, _world);
            if (walk != null) _report.Figure($"{_world}_walk_walked", walk.Walked, "m");
            if (++_pathIndex >= _paths.Count) { Finish(); return; }
            StartPath();
            path = _paths[_pathIndex];
            return;
        }
        if (path is FlightPath sampled && _pathTime >= WarmSeconds) sampled.Sample(_pathTime - WarmSeconds);
        if (walk != null)
        {
            // The player walks: their own controller moves them and their camera follows.
            walk.Steer(_walk, _pathTime >= WarmSeconds);
        }
        else
        {
            // The world is generated around the camera: it stands where the player would.
            env.distanceAnchor = cam.transform;
            path.Pose(_pathTime, out var position, out var lookAt);
            cam.transform.position = position;
            cam.transform.LookAt(lookAt);
        }
        if (TerrainQuadsReport.Dir != null && !still)
        {
            int at = _pathTime >= WarmSeconds + MathF.Max(seconds - 1f, seconds * 0.75f) ? 3 : _pathTime >= WarmSeconds + seconds * 0.5f ? 2 : _pathTime >= WarmSeconds ? 1 : 0;
            if (at > 0 && _quadsWritten.Add(_pathIndex * 10 + at))
                TerrainQuadsReport.Write($"{_world}_{path.Name}_{at}", cam, Screen.width, Screen.height);
        }
        if (_o.AlternatePlanes && path is HeldView && ++_alternateFrames % AlternateEvery == 0)
            RenderModule.LeaveOutPlanes = !RenderModule.LeaveOutPlanes;
        if (_wholeShotTaken)
        {
            _wholeShotTaken = false;
            RenderModule.LeaveOutPlanes = !_o.WholeGroups;
        }
        if (_wholeShot != null)
        {
            // The same view a frame later, every plane handed over: what leaving planes out changed.
            RenderModule.LeaveOutPlanes = false;
            ScreenCapture.CaptureScreenshot(_wholeShot);
            _wholeShot = null;
            _wholeShotTaken = true;
        }
        if (_o.ShotsDir != null)
        {
            // Frames at fixed path times, the same places in every build.
            // The third in the path's last second: the street's walk back, its slowest view.
            int shot = still ? (_pathTime >= WarmSeconds - 0.5f ? 1 : 0)
                : _pathTime >= WarmSeconds + MathF.Max(seconds - 1f, seconds * 0.75f) ? 3 : _pathTime >= WarmSeconds + seconds * 0.5f ? 2 : _pathTime >= WarmSeconds ? 1 : 0;
            if (shot > 0 && _shotsTaken.Add(_pathIndex * 10 + shot))
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(_o.ShotsDir, $"{_world}_{path.Name}_{shot}.png"));
                if (_o.ShotsWhole) _wholeShot = Path.Combine(_o.ShotsDir, $"{_world}_{path.Name}_{shot}_whole.png");
            }
        }
    }

    /// <summary>
    /// The camera leaves the player behind: the player's bodies are held where they stand, so
    /// the world no longer kept around them cannot let them fall (and die, and end the scene).
    /// </summary>
    private static void HoldPlayerStill()
    {
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            if (rb.gameObject.CompareTag(TagName.Player)) rb.isKinematic = true;
    }

    private void ReportPath(ICameraPath path)
    {
        string p = $"{_world}_{path.Name}";
        int n = _frames.count;
        if (n == 0) return;
        double total = _frames.Sum(FrameSamples.Frame);
        double p95 = _frames.Percentile95(FrameSamples.Frame);
        double seconds = total / 1000.0;
        _report.Figure($"{p}_fps_mean", n / seconds, "fps");
        _report.Figure($"{p}_fps_p5", 1000.0 / p95, "fps");
        _report.Figure($"{p}_fps_p5_of_mean", total / n / p95, "ratio");
        // Which side the slow frames come from: the rasteriser (software GL on this machine) or the game.
        double rasterMean = _frames.Mean(FrameSamples.Raster), workMean = _frames.Mean(FrameSamples.Work);
        _report.Figure($"{p}_raster_ms_mean", rasterMean, "ms");
        _report.Figure($"{p}_raster_ms_p95", _frames.Percentile95(FrameSamples.Raster), "ms");
        _report.Figure($"{p}_work_ms_mean", workMean, "ms");
        _report.Figure($"{p}_work_ms_p95", _frames.Percentile95(FrameSamples.Work), "ms");
        // The same frames had the rasteriser taken its mean time in each, and had the game's work.
        _report.Figure($"{p}_fps_p5_of_mean_raster_even", (rasterMean + workMean) / _frames.Percentile95(FrameSamples.Work, rasterMean), "ratio");
        _report.Figure($"{p}_fps_p5_of_mean_work_even", (rasterMean + workMean) / _frames.Percentile95(FrameSamples.Raster, workMean), "ratio");
        _report.Figure($"{p}_frame_ms", total / n, "ms");
        _report.Figure($"{p}_driver_ms", _driverMs / n, "ms");
        _report.Figure($"{p}_present_ms", _presentMs / n, "ms");
        _report.Figure($"{p}_triangles", _tris / n, "tris");
        _report.Figure($"{p}_draws", _draws / n, "draws");
        _report.Figure($"{p}_terrain_draws", _terrainDraws / n, "draws");
        _report.Figure($"{p}_terrain_triangles", _terrainTris / n, "tris");
        _report.Figure($"{p}_terrain_ranges", _terrainRanges / n, "ranges");
        if (_frames.terrainCount > 0)
        {
            _report.Figure($"{p}_terrain_triangles_p95", _frames.Percentile95(FrameSamples.TerrainTriangles), "tris");
            _report.Figure($"{p}_terrain_cull_ms_mean", _frames.Mean(FrameSamples.TerrainCull), "ms");
            _report.Figure($"{p}_terrain_cull_ms_p95", _frames.Percentile95(FrameSamples.TerrainCull), "ms");
        }
        if (_frames.shadedCount > 0)
        {
            _report.Figure($"{p}_terrain_shaded_per_pixel", _frames.Mean(FrameSamples.TerrainShaded), "px/px");
            _report.Figure($"{p}_terrain_shaded_per_pixel_p95", _frames.Percentile95(FrameSamples.TerrainShaded), "px/px");
            if (_shadedFrames > 0)
            {
                _report.Figure($"{p}_objects_shaded_per_pixel", _objectShaded / _shadedFrames, "px/px");
                _report.Figure($"{p}_transparent_shaded_per_pixel", _transparentShaded / _shadedFrames, "px/px");
            }
        }
        _report.Figure($"{p}_vertex_upload", (GpuResources.UploadedVertexBytes - _pathUploadStart) / 1024.0 / seconds, "KiB/s");
        // Processor time of every thread (the rasteriser's included): what a frame costs the
        // machine, which a busy machine inflates far less than the frame's wall time.
        _report.Figure($"{p}_cpu_ms_per_frame", (Process.GetCurrentProcess().TotalProcessorTime - _pathCpuStart).TotalMilliseconds / n, "ms");
        // The main thread's own (the game, the renderer and the rasteriser's vertex and set-up
        // work): the figure of a frame's main-thread cost that a busy machine skews least.
        if (_pathMainCpuStart is { } mainStart && Timing.ThreadProcessorTime() is { } mainEnd)
            _report.Figure($"{p}_main_cpu_ms_per_frame", (mainEnd - mainStart).TotalMilliseconds / n, "ms");
        _report.Figure($"{p}_allocated_per_frame", _pathAllocated / 1024.0 / n, "KiB");
        _report.Figure($"{p}_collections", GC.CollectionCount(0) - _pathGcStart, "gen0");
        _report.Figure($"{p}_frames", n, "frames");
        if (_o.AlternatePlanes && path is HeldView)
            foreach (var (name, f) in new[] { ("cut", _framesCut), ("whole", _framesWhole) })
            {
                if (f.count == 0) continue;
                _report.Figure($"{p}_{name}_frame_ms", f.Mean(FrameSamples.Frame), "ms");
                _report.Figure($"{p}_{name}_frame_ms_p95", f.Percentile95(FrameSamples.Frame), "ms");
                _report.Figure($"{p}_{name}_raster_ms", f.Mean(FrameSamples.Raster), "ms");
                _report.Figure($"{p}_{name}_terrain_triangles", f.Mean(FrameSamples.TerrainTriangles), "tris");
            }
        _report.Figure($"{p}_multisampling", QualitySettings.antiAliasingInUse, "samples");
    }

    private void Finish()
    {
        _stage = Stage.Done;
        Application.Quit();
    }
}
