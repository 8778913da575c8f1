using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Controller.InputHandle;
using Vesk.Tutorial;
using Vesk.UI;
using Vesk.UI.Building;

namespace Vesk.Content.Progression;

/// <summary>
/// The three tutorials: moving ("_tutorialActionJoystick", when a world is ready), items
/// ("_tutorialActionItem", when the item list opens) and building ("_tutorialBuilding", when the
/// catalogue opens). Each back step names where a tutorial left after that step resumes: a step
/// that needs flying or the block list open names the step before the one that opened it, so the
/// player is led through opening it again.
/// </summary>
public static class TutorialContent
{
    public const string Joystick = "_tutorialActionJoystick";
    public const string Item = "_tutorialActionItem";
    public const string Building = "_tutorialBuilding";

    /// <summary>Over the HUD, its popups and the world's canvas; under the controls help and the loading screen.</summary>
    public const int SortingOrder = 50;

    public static IReadOnlyList<TutorialTemplate> All { get; } = new[]
    {
        Make(Joystick, "Moving around", 1, Vesk.Tutorial.TutorialType.Action, new StepLayout[]
        {
            new("click_jump", "click_jump", "Jump", "Press {key} or click the button to jump.", Touch(t => t.btnJump), DualTouchController.JumpOrUp),
            new("click_run", "click_run", "Run", "Press {key} or click to switch between walking and running.", Touch(t => t.btnRunWalk), DualTouchController.RunToggle),
            new("click_fly", "click_run", "Fly", "Press {key} or click to take off.", Touch(t => t.btnFlyToggle), DualTouchController.FlyToggleKey),
            new("click_up", "click_run", "Rise", "Hold {key} or this button to fly higher.", Touch(t => t.btnFlyUp), DualTouchController.JumpOrUp),
            new("click_unfly", "click_unfly", "Land", "Press {key} or click to stop flying.", Touch(t => t.btnFlyToggle), DualTouchController.FlyToggleKey),
            new("click_block_inventory", "click_unfly", "Blocks", "Press {key} or click to open the block list.", BlockListButton, InventoryView.BlockListAction),
            new("click_select_block", "click_unfly", "Pick a block", "Click the first block to take it in hand.", FirstBlockCell, cardLow: true),
            new("click_build_block", "click_select_block", "Build", "Click the glowing block to build it.", pointer: global::TutorialType.Arrow),
        }),
        Make(Item, "Items", 2, Vesk.Tutorial.TutorialType.Item, new StepLayout[]
        {
            new("select_item", "select_item", "Choose an item", "Click the first item of the list.", FirstItemCell, cardLow: true),
            new("drop_item", "select_item", "Drop it", "Click here to drop the item into the world.", at: new Vector2(600f, 90f)),
            new("detect_item", "select_item", "Find it", "Click the item you dropped.", pointer: global::TutorialType.Arrow),
            new("claim_item", "select_item", "Take it", "Press {key} or click to take the item in hand.", key: DualTouchController.EquipOrGetOff, pointer: global::TutorialType.Arrow),
            new("attack", "select_item", "Shoot", "Click the attack button to fire.", AttackPad),
        }),
        Make(Building, "Building", 3, Vesk.Tutorial.TutorialType.Building, new StepLayout[]
        {
            new("select_building", "select_building", "Choose a building", "Click the first building of the catalogue.", FirstModelCell, cardLow: true),
            new("comfirm_build", "select_building", "Build it", "Click Build to place it in the world.", BuyButton, cardLow: true),
            new("preview_build", "select_building", "Place it", "Drag to move it, raise or turn it, then build it here.", at: new Vector2(0f, -360f), label: "Build here", preview: true),
            new("build_hint", "select_building", "Build block by block", "Click the hint to build the next block.", pointer: global::TutorialType.Arrow),
        }),
    };

    /// <summary>
    /// Gives the manager its canvas, its step actions and the templates. Without the templates (the
    /// designers' test build and its scripted stages) no tutorial shows and nothing waits for one.
    /// </summary>
    public static void Attach(TutorialManager manager, bool withTutorials = true)
    {
        var canvas = UIFactory.CreateCanvas("TutorialCanvas", SortingOrder);
        canvas.transform.SetParent(manager.transform, false);
        UIFactory.Stretch(UIFactory.RectOf(canvas));
        manager.popupParent = canvas.transform;
        manager.actionStepManager = canvas.gameObject.AddComponent<ActionStepManager>();
        // A manager already awake (made outside a scene build) registers the step actions now.
        manager.actionStepManager.Init();
        manager.availableTutorials = withTutorials ? All.ToList() : new List<TutorialTemplate>();
    }

    private static TutorialTemplate Make(string id, string title, int order, Vesk.Tutorial.TutorialType type, StepLayout[] steps) => new()
    {
        tutorialID = id,
        tutorialTitle = title,
        order = order,
        tutorialType = type,
        template = new Template("Tutorial" + id, root =>
        {
            UIFactory.Stretch(UIFactory.RectOf(root));
            var popup = root.AddComponent<TutorialPopup>();
            for (int i = 0; i < steps.Length; i++)
                popup.steps.Add(TutorialOverlay.Build(root.transform, steps[i], i + 1));
        }),
    };

    // ---- the controls the steps stand over -----------------------------------------------------

    private static Func<RectTransform?> Touch(Func<DualTouchController, RectTransform?> pick) => () =>
    {
        var view = GameInputView.api;
        var touch = view != null ? view.GetComponent<DualTouchController>() : null;
        return touch != null ? pick(touch) : null;
    };

    private static RectTransform? BlockListButton()
    {
        var inventory = InventoryView.api;
        return inventory != null ? inventory.transform.Find("BlockListButton") as RectTransform : null;
    }

    private static RectTransform? FirstBlockCell()
    {
        var inventory = InventoryView.api;
        return inventory != null && inventory.lstItemView.Count > 0 && inventory.lstItemView[0] != null
            ? inventory.lstItemView[0].transform as RectTransform
            : null;
    }

    private static RectTransform? FirstItemCell()
    {
        var popup = PopupView.api?.popupListItem;
        if (popup == null)
            return null;
        foreach (var cell in popup.items)
            if (cell != null && cell.gameObject.activeInHierarchy)
                return cell.transform as RectTransform;
        return null;
    }

    private static RectTransform? AttackPad()
    {
        var pad = GameInputView.api?.btnAttack;
        return pad != null ? pad.transform as RectTransform : null;
    }

    private static RectTransform? FirstModelCell() =>
        PopupView.api?.popupBuilding is ShopModelBuild shop && shop.listItem.Count > 0 && shop.listItem[0] != null
            ? shop.listItem[0].transform as RectTransform
            : null;

    private static RectTransform? BuyButton() =>
        PopupView.api?.popupBuilding is ShopModelBuild { btnBuy: { } buy } ? buy.transform as RectTransform : null;
}

/// <summary>One step of a tutorial as the designers wrote it.</summary>
internal sealed record StepLayout(
    string id,
    string back,
    string title,
    string text,
    Func<RectTransform?>? control = null,
    string? key = null,
    global::TutorialType pointer = global::TutorialType.Hand,
    Vector2? at = null,
    string? label = null,
    bool preview = false,
    bool cardLow = false);
