using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// The spawner of catalogue items, as far as the interface uses it. The items subsystem owns this
    /// class and completes it.
    /// </summary>
    public partial class ItemManager : Behaviour
    {
        public static ItemManager? Instance;

        /// <summary>The catalogue entry spawned at the player's next tap on the world; empty spawns nothing.</summary>
        public ItemSO? currentItemSO;
    }
}
