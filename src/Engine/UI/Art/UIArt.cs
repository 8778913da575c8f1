namespace Engine.UI;

/// <summary>Turns painted coverage into sprites on the UI atlas.</summary>
internal static class UIArt
{
    /// <summary>A sprite on the shared UI atlas; <paramref name="rgba"/> is white with coverage in alpha, rows from the top.</summary>
    public static Sprite CreateSprite(string name, int width, int height, byte[] rgba, Vector4 border)
    {
        var alpha = new byte[width * height];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
        var (page, rect) = GlyphAtlas.AddImage(width, height, alpha);
        return new Sprite(page.Texture, rect, new Vector2(0.5f, 0.5f), border) { name = name };
    }
}
