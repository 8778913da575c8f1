using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The Linux sound layer (ALSA) prints every failed step of opening a card straight to the error
/// stream, about three dozen lines on a machine without one. Its error handler is replaced by one
/// that drops them; the game reports the outcome itself.
/// </summary>
internal static unsafe class SoundLibraryLog
{
    private static bool s_done;

    public static void SilenceSystemSoundErrors()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        // Kept loaded, so the handler stays in place when the sound library opens the layer itself.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
    }

    // The layer's handler is variadic; the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
