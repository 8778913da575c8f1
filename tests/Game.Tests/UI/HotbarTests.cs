/*
 * Tests the hotbar, the block list and the refill of used-up blocks against the inventory of a
 * real player object. World creates a creative world, a voxel environment, a player with the given
 * blocks and a bar with the given number of slots, then attaches the listeners. Inventory changes
 * reach the slots through RefreshHotbar or through a host step, so a test does one of these before
 * reading the bar. Refill times live in the player data as ticks, and tests move them instead of
 * waiting.
 */
using Engine;
using Engine.UI;
using Vesk.Creative;
using Vesk.UI;
using Voxels;

namespace Vesk.Tests.UI;

/// <summary>The hotbar and block list over a real player object's inventory.</summary>
public class HotbarTests
{
    private sealed class World : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly PlayerObject Player;
        public readonly InventoryView Inventory;
        public readonly Dictionary<string, ItemDefinition> Blocks = new();

        public World(int slots = 3, params (string name, float quantity)[] blocks)
        {
            PlayerData.player_data!.current_creative_world_id = PlayerData.player_data.CreateWorldMapCreativeMode("Test", Data.MapType.Village);
            var holder = new GameObject("env");
            // The holder stays inactive until delayedInitialization is set, so the environment
            // sees the flag when it wakes and not after it has begun to initialise.
            holder.SetActive(false);
            var env = holder.AddComponent<VoxelEnvironment>();
            env.delayedInitialization = true;
            holder.SetActive(true);
            Player = new GameObject("player").AddComponent<PlayerObject>();
            env.player = Player;
            foreach (var (name, quantity) in blocks)
            {
                var item = new ItemDefinition { name = name, title = name, voxelDefinition = new VoxelDefinition { name = name }, itemTypeCustom = ItemTypeCustom.TerrainBlocks };
                Blocks[name] = item;
                // The definition is made known to the environment before the player receives any
                // of it.
                env.AddItemDefinition(item);
                Player.AddInventoryItem(item, quantity);
            }
            var bar = UIFactory.CreateUIObject("bar", Ui.Canvas.transform);
            Inventory = bar.AddComponent<InventoryView>();
            for (var i = 0; i < slots; i++)
            {
                var slot = UIFactory.CreateUIObject("slot" + i, bar.transform).AddComponent<ItemView>();
                slot.txtQuantity = UIFactory.CreateText(slot.transform, "q", "");
                slot.selectedBorder = new GameObject("border");
                Inventory.itemViews.Add(slot);
            }
            // Comes last, when the slots and the player's items are in place.
            Inventory.AddListener();
        }

        /// <summary>
        /// Gives one entry per slot, with "-" for an empty one, so gaps and order can be compared
        /// in a single assertion.
        /// </summary>
        public string[] Shown() => Inventory.itemViews.Select(v => v.HasItem ? v.GetItem.item!.name : "-").ToArray();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void BlocksKeepTheirSlotsAndANewBlockTakesTheFirstFreeOne()
    {
        using var w = new World(3, ("grass", 5), ("dirt", 5), ("sand", 5));
        w.Inventory.RefreshHotbar();
        Assert.Equal(new[] { "grass", "dirt", "sand" }, w.Shown());
        // Removes dirt behind the bar's back. Sand must stay in the third slot instead of sliding
        // left, which leaves the gap that stone fills next.
        w.Player.items.RemoveAll(e => e.item == w.Blocks["dirt"]);
        w.Inventory.RefreshHotbar();
        Assert.Equal(new[] { "grass", "-", "sand" }, w.Shown());
        var stone = new ItemDefinition { name = "stone", title = "stone" };
        w.Player.AddInventoryItem(stone, 2);
        w.Inventory.RefreshHotbar();
        Assert.Equal(new[] { "grass", "stone", "sand" }, w.Shown());
    }

    [Fact]
    public void AListCellGoesToSlotZeroWithoutDuplicateAndTheLastDropsOff()
    {
        using var w = new World(3, ("grass", 5), ("dirt", 5), ("sand", 5), ("snow", 5));
        w.Inventory.RefreshHotbar();
        // Stands apart from the bar and plays the part of a cell in the block list.
        var cell = UIFactory.CreateUIObject("cell", w.Ui.Canvas.transform).AddComponent<ItemView>();

        cell.SetData(w.Player.items.First(e => e.item!.name == "sand"), false, 0);
        // Sand is already in the bar, so it moves to the front and grass and dirt shift right:
        // sand, grass, dirt. Nothing drops off, since no new block came in.
        w.Inventory.OnClickItemPopup(cell);
        Assert.Equal(new[] { "sand", "grass", "dirt" }, w.Shown());

        cell.SetData(w.Player.items.First(e => e.item!.name == "snow"), false, 0);
        // Snow was not in the bar, so everything shifts right and dirt, the last one, falls out of
        // the three slots.
        w.Inventory.OnClickItemPopup(cell);
        Assert.Equal(new[] { "snow", "sand", "grass" }, w.Shown());
        Assert.Same(w.Inventory.itemViews[0], w.Inventory.itemSelectedBar);
    }

