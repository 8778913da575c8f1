namespace Engine;

/// <summary>
/// Drives the engine without a window: each Step is one frame of the given real delta. Tests build
/// scenes and step them; a new host starts from a clean world.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1280, int height = 720, bool reset = true)
    {
        if (reset) EngineRuntime.Reset();
        MainThread.Bind(installContext: false);
        Screen.SetSize(width, height);
    }

    public float DefaultDelta { get; set; } = 1f / 60f;

    public void Step() => Step(DefaultDelta);

    public void Step(float delta) => EngineLoop.Step(delta);

    public void Steps(int frames, float? delta = null)
    {
        for (int i = 0; i < frames; i++) Step(delta ?? DefaultDelta);
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void RunFor(float seconds, float? delta = null)
    {
        float d = delta ?? DefaultDelta;
        double end = Time.realtimeSinceStartupAsDouble + seconds - 1e-6;
        while (Time.realtimeSinceStartupAsDouble < end) Step(d);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta ?? DefaultDelta);
        }
        return condition();
    }

    public void Quit() => Application.NotifyQuit();
}
