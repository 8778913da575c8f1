namespace Vesk.Character
{
    /// <summary>
    /// The attach points of a character model. The player subsystem owns this class and completes it.
    /// </summary>
    public partial class PlayerCharacterEquipment
    {
    }
}
