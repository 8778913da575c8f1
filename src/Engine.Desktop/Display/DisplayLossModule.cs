using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps an X error from ending the process unsaved. Xlib's own handlers print and exit at once
/// when another program destroys the window (a request on it fails) or the display goes away
/// (the connection breaks). Here a failed request asks for the normal quit, so the quit notices
/// save everything; a broken connection saves right away and exits, since Xlib allows no return.
/// </summary>
public sealed unsafe class DisplayLossModule : IDesktopModule
{
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr> s_setErrorHandler;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr> s_setIoErrorHandler;
    private static bool s_installed;
    private static bool s_reported;

    /// <summary>True once the display refused a request or went away.</summary>
    public static bool Lost { get; private set; }

    public int Order => -100;

    public void Init(DesktopHost host)
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIo))
            return;
        s_setErrorHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setError;
        s_setIoErrorHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setIo;
        // The window library swaps in a handler of its own around a few calls and puts back the
        // one it found, which is this one from now on.
        s_setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
        s_setIoErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIoError);
        s_installed = true;
    }

    public void BeforeFrame() { }

    public void Render() { }

    public void Shutdown() { }

    // XErrorEvent: type (int, padded to a word), display, resourceid, serial, then error_code and request_code bytes.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        if (!s_reported)
        {
            s_reported = true;
            byte code = errorEvent == IntPtr.Zero ? (byte)0 : Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
            byte request = errorEvent == IntPtr.Zero ? (byte)0 : Marshal.ReadByte(errorEvent, 4 * IntPtr.Size + 1);
            Log.Error($"The display refused a request (X error {code}, request {request}): the window is gone. Saving and quitting.");
        }
        Lost = true;
        Application.Quit();
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnIoError(IntPtr display)
    {
        Lost = true;
        try
        {
            Log.Error("The display went away. Saving and quitting.");
            Application.NotifyQuit();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(0);
        return 0;
    }
}
