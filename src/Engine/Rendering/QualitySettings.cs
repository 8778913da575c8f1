namespace Engine;

/// <summary>
/// Named quality levels. The renderer reads the current level's particle budget (the share of
/// live particles it draws); the game reads the level for its own choices.
/// </summary>
public static class QualitySettings
{
    public sealed record Level(string name, float particleBudget);

    private static readonly Level[] _levels =
    [
        new("Low", 0.35f),
        new("Balance", 0.7f),
        new("High", 1f),
    ];

    private static int _current = _levels.Length - 1;
    private static int _antiAliasing = -1;

    /// <summary>
    /// Multisampling of the 3D view: 0 (off), 2, 4 or 8 samples, or -1 to let the renderer
    /// choose (off on a software rasteriser, 4 on a graphics card).
    /// </summary>
    public static int antiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value < 0 ? -1 : value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>Samples the renderer draws the 3D view with (0 until a window reports it).</summary>
    public static int antiAliasingInUse { get; private set; }

    /// <summary>The renderer's choice for the automatic setting.</summary>
    public static int automaticAntiAliasing { get; private set; }

    /// <summary>Set by the window host: what the automatic setting means on this device and what it draws with now.</summary>
    public static void ReportAntiAliasing(int automatic, int inUse)
    {
        automaticAntiAliasing = automatic;
        antiAliasingInUse = inUse;
    }

    public static string[] names => _levels.Select(l => l.name).ToArray();
    public static int levelCount => _levels.Length;
    public static Level current => _levels[_current];

    /// <summary>Raised with the new level index when the level changes.</summary>
    public static event Action<int>? activeQualityLevelChanged;

    public static int GetQualityLevel() => _current;

    /// <summary>Sets the level; out-of-range values are clamped with a warning.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, _levels.Length - 1);
        if (clamped != index) Log.Warning($"quality level {index} is out of range; using {clamped}");
        if (clamped == _current) return;
        _current = clamped;
        activeQualityLevelChanged?.Invoke(clamped);
    }

    internal static void Reset()
    {
        _current = _levels.Length - 1;
        _antiAliasing = -1;
    }
}

/// <summary>Facts about the machine, for picking a quality tier.</summary>
public static class SystemInfo
{
    private static string _gpuName = "";
    private static int _gpuMemory;

    /// <summary>Physical memory in MB.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int processorCount => Environment.ProcessorCount;
    public static string processorType => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string deviceModel => Environment.MachineName;
    /// <summary>False on the desktop: the game's phone-only paths stay off.</summary>
    public static bool isMobilePlatform => false;

    /// <summary>The graphics device's name; "Null Device" until a window reports it.</summary>
    public static string graphicsDeviceName => _gpuName.Length > 0 ? _gpuName : "Null Device";
    /// <summary>Graphics memory in MB, as the window host read it from the GL context (a vendor
    /// query where the driver has one, else a share of system memory); 0 without a window.</summary>
    public static int graphicsMemorySize => _gpuMemory;
    /// <summary>Shader capability level from the context's GL version: 35 from GL 3.0, 45 from 3.3, 50 from 4.3; 0 without a window.</summary>
    public static int graphicsShaderLevel { get; private set; }
    public static string graphicsDeviceVersion { get; private set; } = "";

    /// <summary>The GL renderer rasterises on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, the
    /// basic render driver): every pixel and sample costs processor time.</summary>
    public static bool graphicsDeviceIsSoftware => IsSoftwareRenderer(_gpuName);

    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var word in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render"])
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static void SetGraphicsDevice(string name, string version, int memoryMb, int shaderLevel)
    {
        _gpuName = name ?? "";
        graphicsDeviceVersion = version ?? "";
        _gpuMemory = Math.Max(0, memoryMb);
        graphicsShaderLevel = shaderLevel;
    }
}
