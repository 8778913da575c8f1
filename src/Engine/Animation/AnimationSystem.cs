namespace Engine;

/// <summary>Advances every enabled animator once a frame, between the updates and the after-updates.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = [];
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
            _snapshot = _animators.ToArray();
            _dirty = false;
        }
        foreach (var a in _snapshot)
        {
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
    }
}
