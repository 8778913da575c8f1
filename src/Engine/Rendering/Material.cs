/*
 * Stores a shader name, a render queue, texture tiling and three tables of properties by name:
 * colours, floats and textures. The color and mainTexture properties are shortcuts to the "_Color"
 * and "_MainTex" entries. Getters return a fallback for a name that was not set, so HasProperty is
 * the way to tell an unset value from a stored one.
 */
namespace Engine;

public enum RenderQueue { Background = 1000, Opaque = 2000, Cutout = 2450, Transparent = 3000, Overlay = 4000 }

/// <summary>A shader name plus named properties ("_Color", textures, floats such as "exposure").</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Names are case-sensitive, and each table is separate: one name can hold a colour and a float
    /// at once.
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Standard")
    {
        this.shader = shader;
        name = shader;
        _colors["_Color"] = Color.white;
        ShaderProperties.ApplyDefaults(this);
    }

    /// <summary>
    /// Copies the tables, so later changes to one material leave the other alone; the textures
    /// themselves are shared. Defaults are not applied again, as the source's values are taken
    /// over.
    /// </summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Assigning another shader keeps the stored properties and does not run ApplyDefaults.
    /// </summary>
    public string shader { get; set; }
    public RenderQueue renderQueue { get; set; } = RenderQueue.Opaque;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Unlit shaders ("Unlit/…", sky and particle shaders) ignore the lights.</summary>
    public bool IsUnlit => shader.StartsWith("Unlit", StringComparison.Ordinal) || shader.StartsWith("Particles", StringComparison.Ordinal);

    /// <summary>Names of every property set on this material, for look-ups by part of a name.</summary>
    public IEnumerable<string> GetPropertyNames() => _colors.Keys.Concat(_floats.Keys).Concat(_textures.Keys);

    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);
    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    /// <summary>
    /// Storing null keeps the entry, so HasProperty still returns true while GetTexture returns
    /// null.
    /// </summary>
    public void SetTexture(string property, Texture? value) => _textures[property] = value;
    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;
}
