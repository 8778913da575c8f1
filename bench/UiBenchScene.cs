using Engine;
using Engine.UI;

namespace Bench;

/// <summary>A clean headless engine with a window size, for the UI figures.</summary>
internal static class UiBenchScene
{
    public static void Start(int width, int height)
    {
        _ = new HeadlessHost(width, height);
        UISystem.EnsureRegistered();
    }

    public static void Stop() => EngineRuntime.Reset();
}
