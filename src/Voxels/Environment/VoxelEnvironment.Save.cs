using System.Text.RegularExpressions;
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Folder under the persistent data folder that holds world files.</summary>
    public const string SavedWorldsFolder = "SavedWorlds";
    public const string WorldFileExtension = ".bytes";

    /// <summary>Folder of bundled resources (bundled world files live under the world's resource location).</summary>
    public static string resourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    private static readonly Regex ValidName = new("^[A-Za-z0-9_]+$", RegexOptions.CultureInvariant);

    private string _saveFilename = "";
    // Room for a play session's worth of edited chunks left behind (builders' models, craters):
    // a table grown as the player walks away from them allocates mid-walk.
    private const int SavedChunksRoom = 256;
    private readonly Dictionary<ChunkCoord, Voxel[]> _savedChunks = new(SavedChunksRoom);
    // The highest row of a saved chunk per column: a column painted from afar still takes the
    // player's builds over its surface (a platform high in the air), not only its ground rows.
    private readonly Dictionary<long, int> _savedTopRow = new(SavedChunksRoom);

    private void NoteSavedRow(ChunkCoord c)
    {
        long key = ColumnKey(c.x, c.z);
        _savedTopRow[key] = _savedTopRow.TryGetValue(key, out int top) ? Math.Max(top, c.y) : c.y;
    }

    /// <summary>The highest row a saved chunk of the column has (int.MinValue: none).</summary>
    private int SavedTopRow(int cx, int cz) => _savedTopRow.TryGetValue(ColumnKey(cx, cz), out int top) ? top : int.MinValue;

    /// <summary>Name of the world file (without folder or extension).</summary>
    public string saveFilename => _saveFilename;

    /// <summary>A saved world file was loaded into this world.</summary>
    public bool saveFileIsLoaded { get; private set; }

    /// <summary>Whether a name may be used as a world file name: letters, digits and underscores only.</summary>
    public static bool IsValidSaveFilename(string? name) => !string.IsNullOrEmpty(name) && name.Length <= 128 && ValidName.IsMatch(name);

    /// <summary>Sets the world file name; a name that is not a plain id is refused (false) and the old one kept.</summary>
    public bool SetSaveFilename(string? name)
    {
        if (!IsValidSaveFilename(name))
        {
            VoxelLog.Warning($"Refused world file name '{name}': use letters, digits and underscores only.");
            return false;
        }
        _saveFilename = name!;
        return true;
    }

    /// <summary>Full path of a world file in the saved-worlds folder.</summary>
    public static string GetWorldFilePath(string name) =>
        Path.Combine(Application.persistentDataPath, SavedWorldsFolder, name + WorldFileExtension);

    /// <summary>Writes the world under a new file name (refused names return false).</summary>
    public bool SaveGameBinary(string filename)
    {
        if (!SetSaveFilename(filename)) return false;
        return AutoSaveGameBinary(filename);
    }

    /// <summary>Writes the world to its current file name.</summary>
    public bool SaveGameBinary() => IsValidSaveFilename(_saveFilename) && AutoSaveGameBinary(_saveFilename);

    /// <summary>Writes the world under a name without changing <see cref="saveFilename"/>.</summary>
    public bool AutoSaveGameBinary(string filename)
    {
        if (!IsValidSaveFilename(filename))
        {
            ShowError("<color=red>Error:</color> <color=orange>invalid world file name</color>");
            return false;
        }
        string path = GetWorldFilePath(filename);
        try
        {
            WriteWorldFile(path);
            ShowMessage("<color=green>Game saved successfully in </color><color=yellow>" + path + "</color>", 4);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or WorldFileException)
        {
            ShowError("<color=red>Error:</color> <color=orange>" + e.Message + "</color>");
            return false;
        }
    }

    /// <summary>Writes to a temporary file beside the target and moves it into place, so a failed write never damages the old file.</summary>
    internal void WriteWorldFile(string path)
    {
        var snapshot = TakeSnapshot();
        AtomicFile.Write(path, fs => WorldFile.Write(fs, snapshot));
    }

    /// <summary>The world file content as bytes (for tests and other stores).</summary>
    public byte[] GetSaveGameAsBytes()
    {
        using var ms = new MemoryStream();
        WorldFile.Write(ms, TakeSnapshot());
        return ms.ToArray();
    }

    internal WorldSnapshot TakeSnapshot()
    {
        var s = new WorldSnapshot { worldName = world?.name ?? "", seed = world?.seed ?? 0 };
        foreach (var vd in voxelDefinitions) s.definitionNames.Add(vd.name);
        if (characterController is { } cc && cc.isReady)
        {
            s.hasCharacterPosition = true;
            s.characterPosition = ToVoxelSpace(cc.transform.position);
            s.characterYaw = cc.transform.eulerAngles.Y;
        }
        foreach (var ch in store.chunks)
            if (ch.modified && ch.isPopulated) s.chunks.Add((ch.coord, ch.voxels));
        foreach (var (coord, cells) in _savedChunks)
            if (!store.TryGet(coord, out var loaded) || !loaded.isPopulated) s.chunks.Add((coord, cells));
        return s;
    }

    private bool _loadingAtStart;

    /// <summary>
    /// Reads a world file. A file that cannot be read is moved aside (".damaged" added) and
    /// reported; the world then starts fresh. Returns whether the file was loaded; a load after
    /// start-up raises the world-loaded event again.
    /// </summary>
    public bool LoadGameBinary(string path)
    {
        bool ok = ReadWorldFile(path);
        if (ok && !_loadingAtStart) RaiseWorldLoaded();
        return ok;
    }

    private bool ReadWorldFile(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            WorldSnapshot snap;
            using (var fs = File.OpenRead(path)) snap = WorldFile.Read(fs);
            if (snap.trailingBytes > 0)
                VoxelLog.Warning($"World file '{path}' has {snap.trailingBytes} bytes after its last chunk; they are ignored.");
            ApplySnapshot(snap);
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong (out of memory included), the file is kept aside before a fresh
            // world starts, so the next save can never replace it.
            string aside = KeepDamagedFile(path);
            ShowError("<color=red>Error:</color> <color=orange>World file is damaged (" + e.Message + "); kept as " + Path.GetFileName(aside) + "</color>");
            VoxelLog.Error($"World file '{path}' is damaged: {e.Message}. Kept as '{aside}'; starting a fresh world.");
            return false;
        }
    }

    /// <summary>Loads a world from bytes (a bundled resource or a test); false when they are not a valid world file.</summary>
    public bool LoadGameFromBytes(byte[] data)
    {
        try
        {
            using var ms = new MemoryStream(data);
            ApplySnapshot(WorldFile.Read(ms));
            if (!_loadingAtStart) RaiseWorldLoaded();
            return true;
        }
        catch (WorldFileException e)
        {
            ShowError("<color=red>Error:</color> <color=orange>" + e.Message + "</color>");
            return false;
        }
    }

    private static string KeepDamagedFile(string path)
    {
        try { return AtomicFile.MoveAside(path, "damaged"); }
        catch (IOException) { return path; }
        catch (UnauthorizedAccessException) { return path; }
    }

    private void ApplySnapshot(WorldSnapshot snap)
    {
        EnsureBuiltInDefinitions();
        // Saved type indices map to definitions by name. A name no definition has (a block
        // renamed or dropped from the block list) keeps its cells under a stand-in of that name,
        // so the next save writes them back as they were instead of wiping them.
        var map = new ushort[snap.definitionNames.Count];
        for (int i = 0; i < map.Length; i++)
        {
            string name = snap.definitionNames[i];
            var vd = GetVoxelDefinition(name);
            if (vd == null && !string.IsNullOrEmpty(name))
            {
                vd = UnknownVoxelStandIn(name);
                VoxelLog.Warning($"World file uses unknown voxel '{name}'; its cells are kept as they are and saved back unchanged.");
            }
            map[i] = (ushort)(vd?.index ?? 0);
        }
        ResetWorldContent();
        foreach (var (coord, cells) in snap.chunks)
        {
            for (int i = 0; i < cells.Length; i++)
            {
                if (cells[i].typeIndex == 0) continue;
                ushort t = map[cells[i].typeIndex];
                if (t == 0) cells[i] = default; else cells[i].typeIndex = t;
            }
            _savedChunks[coord] = cells;
            NoteSavedRow(coord);
        }
        saveFileIsLoaded = true;
        if (snap.hasCharacterPosition)
        {
            anchorVoxelPosition = snap.characterPosition;
            characterController?.MoveTo(ToSceneSpace(snap.characterPosition));
        }
    }

    /// <summary>
    /// A definition for a block name the world file knows and the block list does not: a plain
    /// solid block that is never listed, collected or offered, only kept so the cells survive.
    /// </summary>
    private VoxelDefinition UnknownVoxelStandIn(string name)
    {
        var vd = new VoxelDefinition
        {
            name = name,
            title = name,
            textureTop = defaultVoxel.textureSide,
            textureSide = defaultVoxel.textureSide,
            textureBottom = defaultVoxel.textureSide,
            hidden = true,
            canBeCollected = false,
            isUnknownStandIn = true,
        };
        return AddVoxelDefinition(vd) ? vd : defaultVoxel;
    }

    /// <summary>
    /// Cell copies handed back once their chunk is loaded again, for the next changed chunk
    /// unloaded: a chunk changed far from the player (a townsperson building there) comes back
    /// and goes again every unload check, and would otherwise leave a copy behind each time.
    /// </summary>
    private readonly Stack<Voxel[]> _spareSavedCells = new();
    private const int MaxSpareSavedCells = 32;

    private void ApplySavedChunk(VoxelChunk chunk, Voxel[] saved)
    {
        Array.Copy(saved, chunk.voxels, saved.Length);
        for (int i = 0; i < chunk.voxels.Length; i++) chunk.voxels[i].light = 0;
        chunk.modified = true;
        RespawnVoxelObjects(chunk);
        // Snapshots are written before they return, so nothing else holds the copy now.
        if (saved.Length == VoxelChunk.VoxelCount && _spareSavedCells.Count < MaxSpareSavedCells) _spareSavedCells.Push(saved);
    }

    /// <summary>Changed chunks unloaded and kept until they are loaded again or saved.</summary>
    public int savedChunkCount => _savedChunks.Count;

    /// <summary>Cell copies kept for reuse (bounded; for tests).</summary>
    internal int spareSavedCellsCount => _spareSavedCells.Count;

    /// <summary>Keeps the content of a modified chunk that is being unloaded, so it comes back (and is saved).</summary>
    private void SaveChunkForLater(VoxelChunk ch)
    {
        if (!_savedChunks.TryGetValue(ch.coord, out var cells) || cells.Length != VoxelChunk.VoxelCount)
            // A spare chunk's cells serve when no copy is spare (the chunk itself goes): the chunk
            // being unloaded refills the pool, and the frame makes no 32 KiB copy of its own.
            cells = _spareSavedCells.Count > 0 ? _spareSavedCells.Pop() : store.TakeSpareCells() ?? new Voxel[VoxelChunk.VoxelCount];
        Array.Copy(ch.voxels, cells, VoxelChunk.VoxelCount);
        _savedChunks[ch.coord] = cells;
        NoteSavedRow(ch.coord);
    }

    /// <summary>Drops every chunk and every pending saved chunk (a new or reloaded world).</summary>
    private void ResetWorldContent()
    {
        foreach (var ch in store.chunks) { ReleaseChunkRender(ch); RemoveChunkObjects(ch); }
        ForgetColumnsInFlight();
        store.Clear();
        _savedChunks.Clear();
        _savedTopRow.Clear();
        _spareSavedCells.Clear();
        _paintedColumns.Clear();
        _columnTopRow.Clear();
        _columnBottomRow.Clear();
        _farChunks.Clear();
        _farCursor = 0;
        _pendingMesh.Clear();
        _recoverable.Clear();
        _damageTimes.Clear();
        _columnCursor = 0;
        saveFileIsLoaded = false;
    }

    /// <summary>
    /// After initialisation: the saved file of <see cref="saveFilename"/>, else a bundled resource
    /// of that name, else a fresh world; then the world-loaded event.
    /// </summary>
    private void LoadSavedOrFreshWorld()
    {
        _loadingAtStart = true;
        try { LoadAtStart(); }
        finally { _loadingAtStart = false; }
        BeginFillingView();
        RaiseWorldLoaded();
    }

    private void LoadAtStart()
    {
        bool loaded = false;
        if (IsValidSaveFilename(_saveFilename))
        {
            string path = GetWorldFilePath(_saveFilename);
            if (File.Exists(path)) loaded = LoadGameBinary(path);
            else
            {
                string res = Path.Combine(resourcesRoot, world?.resourceLocation ?? "", _saveFilename + WorldFileExtension);
                if (File.Exists(res))
                {
                    try { loaded = LoadGameFromBytes(File.ReadAllBytes(res)); }
                    catch (IOException e) { VoxelLog.Warning($"Bundled world '{res}' could not be read: {e.Message}"); }
                }
            }
        }
        if (!loaded) VoxelLog.Info("Starting a fresh world.");
    }

    /// <summary>Raised after the world was freed (scene end); the game unloads assets and collects then.</summary>
    public event Action? OnWorldDisposed;

    /// <summary>Frees the world (scene end or reload).</summary>
    private void DisposeWorld()
    {
        StopWorkers();
        StopPainters();
        ResetWorldContent();
        DestroyRenderObjects();
        OnWorldDisposed?.Invoke();
    }
}
