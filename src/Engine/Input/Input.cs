namespace Engine;

/// <summary>
/// The frame's input: touches, mouse, keyboard and typed text. <see cref="Update"/> runs once at the
/// start of each frame (the input system does it) and reads <see cref="Feed"/>; every query below then
/// answers the same for the whole frame. Screen positions are pixels, origin bottom-left, y up.
/// </summary>
public static partial class Input
{
    /// <summary>Finger id of the touch made by the left mouse button.</summary>
    public const int MouseFingerId = 0;

    private static readonly InputFeed _feed = new();
    private static readonly bool[] _mouseNow = new bool[InputFeed.MouseButtonCount];
    private static readonly bool[] _mousePrev = new bool[InputFeed.MouseButtonCount];
    private static readonly HashSet<KeyCode> _keysNow = new();
    private static readonly HashSet<KeyCode> _keysPrev = new();
    private static Touch[] _touches = new Touch[8];
    private static int _touchCount;
    // Fingers seen last frame and still down: id and position.
    private static readonly List<(int id, Vector2 pos)> _prevFingers = new();
    private static readonly List<(int id, Vector2 pos)> _nextFingers = new();
    private static bool _mouseFingerDown;
    private static Vector2 _mouseFingerPos;

    /// <summary>The raw device state a backend or a test writes into.</summary>
    public static InputFeed Feed => _feed;

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mousePositionDelta { get; private set; }
    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }
    public static bool mousePresent => true;
    public static bool touchSupported => true;
    public static int touchCount => _touchCount;
    /// <summary>Characters typed this frame ('\b' for backspace is not included; read the key).</summary>
    public static string inputString { get; private set; } = "";
    public static bool anyKey { get; private set; }
    public static bool anyKeyDown { get; private set; }

    /// <summary>The touches of this frame (a new array each call; use <see cref="GetTouch"/> in hot paths).</summary>
    public static Touch[] touches
    {
        get
        {
            var copy = new Touch[_touchCount];
            Array.Copy(_touches, copy, _touchCount);
            return copy;
        }
    }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        return _touches[index];
    }

    /// <summary>Finds this frame's touch of a finger; false when that finger is not down.</summary>
    public static bool TryGetTouchByFinger(int fingerId, out Touch touch)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].fingerId != fingerId) continue;
            touch = _touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    public static bool GetMouseButton(int button) => (uint)button < (uint)_mouseNow.Length && _mouseNow[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < (uint)_mouseNow.Length && _mouseNow[button] && !_mousePrev[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < (uint)_mouseNow.Length && !_mouseNow[button] && _mousePrev[button];

    public static bool GetKey(KeyCode key) => _keysNow.Contains(key);
    public static bool GetKeyDown(KeyCode key) => _keysNow.Contains(key) && !_keysPrev.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !_keysNow.Contains(key) && _keysPrev.Contains(key);

    /// <summary>
    /// Takes this frame's press of a key for one reader (a dialog drawn over everything):
    /// <see cref="GetKeyDown"/> answers false for it to every later reader of the frame.
    /// </summary>
    public static void ConsumeKeyDown(KeyCode key)
    {
        if (_keysNow.Contains(key)) _keysPrev.Add(key);
    }

    /// <summary>Builds this frame's state from the feed. Called once per frame before any reader runs.</summary>
    public static void Update(float deltaTime)
    {
        var feed = _feed;
        var prevMouse = mousePosition;
        mousePosition = feed.MousePosition;
        mousePositionDelta = mousePosition - prevMouse;
        mouseScrollDelta = feed.Scroll;
        feed.Scroll = Vector2.Zero;

        for (var b = 0; b < _mouseNow.Length; b++)
        {
            _mousePrev[b] = _mouseNow[b];
            // A press that was already released before this frame still counts for one frame.
            _mouseNow[b] = feed.MouseHeld[b] || (feed.MouseLatched[b] && !_mousePrev[b]);
            feed.MouseLatched[b] = false;
        }

        _keysPrev.Clear();
        foreach (var k in _keysNow) _keysPrev.Add(k);
        _keysNow.Clear();
        foreach (var k in feed.KeysHeld) _keysNow.Add(k);
        foreach (var k in feed.KeysLatched)
            if (!_keysPrev.Contains(k)) _keysNow.Add(k);
        feed.KeysLatched.Clear();
        anyKey = _keysNow.Count > 0 || _mouseNow[0] || _mouseNow[1] || _mouseNow[2];
        anyKeyDown = false;
        foreach (var k in _keysNow)
            if (!_keysPrev.Contains(k)) { anyKeyDown = true; break; }
        for (var b = 0; b < _mouseNow.Length; b++) anyKeyDown |= GetMouseButtonDown(b);

        inputString = feed.Typed.Length == 0 ? "" : feed.Typed.ToString();
        feed.Typed.Clear();

        BuildTouches(feed, deltaTime);
    }

    private static void BuildTouches(InputFeed feed, float deltaTime)
    {
        _touchCount = 0;
        _nextFingers.Clear();

        // Left mouse button as finger 0.
        if (feed.MouseAsTouch)
        {
            if (_mouseNow[0])
            {
                var began = !_mouseFingerDown;
                var delta = began ? Vector2.Zero : mousePosition - _mouseFingerPos;
                AddTouch(MouseFingerId, mousePosition, delta, deltaTime,
                    began ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary);
                _mouseFingerDown = true;
                _mouseFingerPos = mousePosition;
            }
            else if (_mouseFingerDown)
            {
                AddTouch(MouseFingerId, mousePosition, mousePosition - _mouseFingerPos, deltaTime, TouchPhase.Ended);
                _mouseFingerDown = false;
            }
        }
        else if (_mouseFingerDown)
        {
            AddTouch(MouseFingerId, _mouseFingerPos, Vector2.Zero, deltaTime, TouchPhase.Canceled);
            _mouseFingerDown = false;
        }

        // Fingers that disappeared from the feed without a release (a test cleared it) end too.
        foreach (var (id, pos) in _prevFingers)
        {
            var found = false;
            foreach (var f in feed.Fingers)
                if (f.Id == id) { found = true; break; }
            if (!found) AddTouch(id, pos, Vector2.Zero, deltaTime, TouchPhase.Canceled);
        }

        for (var i = 0; i < feed.Fingers.Count; i++)
        {
            var f = feed.Fingers[i];
            var known = IndexOfPrev(f.Id);
            if (known < 0)
            {
                // New finger: it begins now even if it was already lifted; it then ends next frame.
                AddTouch(f.Id, f.Position, Vector2.Zero, deltaTime, TouchPhase.Began);
                _nextFingers.Add((f.Id, f.Position));
                continue;
            }
            var prev = _prevFingers[known].pos;
            var delta = f.Position - prev;
            if (f.Released)
            {
                AddTouch(f.Id, f.Position, delta, deltaTime, f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended);
                feed.Fingers.RemoveAt(i--);
                continue;
            }
            AddTouch(f.Id, f.Position, delta, deltaTime, delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary);
            _nextFingers.Add((f.Id, f.Position));
        }

        _prevFingers.Clear();
        _prevFingers.AddRange(_nextFingers);
    }

    private static int IndexOfPrev(int id)
    {
        for (var i = 0; i < _prevFingers.Count; i++)
            if (_prevFingers[i].id == id) return i;
        return -1;
    }

    private static void AddTouch(int id, Vector2 pos, Vector2 delta, float dt, TouchPhase phase)
    {
        if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = new Touch
        {
            fingerId = id,
            position = pos,
            rawPosition = pos,
            deltaPosition = delta,
            deltaTime = dt,
            tapCount = 1,
            phase = phase,
        };
    }

    /// <summary>Forgets every state (a fresh engine).</summary>
    public static void Reset()
    {
        _feed.Clear();
        Array.Clear(_mouseNow);
        Array.Clear(_mousePrev);
        _keysNow.Clear();
        _keysPrev.Clear();
        _touchCount = 0;
        _prevFingers.Clear();
        _mouseFingerDown = false;
        mousePosition = Vector2.Zero;
        mousePositionDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
        anyKey = anyKeyDown = false;
    }
}
