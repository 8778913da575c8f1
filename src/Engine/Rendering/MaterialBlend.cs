namespace Engine;

/// <summary>
/// Blends beyond plain alpha. A transparent material whose float <see cref="InvertProperty"/> is 1
/// inverts what lies behind it wherever it is drawn (white drawn over a pixel gives 1 - that pixel),
/// so a marker stays visible on any colour.
/// </summary>
public static class MaterialBlend
{
    public const string InvertProperty = "_BlendInvert";

    public static bool IsInvert(Material? m) => m != null && m.HasProperty(InvertProperty) && m.GetFloat(InvertProperty) > 0.5f;

    /// <summary>An unlit transparent material that inverts the colour behind it.</summary>
    public static Material Invert(string name)
    {
        var m = new Material("Unlit/Color") { name = name, color = Color.white, renderQueue = RenderQueue.Transparent };
        m.SetFloat(InvertProperty, 1f);
        return m;
    }
}
