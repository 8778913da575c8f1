/*
 * Looks up OpenGL functions by name in the platform's GL library and wraps them in small static
 * methods for the renderer. Load fills the static function pointers once, through Proc, which
 * tries the library's own exports first and its proc-address function second. Load therefore has
 * to run before the wrappers, with a context current. Some wrappers check for a missing pointer
 * and then do nothing; the others rely on the caller having tested Load or the matching Has
 * property. Export keeps no state and works without Load. The draw calls and Flush add their time
 * to the shared DrawTicks.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The OpenGL entry points the window library does not wrap: 32-bit and multi-range drawing,
/// texture arrays, multisampled framebuffers, depth ranges and the renderer's name. Looked up in
/// the system's GL library (or through its proc-address function), whose entry points dispatch
/// to the context the window made current.
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>
    /// These values are fixed by the GL headers and go to the driver unchecked; a wrong one only
    /// raises a GL error flag, not an exception.
    /// </summary>
    public const uint GL_TRIANGLES = 0x0004;
    public const uint GL_UNSIGNED_BYTE = 0x1401;
    public const uint GL_UNSIGNED_SHORT = 0x1403;
    public const uint GL_UNSIGNED_INT = 0x1405;
    public const uint GL_FLOAT = 0x1406;
    public const uint GL_VENDOR = 0x1F00;
    public const uint GL_RENDERER = 0x1F01;
    public const uint GL_VERSION = 0x1F02;
    public const uint GL_DEPTH_BUFFER_BIT = 0x0100;
    public const uint GL_COLOR_BUFFER_BIT = 0x4000;
    public const uint GL_TEXTURE_2D_ARRAY = 0x8C1A;
    public const uint GL_TEXTURE0 = 0x84C0;
    public const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800;
    public const uint GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    public const uint GL_TEXTURE_MAX_LEVEL = 0x813D;
    /// <summary>
    /// Filters, wraps and internal formats are int because glTexParameteri and glTexImage3D take
    /// them as signed values; the calls that want an unsigned enum, such as the blit, cast them.
    /// </summary>
    public const int GL_NEAREST = 0x2600, GL_LINEAR = 0x2601, GL_NEAREST_MIPMAP_LINEAR = 0x2702, GL_LINEAR_MIPMAP_LINEAR = 0x2703;
    public const int GL_NEAREST_MIPMAP_NEAREST = 0x2700;
    public const int GL_REPEAT = 0x2901, GL_CLAMP_TO_EDGE = 0x812F;
    public const int GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6;
    public const uint GL_RGBA = 0x1908;
    public const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    public const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint GL_FRAMEBUFFER_BINDING = 0x8CA6, GL_MAX_SAMPLES = 0x8D57;

    /// <summary>
    /// The pointers are null until Load runs, and stay null for a function the driver does not
    /// offer; a null one must not be called. Each signature has to match the C function exactly,
    /// since nothing checks the cast in Load. The last argument here is nint because GL uses that
    /// pointer parameter as a byte offset when an element buffer is bound.
    /// </summary>
    private static delegate* unmanaged<uint, int, uint, nint, void> _drawElements;
    private static delegate* unmanaged<uint, int*, uint, nint*, int, int*, void> _multiDrawElementsBaseVertex;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, uint*, void> _genTextures, _deleteTextures;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, void> _activeTexture;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> _texImage3D;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private static delegate* unmanaged<double, double, void> _depthRange;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, uint*, void> _genQueries;
    private static delegate* unmanaged<uint, uint, void> _beginQuery;
    private static delegate* unmanaged<uint, void> _endQuery;
    private static delegate* unmanaged<uint, uint, uint*, void> _getQueryObjectuiv;
    /// <summary>
    /// Records that Load was tried, not that it succeeded; success is read from _drawElements.
    /// </summary>
    private static bool _loaded;
    private static nint _lib;
    /// <summary>
    /// Stays null when the library does not export the lookup function, and Proc then relies on
    /// plain exports alone.
    /// </summary>
    private static delegate* unmanaged<byte*, nint> _procAddress;

    /// <summary>The system's GL library, by the names it goes by on this platform.</summary>
    private static string[] LibraryNames => OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>A GL entry point by name, or 0 when the library has none.</summary>
    public static nint Export(string name)
    {
        // Moves on to the next name both when a library will not open and when it lacks the
        // function. The handle is not freed, because unloading the library would leave the
        // returned address dangling. Extension functions reachable only through the proc-address
        // function are not found here.
        foreach (var lib in LibraryNames)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn))
                return fn;
        return 0;
    }

    /// <summary>
    /// Returns true when glDrawElements was found. That says nothing of the other functions, which
    /// may still be null, so optional features need their Has property tested as well.
    /// </summary>
    public static bool Load()
    {
        if (_loaded) return _drawElements != null;
        // Set before the search, so a failed attempt is remembered too: later calls return false
        // at once instead of probing the libraries again.
        _loaded = true;
        foreach (var n in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            // A library that opens but does not export glDrawElements is passed over, so the next
            // name gets its turn. On Linux, for example, libOpenGL.so.0 is used if neither libGL
            // name yields the function.
            if (!NativeLibrary.TryGetExport(lib, "glDrawElements", out _)) continue;
            _lib = lib;
            break;
        }
        if (_lib == 0) return false;
        string proc = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        // Must come before the first Proc call below, since Proc falls back on this pointer for
        // names the library does not export.
        if (NativeLibrary.TryGetExport(_lib, proc, out var pa)) _procAddress = (delegate* unmanaged<byte*, nint>)pa;
        _drawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Proc("glDrawElements");
        _multiDrawElementsBaseVertex = (delegate* unmanaged<uint, int*, uint, nint*, int, int*, void>)Proc("glMultiDrawElementsBaseVertex");
        _getString = (delegate* unmanaged<uint, byte*>)Proc("glGetString");
        _clear = (delegate* unmanaged<uint, void>)Proc("glClear");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        _genTextures = (delegate* unmanaged<int, uint*, void>)Proc("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Proc("glBindTexture");
        _activeTexture = (delegate* unmanaged<uint, void>)Proc("glActiveTexture");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Proc("glTexParameteri");
        _texImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)Proc("glTexImage3D");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
        _depthRange = (delegate* unmanaged<double, double, void>)Proc("glDepthRange");
        _flush = (delegate* unmanaged<void>)Proc("glFlush");
        _genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
        _beginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
        _endQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
        _getQueryObjectuiv = (delegate* unmanaged<uint, uint, uint*, void>)Proc("glGetQueryObjectuiv");
        return _drawElements != null;
    }

    /// <summary>
    /// The order matters on Windows: wglGetProcAddress returns null for the GL 1.1 functions, such
    /// as glClear, which opengl32.dll exports directly, while newer ones such as glGenFramebuffers
    /// come only from the lookup function and need a current context. Returns 0 when neither way
    /// finds the name.
    /// </summary>
    private static nint Proc(string name)
    {
        if (NativeLibrary.TryGetExport(_lib, name, out var p) && p != 0) return p;
        if (_procAddress == null) return 0;
        // The native function reads a C string, and GetBytes adds no terminator, so the zero byte
        // is appended by hand: "glFlush" becomes eight bytes.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return _procAddress(b);
    }

    /// <summary>Texture arrays, multi-range drawing and multisampled targets are all there (GL 3.2).</summary>
    public static bool HasTerrainPath => _multiDrawElementsBaseVertex != null && _texImage3D != null && _genTextures != null;
    /// <summary>
    /// Three functions stand for the whole framebuffer group. The bind, attach, status and delete
    /// wrappers make no check of their own, so test this before using them.
    /// </summary>
    public static bool HasFramebuffers => _genFramebuffers != null && _renderbufferStorageMultisample != null && _blitFramebuffer != null;

    /// <summary>Ticks spent inside draw calls since the last reset: with a software rasteriser
    /// this is the driver's vertex and set-up work, which the renderer's own figure leaves out.</summary>
    public static long DrawTicks;

    /// <summary>Draws <paramref name="count"/> indices from the bound vertex array's element buffer.</summary>
    public static void DrawTriangles32(int firstIndex, int count)
    {
        // Measured in Stopwatch ticks, so divide by Stopwatch.Frequency for seconds. The figure is
        // time on the calling thread, not the time the device takes to finish the draw.
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // GL wants the start as a byte offset into the element buffer, at four bytes an index:
        // firstIndex 6 gives 24. The long factor keeps the product from overflowing an int, as it
        // would from index 536,870,912 on.
        _drawElements(GL_TRIANGLES, count, GL_UNSIGNED_INT, (nint)(firstIndex * 4L));
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    /// <summary>
    /// As DrawTriangles32, but for an element buffer of ushort indices, so firstIndex 6 is byte
    /// offset 12. The bound buffer must really hold 16-bit indices, or GL reads the wrong vertices.
    /// </summary>
    public static void DrawTriangles16(int firstIndex, int count)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        _drawElements(GL_TRIANGLES, count, GL_UNSIGNED_SHORT, (nint)(firstIndex * 2L));
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    /// <summary>Draws several ranges of 16-bit indices, each from its own base vertex, in one call.</summary>
    public static void MultiDrawTriangles16(int* counts, nint* offsets, int* baseVertices, int ranges)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // Each of the three arrays must hold at least as many entries as ranges says. Offsets are
        // in bytes, counts in indices. GL adds the base vertex after reading the index, so 16-bit
        // indices can reach vertices past 65,535: index 10 with base 70,000 fetches vertex 70,010.
        _multiDrawElementsBaseVertex(GL_TRIANGLES, counts, GL_UNSIGNED_SHORT, offsets, ranges, baseVertices);
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    /// <summary>
    /// Hands the commands given so far to the device without waiting for them. A software
    /// rasteriser shades nothing before a flush (or the swap); handed a finished pass, its threads
    /// shade it while this thread sets up the next one. A hardware driver takes it as an early submit.
    /// </summary>
    public static void Flush()
    {
        // Flushing is only a hint for earlier progress, so a missing function is skipped without
        // changing what gets drawn.
        if (_flush == null) return;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        _flush();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
    }

    public static void Clear(uint mask)
    {
        if (_clear != null) _clear(mask);
    }

    /// <summary>
    /// Only for names that yield a single value: GL writes straight into one int on the stack, and
    /// a query with several results would write past it. The result is 0 when the function is
    /// missing or GL rejects the name.
    /// </summary>
    public static int GetInteger(uint name)
    {
        int v = 0;
        if (_getIntegerv != null) _getIntegerv(name, &v);
        return v;
    }

    public static uint GenTexture() { uint id = 0; _genTextures(1, &id); return id; }
    /// <summary>
    /// The zero test lets callers delete an entry that never got a texture, and it also keeps the
    /// null pointer from being called when nothing was ever loaded.
    /// </summary>
    public static void DeleteTexture(uint id) { if (id != 0) _deleteTextures(1, &id); }
    /// <summary>
    /// Takes a plain unit number: unit 2 becomes GL_TEXTURE0 + 2. Later BindTexture calls act on
    /// the unit chosen here.
    /// </summary>
    public static void ActiveTexture(int unit) => _activeTexture(GL_TEXTURE0 + (uint)unit);
    public static void BindTexture(uint target, uint id) => _bindTexture(target, id);
    public static void TexParameter(uint target, uint name, int value) => _texParameteri(target, name, value);

    /// <summary>
    /// Fills one mip level of the texture bound to target, so BindTexture comes first. The 0 passed
    /// after the depth is the border, which must be 0 in core GL. GL copies the pixels before
    /// returning, so the caller may reuse the memory.
    /// </summary>
    public static void TexImage3D(uint target, int level, int internalFormat, int w, int h, int d, uint format, uint type, void* data) =>
        _texImage3D(target, level, internalFormat, w, h, d, 0, format, type, data);

    public static uint GenFramebuffer() { uint id = 0; _genFramebuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) { if (id != 0) _deleteFramebuffers(1, &id); }
    public static uint GenRenderbuffer() { uint id = 0; _genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) _deleteRenderbuffers(1, &id); }
    public static void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);
    public static void BindRenderbuffer(uint id) => _bindRenderbuffer(GL_RENDERBUFFER, id);
    /// <summary>
    /// Gives storage to the renderbuffer bound last with BindRenderbuffer. Every attachment of one
    /// framebuffer needs the same sample count for FramebufferComplete to hold, and the count may
    /// not exceed GL_MAX_SAMPLES.
    /// </summary>
    public static void RenderbufferStorageMultisample(int samples, int format, int w, int h) =>
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, (uint)format, w, h);
    /// <summary>
    /// Attaches to the framebuffer bound at GL_FRAMEBUFFER, the same one FramebufferComplete
    /// examines, so bind it before either call.
    /// </summary>
    public static void FramebufferRenderbuffer(uint attachment, uint rb) =>
        _framebufferRenderbuffer(GL_FRAMEBUFFER, attachment, GL_RENDERBUFFER, rb);
    public static bool FramebufferComplete() => _checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
    /// <summary>
    /// Copies from the bound read framebuffer to the bound draw framebuffer. Both rectangles are
    /// the same because resolving a multisampled source demands equal sizes, and the filter is
    /// nearest because GL refuses linear for depth.
    /// </summary>
    public static void BlitFramebuffer(int w, int h, uint mask) =>
        _blitFramebuffer(0, 0, w, h, 0, 0, w, h, mask, (uint)GL_NEAREST);
    public const uint GL_SAMPLES_PASSED = 0x8914, GL_QUERY_RESULT = 0x8866;
    public static bool HasQueries => _genQueries != null && _beginQuery != null && _endQuery != null && _getQueryObjectuiv != null;
    public static uint GenQuery() { uint id = 0; _genQueries(1, &id); return id; }
    /// <summary>
    /// Ends with EndQuery on the same target. GL allows one active query per target, which is why
    /// EndQuery needs no id, and the result may be asked for only after it has ended.
    /// </summary>
    public static void BeginQuery(uint target, uint id) => _beginQuery(target, id);
    public static void EndQuery(uint target) => _endQuery(target);
    /// <summary>A query's result, waiting for it if the device has not finished.</summary>
    public static uint QueryResult(uint id) { uint v = 0; _getQueryObjectuiv(id, GL_QUERY_RESULT, &v); return v; }

    /// <summary>
    /// Maps depth to the given part of 0 to 1 for later draws, until it is called again; a caller
    /// that narrows the range has to put 0 and 1 back.
    /// </summary>
    public static void DepthRange(double near, double far) { if (_depthRange != null) _depthRange(near, far); }

    /// <summary>
    /// Gives an empty string, never null, when Load has not run, the function is missing, or GL
    /// returns null, as for an unknown name. The driver owns the text, so it is copied into a
    /// managed string and not freed.
    /// </summary>
    public static string GetString(uint name)
    {
        if (_getString == null) return "";
        var p = _getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }
}