    [Fact]
    public void ASecondClickDeselectsAndPlacingKeepsTheSelection()
    {
        using var w = new World(2, ("grass", 5), ("dirt", 5));
        w.Inventory.RefreshHotbar();
        var slot = w.Inventory.itemViews[0];
        w.Inventory.OnInventoryItemClick(slot);
        Assert.Same(w.Blocks["grass"], w.Inventory.GetItemSelected());
        w.Player.ConsumeItem(w.Blocks["grass"]);
        // The step lets the bar redraw after the block is used: 5 - 1 = 4, with the slot still
        // selected.
        w.Ui.Host.Step();
        Assert.Same(w.Blocks["grass"], w.Inventory.GetItemSelected());
        Assert.Equal("4", slot.txtQuantity!.text);
        w.Inventory.OnInventoryItemClick(slot);
        Assert.Null(w.Inventory.GetItemSelected());
    }

    [Fact]
    public void TheLastBlockStartsOneCountdownAndOffersTheRefillOnce()
    {
        using var w = new World(1, ("grass", 1));
        var offered = 0;
        // A refill popup that only counts how often it is shown, so the number of offers can be
        // asserted.
        w.Ui.Popups.popupRefillBlock = (RefillBlockPopup)w.Ui.Popups.CreatePopup(new Template("refill", go =>
        {
            UIFactory.RectOf(go);
            go.AddComponent<RefillBlockPopup>().OnShow = () => offered++;
        }))!;
        w.Inventory.RefreshHotbar();
        // Uses the only grass block. The host step then finds the stock empty, starts the
        // countdown and shows the offer.
        w.Player.ConsumeItem(w.Blocks["grass"]);
        w.Ui.Host.Step();
        var record = PlayerData.player_data!.CreativeGetBlockData("grass")!;
        Assert.True(record.next_refill > DateTime.Now.Ticks);
        Assert.True(w.Inventory.itemViews[0].IsOutStock);
        Assert.Equal(1, offered);
        var target = record.next_refill;
        // Closes the first offer and forces another refresh while grass is still out of stock, the
        // situation in which a second countdown or offer could start.
        w.Ui.Popups.popupRefillBlock.Hide(true);
        w.Inventory.isDirty = true;
        w.Ui.Host.Step();
        Assert.Equal(target, record.next_refill); // the stored record is reused: no restart, no second offer
        Assert.Equal(1, offered);
        Assert.Single(w.Inventory.lstItemOutOfStock);
    }

    /// <summary>
    /// Time that has run out shows zero instead of a negative value. 75 minutes become "15:00"
    /// because the whole hour is dropped, not carried into the minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(75 * 60, "15:00")]
    [InlineData(61, "01:01")]
    public void TheCountdownShowsMinutesAndSecondsWithoutHours(int secondsLeft, string text)
    {
        // A fixed moment passed in as the current time keeps the result independent of the clock.
        var now = new DateTime(2026, 1, 1, 12, 0, 0).Ticks;
        Assert.Equal(text, ItemView.CountdownText(now + TimeSpan.FromSeconds(secondsLeft).Ticks, now));
    }

    [Fact]
    public void ARefillCompletesAtItsTimeAndCoinsNeedTheWholePrice()
    {
        using var w = new World(1, ("grass", 0));
        var session = new GameObject("session").AddComponent<CreativeModeController>();
        // The session's default quantity is what a finished refill gives, hence the 64 expected
        // below.
        session.lstVoxelDefault.Add(new DataCreativeDefault { data = w.Blocks["grass"].voxelDefinition, quantity = 64 });
        var record = PlayerData.player_data!;
        // Starts the countdown, which creates the record whose time is moved by hand below.
        record.SetTimeRefillBlockCreativeMode("grass", false);
        // A minute short of its time, then a moment past it (no sleeping: a slow machine would pass the time by itself).
        var stock = record.CreativeGetBlockData("grass")!;
        stock.next_refill = DateTime.Now.AddMinutes(1).Ticks;
        w.Inventory.CheckRefillItem();
        Assert.Equal(0f, w.Player.GetItemQuantity(w.Blocks["grass"]));
        stock.next_refill = DateTime.Now.AddMilliseconds(-1).Ticks;
        w.Inventory.CheckRefillItem();
        Assert.Equal(64f, w.Player.GetItemQuantity(w.Blocks["grass"]));

        var refill = UIFactory.CreateUIObject("refill", w.Ui.Canvas.transform).AddComponent<RefillBlockPopup>();
        // 2999 coins do not cover the price. The click must take none of them, leave the refill
        // popup open and bring up the shop.
        record.user_coin = 2999;
        record.SetTimeRefillBlockCreativeMode("grass", false);
        // Any popup will do as the shop, since only its being active is checked.
        w.Ui.Popups.popupShop = w.Ui.Popups.CreatePopup(Templates.Load(TestPaths.Blocking()));
        refill.ShowPopup(w.Player.items[0]);
        refill.OnClickUseCoin();
        Assert.Equal(2999, record.user_coin);
        Assert.True(refill.IsActive);
        Assert.True(w.Ui.Popups.popupShop!.IsActive);
    }

    [Fact]
    public void TheOpenBlockListBlocksTouchesUntilItCloses()
    {
        using var w = new World(1, ("grass", 5));
        w.Inventory.popupInventory = UIFactory.CreateUIObject("list", w.Ui.Canvas.transform);
        w.Inventory.popupInventory.SetActive(false);
        Assert.False(PopupView.AnyPopupShowBlockTouchScreen());
        w.Inventory.OnClickOpenInventory();
        Assert.True(PopupView.AnyPopupShowBlockTouchScreen());
        // Opening also moves the list under the third popup container, so code that relies on its
        // old parent would break.
        Assert.Same(w.Ui.Popups.lstContainer[2], w.Inventory.popupInventory.transform.parent);
        w.Inventory.OnClickCloseInventory();
        Assert.False(PopupView.AnyPopupShowBlockTouchScreen());
    }
}
