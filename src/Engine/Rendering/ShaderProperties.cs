namespace Engine;

/// <summary>
/// The properties each built-in shader declares, with their defaults. A new material starts
/// with its shader's set, so a look-up by part of a name (such as a sky's "exposure") finds
/// them before anything was assigned.
/// </summary>
public static class ShaderProperties
{
    private static readonly Dictionary<string, (string name, object value)[]> Declared = new(StringComparer.Ordinal)
    {
        ["Standard"] = [("_Color", Color.white), ("_MainTex", null!), ("_Cutoff", 0.5f), ("_EmissionColor", Color.black)],
        ["Unlit/Color"] = [("_Color", Color.white)],
        ["Unlit/Texture"] = [("_Color", Color.white), ("_MainTex", null!)],
        ["Particles/Standard Unlit"] = [("_Color", Color.white), ("_MainTex", null!)],
        ["Skybox/Gradient"] = [("_SkyTint", new Color(0.33f, 0.58f, 0.92f, 1f)), ("_HorizonColor", new Color(0.75f, 0.87f, 0.98f, 1f)),
            ("_GroundColor", new Color(0.37f, 0.35f, 0.33f, 1f)), ("_Exposure", 1f)],
        ["Skybox/Panoramic"] = [("_Tint", Color.white), ("_MainTex", null!), ("_Exposure", 1f)],
    };

    public static IEnumerable<string> Shaders => Declared.Keys;

    internal static void ApplyDefaults(Material m)
    {
        if (!Declared.TryGetValue(m.shader, out var props)) return;
        foreach (var (name, value) in props)
            switch (value)
            {
                case Color c: if (!m.HasProperty(name) || name == "_Color") m.SetColor(name, c); break;
                case float f: if (!m.HasProperty(name)) m.SetFloat(name, f); break;
                default: if (!m.HasProperty(name)) m.SetTexture(name, null); break;
            }
    }
}
