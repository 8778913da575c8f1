using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The player's hands in the game bench: after the window's own input is read, holds the move
/// keys whose direction (relative to the game's camera, as the game reads them) is nearest a
/// heading, and taps jump when the character stalls against a step.
/// </summary>
internal sealed class WalkInput : IDesktopModule
{
    private static readonly KeyCode[] MoveKeys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D];

    // Explicit, so the keys are made with the input module, not at the walk's first release (counted in its figures).
    static WalkInput() { }

    public bool active;
    /// <summary>Heading to walk along (xz, scene space).</summary>
    public Vector3 heading = new(1, 0, 0);
    private Vector3 _last, _checkFrom;
    private int _stalledFrames, _jumpFrames, _checkFrames, _jumpsInARow, _detourFrames;
    private float _detourSign = 1f;
    /// <summary>Which side the strafe keys go is checked against where the character went.</summary>
    private float _rightSign = 1f;

    public int Order => 0;

    public void Init(DesktopHost host) { }

    public void BeforeFrame()
    {
        if (!active) return;
        var feed = Input.Feed;
        var cam = Camera.main;
        var player = Vesk.ThirdPersonController.instance;
        if (cam == null) return;
        var f = cam.transform.forward;
        var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
        var right = new Vector2(fwd.Y, -fwd.X) * _rightSign;
        var want = Vector2.Normalize(new Vector2(heading.X, heading.Z));
        // Round a trunk or a wall a jump does not clear: step aside for a while, then go on.
        if (_detourFrames > 0)
        {
            _detourFrames--;
            want = new Vector2(-want.Y, want.X) * _detourSign;
        }
        // The nearest of the eight key directions.
        int bestY = 1, bestX = 0;
        float best = float.MinValue;
        for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
        {
            if (x == 0 && y == 0) continue;
            float d = Vector2.Dot(Vector2.Normalize(fwd * y + right * x), want);
            if (d > best) { best = d; bestX = x; bestY = y; }
        }
        feed.SetKey(KeyCode.W, bestY > 0);
        feed.SetKey(KeyCode.S, bestY < 0);
        feed.SetKey(KeyCode.D, bestX > 0);
        feed.SetKey(KeyCode.A, bestX < 0);
        if (player != null)
        {
            var p = player.transform.position;
            float moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
            _last = p;
            _stalledFrames = moved < 0.01f ? _stalledFrames + 1 : 0;
            if (_checkFrames == 0 && _checkFrom == Vector3.Zero) _checkFrom = p;
            if (++_checkFrames >= 30)
            {
                var went = new Vector2(p.X - _checkFrom.X, p.Z - _checkFrom.Z);
                if (bestX != 0 && went.Length() > 0.5f && Vector2.Dot(Vector2.Normalize(went), want) < 0f) _rightSign = -_rightSign;
                _checkFrom = p;
                _checkFrames = 0;
            }
        }
        if (_stalledFrames > 6)
        {
            _stalledFrames = 0;
            if (++_jumpsInARow > 2)
            {
                _jumpsInARow = 0;
                _detourFrames = 45;
                _detourSign = -_detourSign;
            }
            else _jumpFrames = 4;
        }
        else if (_stalledFrames == 0 && _jumpFrames <= 0 && _detourFrames == 0) _jumpsInARow = 0;
        feed.SetKey(KeyCode.Space, _jumpFrames-- > 0);
    }

    public void Release()
    {
        active = false;
        var feed = Input.Feed;
        foreach (var k in MoveKeys) feed.SetKey(k, false);
        feed.SetKey(KeyCode.Space, false);
    }

    public void Render() { }

    public void Shutdown() { }
}
