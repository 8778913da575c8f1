namespace Vesk
{
    /// <summary>Character gender; stored as its integer value.</summary>
    public enum Gender_type
    {
        Male = 0,
        Female = 1,
        None = 9,
    }

    /// <summary>Costume piece kind; pieces 0 to 5 go to the slot of the same number.</summary>
    public enum Fashion_type
    {
        Hat = 0,
        Face = 1,
        Hair = 2,
        Trouser = 3,
        Shirt = 4,
        Backpack = 5,
        Boots = 10,
    }
}

namespace Vesk.Data
{
    /// <summary>World type, which is also the map slot the world lives in.</summary>
    public enum MapType
    {
        Village = 0,
        City = 1,
    }

    public enum Quest_Status
    {
        Locked = -1,
        Processing = 0,
        Can_claim = 2,
        Claimed = 3,
    }

    /// <summary>Costume slots of a character model.</summary>
    public enum Fashion_slot
    {
        Hat = 0,
        Face = 1,
        Hair = 2,
        Trouser = 3,
        Shirt = 4,
        Backpack = 5,
        Boot_L = 6,
        Boot_R = 7,
        Tail = 20,
    }
}
