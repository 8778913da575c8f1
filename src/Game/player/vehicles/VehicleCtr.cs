namespace Vesk.Item
{
    /// <summary>A drivable vehicle, an item. The vehicles subsystem owns this class and completes it.</summary>
    public partial class VehicleCtr : ItemCtr
    {
    }
}
