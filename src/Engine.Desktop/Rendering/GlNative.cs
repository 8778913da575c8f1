using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The few OpenGL entry points the window library does not wrap: drawing with 32-bit indices,
/// and reading the renderer's name. Looked up in the system's GL library, whose exports
/// dispatch to the context the window made current.
/// </summary>
internal static unsafe class GlNative
{
    public const uint GL_TRIANGLES = 0x0004;
    public const uint GL_UNSIGNED_INT = 0x1405;
    public const uint GL_UNSIGNED_SHORT = 0x1403;
    public const uint GL_VENDOR = 0x1F00;
    public const uint GL_RENDERER = 0x1F01;
    public const uint GL_VERSION = 0x1F02;

    private static delegate* unmanaged<uint, int, uint, nint, void> _drawElements;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static delegate* unmanaged<uint, void> _clear;
    public const uint GL_DEPTH_BUFFER_BIT = 0x0100;
    public const uint GL_COLOR_BUFFER_BIT = 0x4000;
    private static bool _loaded;

    /// <summary>The system's GL library, by the names it goes by on this platform.</summary>
    private static string[] LibraryNames => OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>A GL entry point by name, or 0 when the library has none.</summary>
    public static nint Export(string name)
    {
        foreach (var lib in LibraryNames)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn))
                return fn;
        return 0;
    }

    public static bool Load()
    {
        if (_loaded) return _drawElements != null;
        _loaded = true;
        foreach (var n in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glDrawElements", out var d)) _drawElements = (delegate* unmanaged<uint, int, uint, nint, void>)d;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var s)) _getString = (delegate* unmanaged<uint, byte*>)s;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) _clear = (delegate* unmanaged<uint, void>)c;
            if (_drawElements != null) break;
        }
        return _drawElements != null;
    }

    /// <summary>Ticks spent inside draw calls since the last reset: with a software rasteriser
    /// this is the driver's vertex and set-up work, which the renderer's own figure leaves out.</summary>
    public static long DrawTicks;

    /// <summary>Draws <paramref name="count"/> indices from the bound vertex array's element buffer.</summary>
    public static void DrawTriangles32(int firstIndex, int count)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        _drawElements(GL_TRIANGLES, count, GL_UNSIGNED_INT, (nint)(firstIndex * 4L));
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    public static void Clear(uint mask)
    {
        if (_clear != null) _clear(mask);
    }

    public static void DrawTriangles16(int firstIndex, int count)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        _drawElements(GL_TRIANGLES, count, GL_UNSIGNED_SHORT, (nint)(firstIndex * 2L));
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    public static string GetString(uint name)
    {
        if (_getString == null) return "";
        var p = _getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }
}
