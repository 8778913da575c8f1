namespace Engine;

/// <summary>Scene-wide lighting and atmosphere: the sky material, ambient light, the sun and fog.</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn behind everything by cameras that clear to the sky. Its shader
    /// decides gradient or texture; every sky shader has an "_Exposure" float.</summary>
    public static Material? skybox { get; set; }
    public static Color ambientLight { get; set; } = new(0.38f, 0.42f, 0.5f, 1f);
    /// <summary>Sky colours used when no sky material is set (and by the host's clear).</summary>
    public static Color skyTopColor { get; set; } = new(0.33f, 0.58f, 0.92f, 1f);
    public static Color skyHorizonColor { get; set; } = new(0.75f, 0.87f, 0.98f, 1f);
    public static float ambientIntensity { get; set; } = 1f;
    /// <summary>The directional light that lights the world; the brightest one when unset.</summary>
    public static Light? sun { get; set; }

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.62f, 0.72f, 0.86f, 1f);
    /// <summary>
    /// Fog takes the colour of what lies behind it instead of <see cref="fogColor"/>: the sky at
    /// the horizon (its gradient, exposure and sun glow, so whatever changes the sky - a day-night
    /// clock - changes the fog with it) for cameras that clear to the sky, else the camera's
    /// background colour. Below the horizon the sky then shows the horizon colour, so the world
    /// fades into it with no band at its edge.
    /// </summary>
    public static bool fogFollowsSky { get; set; }
    public static float fogStartDistance { get; set; } = 60f;
    public static float fogEndDistance { get; set; } = 160f;

    /// <summary>Ties the fog to a view distance: it thickens over the last third and hides the edge.</summary>
    public static void SetFogForViewDistance(float viewDistance)
    {
        fogEndDistance = MathF.Max(1f, viewDistance);
        fogStartDistance = fogEndDistance * 0.66f;
    }

    internal static void Reset()
    {
        skybox = null;
        sun = null;
        ambientLight = new Color(0.38f, 0.42f, 0.5f, 1f);
        ambientIntensity = 1f;
        fog = false;
        fogFollowsSky = false;
        skyTopColor = new Color(0.33f, 0.58f, 0.92f, 1f);
        skyHorizonColor = new Color(0.75f, 0.87f, 0.98f, 1f);
        fogColor = new Color(0.62f, 0.72f, 0.86f, 1f);
        fogStartDistance = 60f;
        fogEndDistance = 160f;
    }
}
