/*
 * Compares the engine's cursor state with the last applied pair before each frame, and calls the
 * window library only on a difference.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Applies the engine's cursor lock and visibility to the window when they change.</summary>
public sealed class CursorModule : IDesktopModule
{
    private CursorLockMode _lock;
    private bool _visible = true;

    public int Order => -900;

    public void Init(DesktopHost host) { }

    public void BeforeFrame()
    {
        var wantLock = Cursor.lockState;
        // A locked cursor counts as hidden, so changing Cursor.visible during a lock has no effect
        // until release.
        var wantVisible = Cursor.visible && wantLock != CursorLockMode.Locked;
        if (wantLock == _lock && wantVisible == _visible) return;
        if (wantLock == CursorLockMode.Locked) Raylib.DisableCursor();
        else
        {
            // EnableCursor also shows the cursor, so hiding must follow it.
            Raylib.EnableCursor();
            if (wantVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        _lock = wantLock;
        _visible = wantVisible;
    }

    public void Render() { }

    public void Shutdown()
    {
        if (_lock == CursorLockMode.Locked) Raylib.EnableCursor();
    }
}
