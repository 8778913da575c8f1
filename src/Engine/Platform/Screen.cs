namespace Engine;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>The window's drawable size in pixels. The desktop is landscape and its safe area is the whole window.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static ScreenOrientation orientation => width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    public static Rect safeArea => new(0, 0, width, height);
    public static bool fullScreen { get; set; }

    /// <summary>Raised after the size changed (window resize).</summary>
    public static event Action<int, int>? resized;

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        resized = null;
    }
}
