namespace Engine.Desktop;

/// <summary>
/// Every mouse-button press and release since the last frame, in order. The window library keeps
/// only each button's state after its event poll, so a tap whose press and release arrive in one
/// poll (a touchpad tap, a fast click) would leave no trace; replayed into the feed here, it reaches
/// the game as a press in one frame and a release in the next.
/// </summary>
public sealed class MouseButtonEvents
{
    private const int Capacity = 64;
    private readonly (int button, bool pressed)[] _events = new (int, bool)[Capacity];
    private int _count;

    public int Count => _count;

    /// <summary>Keeps one transition; past the capacity (a stalled frame) the oldest are dropped.</summary>
    public void Record(int button, bool pressed)
    {
        if (_count == Capacity)
        {
            Array.Copy(_events, 1, _events, 0, Capacity - 1);
            _count--;
        }
        _events[_count++] = (button, pressed);
    }

    /// <summary>Replays the transitions into the feed and forgets them.</summary>
    public void Drain(InputFeed feed)
    {
        for (var i = 0; i < _count; i++)
            feed.SetMouseButton(_events[i].button, _events[i].pressed);
        _count = 0;
    }

    public void Clear() => _count = 0;
}
