/*
 * Keeps the block inventory in step with the saved stock records. OnInitialized, raised by the
 * environment, empties the inventory and refills it from lstVoxelDefault, taking quantities from
 * the record where one exists, then starts the model rebuild and the tutorial. RefillItem later
 * tops up a single block through the static Get, and RandomVoxel answers the daily quest group's
 * request. The block's name is the key that ties list, records and item definitions together.
 */
using Engine;
using Vesk.Controller;
using Vesk.Tutorial;
using Vesk.UI;
using Voxels;

namespace Vesk.Creative
{
    public sealed partial class CreativeModeController
    {
        /// <summary>The environment initialised: fill the inventory from the stock records, rebuild the models, start the tutorial.</summary>
        public void OnInitialized()
        {
            var e = env;
            var inventory = e?.player;
            inventory?.ClearInventory();
            var record = PlayerData.player_data;
            // Ticks of the local clock, compared below with next_refill, so both must stay in the
            // same unit.
            long now = DateTime.Now.Ticks;
            foreach (var entry in lstVoxelDefault)
            {
                var vd = entry?.data;
                if (vd == null || string.IsNullOrEmpty(vd.name))
                    continue;
                string name = vd.name;
                var item = ItemFor(e, vd);
                var stock = record?.CreativeGetBlockData(name);
                // The default holds when the world has no stock record for this block. The entry
                // can't be null here, because its data was found non-null above.
                float quantity = entry!.quantity;
                if (stock != null)
                {
                    // A refill is due only when a time is set and has passed; 0 means no time is
                    // set.
                    if (stock.next_refill > 0 && stock.next_refill < now)
                    {
                        stock.quantity = entry.quantity;
                        record!.UpdateBlockDataCreativeMode(stock.block_id, entry.quantity);
                    }
                    // An empty stock with no refill time gets the default, while one still waiting
                    // stays empty. With a default of 50, quantity 0 and next_refill 0 give 50, but
                    // quantity 0 and a future next_refill stay at 0.
                    if (stock.quantity == 0 && stock.next_refill == 0)
                        stock.quantity = entry.quantity;
                    quantity = stock.quantity;
                }
                if (item != null)
                    inventory?.AddInventoryItem(item, quantity);
            }
            Log.Info("add default voxel");
            MarkInventoryDirty();
            GenModel();
            var tutorial = TutorialManager.Instance;
            if (tutorial != null)
            {
                tutorial.ShowTutorial("_tutorialActionJoystick");
                if (!tutorial.IsStepCompleted("_tutorialActionJoystick", "click_run"))
                    GameInputView.api?.OnStartTutorial();
            }
            GameFirebase.SendEventGame("map_init_done");
        }

        /// <summary>The item definition of a block, registered with the environment when it has none yet.</summary>
        private static ItemDefinition? ItemFor(VoxelEnvironment? e, VoxelDefinition vd)
        {
            if (e == null)
                return null;
            var item = e.GetItemDefinition(vd.name);
            // Looked up again after registering, so the result is the definition the environment
            // holds under that name. It stays null when registration fails, and callers then leave
            // the inventory alone.
            if (item == null && e.AddItemDefinition(vd) != null)
                item = e.GetItemDefinition(vd.name);
            return item;
        }

        /// <summary>Refills a default block: its stock record and the inventory get the default quantity (added on top).</summary>
        public static void RefillItem(string id)
        {
            var session = Get;
            if (session == null || string.IsNullOrEmpty(id))
                return;
            foreach (var entry in session.lstVoxelDefault)
            {
                // Names are compared exactly, and the first match ends the search, so a duplicate
                // entry further down adds nothing. An unknown id changes nothing.
                if (entry?.data == null || entry.data.name != id)
                    continue;
                var e = session.env;
                var item = e?.GetItemDefinition(id);
                if (item != null)
                    InventoryView.api?.OnRemoveItemOutOfStock(item);
                var record = PlayerData.player_data;
                // The record is updated even when no item definition was found; only the inventory
                // steps depend on the item.
                record?.SetTimeRefillBlockCreativeMode(id, true);
                record?.UpdateBlockDataCreativeMode(id, entry.quantity);
                if (item != null)
                    e?.player?.AddInventoryItem(item, entry.quantity);
                Log.Info("add default " + id + " -- " + entry.quantity);
                MarkInventoryDirty();
                return;
            }
        }

        /// <summary>The daily quest group needs a block name: a random default block goes into the record.</summary>
        public void RandomVoxel()
        {
            var record = PlayerData.player_data;
            if (record == null || lstVoxelDefault.Count == 0)
                return;
            var pick = lstVoxelDefault[Rand.Range(0, lstVoxelDefault.Count)];
            // A pick without data leaves the name chosen earlier in place.
            if (pick?.data != null)
                record.nameVoxelRandom = pick.data.name;
        }

        private static void MarkInventoryDirty()
        {
            if (InventoryView.api != null)
                InventoryView.api.isDirty = true;
        }
    }
}
