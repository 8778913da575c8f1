/*
 * Runs the building popups against a headless world and checks what they do to coins, records,
 * cells and the preview. A test first makes a BuildingFixture, then calls Popups for the layers,
 * places a model from a fixture entry and presses the popup's own click methods. Time passes only
 * when the test steps the fixture's host, so delays, fades and object removal are seen by running
 * frames between assertions. The fixture's controller double logs its calls as short strings,
 * which show what a popup asked for and in which order.
 */
using Engine;
using Engine.UI;
using Vesk.Content.UI;
using Vesk.Content.World.Building;
using Vesk.PreviewModel;
using Vesk.UI;
using Voxels;

namespace Vesk.Tests.World;

public class BuildingScreenTests
{
    /// <summary>
    /// The screens are registered before the layers are built. The shop is registered as a bare
    /// UIPopup, which is enough to see whether it was opened.
    /// </summary>
    private static PopupView Popups()
    {
        BuildingScreens.Register();
        Templates.Register(PopupTemplates.Shop, new Template("Shop", root => root.AddComponent<UIPopup>()));
        var canvas = UIFactory.CreateCanvas("Canvas");
        return PopupLayers.Build(canvas.transform);
    }

    /// <summary>
    /// The built share is rounded down before it is taken off the price. For 7 of 30 cells at 100
    /// coins, 100 * 7 / 30 = 23.3 gives 23, so 77 remain; for 1 of 3 cells at 7 coins, 2.3 gives 2
    /// and 5 remain. A model with no cells costs nothing, which also keeps the zero out of the
    /// division.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 7, 77)]
    [InlineData(100, 30, 29, 4)]
    [InlineData(100, 30, 0, 100)]
    [InlineData(100, 0, 0, 0)]
    [InlineData(7, 3, 1, 5)]
    public void The_rest_costs_the_price_less_the_whole_coins_of_the_built_share(int price, int cells, int built, int coins) =>
        Assert.Equal(coins, PopupFinishBuilding.CoinsToFinish(price, cells, built));

