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

        /// <summary>Switches the touch controller's input on or off (the drone view).</summary>
        public static void SetTouchInput(bool on)
        {
        }

        /// <summary>The player's aim point.</summary>
        public static Transform? Crosshair() => null;

        /// <summary>Gives the player health (capped at the maximum by the player object).</summary>
        public static void Heal(int hp)
        {
        }

        /// <summary>The player lets go of the held item and gets off a ridden pet.</summary>
        public static void ReleaseHeldAndDismount()
        {
            ThirdPersonController.instance?.OnUnequipItem();
        }

        /// <summary>The player controller's object: the owner of what the player places.</summary>
        public static GameObject? ControllerObject()
        {
            var go = GameObject.FindWithTag(TagName.Player);
            return go;
        }
    }
}
