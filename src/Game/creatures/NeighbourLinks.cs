using Engine;
using Vesk.Item;

namespace Vesk.NPC
{
    /// <summary>
    /// The calls creatures make into the world, player and loot code that has not joined the game
    /// yet. Each one goes straight to its owner's class once that class is in; until then it does
    /// what an absent neighbour means: the object tagged "Player", no loot, no throw.
    /// </summary>
    internal static class NeighbourLinks
    {
        /// <summary>The player object's transform; the object tagged "Player" (a stand-in viewer) when the scene has no player object.</summary>
        public static Transform? PlayerTransform()
        {
            var player = PlayerObject.instance;
            if (player != null) return player.GetTransform();
            var go = GameObject.FindWithTag(Utils.TagName.Player);
            return go != null ? go.transform : null;
        }


        public static void DropLoot(Vector3 position) { }

        public static void ThrowAt(ItemCtr? item, Transform target) { }

        /// <summary>The player controller's life; a scene with a player transform but no controller (a stand-in viewer) counts as alive.</summary>
        public static bool PlayerAlive()
        {
            var p = ThirdPersonController.instance;
            return p == null || p.is_alive;
        }

        /// <summary>
        /// Whether an object lies on the player's rig: the player controller's object or anything
        /// under it, or anything under the registry's player transform. The player's weapons send
        /// their holder, which need not be the player object's own object.
        /// </summary>
        public static bool IsOnPlayerRig(GameObject? go)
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
            // The sender may be the rig's root, above the player object.
            for (var t = player; t != null; t = t.parent)
                if (t == go.transform) return true;
            return false;
        }

        /// <summary>Gives the character's attach points the aim point its items aim at.</summary>
        public static void InitEquipment(Character.PlayerCharacterEquipment? equipment, Transform? aim) { }

        /// <summary>Puts a held item on the holder's attach point named after its slot (the right hand by default).</summary>
        public static void AttachItem(Character.PlayerCharacterEquipment? equipment, ItemCtr item, GameObject holder)
        {
            var rig = holder.GetComponentInChildren<Rig>();
            if (rig == null) return;
            var slot = item.attach_slot == Attach_slot.None ? Attach_slot.Hand_R : item.attach_slot;
            var socket = rig.GetSocket("Attach_" + slot);
            if (socket == null) return;
            item.transform.SetParent(socket.transform, false);
            item.transform.localPosition = Vector3.Zero;
            item.transform.localRotation = item.GripRotation;
        }
    }
}
