namespace Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>The sun (directional) or a point light; the nearest point lights count when drawing.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_all = new();

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
    public float spotAngle { get; set; } = 30f;
    public bool shadows { get; set; }

    public static IReadOnlyList<Light> All => s_all;

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);
}

/// <summary>Scene-wide lighting: ambient colour, sky and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.45f, 0.48f, 0.55f, 1f);
    public static float ambientIntensity { get; set; } = 1f;
    public static Color skyTopColor { get; set; } = new(0.33f, 0.58f, 0.92f, 1f);
    public static Color skyHorizonColor { get; set; } = new(0.75f, 0.87f, 0.98f, 1f);
    public static Material? skybox { get; set; }
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.75f, 0.87f, 0.98f, 1f);
    public static float fogStartDistance { get; set; } = 40f;
    public static float fogEndDistance { get; set; } = 90f;
    public static Light? sun { get; set; }
}
