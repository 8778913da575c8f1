using System.Runtime.InteropServices;

namespace Vesk.App;

/// <summary>
/// Tells, before the window library is asked, whether a window can be opened at all: on Linux the
/// window library talks to an X server and crashes the process when there is none.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplay = "no display: set DISPLAY, or run under xvfb-run";

    /// <summary>Null when a window can be opened (or this platform cannot be asked); otherwise the reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no display: the X11 client library (libX11.so.6) is not installed";
        // The library stays loaded: the window library opens it again at once.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null;
        return TryOpen(open, close) ? null : NoDisplay;
    }

    private static unsafe bool TryOpen(IntPtr open, IntPtr close)
    {
        var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
        return true;
    }
}
