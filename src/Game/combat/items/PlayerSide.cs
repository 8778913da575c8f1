using Engine;
using Vesk.Controller;
using Vesk.Controller.InputHandle;

namespace Vesk.Item
{
    /// <summary>Where the items meet the player: the player object, the controller and the touch input.</summary>
    internal static class PlayerSide
    {
        /// <summary>The player object's transform (the spawner's anchor, the drone's target).</summary>
        public static Transform? Anchor()
        {
            var player = PlayerObject.instance;
            if (player != null)
                return player.transform;
            var controller = ThirdPersonController.instance;
            return controller != null ? controller.transform : null;
        }

        /// <summary>The player controller's object: the sender of the player's weapons and the owner of what the player places.</summary>
        public static GameObject? ControllerObject()
        {
            var controller = ThirdPersonController.instance;
            return controller != null ? controller.gameObject : null;
        }

        /// <summary>Gives the player health (capped at the maximum by the player object).</summary>
        public static void Heal(int hp) => PlayerObject.instance?.OnUpdateHpCharacter(hp);

        /// <summary>The player lets go of the held item and gets off a ridden pet.</summary>
        public static void ReleaseHeldAndDismount()
        {
            var controller = ThirdPersonController.instance;
            if (controller == null)
                return;
            controller.OnUnequipItem();
            controller.SetUnride();
        }

        /// <summary>The player's aim point.</summary>
        public static Transform? Crosshair() => PlayerObject.instance?.GetCrosshair();

        /// <summary>Switches the touch controller on the input HUD on or off (the drone view).</summary>
        public static void SetTouchInput(bool on)
        {
            var hud = GameInputView.api;
            var touch = hud != null ? hud.GetComponent<DualTouchController>() : null;
            touch?.SetCanAcion(on);
        }
    }
}