    [Fact]
    public void The_progress_card_turns_see_through_while_the_next_blocks_hint_lies_behind_it()
    {
        using var f = new BuildingFixture();
        var view = Popups();
        var entry = f.Entry(2, 1, 1, price: 300);
        var model = f.PlaceWithHints(entry, f.Preview(entry, new Vector3d(0, 3, 0), 0, out _));
        PopupView.ShowPopupFinishBuilding(model);
        var popup = view.popupFinishBuilding!;
        var eye = Camera.main ?? new GameObject("eye") { tag = "MainCamera" }.AddComponent<Camera>();
        var hint = new GameObject("hint").AddComponent<HintBuildModel>();
        // Gives a scene point 20 units along the camera's ray through a screen point, so a hint
        // put there appears at that screen point.
        Vector3 Through(Vector2 screen) { var r = eye.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f)); return r.origin + r.direction * 20f; }
        // A screen point on the card and one off it, as the card's own hit test sees them once laid out.
        f.host.RunFor(0.2f);
        // Scans a grid of 10-pixel steps from minus to plus the screen size. The mean of the hits
        // is the card's middle, and the first miss serves as the point off the card.
        Vector2 sum = Vector2.Zero;
        int inside = 0;
        Vector2? off = null;
        for (float y = -Screen.height; y < Screen.height; y += 10f)
            for (float x = -Screen.width; x < Screen.width; x += 10f)
            {
                if (RectTransformUtility.RectangleContainsScreenPoint(popup.card!, new Vector2(x, y))) { sum += new Vector2(x, y); inside++; }
                else off ??= new Vector2(x, y);
            }
        Assert.True(inside > 0);
        Vector2? on = sum / inside; // the card's middle

        hint.transform.position = Through(on!.Value);
        // Half a second lets the alpha reach its target; the ranges below leave 0.05 for a fade
        // that has not quite ended.
        f.host.RunFor(0.5f);
        Assert.True(popup.SeeThrough);
        Assert.InRange(popup.cardGroup!.alpha, 0f, PopupFinishBuilding.SeeThroughAlpha + 0.05f);

        hint.transform.position = Through(off!.Value);
        f.host.RunFor(0.5f);
        Assert.False(popup.SeeThrough);
        Assert.InRange(popup.cardGroup.alpha, 0.95f, 1f);
    }

    [Fact]
    public void Short_of_coins_the_popup_says_so_for_two_seconds_then_opens_the_shop_and_takes_nothing()
    {
        using var f = new BuildingFixture();
        var view = Popups();
        var entry = f.Entry(2, 1, 1, price: 300);
        var model = f.PlaceWithHints(entry, f.Preview(entry, new Vector3d(0, 3, 0), 0, out _));
        PopupView.ShowPopupFinishBuilding(model);
        var popup = view.popupFinishBuilding!;
        Assert.True(popup.is_active);
        Assert.Equal("0/2", popup.fillText!.text);
        Assert.Equal("300", popup.numberCointToFinishTxt!.text);
        Assert.Equal("Model " + entry.name, popup.nameHouse!.text);

        // 120 coins are less than the 300 asked for with nothing built yet, so this click must
        // take the refusal path.
        f.record.user_coin = 120;
        popup.ClickFinish();
        Assert.True(popup.notEnoughCoinText!.activeSelf);
        // The checks bracket the two-second delay: at 1.9 seconds the shop is still closed, at 2.1
        // the message is gone and the shop is open. The shop popup may not exist before then,
        // hence the null test.
        f.host.RunFor(1.9f, 0.1f);
        Assert.True(view.popupShop == null || !view.popupShop.is_active);
        f.host.RunFor(0.2f, 0.1f);
        Assert.False(popup.notEnoughCoinText.activeSelf);
        Assert.True(view.popupShop!.is_active);
        Assert.Equal(120, f.record.user_coin);
        Assert.True(model);
        Assert.Single(f.record.GetDataModelBuildGoWorld());

        // With the coins, the rest is paid for the missing block only and built at once.
        f.Fill(model.listActive[0]);
        // One of two cells is built, so 300 * 1 / 2 = 150 coins are credited and 150 remain to
        // pay. From 1000 coins that leaves 850.
        Assert.Equal("1/2", popup.fillText.text);
        Assert.Equal("150", popup.numberCointToFinishTxt.text);
        f.record.user_coin = 1000;
        // ToList reads the cells now, because finishing destroys the model and its placeholders.
        // Passing true includes inactive placeholders.
        var cells = model.GetComponentsInChildren<BlockGO>(true).Select(b => b.cell).ToList();
        popup.ClickFinish();
        // The model object is gone only after a frame has run, so the step must come before the
        // check on it.
        f.host.Step();
        Assert.Equal(850, f.record.user_coin);
        Assert.False(model);
        Assert.False(popup.is_active);
        foreach (var (x, y, z) in cells)
        {
            Assert.True(f.Solid(x, y, z));
            Assert.False(f.env.IsCellReserved(x, y, z));
        }
    }

    [Fact]
    public void Abandoning_removes_the_record_at_once_frees_the_cells_and_keeps_the_built_blocks()
    {
        using var f = new BuildingFixture();
        var view = Popups();
        var entry = f.Entry(3, 1, 1);
        var model = f.PlaceWithHints(entry, f.Preview(entry, new Vector3d(0, 3, 0), 0, out _));
        var built = model.listActive[0];
        f.Fill(built);
        var popup = view.popupFinishBuilding!;
        // Nothing here calls ShowPopupFinishBuilding; after placing the model and filling a block
        // the popup is already open.
        Assert.True(popup.is_active);
        var cells = model.GetComponentsInChildren<BlockGO>(true).Select(b => b.cell).ToList();

        popup.ClickCancel();
        // The record and the controller's list are checked before any frame runs, while the model
        // object itself needs the step below to go.
        Assert.Empty(f.record.GetDataModelBuildGoWorld());
        Assert.Empty(f.controller.models);
        Assert.Contains("hide-hint", f.controller.calls);
        Assert.False(popup.is_active);
        f.host.Step();
        Assert.False(model);
        foreach (var (x, y, z) in cells) Assert.False(f.env.IsCellReserved(x, y, z));
        Assert.True(f.Solid(built.cell.x, built.cell.y, built.cell.z));
        // Of the three cells only the filled one holds a voxel, so abandoning neither removes paid
        // work nor completes the rest.
        Assert.Equal(1, cells.Count(c => f.Solid(c.Item1, c.Item2, c.Item3)));
    }

    [Fact]
    public void The_placement_popup_drives_the_preview_stays_open_on_a_blocked_build_and_esc_cancels()
    {
        using var f = new BuildingFixture();
        var view = Popups();
        var entry = f.Entry(1, 1, 1);
        PopupView.ShowPopupBuildingControl(entry);
        var popup = view.popupBuildingControl!;
        Assert.True(popup.is_active);
        Assert.True(PopupView.AnyPopupShowBlockTouchScreen());
        // These two entries come from opening the popup; the later check skips them to look at the
        // button presses alone.
        Assert.Equal(new[] { "preview:" + entry.name, "cam-preview:True" }, f.controller.calls);

        popup.OnClickMoveUpDown(1);
        popup.OnClickMoveLeftRight(-1);
        popup.OnClickMoveZUpDown(1);
        popup.OnClickRotateModel();
        // The toggle sets the controller's run flag without logging a call, so it has no entry in
        // the list below.
        popup.toggleRunWalk!.isOn = true;
        Assert.True(f.controller.run);
        // With the double refusing to build, both build buttons still reach the controller, but
        // the popup must stay open so the player can move the preview and try again.
        f.controller.buildSucceeds = false;
        popup.OnClickBuildFull();
        popup.OnClickBuildWithHint();
        Assert.True(popup.is_active);
        Assert.Equal(new[] { "y1", "x-1", "z1", "turn", "build", "build-hints" }, f.controller.calls.Skip(2));

        Assert.True(popup.OnEscape());
        Assert.False(popup.is_active);
        Assert.False(f.controller.previewing);
        Assert.Equal(new[] { "cancel", "cam-preview:False" }, f.controller.calls.TakeLast(2));
        // A second hide leaves the camera alone.
        popup.Hide(true);
        // Single fails on a second matching entry, so it proves that hiding an already hidden
        // popup did not switch the camera again.
        Assert.Single(f.controller.calls, "cam-preview:False");

        PopupView.ShowPopupBuildingControl(entry);
        f.controller.buildSucceeds = true;
        popup.OnClickBuildWithHint();
        Assert.False(popup.is_active);
    }
}
