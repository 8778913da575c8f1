namespace Engine;

/// <summary>
/// Debug drawing: lines that stay for a duration (0 = one frame). They are drawn only while
/// <see cref="overlay"/> is on; with it off, drawing costs nothing and nothing is kept.
/// </summary>
public static class Debug
{
    /// <summary>The debug overlay (toggled by the developer key); off by default.</summary>
    public static bool overlay { get; set; }

    public static void DrawLine(Vector3 from, Vector3 to) => DrawLine(from, to, Color.white, 0f);

    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!overlay) return;
        EngineLoop.GetOrAddSystem<DebugLineSystem>().Add(from, to, color, duration);
    }

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f) => DrawLine(start, start + dir, color, duration);

    /// <summary>Lines held now (for tests and the overlay).</summary>
    public static int lineCount => EngineLoop.GetSystem<DebugLineSystem>()?.count ?? 0;
}

/// <summary>Keeps the debug lines and shows each through a pooled line renderer while the overlay is on.</summary>
internal sealed class DebugLineSystem : EngineSystem
{
    private struct Line
    {
        public Vector3 from, to;
        public Color color;
        public float until;
        public int frame;
    }

    private readonly List<Line> _lines = new();
    private readonly List<LineRenderer> _pool = new();
    private GameObject? _root;
    private Material? _material;

    public override int Order => 900;

    public int count => _lines.Count;

    public void Add(Vector3 from, Vector3 to, Color color, float duration) =>
        _lines.Add(new Line { from = from, to = to, color = color, until = Time.unscaledTime + duration, frame = Time.frameCount });

    public override void LateUpdate()
    {
        // A line lives at least through the frame it was drawn in.
        _lines.RemoveAll(l => l.frame < Time.frameCount && Time.unscaledTime > l.until);
        if (!Debug.overlay) _lines.Clear();
        int shown = Debug.overlay ? _lines.Count : 0;
        if (shown > 0 && _root == null)
        {
            _root = new GameObject("DebugLines");
            EngineObject.DontDestroyOnLoad(_root);
            _material = new Material("Unlit/Color") { name = "DebugLine" };
        }
        for (int i = 0; i < shown; i++)
        {
            if (i == _pool.Count)
            {
                var go = new GameObject("Line");
                go.transform.SetParent(_root!.transform, false);
                var made = go.AddComponent<LineRenderer>();
                made.material = _material;
                made.startWidth = made.endWidth = 0.03f;
                made.positionCount = 2;
                _pool.Add(made);
            }
            var lr = _pool[i];
            if (!lr) continue;
            var l = _lines[i];
            lr.enabled = true;
            lr.SetPosition(0, l.from);
            lr.SetPosition(1, l.to);
            lr.startColor = lr.endColor = l.color;
        }
        for (int i = shown; i < _pool.Count; i++)
            if (_pool[i]) _pool[i].enabled = false;
    }

    public override void Shutdown()
    {
        _lines.Clear();
        _pool.Clear();
        _root = null;
    }
}
