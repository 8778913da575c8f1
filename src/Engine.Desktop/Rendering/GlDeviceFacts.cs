using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// Reads the graphics device's facts from the current GL context (name, version, shader level,
/// memory) into <see cref="SystemInfo"/>, where device quality reads them.
/// </summary>
public static unsafe class GlDeviceFacts
{
    private const uint GL_SHADING_LANGUAGE_VERSION = 0x8B8C;
    // GL_NVX_gpu_memory_info: dedicated video memory in KB.
    private const uint GL_GPU_MEMORY_INFO_DEDICATED_VIDMEM_NVX = 0x9047;
    // GL_ATI_meminfo: free texture memory in KB (the first of four values).
    private const uint GL_TEXTURE_FREE_MEMORY_ATI = 0x87FC;

    /// <summary>Reports the facts of the context the window made current.</summary>
    internal static void Report()
    {
        string renderer = GlNative.GetString(GlNative.GL_RENDERER);
        string version = GlNative.GetString(GlNative.GL_VERSION);
        string glsl = GlNative.GetString(GL_SHADING_LANGUAGE_VERSION);
        int memory = QueryMemoryMb();
        bool measured = memory > 0;
        // Without a vendor query (software and most integrated devices), the device shares
        // system memory, so a quarter of it stands in.
        if (!measured) memory = Math.Max(512, SystemInfo.systemMemorySize / 4);
        int level = ShaderLevel(version);
        SystemInfo.SetGraphicsDevice(renderer, version, memory, level);
        Log.Info($"renderer: {renderer} ({version}, GLSL {glsl}), shader level {level}, " +
                 $"{memory} MB graphics memory{(measured ? "" : " (estimated)")}");
    }

    /// <summary>
    /// The shader capability level of a GL version text ("4.6 (Core Profile) Mesa 24.2"):
    /// 50 from GL 4.3 (compute), 45 from 3.3, 35 from 3.0, 20 below or when unreadable.
    /// </summary>
    public static int ShaderLevel(string? version)
    {
        if (!TryParseVersion(version, out int major, out int minor)) return 20;
        int v = major * 10 + minor;
        return v >= 43 ? 50 : v >= 33 ? 45 : v >= 30 ? 35 : 20;
    }

    private static bool TryParseVersion(string? text, out int major, out int minor)
    {
        major = minor = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int dot = text.IndexOf('.');
        if (dot <= 0) return false;
        int end = dot + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return int.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out major)
            && int.TryParse(text.AsSpan(dot + 1, end - dot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out minor);
    }

    private static int QueryMemoryMb()
    {
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)GlNative.Export("glGetIntegerv");
        var getError = (delegate* unmanaged<uint>)GlNative.Export("glGetError");
        if (getIntegerv == null || getError == null) return 0;
        int* values = stackalloc int[4];
        foreach (uint query in new[] { GL_GPU_MEMORY_INFO_DEDICATED_VIDMEM_NVX, GL_TEXTURE_FREE_MEMORY_ATI })
        {
            values[0] = 0;
            getIntegerv(query, values);
            // An unknown query only raises an error flag; it is read so later checks start clean.
            bool failed = getError() != 0;
            if (!failed && values[0] > 0) return values[0] / 1024;
        }
        return 0;
    }
}
