using Engine;

namespace Vesk.Character
{
    /// <summary>
    /// The attach points of a character model; the item base takes it in its equip and release
    /// steps. The player side owns the class; this part only names it for the items.
    /// </summary>
    public partial class PlayerCharacterEquipment : Behaviour
    {
    }
}
