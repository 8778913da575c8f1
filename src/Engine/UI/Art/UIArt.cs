namespace Engine.UI;

/// <summary>Turns painted pixels into sprites.</summary>
internal static class UIArt
{
    /// <summary>A sprite over a whole new texture; <paramref name="rgba"/> rows run from the top.</summary>
    public static Sprite CreateSprite(string name, int width, int height, byte[] rgba, Vector4 border)
    {
        var tex = new Texture2D(width, height) { name = "ui-" + name, filterMode = FilterMode.Bilinear };
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            // Textures keep row 0 at the bottom.
            var src = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = src + x * 4;
                pixels[y * width + x] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        var sprite = new Sprite(tex, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), border) { name = name };
        return sprite;
    }
}
