namespace Voxels;

public enum UnloadFarChunksMode
{
    /// <summary>Far chunks are hidden and kept.</summary>
    HideOnly = 0,
    /// <summary>Far chunks are hidden, and unloaded unless the player modified them.</summary>
    HideAndDestroyUnmodified = 1,
}

/// <summary>A quality preset: every value the environment takes from it.</summary>
public sealed record VoxelQualityPreset(
    string name,
    int textureSize,
    bool enableClouds,
    bool globalIllumination,
    bool smoothLighting,
    bool realisticWater,
    bool doubleSidedGlass,
    bool transparentBling,
    bool pixelLights,
    int visibleChunksDistance,
    int forceChunkDistance,
    int maxChunks,
    UnloadFarChunksMode unloadFarChunksMode,
    int maxChunksPerFrame,
    bool multiThreadGeneration,
    bool enableNavMesh,
    bool enableShadows,
    bool alternativeRenderPipeline)
{
    public static readonly VoxelQualityPreset Low = new("Low", 8, false, false, false, false, false, false, false,
        4, 4, 4200, UnloadFarChunksMode.HideAndDestroyUnmodified, 15, true, false, false, false);

    public static readonly VoxelQualityPreset Middle = new("Middle", 16, true, true, true, true, true, true, false,
        5, 5, 6000, UnloadFarChunksMode.HideAndDestroyUnmodified, 20, true, false, true, false);

    public static readonly VoxelQualityPreset High = new("High", 16, true, true, true, true, true, true, false,
        6, 6, 8000, UnloadFarChunksMode.HideOnly, 30, true, false, true, false);
}

public sealed partial class VoxelEnvironment
{
    /// <summary>Pixels per block texture in the atlas (8 or 16).</summary>
    public int textureSize = 16;
    public bool enableClouds = true;
    /// <summary>Light floods from the sky and torches; off, every cell is lit fully.</summary>
    public bool globalIllumination = true;
    /// <summary>Per-vertex light and ambient occlusion; off, faces take their cell's light.</summary>
    public bool smoothLighting = true;
    public bool realisticWater = true;
    public bool doubleSidedGlass = true;
    public bool transparentBling = true;
    public bool pixelLights;
    public bool alternativeRenderPipeline;
    /// <summary>Chunks drawn around the anchor (and the fog distance).</summary>
    public int visibleChunksDistance = 6;
    /// <summary>Chunks generated and meshed around the anchor even when not yet visible.</summary>
    public int forceChunkDistance = 6;
    public int maxChunks = 8000;
    public UnloadFarChunksMode unloadFarChunksMode = UnloadFarChunksMode.HideOnly;
    /// <summary>Chunks painted per frame at most.</summary>
    public int maxChunksPerFrame = 30;
    public bool multiThreadGeneration = true;
    public bool enableNavMesh;
    public bool enableShadows = true;
    public bool enableVegetation = true;
    public bool enableTrees = true;
    /// <summary>Keeps fewer chunks and smaller pools (set on low-memory devices and after a low-memory notice).</summary>
    public bool lowMemoryMode;

    public VoxelQualityPreset? currentPreset { get; private set; }

    /// <summary>Applies every value of a preset and raises the settings-changed event.</summary>
    public void ApplyQualityPreset(VoxelQualityPreset preset)
    {
        bool distanceChanged = visibleChunksDistance != preset.visibleChunksDistance;
        bool textureChanged = textureSize != preset.textureSize;
        bool lightChanged = smoothLighting != preset.smoothLighting || globalIllumination != preset.globalIllumination;
        currentPreset = preset;
        textureSize = preset.textureSize;
        enableClouds = preset.enableClouds;
        globalIllumination = preset.globalIllumination;
        smoothLighting = preset.smoothLighting;
        realisticWater = preset.realisticWater;
        doubleSidedGlass = preset.doubleSidedGlass;
        transparentBling = preset.transparentBling;
        pixelLights = preset.pixelLights;
        visibleChunksDistance = preset.visibleChunksDistance;
        forceChunkDistance = preset.forceChunkDistance;
        maxChunks = lowMemoryMode ? Math.Min(preset.maxChunks, 2000) : preset.maxChunks;
        unloadFarChunksMode = lowMemoryMode ? UnloadFarChunksMode.HideAndDestroyUnmodified : preset.unloadFarChunksMode;
        maxChunksPerFrame = preset.maxChunksPerFrame;
        multiThreadGeneration = preset.multiThreadGeneration;
        enableNavMesh = preset.enableNavMesh;
        enableShadows = preset.enableShadows;
        alternativeRenderPipeline = preset.alternativeRenderPipeline;
        UpdateChunkPoolCeiling();
        if (textureChanged) atlasDirty = true;
        if (distanceChanged) ResetGenerationOrder();
        if (distanceChanged && initialized) MarkCoarseChanges();
        // A new atlas may order its tiles differently, so every mesh is built again with it.
        if ((lightChanged || textureChanged) && initialized) MarkAllChunksForRemesh(relight: lightChanged);
        RaiseSettingsChanged();
    }

