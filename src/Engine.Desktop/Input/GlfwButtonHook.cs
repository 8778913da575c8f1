using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Puts a mouse-button listener in front of the window library's own, so every press and release
/// is seen even when both fall into one event poll. The windowing code is linked into the window
/// library without exports, so its entry points are found in the library's symbol table; where that
/// fails (another platform, a stripped build) nothing is installed and buttons are read per frame.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;
    private static MouseButtonEvents? s_target;
    private static IntPtr s_window;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> s_setCallback;

    public static bool Installed => s_target is not null;

    /// <summary>Starts recording into <paramref name="target"/>; call after the window is open.</summary>
    public static bool TryInstall(MouseButtonEvents target)
    {
        if (s_target is not null) return true;
        IntPtr library;
        try { library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null); }
        catch (DllNotFoundException) { return false; }
        if (!NativeSymbols.TryResolve(library, "InitWindow", "CloseWindow",
                new[] { "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, out var at))
            return false;

        var current = (delegate* unmanaged[Cdecl]<IntPtr>)at[0];
        var window = current();
        if (window == IntPtr.Zero) return false;
        s_setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)at[1];
        s_target = target;
        s_window = window;
        s_previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)s_setCallback(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        return true;
    }

    /// <summary>Gives the window library its own listener back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (s_target is null) return;
        s_setCallback(s_window, (IntPtr)s_previous);
        s_target = null;
        s_previous = null;
        s_window = IntPtr.Zero;
    }

    // Called on the main thread from inside the window library's event poll.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; other actions are not button edges.
        if (action is 0 or 1) s_target?.Record(button, action == 1);
        if (s_previous != null) s_previous(window, button, action, mods);
    }
}
