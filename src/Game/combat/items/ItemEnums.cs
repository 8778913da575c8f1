namespace Vesk.Item
{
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

    public enum ActionType
    {
        None = 0,
        Ride = 1,
        Drive = 2,
    }

    public enum LockType
    {
        Free = 0,
        Coin = 1,
        Gem = 2,
        Ads = 3,
    }
}