    /// <summary>
    /// Low-memory mode: fewer chunks kept, unmodified far chunks unloaded, pools trimmed.
    /// Chunks the player changed are never dropped.
    /// </summary>
    public void SetLowMemoryMode(bool on)
    {
        lowMemoryMode = on;
        if (!on) return;
        maxChunks = Math.Min(maxChunks, 2000);
        UpdateChunkPoolCeiling();
        unloadFarChunksMode = UnloadFarChunksMode.HideAndDestroyUnmodified;
        _unloadCheckFrame = 0;
    }

    /// <summary>Rows of chunks a painted column takes, about, for pool sizes.</summary>
    private const int RowsPerColumnEstimate = 4;

    /// <summary>Chunks kept around the anchor before far ones are unloaded, about.</summary>
    private int KeptChunkEstimate()
    {
        int side = 2 * (Math.Max(visibleChunksDistance, forceChunkDistance) + 2) + 1;
        return side * side * RowsPerColumnEstimate;
    }

    /// <summary>Chunks the first fill of the view paints, about (the pool is warmed with them).</summary>
    private int ViewFillChunkEstimate()
    {
        int side = 2 * (Math.Max(visibleChunksDistance, forceChunkDistance) + 1) + 1;
        return Math.Min(store.poolCeiling, side * side * RowsPerColumnEstimate);
    }

    /// <summary>
    /// Spare chunks kept for reuse: what the kept area holds, never more than the preset's
    /// <see cref="maxChunks"/>; chunks unloaded past it are let go.
    /// </summary>
    private void UpdateChunkPoolCeiling()
    {
        store.poolCeiling = Math.Min(maxChunks, lowMemoryMode ? 512 : KeptChunkEstimate());
        ReserveStreamingRoom();
    }

    /// <summary>
    /// Makes the streaming's tables and records as large as the kept area needs (chunks: twice
    /// the estimate, hilly ground takes more rows), so walking on into new terrain past the most
    /// ever held allocates nothing on the main thread. About 2 MiB at the middle preset, most of
    /// it height columns the cache fills to anyway.
    /// </summary>
    /// <summary>Height columns outside the kept area the cache holds between trims, about (creature spawn searches look there).</summary>
    private const int SpawnSearchColumns = 32;

    private const int PlantRequestsRoom = 2048;

    private void ReserveStreamingRoom()
    {
        int kept = KeptChunkEstimate(), chunks = Math.Min(maxChunks, 2 * kept);
        store.Reserve(chunks);
        _pendingMesh.EnsureCapacity(chunks);
        if (_pendingScratch.Capacity < chunks) _pendingScratch.Capacity = chunks;
        if (_farChunks.Capacity < chunks) _farChunks.Capacity = chunks;
        // Trees and plants asked for by the columns a frame takes in, and by the chunks they reach into.
        _plantRequests.EnsureCapacity(PlantRequestsRoom);
        // Meshed chunks have a render record and a terrain slot.
        _renders.EnsureCapacity(kept);
        for (int n = _renders.Count + _spareRenders.Count; n < kept; n++) _spareRenders.Push(new ChunkRender());
        _terrain?.ReserveSlots(kept);
        // Columns: the kept area's, and the height cache's two columns more around it.
        int side = 2 * (Math.Max(visibleChunksDistance, forceChunkDistance) + 4) + 1, columns = side * side;
        // A finite world (a city map) may hold fewer columns than the area.
        if (world is { infinite: false } w)
            columns = Math.Min(columns, ((int)Math.Ceiling(w.extents.X / 16.0) + 2) * ((int)Math.Ceiling(w.extents.Z / 16.0) + 2));
        _paintedColumns.EnsureCapacity(columns);
        _columnTopRow.EnsureCapacity(columns);
        _columnBottomRow.EnsureCapacity(columns);
        lock (_heightColumns)
        {
            _heightColumns.EnsureCapacity(columns + SpawnSearchColumns);
            if (_farScratch.Capacity < columns + SpawnSearchColumns) _farScratch.Capacity = columns + SpawnSearchColumns;
            // The cache fills to about the area anyway; made now, spawn searches and the first
            // walk past it take arrays instead of making them.
            // Only once the world is known: a finite one may need far fewer.
            for (int n = _heightColumns.Count + _spareHeightColumns.Count; world != null && n < columns + SpawnSearchColumns && _spareHeightColumns.Count < MaxSpareHeightColumns; n++)
                _spareHeightColumns.Push(new HeightMapInfo[256]);
        }
    }
}
