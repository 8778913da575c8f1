using Engine;

namespace Vesk.NPC
{
    /// <summary>What creatures ask about the player: its transform, its life, and whether an object belongs to its rig.</summary>
    internal static class PlayerRig
    {
        /// <summary>The player object's transform; the object tagged "Player" (a stand-in viewer) when the scene has no player object.</summary>
        public static Transform? PlayerTransform()
        {
            var player = PlayerObject.instance;
            if (player != null) return player.GetTransform();
            var go = GameObject.FindWithTag(Utils.TagName.Player);
            return go != null ? go.transform : null;
        }

        /// <summary>The player controller's life; a scene with a player transform but no controller (a stand-in viewer) counts as alive.</summary>
        public static bool IsAlive()
        {
            var p = ThirdPersonController.instance;
            return p == null || p.is_alive;
        }

        /// <summary>
        /// Whether an object lies on the player's rig: the player object, the controller's object,
        /// anything under either, or an object above them (the rig's root). The player's weapons
        /// send their holder, which need not be the player object's own object.
        /// </summary>
        public static bool Contains(GameObject? go)
        {
            if (go == null) return false;
            var reg = EntityManager.Get;
            var player = reg != null ? reg.playerTransform : null;
            var controller = ThirdPersonController.instance;
            var rig = controller != null ? controller.transform : null;
            for (var t = go.transform; t != null; t = t.parent)
            {
                if ((player != null && t == player) || (rig != null && t == rig)) return true;
                if (t.gameObject.CompareTag(Utils.TagName.Player)) return true;
            }
            for (var t = rig; t != null; t = t.parent)
                if (t == go.transform) return true;
            for (var t = player; t != null; t = t.parent)
                if (t == go.transform) return true;
            return false;
        }
    }
}
