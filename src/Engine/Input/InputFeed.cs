namespace Engine;

/// <summary>
/// Raw device state written between frames by a backend (the desktop input module) or by a test.
/// <see cref="Input"/> turns it into the frame's edges and touch phases once per frame, so every
/// reader in a frame sees the same state. A press and release that both happen between two frames
/// still shows as a press in one frame and a release in the next.
/// </summary>
public sealed class InputFeed
{
    internal const int MouseButtonCount = 3;

    internal readonly bool[] MouseHeld = new bool[MouseButtonCount];
    internal readonly bool[] MouseLatched = new bool[MouseButtonCount];
    internal readonly HashSet<KeyCode> KeysHeld = new();
    internal readonly HashSet<KeyCode> KeysLatched = new();
    internal readonly System.Text.StringBuilder Typed = new();
    internal readonly List<FingerState> Fingers = new();
    internal Vector2 Scroll;

    internal struct FingerState
    {
        public int Id;
        public Vector2 Position;
        public bool Released;
        public bool Canceled;
    }

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>When set, the left mouse button is reported as touch finger 0.</summary>
    public bool MouseAsTouch { get; set; } = true;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtonCount) return;
        if (held) MouseLatched[button] = true;
        MouseHeld[button] = held;
    }

    /// <summary>Adds wheel movement (positive y scrolls up); summed until the next frame.</summary>
    public void AddScroll(Vector2 delta) => Scroll += delta;

    public void SetKey(KeyCode key, bool held)
    {
        if (key == KeyCode.None) return;
        if (held) { KeysHeld.Add(key); KeysLatched.Add(key); }
        else KeysHeld.Remove(key);
    }

    /// <summary>A character typed on the keyboard (after layout and modifiers).</summary>
    public void TypeChar(char c) => Typed.Append(c);

    public void TypeText(string text) => Typed.Append(text);

    /// <summary>Puts a finger down or moves it.</summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        for (var i = 0; i < Fingers.Count; i++)
        {
            if (Fingers[i].Id != fingerId) continue;
            // Lifted and put down again between two frames: the touch simply goes on.
            var f = Fingers[i];
            f.Position = position;
            f.Released = false;
            f.Canceled = false;
            Fingers[i] = f;
            return;
        }
        Fingers.Add(new FingerState { Id = fingerId, Position = position });
    }

    /// <summary>Lifts a finger: it ends at the next frame (or the one after, when it went down in between).</summary>
    public void ReleaseFinger(int fingerId, bool canceled = false)
    {
        for (var i = 0; i < Fingers.Count; i++)
        {
            if (Fingers[i].Id != fingerId || Fingers[i].Released) continue;
            var f = Fingers[i];
            f.Released = true;
            f.Canceled = canceled;
            Fingers[i] = f;
        }
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < MouseButtonCount; b++) MouseHeld[b] = false;
        KeysHeld.Clear();
        for (var i = 0; i < Fingers.Count; i++) ReleaseFinger(Fingers[i].Id, canceled: true);
    }

    internal void Clear()
    {
        Array.Clear(MouseHeld);
        Array.Clear(MouseLatched);
        KeysHeld.Clear();
        KeysLatched.Clear();
        Typed.Clear();
        Fingers.Clear();
        Scroll = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseAsTouch = true;
    }
}
