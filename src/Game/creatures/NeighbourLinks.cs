using Engine;
using Pg58.Quest;
using Vesk.Item;

namespace Vesk.NPC
{
    /// <summary>
    /// The calls creatures make into the world, player and loot code that has not joined the game
    /// yet. Each one goes straight to its owner's class once that class is in; until then it does
    /// what an absent neighbour means: day, the object tagged "Player", no shifts, nothing counted,
    /// no loot, no throw.
    /// </summary>
    internal static class NeighbourLinks
    {
        /// <summary>The day-night clock's night; no clock reads as day.</summary>
        public static bool IsNight() => false;

        public static Transform? PlayerTransform()
        {
            var go = GameObject.FindWithTag(Utils.TagName.Player);
            return go != null ? go.transform : null;
        }

        public static void SubscribeShift(Action<Vector3> handler) { }

        public static void UnsubscribeShift(Action<Vector3> handler) { }

        /// <summary>The root of the world's placed content; the scene root until the world's root exists.</summary>
        public static Transform? DynamicRoot() => null;

        public static void CountQuest(QuestType type) { }

        public static void DropLoot(Vector3 position) { }

        public static void ThrowAt(ItemCtr? item, Transform target) { }

        public static bool PlayerAlive() => true;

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
