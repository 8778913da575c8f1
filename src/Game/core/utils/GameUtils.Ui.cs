/*
 * Helpers for screen elements: emptying a container, forcing a layout pass, decoding Base64
 * pictures and setting text or textures. Bad input is reported through a log entry or a null
 * result, so callers of the decoder must handle null.
 */
using Engine;
using Engine.UI;
using StbImageSharp;

namespace Vesk.Utils
{
    public static partial class GameUtils
    {
        /// <summary>Destroys every child object of a screen element.</summary>
        public static RectTransform ClearAllChild(RectTransform rt)
        {
            // Counting down keeps the remaining indices valid even if a destroyed child leaves the
            // list at once.
            for (var i = rt.childCount - 1; i >= 0; i--)
                EngineObject.Destroy(rt.GetChild(i).gameObject);
            return rt;
        }

        /// <summary>Lays an element out now instead of at the next frame.</summary>
        public static void ForceBuildLayout(RectTransform root) => LayoutRebuilder.ForceRebuildLayoutImmediate(root);

        /// <summary>A picture from Base64 text of an encoded image (PNG, JPEG ...); empty when it does not decode.</summary>
        public static Texture2D? DecodeBase64(string? base64String, int sizeX, int sizeY)
        {
            if (string.IsNullOrEmpty(base64String))
            {
                Log.Warning("Base64 string is empty.");
                return null;
            }
            try
            {
                var bytes = Convert.FromBase64String(base64String);
                // The requested size is only a starting size; Resize below replaces it with the
                // decoded picture's own.
                var texture = new Texture2D(sizeX, sizeY);
                // Asking for four channels fixes the data at 4 bytes per pixel, which the offsets
                // below rely on, even for a source without alpha.
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                if (image == null || image.Width <= 0 || image.Height <= 0)
                    return null;
                texture.Resize(image.Width, image.Height);
                var pixels = texture.GetPixels32();
                for (var y = 0; y < image.Height; y++)
                {
                    // Decoded rows run top to bottom; texture rows start at the bottom.
                    var source = (image.Height - 1 - y) * image.Width * 4;
                    for (var x = 0; x < image.Width; x++)
                    {
                        // In a 2 by 3 image, y = 0 starts at byte (3 - 1 - 0) * 2 * 4 = 16, so x =
                        // 1 reads bytes 20 to 23 into pixels[1].
                        var i = source + x * 4;
                        pixels[y * image.Width + x] = new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
                    }
                }
                texture.Apply();
                return texture;
            }
            catch (Exception e)
            {
                // Malformed Base64 and unreadable image data both throw and end here as null.
                Log.Error("Error decoding Base64 string: " + e.Message);
                return null;
            }
        }

        public static void SafeSetText(Text? text, string value)
        {
            // Text sent to an inactive element is dropped, not kept for later, so activate the
            // element first.
            if (text != null && text.isActiveAndEnabled)
                text.text = value;
            else
                Log.Warning("[GameUtils] Tried to set text on a null or inactive Text component.");
        }

        public static void SafeSetTexture(RawImage? image, Texture? texture)
        {
            if (image != null && image.isActiveAndEnabled)
                image.texture = texture;
            else
                Log.Warning("[GameUtils] Could not set the texture: the picture element is missing or inactive.");
        }
    }
}
