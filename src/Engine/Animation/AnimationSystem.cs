namespace Engine;

/// <summary>Advances every enabled animator once a frame, between the updates and the after-updates.</summary>
public sealed class AnimationSystem : EngineSystem
{
    // Room for a crowd's animators from the start: creatures shown from their pools register theirs mid-game.
    private readonly List<Animator> _animators = new(256);
    // The pass's copy, kept and refilled: creatures shown and hidden every second change the list.
    private Animator[] _snapshot = new Animator[256];
    private int _snapshotCount;
    private bool _dirty;

    public override int Order => 0;

    public int count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _dirty = true;
    }

    internal void Remove(Animator animator)
    {
        if (_animators.Remove(animator)) _dirty = true;
    }

    public override void Animate()
    {
        if (_dirty)
        {
            int n = _animators.Count;
            if (_snapshot.Length < n) _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
            _animators.CopyTo(_snapshot);
            if (_snapshotCount > n) Array.Clear(_snapshot, n, _snapshotCount - n);
            _snapshotCount = n;
            _dirty = false;
        }
        for (int i = 0; i < _snapshotCount; i++)
        {
            var a = _snapshot[i];
            // An event handler may have switched another animator off during this pass.
            if (!a || !a.isActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Exception(e, a); }
        }
    }

    public override void Shutdown()
    {
        _animators.Clear();
        _snapshot = [];
        _snapshotCount = 0;
    }
}
