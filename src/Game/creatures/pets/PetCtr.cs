namespace Vesk.Item
{
    /// <summary>A pet, an item the player can ride. The creatures subsystem owns this class and completes it.</summary>
    public partial class PetCtr : ItemCtr
    {
        /// <summary>Takes its rider.</summary>
        public void SetRide(Engine.GameObject player, Vesk.Character.PlayerCharacterEquipment? equipment) { }
    }
}
