using Engine;

namespace Voxels;

/// <summary>
/// The block world of a scene: definitions, chunk store, generation around the distance anchor,
/// light, meshes, queries, edits, world files and the floating origin. One per scene; reached
/// through <see cref="instance"/>. Everything runs on the main thread but chunk meshing.
/// </summary>
public sealed partial class VoxelEnvironment : Behaviour
{
    private static VoxelEnvironment? _instance;

    /// <summary>The live environment, or null when none exists (or it was destroyed).</summary>
    public static VoxelEnvironment? instance => _instance ? _instance : null;

    /// <summary>Raised when an environment is enabled, before it starts initialising (quality hooks).</summary>
    public static event Action<VoxelEnvironment>? OnEnvironmentEnabled;

    public WorldDefinition? world;

    /// <summary>Initialisation waits for <see cref="StartInitialization"/> instead of starting on enable.</summary>
    public bool delayedInitialization;

    /// <summary>Initialisation has finished (definitions, pool, generator ready).</summary>
    public bool initialized { get; private set; }

    /// <summary>Stage reached by initialisation: 0 not started, 1 warming the pool, 2 pool ready, 3 definitions, 4 ready.</summary>
    public int initStage { get; private set; }

    /// <summary>Whether the environment runs inside the frame loop (false in pure data tests).</summary>
    public bool applicationIsPlaying = true;

    public event Action? OnInitialized;
    /// <summary>A world (saved or fresh) has been loaded; raised again on every later load.</summary>
    public event Action? OnWorldLoaded;
    public event Action? OnSettingsChanged;
    public event Action? OnChunkPoolWarming;
    public event Action? OnChunkPoolReady;
    /// <summary>Raised at the end of initialisation, just before "All systems ready.".</summary>
    public event Action? OnBeforeSystemsReady;
    public event Action? OnSystemsReady;
    public event Action<string>? OnErrorShown;

    public event Action<VoxelChunk, int>? OnVoxelPlaced;
    public event Action<VoxelChunk, int, VoxelDefinition>? OnVoxelDestroyed;
    public event Action<VoxelChunk, int, int>? OnVoxelDamaged;
    public event Action<VoxelChunk>? OnChunkRendered;

    internal readonly ChunkStore store = new();

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnEnable()
    {
        _instance ??= this;
        if (!_instance) _instance = this;
        OnEnvironmentEnabled?.Invoke(this);
        if (!delayedInitialization && !initialized && initStage == 0) StartInitialization();
    }

    /// <summary>On the platform's low-memory notice: keep fewer chunks and drop the spare pool.</summary>
    protected override void OnLowMemory()
    {
        SetLowMemoryMode(true);
        store.TrimPool();
        ClearHeightCache();
    }

