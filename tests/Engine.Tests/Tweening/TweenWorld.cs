namespace Engine.Tests.Tweening;

/// <summary>A clean engine stepped in whole frames of 0.1 s by default.</summary>
internal sealed class TweenWorld : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Frames(int count, float delta = 0.1f) => _host.Steps(count, delta);

    public Transform NewTransform(string name) => new GameObject(name).transform;

    public void Dispose() => EngineRuntime.Reset();
}
