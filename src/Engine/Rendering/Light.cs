/*
 * Holds a light's settings and keeps a shared list of the enabled lights, which each light joins
 * in OnEnable and leaves in OnDisable. FindSun searches that list, and enabling a light also calls
 * RenderingSystem.Ensure.
 */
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

    /// <summary>
    /// A live view, not a copy: it changes as lights are enabled or disabled.
    /// </summary>
    public static IReadOnlyList<Light> All => s_all;

    /// <summary>The brightest enabled directional light, or none.</summary>
    public static Light? FindSun()
    {
        Light? best = null;
        for (int i = 0; i < s_all.Count; i++)
        {
            var l = s_all[i];
            // The strict comparison lets the light enabled first win a tie.
            if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
        }
        return best;
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        RenderingSystem.Ensure();
    }
    protected override void OnDisable() => s_all.Remove(this);
}
