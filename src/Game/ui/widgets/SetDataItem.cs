using Engine;

namespace Pg58.Item
{
    /// <summary>A title the designers give a block-list tab.</summary>
    public class SetDataItem : Behaviour
    {
        public string? tile;
    }
}
