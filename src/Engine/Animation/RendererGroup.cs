namespace Engine;

/// <summary>
/// Renderers spread over a rig that show and hide together with this component's object:
/// switching the object off hides them all, switching it on shows them again.
/// </summary>
public sealed class RendererGroup : Behaviour
{
    private readonly List<Renderer> _renderers = new();

    public IReadOnlyList<Renderer> renderers => _renderers;

    public void Add(Renderer renderer)
    {
        _renderers.Add(renderer);
        renderer.enabled = isActiveAndEnabled;
    }

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool visible)
    {
        foreach (var r in _renderers)
            if (r) r.enabled = visible;
    }
}