    protected override void OnDestroy()
    {
        DisposeWorld();
        store.TrimPool();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Starts background initialisation (one stage per frame), then loads the saved world.</summary>
    public void StartInitialization()
    {
        if (initStage != 0) return;
        initStage = 1;
        if (applicationIsPlaying && gameObject.activeInHierarchy) StartRoutine(InitializeRoutine());
        else
        {
            var it = InitializeRoutine();
            while (it.MoveNext()) { }
        }
    }

    private System.Collections.IEnumerator InitializeRoutine()
    {
        initStage = 1;
        VoxelLog.Info("Warming " + maxChunks.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chunks...");
        OnChunkPoolWarming?.Invoke();
        UpdateChunkPoolCeiling();
        // In the running game the pool fills on a worker while the world starts (data tests fill it here).
        // So do the generator's noise images, while the scene builds.
        if (applicationIsPlaying)
        {
            store.WarmInBackground(ViewFillChunkEstimate());
            world?.terrainGenerator?.PrepareAhead();
        }
        else store.Warm(ViewFillChunkEstimate());
        // One frame for the rest of the scene to wake and hook the events below; after it the
        // stages run back to back: every frame behind the loading screen costs its drawing.
        yield return null;

        initStage = 2;
        VoxelLog.Info("Chunks pool initialized.");
        OnChunkPoolReady?.Invoke();

        initStage = 3;
        InitDefinitions();
        InitWorld();
        if (applicationIsPlaying)
        {
            ReserveSpareCracks();
            ReserveBursts();
            ReserveDamageTables();
        }

        initStage = 4;
        if (applicationIsPlaying) OnBeforeSystemsReady?.Invoke();
        VoxelLog.Info("All systems ready.");
        OnSystemsReady?.Invoke();
        initialized = true;
        OnInitialized?.Invoke();
        LoadSavedOrFreshWorld();
        // This frame's update ran before the world was in: the painters get the nearest columns
        // now instead of a frame later. Nothing enters the world before the next frame's upkeep.
        if (PaintsOffMainThread)
        {
            UpdateAnchor();
            GenerateChunksStep();
        }
    }

    protected override void Update()
    {
        if (!initialized) return;
        StepFrame();
    }

    /// <summary>One frame of world upkeep: origin shift, generation, lighting, meshes, timers.</summary>
    internal void StepFrame()
    {
        long t = FrameTrace.Begin();
        CheckOriginShift();
        UpdateAnchor();
        t = Traced(s_traceAnchor, t);
        GenerateChunksStep();
        t = Traced(s_traceGenerate, t);
        ProcessGenerationRequests();
        t = Traced(s_tracePlants, t);
        UploadFinishedMeshes();
        t = Traced(s_traceTakeMeshes, t);
        QueueMeshesStep();
        t = Traced(s_traceQueueMeshes, t);
        UpdateRecoverableVoxels();
        t = Traced(s_traceRecoverable, t);
        UpdateTimedBuilds();
        t = Traced(s_traceTimedBuilds, t);
        UpdateInteractiveObjects();
        t = Traced(s_traceInteractive, t);
        UpdateCharacterCell();
        PublishDebugReadout();
        UpdateMessages();
        UpdateFog();
        t = Traced(s_traceUpkeep, t);
        UnloadFarChunks();
        Traced(s_traceUnload, t);
    }

    private static readonly int s_traceAnchor = FrameTrace.Section("voxels: origin and anchor"), s_traceGenerate = FrameTrace.Section("voxels: painting"),
        s_tracePlants = FrameTrace.Section("voxels: trees and plants"), s_traceTakeMeshes = FrameTrace.Section("voxels: take meshes"),
        s_traceQueueMeshes = FrameTrace.Section("voxels: light and queue meshes"), s_traceUpkeep = FrameTrace.Section("voxels: upkeep"),
        s_traceRecoverable = FrameTrace.Section("voxels: recoverable cells"), s_traceTimedBuilds = FrameTrace.Section("voxels: timed builds"),
        s_traceInteractive = FrameTrace.Section("voxels: interactive objects"),
        s_traceUnload = FrameTrace.Section("voxels: unload far chunks");

    private static long Traced(int section, long start)
    {
        if (start == 0) return 0;
        FrameTrace.End(section, start);
        return FrameTrace.Begin();
    }

    internal void RaiseWorldLoaded() => OnWorldLoaded?.Invoke();
    internal void RaiseSettingsChanged() => OnSettingsChanged?.Invoke();
    internal void RaiseErrorShown(string message) => OnErrorShown?.Invoke(message);
    internal void RaiseVoxelPlaced(VoxelChunk c, int i) => OnVoxelPlaced?.Invoke(c, i);
    internal void RaiseVoxelDestroyed(VoxelChunk c, int i, VoxelDefinition vd) => OnVoxelDestroyed?.Invoke(c, i, vd);
    internal void RaiseVoxelDamaged(VoxelChunk c, int i, int damage) => OnVoxelDamaged?.Invoke(c, i, damage);
    internal void RaiseChunkRendered(VoxelChunk c) => OnChunkRendered?.Invoke(c);
}
