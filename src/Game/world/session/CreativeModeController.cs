using Engine;

namespace Vesk.Creative
{
    /// <summary>
    /// The world session of the game scene, as far as the interface uses it. The world subsystem
    /// owns this class and completes it.
    /// </summary>
    public partial class CreativeModeController : Behaviour
    {
        public static CreativeModeController? Get;

        /// <summary>The blocks of this world's block inventory, in inventory order.</summary>
        public List<DataCreativeDefault> lstVoxelDefault = new();

        protected override void Awake() => Get = this;

        protected override void OnDestroy()
        {
            if (Get == this)
                Get = null;
        }

        /// <summary>Refills a block to its default stock and hands it to the player.</summary>
        public static void RefillItem(string id)
        {
            var session = Get;
            var player = PlayerData.player_data;
            if (session == null || player == null)
                return;
            foreach (var entry in session.lstVoxelDefault)
            {
                if (entry?.data == null || entry.data.name != id)
                    continue;
                var env = Voxels.VoxelEnvironment.instance;
                var item = env?.GetItemDefinition(id);
                if (item != null)
                    Vesk.UI.InventoryView.api?.OnRemoveItemOutOfStock(item);
                player.SetTimeRefillBlockCreativeMode(id, true);
                player.UpdateBlockDataCreativeMode(id, entry.quantity);
                if (item != null)
                    env?.player?.AddInventoryItem(item, entry.quantity);
                Log.Info("add default " + id + " -- " + entry.quantity);
                if (Vesk.UI.InventoryView.api != null)
                    Vesk.UI.InventoryView.api.isDirty = true;
                return;
            }
        }
    }

    /// <summary>One block of the world's inventory and its default stock.</summary>
    public partial class DataCreativeDefault
    {
        public Voxels.VoxelDefinition? data;
        public int quantity;
    }
}
