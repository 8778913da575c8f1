using Engine;

namespace Vesk.UI
{
    /// <summary>
    /// Pictures the designers' data names (pack pictures, costume icons, badges): the content
    /// registers each under its name, and screens resolve names through here.
    /// </summary>
    public static class UISpriteLibrary
    {
        private static readonly Dictionary<string, Func<Sprite?>> s_makers = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Sprite?> s_made = new(StringComparer.Ordinal);

        public static void Register(string name, Func<Sprite?> maker)
        {
            s_makers[name] = maker;
            s_made.Remove(name);
        }

        /// <summary>The picture of a name, made on first use; none for an empty or unknown name.</summary>
        public static Sprite? Get(string? name)
        {
            if (string.IsNullOrEmpty(name))
                return null;
            if (s_made.TryGetValue(name, out var sprite))
                return sprite;
            if (!s_makers.TryGetValue(name, out var maker))
                return null;
            sprite = maker();
            s_made[name] = sprite;
            return sprite;
        }
    }
}
