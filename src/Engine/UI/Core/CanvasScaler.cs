namespace Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from the window size: a constant factor, or a factor that makes a
/// reference resolution fit the window by its width, its height or a blend of the two. Followed on
/// every frame, so resizing the window rescales the UI.
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public float scaleFactor { get; set; } = 1f;
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend them (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The factor for a window size.</summary>
    public float ComputeScaleFactor(Vector2 screen) => uiScaleMode == ScaleMode.ConstantPixelSize
        ? scaleFactor
        : ScaleForScreen(screen, referenceResolution, screenMatchMode, matchWidthOrHeight);

    public static float ScaleForScreen(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float wr = screen.X / reference.X, hr = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(wr, hr);
            case ScreenMatchMode.Shrink: return MathF.Max(wr, hr);
            default:
                var m = Math.Clamp(match, 0f, 1f);
                var log = MathF.Log2(wr) * (1 - m) + MathF.Log2(hr) * m;
                return MathF.Pow(2, log);
        }
    }

    /// <summary>Applies the factor for the current window to the canvas.</summary>
    internal void Handle()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.isRootCanvas || canvas.renderMode != RenderMode.ScreenSpaceOverlay) return;
        canvas.scaleFactor = ComputeScaleFactor(new Vector2(Screen.width, Screen.height));
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
