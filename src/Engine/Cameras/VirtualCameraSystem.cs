namespace Engine;

/// <summary>
/// Steps every enabled virtual camera after the behaviours' late updates (so they see where the
/// targets ended the frame), then lets each director move its real camera.
/// </summary>
public sealed class VirtualCameraSystem : EngineSystem
{
    // Before the UI reads camera positions for world-anchored widgets.
    public override int Order => -50;

    private readonly List<VirtualCamera> _step = new();

    public static void Ensure() => EngineLoop.GetOrAddSystem<VirtualCameraSystem>();

    public override void LateUpdate()
    {
        _step.Clear();
        _step.AddRange(VirtualCamera.allCameras);
        float dt = Time.deltaTime;
        foreach (var vc in _step)
            if (vc && vc.isActiveAndEnabled) vc.Step(dt);
        float udt = Time.unscaledDeltaTime;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var directors = VirtualCameraDirector.all;
        for (int i = 0; i < directors.Count; i++)
        {
            var d = directors[i];
            if (d && d.isActiveAndEnabled) d.Apply(udt);
        }
    }

    public override void Shutdown()
    {
        VirtualCamera.ResetAll();
        VirtualCameraDirector.ResetAll();
    }
}
