namespace Vesk.Item
{
    /// <summary>Category of a catalogue entry; 100 and above are creatures.</summary>
    public enum TypeItem
    {
        All = 0,
        Gun = 1,
        Stabbing = 2,
        Explosive = 3,
        Vehicle = 4,
        Animal = 5,
        Character = 6,
        Coin = 7,
        Machenic = 8,
        Hook = 99,
        Boss = 100,
        Npc = 101,
    }

    /// <summary>What taking the item does.</summary>
    public enum ActionType
    {
        None = 0,
        Ride = 1,
        Drive = 2,
    }

    /// <summary>How a catalogue entry is unlocked.</summary>
    public enum LockType
    {
        Free = 0,
        Coin = 1,
        Gem = 2,
        Ads = 3,
    }

    /// <summary>The attach point an item goes to on a character model.</summary>
    public enum Attach_slot
    {
        None = 0,
        Hand_L = 1,
        Hand_R = 2,
        Boot_L = 3,
        Boot_R = 4,
        Head = 5,
    }
}
