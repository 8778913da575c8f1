namespace Engine;

/// <summary>
/// The colours a sky material draws (top, horizon, ground, exposure) and the fog that goes with
/// a camera: with <see cref="RenderSettings.fogFollowsSky"/>, the colour of what lies behind the
/// world (the sky's gradient and the sun's glow times its exposure, or the camera's background
/// colour), else <see cref="RenderSettings.fogColor"/>.
/// </summary>
public readonly record struct SkyColours(Color top, Color horizon, Color ground, float exposure)
{
    /// <summary>The colours of a sky material, with the defaults the sky shader uses for those it lacks.</summary>
    public static SkyColours Of(Material sky)
    {
        var top = sky.HasProperty("_SkyTint") ? sky.GetColor("_SkyTint") : sky.HasProperty("_Tint") ? sky.GetColor("_Tint") : sky.color;
        var horizon = sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : Color.Lerp(top, Color.white, 0.45f);
        var ground = sky.HasProperty("_GroundColor") ? sky.GetColor("_GroundColor") : Color.Lerp(horizon, new Color(0.2f, 0.2f, 0.22f, 1), 0.6f);
        float exposure = sky.HasProperty("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
        return new SkyColours(top, horizon, ground, exposure);
    }

    /// <summary>Share of the sun's colour the sky adds as a broad glow around it (the disc left out).</summary>
    public const float SunGlow = 0.12f;

    [ThreadStatic] private static Material? s_default;

    /// <summary>The sky a camera clearing to the sky draws: <see cref="RenderSettings.skybox"/>, or
    /// a gradient of the render settings' two sky colours when none is set.</summary>
    public static Material Current()
    {
        if (RenderSettings.skybox is { } sky) return sky;
        var d = s_default ??= new Material("Skybox/Gradient");
        d.SetColor("_SkyTint", RenderSettings.skyTopColor);
        d.SetColor("_HorizonColor", RenderSettings.skyHorizonColor);
        d.SetColor("_GroundColor", Color.Lerp(RenderSettings.skyHorizonColor, new Color(0.3f, 0.3f, 0.32f, 1f), 0.6f));
        return d;
    }
}

/// <summary>The fog of one camera: its colour at the horizon and straight up, and the sun glow added toward the sun.</summary>
public readonly record struct FogColours(Vector3 horizon, Vector3 top, Vector3 sunGlow)
{
    /// <summary>
    /// The fog for a camera drawing <paramref name="sky"/> (null when it clears to its
    /// background colour), lit by <paramref name="sun"/>.
    /// </summary>
    public static FogColours For(Camera? camera, Material? sky, Light? sun)
    {
        if (!RenderSettings.fogFollowsSky)
        {
            var fc = RenderSettings.fogColor;
            var c = new Vector3(fc.r, fc.g, fc.b);
            return new FogColours(c, c, Vector3.Zero);
        }
        if (sky == null)
        {
            var bg = camera != null ? camera.backgroundColor : RenderSettings.skyHorizonColor;
            var c = new Vector3(bg.r, bg.g, bg.b);
            return new FogColours(c, c, Vector3.Zero);
        }
        var s = SkyColours.Of(sky);
        var glow = Vector3.Zero;
        if (sun != null && sun.isActiveAndEnabled && sky.mainTexture == null)
            glow = new Vector3(sun.color.r, sun.color.g, sun.color.b) * MathF.Min(sun.intensity, 1.5f) * SkyColours.SunGlow * s.exposure;
        return new FogColours(new Vector3(s.horizon.r, s.horizon.g, s.horizon.b) * s.exposure, new Vector3(s.top.r, s.top.g, s.top.b) * s.exposure, glow);
    }
}
