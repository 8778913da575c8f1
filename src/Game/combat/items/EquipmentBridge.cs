using Vesk.Character;

namespace Vesk.Item
{
    /// <summary>How an item set binds its children to a character's attach points.</summary>
    internal static class EquipmentBridge
    {
        public static void Equip(PlayerCharacterEquipment? equipment, ItemCtr child)
        {
        }

        public static void Unequip(PlayerCharacterEquipment? equipment, ItemCtr child)
        {
            child.UnequipItem(equipment);
        }
    }
}
