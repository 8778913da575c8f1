using Engine;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>Where the items find the player: the object tagged "Player".</summary>
    internal static class PlayerSide
    {
        public static Transform? Anchor()
        {
            var go = GameObject.FindWithTag(TagName.Player);
            return go != null ? go.transform : null;
        }

        /// <summary>The player controller's object: the owner of what the player places.</summary>
        public static GameObject? ControllerObject()
        {
            var go = GameObject.FindWithTag(TagName.Player);
            return go;
        }
    }
}
